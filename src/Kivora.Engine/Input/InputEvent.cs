using System.Numerics;

namespace Kivora.Engine;

/// <summary>One input event in canvas coordinates, stamped with the clock time it happened.</summary>
public readonly struct InputEvent
{
    public readonly InputEventKind Kind;
    public readonly Vector2 Position;
    public readonly float WheelDelta;
    public readonly Key Key;
    public readonly string? Text;
    public readonly double Time;

    public InputEvent(InputEventKind kind, double time, Vector2 position = default, Key key = Key.None, string? text = null, float wheelDelta = 0)
    {
        Kind = kind;
        Time = time;
        Position = position;
        Key = key;
        Text = text;
        WheelDelta = wheelDelta;
    }
}
