namespace Kivora.Desktop.Rendering;

/// <summary>
/// How far pictures are reduced when they are loaded: by 2^<see cref="Level"/>, the most that still leaves a texel
/// for every window pixel at the window's scale. Pictures are made for the full canvas; in a smaller window a
/// reduced copy draws the same pixels from a quarter of the memory, and a software rasteriser reads it far faster
/// than a picture minified on the fly.
/// </summary>
public sealed class PictureDetail
{
    public const int MaxLevel = 2;

    /// <summary>Frames a new level must hold before pictures are loaded again (a window being dragged to a new size).</summary>
    public const int HoldFrames = 30;

    private int _pending = -1, _held;

    /// <summary>-1 until the first <see cref="Update"/>.</summary>
    public int Level { get; private set; } = -1;

    public float Factor => 1 << Math.Max(0, Level);

    public static int LevelFor(float viewScale)
    {
        if (!(viewScale > 0) || float.IsInfinity(viewScale)) return 0;
        int k = 0;
        // Within a hair of a power of two counts as on it, so the default half-size window gets its half-size pictures.
        while (k < MaxLevel && viewScale * (1 << (k + 1)) <= 1.001f) k++;
        return k;
    }

    /// <summary>True when the level changed and pictures already loaded must be loaded again.</summary>
    public bool Update(float viewScale)
    {
        int want = LevelFor(viewScale);
        if (Level < 0) { Level = want; return false; }
        if (want == Level) { _pending = -1; _held = 0; return false; }
        if (want != _pending) { _pending = want; _held = 0; }
        if (++_held < HoldFrames) return false;
        Level = want;
        _pending = -1; _held = 0;
        return true;
    }
}
