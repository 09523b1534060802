namespace Kivora.Engine;

/// <summary>The game's window where there is one (the desktop); phones and headless runs have none.</summary>
public interface IGameWindow
{
    bool IsFullscreen { get; }

    /// <summary>Fills the screen the window is on, or goes back to the window it was; the canvas keeps its letterbox.</summary>
    void SetFullscreen(bool on);
}
