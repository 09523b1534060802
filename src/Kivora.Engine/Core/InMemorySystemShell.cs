namespace Kivora.Engine;

/// <summary>A shell for hosts without a desktop: the clipboard lives in memory and addresses are only recorded.</summary>
public sealed class InMemorySystemShell : ISystemShell
{
    private readonly List<string> opened = new();

    /// <summary>Every address the game asked to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    public string ClipboardText { get; set; } = "";

    public bool OpenURL(string url)
    {
        opened.Add(url);
        Log.Info($"open URL (not launched here): {url}");
        return true;
    }
}
