namespace Kivora.Engine;

/// <summary>Keyboard state of this frame as game code reads it.</summary>
public static class Input
{
    public static bool GetKeyDown(Key k) => EngineApp.CurrentOrNull?.Dispatcher.IsKeyDown(k) ?? false;

    public static bool GetKey(Key k) => EngineApp.CurrentOrNull?.Dispatcher.IsKeyHeld(k) ?? false;

    /// <summary>Clock time of the event whose handlers are running; otherwise the frame's time.</summary>
    public static double EventTime => EngineApp.CurrentOrNull?.Dispatcher.CurrentEventTime ?? GameTime.Now;

    /// <summary>
    /// Runs <paramref name="handler"/> stamped with the time <paramref name="k"/> was pressed this frame, so a key
    /// handler reads the press time through <see cref="EventTime"/> as a click handler does. Returns false when the
    /// key was not pressed this frame.
    /// </summary>
    public static bool OnKeyDown(Key k, Action handler)
    {
        var d = EngineApp.CurrentOrNull?.Dispatcher;
        if (d?.KeyDownTime(k) is not { } t) return false;
        d.RunAsEventAt(t, handler);
        return true;
    }

    /// <summary>The input field that has the keyboard, if any.</summary>
    public static InputField? FocusedField => EngineApp.CurrentOrNull?.Dispatcher.Focused;
}
