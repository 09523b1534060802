using System.Numerics;
using Raylib_cs;

namespace Kivora.Desktop.Rendering;

/// <summary>
/// Everything is drawn as textured quads through rlgl, so any affine transform works and consecutive quads on the
/// same texture end up in one draw call; quads are queued until a flush so that those on one texture can be drawn
/// together where nothing between them overlaps (<see cref="DrawOrder"/>). Triangles are quads with a repeated corner.
/// </summary>
public sealed class QuadBatch
{
    private readonly GlyphAtlas _atlas;
    private readonly List<Vector2> _outline = new(64);
    private readonly List<Vector2> _inner = new(64);
    private readonly DrawOrder _order = new();
    private uint _texture = uint.MaxValue;
    private double _nextSubmit;

    public QuadBatch(GlyphAtlas atlas)
    {
        _atlas = atlas;
        // Queued glyph quads point at the atlas's layout: they are drawn before it starts over.
        _atlas.BeforeReset = Flush;
    }

    public int Quads { get; private set; }
    public int TextureSwitches { get; private set; }

    /// <summary>Window pixels covered by this frame's quads, overlaps counted each time (the fill a software rasteriser pays for).</summary>
    public double Pixels { get; private set; }

    /// <summary>
    /// Window pixels of fill after which what is queued goes to the GL ahead of the frame's end, again after each
    /// further as many; 0 never. Set before the frame.
    /// </summary>
    public double SubmitEvery { get; set; }

    public void BeginFrame()
    {
        Quads = 0; TextureSwitches = 0; Pixels = 0; _texture = uint.MaxValue;
        _nextSubmit = SubmitEvery;
        _order.Clear();
        // Mirrored cards (negative x scale) flip the winding; nothing here is meant to be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public void EndFrame()
    {
        Emit();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        _texture = uint.MaxValue;
    }

    /// <summary>
    /// The fill so far goes to the GL now (typically the background just drawn), so a software rasteriser's threads
    /// work on it while the rest of the frame is built instead of all waiting for the frame's end.
    /// </summary>
    private void SubmitEarly()
    {
        while (_nextSubmit <= Pixels) _nextSubmit += SubmitEvery;
        Flush();
        GlFlush.Call();
    }

    /// <summary>Draw what is queued now (before scissor or state changes, or a texture's old content changing).</summary>
    public void Flush()
    {
        Emit();
        Rlgl.DrawRenderBatchActive();
    }

    public void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, Rgba c)
    {
        if (c.A == 0) return;
        _order.Add(new DrawOrder.Quad(texture, tl, tr, br, bl, u0, v0, u1, v1, c));
        Quads++;
        Pixels += MathF.Abs((tl.X - br.X) * (tr.Y - bl.Y) - (tr.X - bl.X) * (tl.Y - br.Y)) * 0.5f;
        if (SubmitEvery > 0 && Pixels >= _nextSubmit) SubmitEarly();
    }

    /// <summary>Hands the queued quads to rlgl, grouped by texture where the drawing order allows.</summary>
    private void Emit()
    {
        foreach (ref readonly var q in _order.InDrawOrder())
        {
            Rlgl.CheckRenderBatchLimit(4);
            // Always tell rlgl: any flush (scissor change, full buffer, atlas reset) drops its current texture,
            // and the call is a plain compare when nothing changed.
            Rlgl.SetTexture(q.Texture);
            if (q.Texture != _texture) { _texture = q.Texture; TextureSwitches++; }
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
            Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
            Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
            Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
            Rlgl.End();
        }
        _order.Clear();
    }

