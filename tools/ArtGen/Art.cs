using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>Where pictures go, the fonts, and the record of what was drawn (for the contact sheets).</summary>
public static class Art
{
    public static string ImagesDir = "";
    public static SKTypeface Bold = null!;
    public static SKTypeface Regular = null!;
    public static readonly List<(string Name, int W, int H, string Group)> Drawn = new();
    public static string Group = "";

    public static void Init(string repoRoot)
    {
        ImagesDir = Path.Combine(repoRoot, "assets", "images");
        Directory.CreateDirectory(ImagesDir);
        Bold = SKTypeface.FromFile(Path.Combine(repoRoot, "assets", "fonts", "BIZUDPGothic-Bold.ttf"))
            ?? throw new InvalidOperationException("font BIZUDPGothic-Bold.ttf not found under assets/fonts");
        Regular = SKTypeface.FromFile(Path.Combine(repoRoot, "assets", "fonts", "BIZUDPGothic-Regular.ttf")) ?? Bold;
    }

    /// <summary>Draws one picture of the given size and writes it as images/name.png.</summary>
    public static void Make(string name, int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        Png.Write(image, Path.Combine(ImagesDir, name + ".png"));
        Drawn.Add((name, w, h, Group));
    }
}
