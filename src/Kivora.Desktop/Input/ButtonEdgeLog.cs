namespace Kivora.Desktop.Input;

/// <summary>
/// Presses and releases of the left button as the system reported them, one by one, between two polls of the
/// window's button state. A press and its release that both fall between two polls leave that state unchanged, so
/// the poll alone loses the click; this log still has it.
/// </summary>
public sealed class ButtonEdgeLog
{
    private bool _pressOpen;
    private int _clicks;

    public void Press() => _pressOpen = true;

    public void Release()
    {
        if (!_pressOpen) return;
        _pressOpen = false;
        _clicks++;
    }

    /// <summary>
    /// Clicks the poll missed: whole press-and-release pairs logged since the last call, counted only when the
    /// polled state did not change (a change means the poll saw the click itself). A press still held carries on.
    /// </summary>
    public int TakeMissedClicks(bool polledStateChanged)
    {
        int n = polledStateChanged ? 0 : _clicks;
        _clicks = 0;
        return n;
    }
}
