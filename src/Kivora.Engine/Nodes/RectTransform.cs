using System.Numerics;

namespace Kivora.Engine;

/// <summary>
/// Where a node sits inside its parent's rect. Anchors and pivot are fractions of the parent rect with (0,0)
/// at its top-left corner; y grows downward. Root nodes sit in the 1080×1920 canvas.
/// </summary>
public sealed class RectTransform
{
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    readonly Node node;

    public Vector2 AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f), Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    public Vector3 EulerAngles;
    public Vector2 Scale = Vector2.One;

    internal RectTransform(Node node) => this.node = node;

    public Node Node => node;

    internal void CopyFrom(RectTransform o)
    {
        AnchorMin = o.AnchorMin; AnchorMax = o.AnchorMax; Pivot = o.Pivot;
        AnchoredPosition = o.AnchoredPosition; SizeDelta = o.SizeDelta; EulerAngles = o.EulerAngles; Scale = o.Scale;
    }

    Vector2 ParentSize => node.Parent is { } p ? p.Rect.Size : CanvasSize;

    /// <summary>Width and height in canvas units, before scale and turns.</summary>
    public Vector2 Size
    {
        get
        {
            Vector2 ps = ParentSize;
            return (AnchorMax - AnchorMin) * ps + SizeDelta;
        }
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rect in the parent's space (origin at the parent's top-left corner), ignoring turns and scale.</summary>
    public Rect LocalRect
    {
        get
        {
            Resolve(out var size, out var pivotPos);
            Vector2 tl = pivotPos - size * Pivot;
            return new Rect(tl.X, tl.Y, size.X, size.Y);
        }
    }

    // Size and the pivot's place in the parent's space.
    void Resolve(out Vector2 size, out Vector2 pivotPos)
    {
        Vector2 ps = ParentSize;
        Vector2 amin = AnchorMin * ps, amax = AnchorMax * ps;
        size = amax - amin + SizeDelta;
        pivotPos = amin + (amax - amin) * Pivot + AnchoredPosition;
    }

    /// <summary>Maps this node's own space (0..Width, 0..Height) into the parent's space.</summary>
    public Matrix3x2 LocalToParent
    {
        get
        {
            Resolve(out var size, out var pivotPos);
            Vector2 pivotLocal = size * Pivot;
            var m = Matrix3x2.CreateTranslation(-pivotLocal);
            float sx = Scale.X, sy = Scale.Y;
            if (EulerAngles.Y != 0) sx *= CardScale(EulerAngles.Y);
            if (EulerAngles.X != 0) sy *= CardScale(EulerAngles.X);
            if (sx != 1 || sy != 1) m *= Matrix3x2.CreateScale(sx, sy);
            // Positive z turns counter-clockwise on screen.
            if (EulerAngles.Z != 0) m *= Matrix3x2.CreateRotation(-EulerAngles.Z * (MathF.PI / 180));
            m *= Matrix3x2.CreateTranslation(pivotPos);
            return m;
        }
    }

    // A flat card turned by this many degrees shows cos(angle) of its width; edge-on is exactly zero.
    static float CardScale(float degrees)
    {
        float c = MathF.Cos(degrees * (MathF.PI / 180));
        return MathF.Abs(c) < 1e-6f ? 0 : c;
    }

    /// <summary>Maps this node's own space (0..Width, 0..Height) to canvas coordinates.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalToParent;
            for (var p = node.Parent; p != null; p = p.Parent) m *= p.Rect.LocalToParent;
            return m;
        }
    }

    /// <summary>Maps the unit rect (0..1, 0..1) of this node to canvas coordinates; what a renderer draws a quad with.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Vector2 s = Size;
            return Matrix3x2.CreateScale(s.X, s.Y) * LocalToWorld;
        }
    }

    /// <summary>Axis-aligned canvas bounds of the turned and scaled rect.</summary>
    public Rect WorldBounds
    {
        get
        {
            var m = LocalToWorld;
            Vector2 s = Size;
            return Rect.FromPoints(Vector2.Transform(Vector2.Zero, m), Vector2.Transform(new Vector2(s.X, 0), m),
                Vector2.Transform(new Vector2(0, s.Y), m), Vector2.Transform(s, m));
        }
    }

    public Vector2 WorldCenter => Vector2.Transform(Size / 2, LocalToWorld);

    /// <summary>The canvas point in this node's own space, or null when the node is squashed flat.</summary>
    public Vector2? WorldToLocal(Vector2 p)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return null;
        return Vector2.Transform(p, inv);
    }

    public bool ContainsWorldPoint(Vector2 p)
    {
        if (WorldToLocal(p) is not { } l) return false;
        Vector2 s = Size;
        return l.X >= 0 && l.Y >= 0 && l.X <= s.X && l.Y <= s.Y;
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent rect, inset by the given margins.</summary>
    public void Stretch(float l = 0, float t = 0, float r = 0, float b = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(l + r), -(t + b));
        AnchoredPosition = new Vector2((l - r) / 2, (t - b) / 2);
    }

    /// <summary>
    /// A fixed-size rect: the anchor and pivot both at point <paramref name="a"/> of the parent, offset by (x, y).
    /// With TopLeft, (x, y) is the rect's top-left corner from the parent's; with Center, its centre from the parent's.
    /// </summary>
    public void Place(float x, float y, float w, float h, Anchor a = Anchor.TopLeft)
    {
        Vector2 p = AnchorPoint(a);
        AnchorMin = AnchorMax = Pivot = p;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(w, h);
    }

    public static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };
}
