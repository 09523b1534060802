namespace Kivora.Engine;

/// <summary>
/// The player's two volume controls and the mute switch, applied on top of every source's own volume: music for
/// the song clips, effects for everything else. Sources pick up a change on their next frame.
/// </summary>
public static class AudioMix
{
    static float music = 1, effects = 1;
    static bool muted;

    /// <summary>Bumped on every change so sources know to re-apply their volume.</summary>
    public static int Version { get; private set; }

    public static float MusicVolume
    {
        get => music;
        set { music = Math.Clamp(value, 0, 1); Version++; }
    }

    public static float EffectsVolume
    {
        get => effects;
        set { effects = Math.Clamp(value, 0, 1); Version++; }
    }

    public static bool Muted
    {
        get => muted;
        set { muted = value; Version++; }
    }

    /// <summary>What a source's own volume is multiplied by.</summary>
    public static float Gain(bool music) => muted ? 0 : music ? AudioMix.music : effects;

    /// <summary>Back to full volume, unmuted (a fresh engine, a test).</summary>
    public static void Reset()
    {
        music = effects = 1;
        muted = false;
        Version++;
    }
}
