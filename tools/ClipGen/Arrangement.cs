namespace Kivora.Tools.ClipGen;

/// <summary>A clip's music: tempo, the instruments and how many beats to render.</summary>
public sealed class Arrangement(double tempo, double lengthBeats)
{
    public double Tempo { get; } = tempo;
    public double LengthBeats { get; } = lengthBeats;
    public List<Part> Parts { get; } = [];

    public Part AddPart(int channel, int program, int volume, int pan = 64, int reverb = 48)
    {
        var part = new Part(channel, program, volume, pan, reverb);
        Parts.Add(part);
        return part;
    }

    /// <summary>Beats that cover <paramref name="seconds"/> at <paramref name="tempo"/>.</summary>
    public static double BeatsFor(double seconds, double tempo) => seconds * tempo / 60.0;
}
