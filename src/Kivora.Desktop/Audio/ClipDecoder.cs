using NLayer;

namespace Kivora.Desktop.Audio;

/// <summary>
/// MP3 and WAV bytes to PCM. MP3 goes through a managed decoder that drops the encoder's lead-in named in the
/// file's gapless header, and we drop the decoder's own fixed delay after it, so a clip starts sounding at its
/// first sample and timing from the play call stays honest.
/// </summary>
public static class ClipDecoder
{
    /// <summary>Samples a layer III decoder's filter banks lag behind the encoder's timeline.</summary>
    public const int Mp3DecoderDelay = 529;

    public static PcmClip Decode(byte[] data, string ext)
    {
        if (data is null || data.Length == 0) throw new InvalidDataException("audio data is empty");
        return ext.TrimStart('.').ToLowerInvariant() switch
        {
            "mp3" => DecodeMp3(data),
            "wav" => WavReader.Read(data),
            _ => throw new InvalidDataException($"unsupported audio format '{ext}'"),
        };
    }

    private static PcmClip DecodeMp3(byte[] data)
    {
        MpegFile mpeg;
        try { mpeg = new MpegFile(new MemoryStream(data, writable: false)); }
        catch (Exception e) { throw new InvalidDataException("not a playable MP3: " + e.Message, e); }
        using (mpeg)
        {
            int channels = mpeg.Channels, rate = mpeg.SampleRate;
            if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("not a playable MP3: no audio frames");
            // The stream knows its decoded length and the lead-in to drop is fixed, so the samples go straight into
            // one buffer of the final size; only a stream that lied about its length costs a resize.
            long expected = mpeg.Length / sizeof(float);
            if (expected <= 0 || expected > int.MaxValue) throw new InvalidDataException("not a playable MP3: no audio frames");
            int skip = HasGaplessHeader(data) ? (int)Math.Min(Mp3DecoderDelay * channels, expected - expected % channels) : 0;
            var clip = new PcmClip((int)(expected - skip), rate, channels);
            var buffer = new float[4096 * channels];
            int toSkip = skip;
            try
            {
                int read;
                while ((read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    int from = Math.Min(toSkip, read);
                    toSkip -= from;
                    int n = read - from;
                    var into = clip.Append(n);
                    for (int i = 0; i < n; i++)
                        into[i] = (short)Math.Clamp((int)MathF.Round(buffer[from + i] * 32767f), short.MinValue, short.MaxValue);
                    clip.Commit(n);
                }
                if (clip.Samples.Length == 0) throw new InvalidDataException("not a playable MP3: no audio frames");
                return clip;
            }
            catch (Exception e)
            {
                clip.Dispose();
                if (e is InvalidDataException) throw;
                throw new InvalidDataException("MP3 stream is damaged: " + e.Message, e);
            }
        }
    }

    /// <summary>An encoder's Xing/Info frame with its delay fields: the decoder already trimmed the encoder delay.</summary>
    public static bool HasGaplessHeader(byte[] data)
    {
        int start = 0;
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
            start = 10 + ((data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F));
        int end = Math.Min(data.Length - 4, start + 400);
        for (int i = start; i < end; i++)
        {
            bool tag = (data[i] == 'X' && data[i + 1] == 'i' && data[i + 2] == 'n' && data[i + 3] == 'g')
                    || (data[i] == 'I' && data[i + 1] == 'n' && data[i + 2] == 'f' && data[i + 3] == 'o');
            if (!tag) continue;
            int limit = Math.Min(data.Length - 4, i + 200);
            for (int j = i + 4; j < limit; j++)
                if ((data[j] == 'L' && data[j + 1] == 'A' && data[j + 2] == 'M' && data[j + 3] == 'E')
                    || (data[j] == 'L' && data[j + 1] == 'a' && data[j + 2] == 'v' && data[j + 3] == 'c'))
                    return true;
            return false;
        }
        return false;
    }
}
