using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The desktop player's own settings (volumes, mute, fullscreen, house ads), kept in the preferences store beside
/// the game's records and applied the moment they change.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MutedKey = "Muted";
    public const string FullscreenKey = "Fullscreen";
    public const string HouseAdsOffKey = "HouseAdsOff";
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";

    /// <summary>Every key of this class: reset data leaves them, as it leaves the terms agreement and the account.</summary>
    public static readonly string[] Keys =
    {
        MusicVolumeKey, EffectsVolumeKey, MutedKey, FullscreenKey, HouseAdsOffKey,
        WindowXKey, WindowYKey, WindowWidthKey, WindowHeightKey,
    };

    public static float MusicVolume => Prefs.GetFloat(MusicVolumeKey, 1);
    public static float EffectsVolume => Prefs.GetFloat(EffectsVolumeKey, 1);
    public static bool Muted => Prefs.GetInt(MutedKey) == 1;
    public static bool Fullscreen => Prefs.GetInt(FullscreenKey) == 1;

    /// <summary>House banners and interstitials are off; rewarded ads stay on offer, being the player's own choice.</summary>
    public static bool HouseAdsOff => Prefs.GetInt(HouseAdsOffKey) == 1;

    /// <summary>After any setting changed (from the settings screen or a window key).</summary>
    public static event Action? Changed;

    static IGameWindow? Window => EngineApp.CurrentOrNull?.Platform.Window;

    /// <summary>Applies the stored sound settings (at start, after a reset).</summary>
    public static void ApplySound()
    {
        AudioMix.MusicVolume = MusicVolume;
        AudioMix.EffectsVolume = EffectsVolume;
        AudioMix.Muted = Muted;
    }

    public static void SetMusicVolume(float v) => Store(MusicVolumeKey, AudioMix.MusicVolume = Math.Clamp(v, 0, 1));

    public static void SetEffectsVolume(float v) => Store(EffectsVolumeKey, AudioMix.EffectsVolume = Math.Clamp(v, 0, 1));

    public static void SetMuted(bool on)
    {
        AudioMix.Muted = on;
        Store(MutedKey, on);
    }

    public static void ToggleMute() => SetMuted(!Muted);

    /// <summary>True when the window is (now) fullscreen; without a window the wish is still stored.</summary>
    public static bool SetFullscreen(bool on)
    {
        Window?.SetFullscreen(on);
        Store(FullscreenKey, on);
        return Window?.IsFullscreen ?? on;
    }

    public static bool ToggleFullscreen() => SetFullscreen(!(Window?.IsFullscreen ?? Fullscreen));

    public static void SetHouseAdsOff(bool off) => Store(HouseAdsOffKey, off);

    static void Store(string key, float v)
    {
        Prefs.SetFloat(key, v);
        Prefs.Save();
        Changed?.Invoke();
    }

    static void Store(string key, bool on)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
        Changed?.Invoke();
    }
}
