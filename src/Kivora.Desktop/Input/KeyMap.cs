using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Input;

/// <summary>Window keys to engine keys, and key names as scripts write them.</summary>
public static class KeyMap
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = BuildPairs();

    // The window's own keys, on every screen; no mode may take them for its own.
    /// <summary>Mutes and unmutes all sound.</summary>
    public const Key Mute = Key.M;
    /// <summary>Switches fullscreen; Alt+Enter does too.</summary>
    public const Key Fullscreen = Key.F11;

    /// <summary>Alt+Enter was pressed this frame (read from the window: the engine has no Alt key).</summary>
    public static bool FullscreenChordPressed()
        => (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt))
           && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter);

    public static IReadOnlyList<(KeyboardKey Raylib, Key Engine)> All => Pairs;

    public static Key ToEngine(KeyboardKey k)
    {
        foreach (var (r, e) in Pairs) if (r == k) return e;
        return Key.None;
    }

    /// <summary>"Escape", "esc", "back", "enter", "space", "a", "7", "F5", "lshift", "LeftShift" ... (case-insensitive).</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        var n = name.Trim();
        if (n.Length == 0) return false;
        switch (n.ToLowerInvariant())
        {
            case "esc": case "back": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "bs": key = Key.Backspace; return true;
            case "del": key = Key.Delete; return true;
            case "lshift": key = Key.LeftShift; return true;
            case "rshift": key = Key.RightShift; return true;
            case "pgup": key = Key.PageUp; return true;
            case "pgdn": key = Key.PageDown; return true;
        }
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) { key = Key.D0 + (n[0] - '0'); return true; }
        if (n.Length == 1 && char.IsAsciiLetter(n[0])) { key = Key.A + (char.ToUpperInvariant(n[0]) - 'A'); return true; }
        return Enum.TryParse(n, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static (KeyboardKey, Key)[] BuildPairs()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        };
        for (int i = 0; i <= 9; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.D0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
