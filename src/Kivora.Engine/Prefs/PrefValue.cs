/*
 * Tags a value with its kind; the Of factories fill only the matching slot, so readers must check
 * Kind before taking one.
 */
namespace Kivora.Engine;

/// <summary>One stored preference: an int, a float or a string.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);

    /// <summary>
    /// Invariant culture prints 0.5f as "0.5" even where the locale writes a decimal comma.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
