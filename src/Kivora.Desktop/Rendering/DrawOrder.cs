using System.Numerics;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// The quads queued between two flushes, grouped by texture without changing what the frame shows: a quad joins
/// the last earlier group on its texture when it overlaps nothing drawn in the groups after that one (quads that
/// share no pixel can be drawn in either order). A button's picture and its label otherwise switch texture twice
/// per button, and each switch is a draw call of its own.
/// </summary>
public sealed class DrawOrder
{
    public readonly record struct Quad(uint Texture, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft,
        float U0, float V0, float U1, float V1, Rgba Color, byte Filter = FrameQuad.AnyFilter)
    {
        /// <summary>The smallest upright box around the quad's corners.</summary>
        public (float X0, float Y0, float X1, float Y1) Box() => (
            MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X)),
            MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y)),
            MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X)),
            MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y)));

        /// <summary>
        /// The part x0..x1, y0..y1 of this upright quad (u runs along x, v along y) with the whole's mapping and
        /// direction: pieces cut along whole pixels draw the same pixels as the whole.
        /// </summary>
        public Quad Part(float x0, float y0, float x1, float y1)
        {
            Vector2 tl = TopLeft, br = BottomRight;
            float u0 = U0, v0 = V0, u1 = U1, v1 = V1;
            float U(float x) => x == tl.X ? u0 : x == br.X ? u1 : u0 + (u1 - u0) * ((x - tl.X) / (br.X - tl.X));
            float V(float y) => y == tl.Y ? v0 : y == br.Y ? v1 : v0 + (v1 - v0) * ((y - tl.Y) / (br.Y - tl.Y));
            // A mirrored quad stays mirrored.
            float ax = tl.X <= br.X ? x0 : x1, bx = tl.X <= br.X ? x1 : x0;
            float ay = tl.Y <= br.Y ? y0 : y1, by = tl.Y <= br.Y ? y1 : y0;
            return this with
            {
                TopLeft = new Vector2(ax, ay), TopRight = new Vector2(bx, ay), BottomRight = new Vector2(bx, by), BottomLeft = new Vector2(ax, by),
                U0 = U(ax), V0 = V(ay), U1 = U(bx), V1 = V(by),
            };
        }
    }

    private struct Box
    {
        public float X0, Y0, X1, Y1;

        // Boxes closer than a pixel count as overlapping: a shared edge must never decide the order.
        public readonly bool Overlaps(in Box o) => X0 < o.X1 + 1 && o.X0 < X1 + 1 && Y0 < o.Y1 + 1 && o.Y0 < Y1 + 1;

        public void Add(in Box o)
        {
            X0 = MathF.Min(X0, o.X0); Y0 = MathF.Min(Y0, o.Y0);
            X1 = MathF.Max(X1, o.X1); Y1 = MathF.Max(Y1, o.Y1);
        }
    }

    private struct Group
    {
        public uint Texture;
        public int Head, Tail;
        public Box Bounds;
    }

    /// <summary>How many groups back a quad may move: the search stays short however long the frame.</summary>
    private const int LookBack = 16;

    private Quad[] _quads = new Quad[256];
    private Box[] _boxes = new Box[256];
    private int[] _next = new int[256];
    private Group[] _groups = new Group[64];
    private int _count, _groupCount;

    public int Count => _count;

    /// <summary>Draw calls the queued quads take (one per group).</summary>
    public int Groups => _groupCount;

    public void Clear() { _count = 0; _groupCount = 0; }

    public void Add(in Quad q)
    {
        if (_count == _quads.Length)
        {
            Array.Resize(ref _quads, _count * 2);
            Array.Resize(ref _boxes, _count * 2);
            Array.Resize(ref _next, _count * 2);
        }
        int i = _count++;
        _quads[i] = q;
        var (bx0, by0, bx1, by1) = q.Box();
        var box = new Box { X0 = bx0, Y0 = by0, X1 = bx1, Y1 = by1 };
        _boxes[i] = box;
        _next[i] = -1;

        int target = -1;
        for (int k = _groupCount - 1, steps = 0; k >= 0 && steps <= LookBack; k--, steps++)
        {
            ref var g = ref _groups[k];
            if (g.Texture == q.Texture) { target = k; break; }
            if (g.Bounds.Overlaps(box) && AnyOverlaps(g.Head, box)) break;
        }
        if (target < 0)
        {
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groupCount * 2);
            _groups[_groupCount++] = new Group { Texture = q.Texture, Head = i, Tail = i, Bounds = box };
            return;
        }
        ref var t = ref _groups[target];
        _next[t.Tail] = i;
        t.Tail = i;
        t.Bounds.Add(box);
    }

    private bool AnyOverlaps(int head, in Box box)
    {
        for (int j = head; j >= 0; j = _next[j])
            if (_boxes[j].Overlaps(box)) return true;
        return false;
    }

    /// <summary>The queued quads, group by group, each group in the order its quads were added.</summary>
    public Enumerator InDrawOrder() => new(this);

    public ref struct Enumerator
    {
        private readonly DrawOrder _owner;
        private int _group, _quad;

        internal Enumerator(DrawOrder owner) { _owner = owner; _group = -1; _quad = -1; }

        public readonly ref readonly Quad Current => ref _owner._quads[_quad];

        public readonly Enumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_quad >= 0) _quad = _owner._next[_quad];
            while (_quad < 0)
            {
                if (++_group >= _owner._groupCount) return false;
                _quad = _owner._groups[_group].Head;
            }
            return true;
        }
    }
}
