namespace Kivora.Engine;

/// <summary>What the machine offers the game besides the window: its clipboard and handing an address to the system.</summary>
public interface ISystemShell
{
    /// <summary>Hands <paramref name="url"/> to the system's handler (browser, mail app). False when it could not.</summary>
    bool OpenURL(string url);

    /// <summary>The system clipboard's text; the empty text when it holds none.</summary>
    string ClipboardText { get; set; }
}
