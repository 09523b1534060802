using System.Numerics;
using Kivora.Desktop.Rendering;
using Kivora.Engine;
using Raylib_cs;

namespace Kivora.Desktop.Input;

/// <summary>
/// Reads the window's input after every poll and pushes it into the engine as stamped events. Polled between frames
/// as well as once per frame, so a press is stamped within about a millisecond of when it happened.
/// </summary>
public sealed class InputPump
{
    private static readonly Key[] Repeating = { Key.Backspace, Key.Delete, Key.Left, Key.Right };
    private readonly InputQueue _queue;
    private readonly IClock _clock;
    private readonly bool[] _held;
    private readonly X11ButtonWatcher? _rawButtons;
    private readonly ButtonEdgeLog _edges = new();
    private bool _pointerDown;
    private Vector2 _lastWindowPos = new(float.NaN, float.NaN);

    public InputPump(InputQueue queue, IClock clock, X11ButtonWatcher? rawButtons = null)
    {
        _queue = queue; _clock = clock; _rawButtons = rawButtons;
        _held = new bool[KeyMap.All.Count];
    }

    public Letterbox Letterbox { get; set; } = Letterbox.Fit((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);

    /// <summary>When false (scripted runs) the real pointer is ignored so it cannot disturb the script.</summary>
    public bool PointerEnabled { get; set; } = true;

    public int EventsPushed { get; private set; }

    /// <summary>Turn whatever the last poll saw into events. Call right after each poll.</summary>
    public void Drain()
    {
        double t = _clock.Now;
        if (PointerEnabled) DrainPointer(t);
        DrainKeys(t);
        DrainPaste(t);
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c < 0x20 || (c >= 0xD800 && c <= 0xDFFF) || c > 0x10FFFF) continue;
            _queue.Text(char.ConvertFromUtf32(c), t);
            EventsPushed++;
        }
    }

    private void DrainPointer(double t)
    {
        var win = Raylib.GetMousePosition();
        var p = Letterbox.WindowToCanvas(win);
        if (win != _lastWindowPos)
        {
            _lastWindowPos = win;
            _queue.PointerMove(p.X, p.Y, t);
            EventsPushed++;
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        _rawButtons?.Drain(_edges);
        int missed = _edges.TakeMissedClicks(polledStateChanged: down != _pointerDown);
        // Raw events come from every window: count those only while ours has the focus and the pointer.
        if (missed > 0 && Raylib.IsWindowFocused() && InsideWindow(win))
        {
            // Up before and after: press, release. Held before and after: a quick release and press again.
            for (int i = 0; i < missed; i++)
            {
                if (_pointerDown) { _queue.PointerUp(p.X, p.Y, t); _queue.PointerDown(p.X, p.Y, t); }
                else { _queue.PointerDown(p.X, p.Y, t); _queue.PointerUp(p.X, p.Y, t); }
                EventsPushed += 2;
            }
        }
        if (down != _pointerDown)
        {
            _pointerDown = down;
            if (down) _queue.PointerDown(p.X, p.Y, t); else _queue.PointerUp(p.X, p.Y, t);
            EventsPushed++;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) { _queue.Wheel(p.X, p.Y, wheel, t); EventsPushed++; }
    }

    private static bool InsideWindow(Vector2 win)
        => win.X >= 0 && win.Y >= 0 && win.X < Raylib.GetScreenWidth() && win.Y < Raylib.GetScreenHeight();

    // Ctrl+V (Cmd+V) types the clipboard's text into the focused field; the field drops line breaks and other controls.
    private void DrainPaste(double t)
    {
        bool modifier = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (!modifier || !Raylib.IsKeyPressed(KeyboardKey.V)) return;
        string pasted = Hosting.DesktopSystemShell.ReadClipboard();
        if (pasted.Length == 0) return;
        _queue.Text(pasted, t);
        EventsPushed++;
    }

    private bool _backTab;

    private static bool ShiftHeld() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private void DrainKeys(double t)
    {
        var all = KeyMap.All;
        for (int i = 0; i < all.Count; i++)
        {
            var (rk, ek) = all[i];
            bool down = Raylib.IsKeyDown(rk);
            if (down != _held[i])
            {
                // Two window keys can map to one engine key (Enter, keypad); report the first edge only.
                _held[i] = down;
                if (ek == Key.Tab && (down ? ShiftHeld() : _backTab))
                {
                    // Shift+Tab is its own engine key, so focus can move back.
                    _backTab = down;
                    if (down) _queue.KeyDown(Key.BackTab, t); else _queue.KeyUp(Key.BackTab, t);
                }
                else if (down) _queue.KeyDown(ek, t); else _queue.KeyUp(ek, t);
                EventsPushed++;
            }
            else if (down && Array.IndexOf(Repeating, ek) >= 0 && Raylib.IsKeyPressedRepeat(rk))
            {
                _queue.KeyDown(ek, t);
                EventsPushed++;
            }
        }
    }
}
