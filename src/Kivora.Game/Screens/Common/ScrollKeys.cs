using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Scrolls its list by keyboard: the arrows by one row, Page Up / Page Down by most of a view, Home / End to the
/// ends. Of the lists on screen only the one shown last listens, and only while nothing covers it and no text
/// field has the keyboard.
/// </summary>
public sealed class ScrollKeys : Component
{
    static readonly List<ScrollKeys> shown = new();

    /// <summary>Canvas units one arrow press moves (a row and its gap).</summary>
    public float step = 170;

    ScrollView? view;

    protected override void Awake() => view = Node.GetComponent<ScrollView>();

    protected override void OnEnable()
    {
        shown.Remove(this);
        shown.Add(this);
    }

    protected override void OnDisable() => shown.Remove(this);

    protected override void OnDestroy() => shown.Remove(this);

    protected override void Update()
    {
        if (view == null || Input.FocusedField != null) return;
        float page = view.Rect.Size.Y * 0.9f;
        float by = Input.GetKeyDown(Key.Down) ? -step : Input.GetKeyDown(Key.Up) ? step
                 : Input.GetKeyDown(Key.PageDown) ? -page : Input.GetKeyDown(Key.PageUp) ? page : 0;
        bool home = Input.GetKeyDown(Key.Home), end = Input.GetKeyDown(Key.End);
        if ((by == 0 && !home && !end) || !IsTopmost()) return;
        if (home) view.VerticalNormalizedPosition = 1;
        else if (end) view.VerticalNormalizedPosition = 0;
        else view.ScrollBy(new Vector2(0, by));
    }

    bool IsTopmost()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var other = shown[i];
            // Lists of another scene (or of an engine that has ended) do not count.
            if (other.IsDestroyed || !other.IsActiveAndEnabled || other.Node.Scene != Node.Scene)
            {
                if (other.IsDestroyed || other.Node.Scene != Node.Scene) shown.RemoveAt(i);
                continue;
            }
            if (other != this) return false;
            break;
        }
        // A dialog over the list takes the keys' meaning away from it.
        var hit = EngineApp.Current.HitTest(Node.Rect.WorldBounds.Center);
        for (var n = hit; n != null; n = n.Parent)
            if (n == Node) return true;
        return hit == null;
    }
}
