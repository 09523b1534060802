namespace Kivora.Testing;

/// <summary>A host action (a click, a lookup) that could not be done as asked; the message says why.</summary>
public sealed class HostAssertionException : Exception
{
    public HostAssertionException(string message, Exception? inner = null) : base(message, inner) { }
}
