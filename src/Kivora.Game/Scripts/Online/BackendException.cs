namespace Kivora.Game;

/// <summary>A backend request that failed: the server's error code (or a local one) and a readable message.</summary>
public sealed class BackendException : Exception
{
    public BackendException(string code, string message, Exception? inner = null) : base(message, inner) => Code = code;

    /// <summary>E.g. "WRONG_PASSWORD", "UNKNOWN_USER", "NETWORK", "NOT_SIGNED_IN".</summary>
    public string Code { get; }

    public override string ToString() => Code + ": " + Message;
}
