namespace Kivora.Game;

/// <summary>Why an ad could not be loaded or shown.</summary>
public sealed class AdError
{
    public AdError(string message) => Message = message;

    public string Message { get; }

    public override string ToString() => Message;
}
