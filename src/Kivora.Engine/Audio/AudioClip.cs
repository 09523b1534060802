namespace Kivora.Engine;

/// <summary>Decoded sound. <see cref="Native"/> holds the backend's own data.</summary>
public sealed class AudioClip
{
    public AudioClip() : this("", 0) { }

    public AudioClip(string name, double length, object? native = null)
    {
        Name = name;
        Length = length;
        Native = native;
    }

    public string Name;
    public double Length;
    public object? Native;

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
