namespace Kivora.Desktop.Audio;

/// <summary>Decoded 16-bit interleaved samples.</summary>
public sealed class PcmClip
{
    public PcmClip(short[] samples, int sampleRate, int channels)
    {
        Samples = samples; SampleRate = sampleRate; Channels = channels;
    }

    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Channels == 0 ? 0 : Samples.Length / Channels;
    public double Length => SampleRate == 0 ? 0 : FrameCount / (double)SampleRate;
}
