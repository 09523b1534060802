namespace Kivora.Engine;

/// <summary>Keyboard state of this frame as game code reads it.</summary>
public static class Input
{
    public static bool GetKeyDown(Key k) => EngineApp.CurrentOrNull?.Dispatcher.IsKeyDown(k) ?? false;

    public static bool GetKey(Key k) => EngineApp.CurrentOrNull?.Dispatcher.IsKeyHeld(k) ?? false;

    /// <summary>Clock time of the event whose handlers are running; otherwise the frame's time.</summary>
    public static double EventTime => EngineApp.CurrentOrNull?.Dispatcher.CurrentEventTime ?? GameTime.Now;

    /// <summary>The input field that has the keyboard, if any.</summary>
    public static InputField? FocusedField => EngineApp.CurrentOrNull?.Dispatcher.Focused;
}
