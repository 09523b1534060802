using System.Numerics;

namespace Kivora.Engine;

/// <summary>Events pushed by the host; the engine dispatches them at the start of the next frame.</summary>
public sealed class InputQueue
{
    readonly object gate = new();
    List<InputEvent> pending = new();
    List<InputEvent> draining = new();
    readonly IClock clock;

    internal InputQueue(IClock clock) => this.clock = clock;

    /// <summary>Last pointer position seen, in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    public void Push(in InputEvent e)
    {
        lock (gate) pending.Add(e);
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp)
            PointerPosition = e.Position;
    }

    public void PointerDown(float x, float y, double? time = null) => Push(new InputEvent(InputEventKind.PointerDown, time ?? clock.Now, new Vector2(x, y)));
    public void PointerUp(float x, float y, double? time = null) => Push(new InputEvent(InputEventKind.PointerUp, time ?? clock.Now, new Vector2(x, y)));
    public void PointerMove(float x, float y, double? time = null) => Push(new InputEvent(InputEventKind.PointerMove, time ?? clock.Now, new Vector2(x, y)));
    public void Wheel(float x, float y, float delta, double? time = null) => Push(new InputEvent(InputEventKind.Wheel, time ?? clock.Now, new Vector2(x, y), wheelDelta: delta));
    public void KeyDown(Key key, double? time = null) => Push(new InputEvent(InputEventKind.KeyDown, time ?? clock.Now, key: key));
    public void KeyUp(Key key, double? time = null) => Push(new InputEvent(InputEventKind.KeyUp, time ?? clock.Now, key: key));
    public void Text(string text, double? time = null) => Push(new InputEvent(InputEventKind.Text, time ?? clock.Now, text: text));

    /// <summary>Swaps the pending list out; the returned list is reused, so read it before the next call.</summary>
    internal List<InputEvent> TakePending()
    {
        lock (gate)
        {
            (pending, draining) = (draining, pending);
            pending.Clear();
        }
        return draining;
    }
}
