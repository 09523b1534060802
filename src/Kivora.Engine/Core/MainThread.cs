namespace Kivora.Engine;

public static class MainThread
{
    /// <summary>Runs <paramref name="a"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action a)
    {
        var app = EngineApp.CurrentOrNull;
        if (app == null) Log.Error("MainThread.Post with no running engine; action dropped");
        else app.Post(a);
    }
}
