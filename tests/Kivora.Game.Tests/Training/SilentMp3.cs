namespace Kivora.Game.Tests.Training;

/// <summary>MP3 bytes of silence: MPEG-1 layer III frames at 128 kbit/s, 44.1 kHz (417 bytes, 1152 samples each).</summary>
public static class SilentMp3
{
    public static byte[] Of(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds * 44100 / 1152));
        var data = new byte[frames * 417];
        for (int i = 0; i < frames; i++)
        {
            int p = i * 417;
            data[p] = 0xFF;
            data[p + 1] = 0xFB;
            data[p + 2] = 0x90;
            data[p + 3] = 0x64;
        }
        return data;
    }
}
