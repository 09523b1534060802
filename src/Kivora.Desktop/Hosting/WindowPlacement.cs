namespace Kivora.Desktop.Hosting;

/// <summary>
/// Where the window opens: the place and size it had when the game last closed, when that still fits a screen;
/// else the asked size, shrunk (keeping portrait 9:16) to fit the screen it opens on, title bar and panels included.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool HasPosition)
{
    /// <summary>Room kept free above and below the window for a title bar and a task bar.</summary>
    public const int ScreenReserve = 100;
    public const int MinWidth = 135, MinHeight = 240;

    /// <summary>The asked size, or the largest 9:16 size below it that leaves <see cref="ScreenReserve"/> on the screen.</summary>
    public static WindowPlacement FitFirst(int askedWidth, int askedHeight, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new WindowPlacement(0, 0, askedWidth, askedHeight, false);
        int roomW = Math.Max(MinWidth, screenWidth - 40), roomH = Math.Max(MinHeight, screenHeight - ScreenReserve);
        double scale = Math.Min(1.0, Math.Min(roomW / (double)askedWidth, roomH / (double)askedHeight));
        int w = Math.Max(MinWidth, (int)Math.Floor(askedWidth * scale));
        int h = Math.Max(MinHeight, (int)Math.Floor(askedHeight * scale));
        return new WindowPlacement((screenWidth - w) / 2, Math.Max(0, (screenHeight - h) / 2), w, h, true);
    }

    /// <summary>
    /// The stored window when all four values are there and it still fits the screen (a smaller screen, a monitor
    /// gone): otherwise null, and the first-start fit is used.
    /// </summary>
    public static WindowPlacement? Restore(int? x, int? y, int? width, int? height, int screenWidth, int screenHeight)
    {
        if (x is not { } px || y is not { } py || width is not { } w || height is not { } h) return null;
        if (w < MinWidth || h < MinHeight) return null;
        if (screenWidth > 0 && screenHeight > 0)
        {
            if (w > screenWidth || h > screenHeight) return null;
            // At least a good part of the title bar must be on the screen to be dragged back.
            if (px + w < 100 || px > screenWidth - 100 || py < 0 || py > screenHeight - 100) return null;
        }
        return new WindowPlacement(px, py, w, h, true);
    }
}
