namespace Kivora.Engine;

/// <summary>A JSON text that could not be read into the wanted record.</summary>
public sealed class JsonDataException : Exception
{
    public JsonDataException(string message, Exception? inner = null) : base(message, inner) { }
}
