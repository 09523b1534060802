namespace Kivora.Engine;

public static class App
{
    /// <summary>Asks the host to end the application after this frame.</summary>
    public static void Quit()
    {
        if (EngineApp.CurrentOrNull is { } app) app.RequestQuit();
    }

    /// <summary>
    /// Hands an address to the system (a web page, or a "mailto:" link to the mail app). A failure is logged and
    /// reported as false; the game carries on.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (EngineApp.CurrentOrNull is not { } app) { Log.Error($"App.OpenURL with no running engine; not opened: {url}"); return false; }
        if (string.IsNullOrWhiteSpace(url)) { Log.Error("App.OpenURL with an empty address; nothing opened"); return false; }
        try { return app.Platform.Shell.OpenURL(url); }
        catch (Exception e)
        {
            Log.Error($"could not open {url}: {e.Message}");
            return false;
        }
    }
}
