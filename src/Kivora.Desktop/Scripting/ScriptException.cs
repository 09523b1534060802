namespace Kivora.Desktop.Scripting;

/// <summary>A script line that cannot be parsed or whose step failed.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string source, string reason)
        : base($"script line {line} ({source}): {reason}")
    {
        Line = line; Reason = reason;
    }

    public int Line { get; }
    public string Reason { get; }
}
