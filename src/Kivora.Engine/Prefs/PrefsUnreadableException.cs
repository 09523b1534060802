namespace Kivora.Engine;

/// <summary>The preferences file exists but cannot be read (wrong owner, locked, I/O error); it must not be saved over.</summary>
public sealed class PrefsUnreadableException : IOException
{
    public PrefsUnreadableException(string message, Exception inner) : base(message, inner) { }
}
