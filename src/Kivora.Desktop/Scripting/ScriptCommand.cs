/*
 * Carries one step out of ScriptParser; Kind decides which properties were filled, and the others
 * keep their defaults.
 */
using Kivora.Engine;

namespace Kivora.Desktop.Scripting;

/// <summary>One parsed script line.</summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind, string Source)
{
    public double Seconds { get; init; }
    public string Target { get; init; } = "";
    public float X { get; init; }
    public float Y { get; init; }
    public Key Key { get; init; }
    public string Text { get; init; } = "";
}
