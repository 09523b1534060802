using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Hosting;

/// <summary>
/// The game window's fullscreen switch and its remembered place. Fullscreen is a borderless window over the whole
/// screen (no video mode change), so the canvas keeps its letterbox and switching back restores the window.
/// </summary>
public sealed class DesktopWindow : IGameWindow
{
    private int _lastX, _lastY, _lastW, _lastH;
    private bool _known;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        if (on) Remember();
        Raylib.ToggleBorderlessWindowed();
        Log.Info(on ? "fullscreen on" : "fullscreen off");
    }

    /// <summary>Opens where <paramref name="stored"/> says, else fitted to the screen the window is on.</summary>
    public void Place(IReadOnlyDictionary<string, PrefValue> stored, int askedWidth, int askedHeight, bool sizeAsked)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        var place = sizeAsked ? null : WindowPlacement.Restore(Int(stored, Game.PlayerSettings.WindowXKey), Int(stored, Game.PlayerSettings.WindowYKey),
            Int(stored, Game.PlayerSettings.WindowWidthKey), Int(stored, Game.PlayerSettings.WindowHeightKey), sw, sh);
        place ??= WindowPlacement.FitFirst(askedWidth, askedHeight, sw, sh);
        var p = place.Value;
        if (p.Width != Raylib.GetScreenWidth() || p.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(p.Width, p.Height);
        if (p.HasPosition) Raylib.SetWindowPosition(p.X, p.Y);
        if (Int(stored, Game.PlayerSettings.FullscreenKey) == 1) SetFullscreen(true);
        Remember();
    }

    /// <summary>Notes the windowed place each frame, so the one stored at exit is never the fullscreen one.</summary>
    public void Remember()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        _lastX = (int)pos.X; _lastY = (int)pos.Y;
        _lastW = Raylib.GetScreenWidth(); _lastH = Raylib.GetScreenHeight();
        _known = _lastW > 0 && _lastH > 0;
    }

    /// <summary>Writes the last windowed place and the fullscreen state to the preferences store (flushed at shutdown).</summary>
    public void Store()
    {
        if (!_known) return;
        Prefs.SetInt(Game.PlayerSettings.WindowXKey, _lastX);
        Prefs.SetInt(Game.PlayerSettings.WindowYKey, _lastY);
        Prefs.SetInt(Game.PlayerSettings.WindowWidthKey, _lastW);
        Prefs.SetInt(Game.PlayerSettings.WindowHeightKey, _lastH);
        Prefs.SetInt(Game.PlayerSettings.FullscreenKey, IsFullscreen ? 1 : 0);
    }

    private static int? Int(IReadOnlyDictionary<string, PrefValue> d, string key)
        => d.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : null;
}
