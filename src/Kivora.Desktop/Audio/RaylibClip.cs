using Raylib_cs;

namespace Kivora.Desktop.Audio;

/// <summary>What the window's audio keeps for a decoded clip: its uploaded sound when there is a device.</summary>
public sealed class RaylibClip
{
    public RaylibClip(double length, Sound? sound) { Length = length; Sound = sound; }

    public double Length { get; }
    public Sound? Sound { get; }

    /// <summary>Its sound has been unloaded; it plays as silence of its length.</summary>
    public bool Released { get; internal set; }
}
