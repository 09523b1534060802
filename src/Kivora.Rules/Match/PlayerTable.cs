using System.Globalization;

namespace Kivora.Rules;

/// <summary>
/// The keys of a friend-match player table and the readers' conversions: a whole number for "Part" and
/// "AnswerNum", a fraction for the two times (an int 0 is as valid as a float), text for the rest.
/// </summary>
public static class PlayerTable
{
    public const string PlaylistId = "PlaylistId", PlaylistTitle = "PlaylistTitle", Part = "Part", PTime = "PTime",
                        CTime = "CTime", Answer = "Answer", AnswerNum = "AnswerNum", Count = "Count";

    public static readonly string[] Keys = { PlaylistId, PlaylistTitle, Part, PTime, CTime, Answer, AnswerNum, Count };

    /// <summary>A whole number, or null when the value is missing or is not one.</summary>
    public static int? ToInt(object? v) => v switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        double d when Math.Abs(d) < int.MaxValue && d == Math.Floor(d) => (int)d,
        float f when Math.Abs(f) < int.MaxValue && f == MathF.Floor(f) => (int)f,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) => p,
        _ => null,
    };

    /// <summary>Seconds as the reader keeps them (double, then float), or null.</summary>
    public static float? ToSeconds(object? v) => v switch
    {
        int i => i,
        long l => l,
        double d when double.IsFinite(d) => (float)d,
        float f when float.IsFinite(f) => f,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double p) && double.IsFinite(p) => (float)p,
        _ => null,
    };

    public static string ToText(object? v) => v switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
