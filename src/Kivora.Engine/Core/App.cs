namespace Kivora.Engine;

public static class App
{
    /// <summary>Asks the host to end the application after this frame.</summary>
    public static void Quit()
    {
        if (EngineApp.CurrentOrNull is { } app) app.RequestQuit();
    }
}
