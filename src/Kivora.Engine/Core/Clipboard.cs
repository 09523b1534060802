namespace Kivora.Engine;

/// <summary>The system clipboard, through the host's shell.</summary>
public static class Clipboard
{
    public static string Text
    {
        get
        {
            if (EngineApp.CurrentOrNull is not { } app) return "";
            try { return app.Platform.Shell.ClipboardText ?? ""; }
            catch (Exception e)
            {
                Log.Error($"could not read the clipboard: {e.Message}");
                return "";
            }
        }
        set => TrySetText(value);
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false (and logged) when the system would not take it.</summary>
    public static bool TrySetText(string? text)
    {
        if (EngineApp.CurrentOrNull is not { } app) { Log.Error("Clipboard.Text set with no running engine; ignored"); return false; }
        try
        {
            app.Platform.Shell.ClipboardText = text ?? "";
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"could not write the clipboard: {e.Message}");
            return false;
        }
    }
}
