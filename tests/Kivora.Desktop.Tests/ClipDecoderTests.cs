/*
 * Tests the decoding of wav and mp3 bytes into a PcmClip of 16-bit samples. Wav input is built in
 * memory by WavFixture, so lengths and levels can be worked out by hand, while the mp3 comes from
 * a fixture file. The last test fills a PcmClip directly, through Append and Commit, to check its
 * growth and disposal.
 */
using Kivora.Desktop.Audio;

namespace Kivora.Desktop.Tests;

public class ClipDecoderTests
{
    [Theory]
    [InlineData(44100, 1, 16, 22050, 0.5)]
    [InlineData(22050, 2, 8, 11025, 0.5)]
    [InlineData(48000, 2, 32, 4800, 0.1)]
    public void Wav_length_comes_from_its_frames(int rate, int channels, int bits, int frames, double seconds)
    {
        // The expected length is frames divided by rate, whatever the channels and bits: 22050 /
        // 44100 = 0.5 s.
        using var clip = ClipDecoder.Decode(WavFixture.Pcm(rate, channels, bits, frames), "wav");
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(channels, clip.Channels);
        // The cast to int matters: Math.Abs on a short throws for -32768.
        Assert.Contains(clip.Samples.ToArray(), s => Math.Abs((int)s) > 8000);   // the tone survived the conversion
    }

    [Fact]
    public void Float_wav_decodes()
    {
        using var clip = ClipDecoder.Decode(WavFixture.Pcm(8000, 1, 32, 800, format: 3), "wav");
        Assert.Equal(0.1, clip.Length, 6);
        Assert.InRange(clip.Samples.ToArray().Max(), (short)15000, (short)17000);   // 0.5 full scale
    }

    [Fact]
    public void A_truncated_wav_keeps_what_arrived()
    {
        var full = WavFixture.Pcm(8000, 1, 16, 800);
        // 800 mono frames of 2 bytes make 1600 bytes. Cutting 800 leaves 400 frames, and 400 /
        // 8000 = 0.05 s.
        var cut = full[..(full.Length - 800)];   // header still claims 1600 data bytes
        Assert.Equal(0.05, ClipDecoder.Decode(cut, "wav").Length, 6);
    }

    [Fact]
    public void The_mp3_decoder_is_gapless()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-250ms.mp3"));
        using var clip = ClipDecoder.Decode(bytes, "mp3");
        Assert.Equal(44100, clip.SampleRate);
        // A 250 ms tone starts sounding at once: neither the encoder's lead-in nor the decoder's delay in front of it.
        Assert.True(ClipDecoder.HasGaplessHeader(bytes));
        int firstLoud = Array.FindIndex(clip.Samples.ToArray(), s => Math.Abs((int)s) > 3000);
        // FindIndex gives -1 when nothing is loud, which the lower bound rejects. The upper bound
        // allows 88 samples.
        Assert.InRange(firstLoud / 44100.0, 0, 0.002);
        Assert.InRange(clip.Length, 0.23, 0.26);
    }

    /// <summary>
    /// The longer wav row ends right after its RIFF and WAVE tags, with no chunk behind them.
    /// </summary>
    [Theory]
    [InlineData("mp3", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData("wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData("wav", new byte[] { 0 })]
    [InlineData("ogg", new byte[] { 1, 2, 3 })]
    [InlineData("mp3", new byte[0])]
    public void Broken_data_is_an_InvalidDataException(string ext, byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => ClipDecoder.Decode(data, ext));
    }

    [Fact]
    public void Unsupported_wav_encodings_are_reported()
    {
        var e = Assert.Throws<InvalidDataException>(() => ClipDecoder.Decode(WavFixture.Pcm(8000, 1, 16, 10, format: 2), "wav"));
        Assert.Contains("format 2", e.Message);
    }

    [Fact]
    public void A_clip_longer_than_its_stream_claimed_keeps_every_sample()
    {
        // A decoder may deliver more than the length it announced: the buffer grows without losing what it held.
        using var clip = new PcmClip(3, 8000, 1);
        // Ten rounds of two samples make 20, well past the 3 announced, so the buffer has to grow
        // on the way.
        for (short v = 0; v < 10; v++)
        {
            // Append hands out room to write into; the samples count once Commit is called.
            var into = clip.Append(2);
            into[0] = v; into[1] = (short)-v;
            clip.Commit(2);
        }
        Assert.Equal(20, clip.Samples.Length);
        Assert.Equal(new short[] { 9, -9 }, clip.Samples[18..].ToArray());
        Assert.Equal(Enumerable.Range(0, 10).Select(v => (short)v), clip.Samples.ToArray().Where((_, i) => i % 2 == 0));
        // The using disposes the clip again at the end, so a second Dispose has to be harmless.
        clip.Dispose();
        Assert.Throws<ObjectDisposedException>(() => clip.Samples.Length);
    }
}
