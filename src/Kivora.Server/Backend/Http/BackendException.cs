namespace Kivora.Server.Backend.Http;

/// <summary>A request the backend refuses: turned into a JSON error body with the given status.</summary>
public sealed class BackendException : Exception
{
    public BackendException(int status, string code, string message) : base(message)
    {
        Status = status;
        Code = code;
    }

    public int Status { get; }

    /// <summary>Stable machine-readable code, e.g. "WRONG_PASSWORD".</summary>
    public string Code { get; }

    /// <summary>Seconds the client should wait before retrying (lock-outs), when known.</summary>
    public int? RetryAfterSeconds { get; init; }
}