    /// <summary>A local axis-aligned rectangle mapped through <paramref name="m"/>.</summary>
    public void Rect(uint texture, in Matrix3x2 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Rgba c)
    {
        if (w <= 0 || h <= 0) return;
        Quad(texture,
            Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x + w, y), m),
            Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x, y + h), m),
            u0, v0, u1, v1, c);
    }

    public void Fill(in Matrix3x2 m, float x, float y, float w, float h, Rgba c)
    {
        var (u, v) = _atlas.White;
        Rect(_atlas.TextureId, m, x, y, w, h, u, v, u, v, c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 d, Rgba c)
    {
        var (u, v) = _atlas.White;
        Quad(_atlas.TextureId, a, b, d, d, u, v, u, v, c);
    }

    /// <summary>
    /// A filled rectangle with rounded corners (radius in local units), in window space via <paramref name="m"/>: a
    /// cross of three plain rectangles and an antialiased corner mask in each corner, seven quads at any radius.
    /// </summary>
    public void RoundedFill(in Matrix3x2 m, float x, float y, float w, float h, float radius, float pixelsPerUnit, Rgba c)
    {
        float r = Math.Clamp(radius, 0, Math.Min(w, h) / 2f);
        if (r * pixelsPerUnit < 0.75f) { Fill(m, x, y, w, h, c); return; }
        Fill(m, x + r, y, w - 2 * r, h, c);
        Fill(m, x, y + r, r, h - 2 * r, c);
        Fill(m, x + w - r, y + r, r, h - 2 * r, c);
        Corners(m, x, y, w, h, r, _atlas.GetCorner(MaskRadius(r * pixelsPerUnit), 0), c);
    }

    /// <summary>
    /// A border band of <paramref name="width"/> inside the rectangle's edge, following its rounded corners: four
    /// straight bands and an antialiased ring mask in each corner.
    /// </summary>
    public void RoundedBorder(in Matrix3x2 m, float x, float y, float w, float h, float radius, float width, float pixelsPerUnit, Rgba c)
    {
        if (width <= 0 || w <= 0 || h <= 0) return;
        width = Math.Min(width, Math.Min(w, h) / 2f);
        float r = Math.Clamp(radius, 0, Math.Min(w, h) / 2f);
        // A band wider than the corner would overlap itself inside the corner square: the polygon handles that.
        if (r * pixelsPerUnit < 0.75f || width > r) { PolygonBorder(m, x, y, w, h, r, width, pixelsPerUnit, c); return; }
        Fill(m, x + r, y, w - 2 * r, width, c);
        Fill(m, x + r, y + h - width, w - 2 * r, width, c);
        Fill(m, x, y + r, width, h - 2 * r, c);
        Fill(m, x + w - width, y + r, width, h - 2 * r, c);
        int maskRadius = MaskRadius(r * pixelsPerUnit);
        // The band's width in the mask's pixels, which may differ a little from the window's when the radius was rounded.
        int eighths = Math.Max(1, (int)MathF.Round(width / r * maskRadius * 8));
        Corners(m, x, y, w, h, r, _atlas.GetCorner(maskRadius, eighths), c);
    }

    /// <summary>Mask radii: exact up to 16 px, then the glyphs' ladder of sizes, so an animated radius reuses a few masks.</summary>
    private static int MaskRadius(float px) => px <= 16 ? Math.Max(1, (int)MathF.Round(px)) : Math.Min(512, Renderer.GlyphSizeLadder(px));

    /// <summary>The mask in the four r×r corner squares, mirrored so its curve faces outwards in each.</summary>
    private void Corners(in Matrix3x2 m, float x, float y, float w, float h, float r, GlyphEntry mask, Rgba c)
    {
        if (mask.Width == 0) return;
        // The entry's last texel row and column only back the filter at the inner edges.
        float u0 = mask.U0, v0 = mask.V0;
        float u1 = u0 + (mask.U1 - u0) * (mask.Width - 1) / mask.Width, v1 = v0 + (mask.V1 - v0) * (mask.Height - 1) / mask.Height;
        uint t = _atlas.TextureId;
        Rect(t, m, x, y, r, r, u0, v0, u1, v1, c);
        Rect(t, m, x + w - r, y, r, r, u1, v0, u0, v1, c);
        Rect(t, m, x + w - r, y + h - r, r, r, u1, v1, u0, v0, c);
        Rect(t, m, x, y + h - r, r, r, u0, v1, u1, v0, c);
    }

    private void PolygonBorder(in Matrix3x2 m, float x, float y, float w, float h, float radius, float width, float pixelsPerUnit, Rgba c)
    {
        int seg = Segments(radius * pixelsPerUnit);
        Outline(_outline, x, y, w, h, radius, seg);
        Outline(_inner, x + width, y + width, w - 2 * width, h - 2 * width, Math.Max(0, radius - width), seg);
        var (u, v) = _atlas.White;
        for (int i = 0; i < _outline.Count; i++)
        {
            int j = (i + 1) % _outline.Count;
            Quad(_atlas.TextureId,
                Vector2.Transform(_outline[i], m), Vector2.Transform(_outline[j], m),
                Vector2.Transform(_inner[j], m), Vector2.Transform(_inner[i], m), u, v, u, v, c);
        }
    }

    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 3f), 1, 16);

    /// <summary>Clockwise outline: four corner arcs with the same point count each, so two outlines pair up point by point.</summary>
    private static void Outline(List<Vector2> pts, float x, float y, float w, float h, float r, int seg)
    {
        pts.Clear();
        Arc(pts, x + w - r, y + r, r, -MathF.PI / 2, seg);      // top-right
        Arc(pts, x + w - r, y + h - r, r, 0, seg);              // bottom-right
        Arc(pts, x + r, y + h - r, r, MathF.PI / 2, seg);       // bottom-left
        Arc(pts, x + r, y + r, r, MathF.PI, seg);               // top-left
    }

    /// <summary>A quarter arc; its ends are exactly on the axes, so the straight pieces beside it meet it on one line.</summary>
    private static void Arc(List<Vector2> pts, float cx, float cy, float r, float start, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = start + (MathF.PI / 2) * i / seg;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            if (i == 0 || i == seg) { cos = MathF.Round(cos); sin = MathF.Round(sin); }
            pts.Add(new Vector2(cx + cos * r, cy + sin * r));
        }
    }
}
