using System.Globalization;

namespace Kivora.Server.Backend;

/// <summary>Length limits counted in characters as a reader sees them, so a name of emoji is not cut short.</summary>
public static class TextLimits
{
    /// <summary>At most <paramref name="maxCharacters"/> text elements, and no more than eight UTF-16 units each.</summary>
    public static bool Fits(string text, int maxCharacters) =>
        text.Length <= maxCharacters * 8 && new StringInfo(text).LengthInTextElements <= maxCharacters;
}
