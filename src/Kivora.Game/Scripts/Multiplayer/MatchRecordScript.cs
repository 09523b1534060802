using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The record list of a finished match: one row per question with its numbered result picture, title, artist and
/// time, all added a frame after the list is shown and removed when it is hidden.
/// </summary>
public class MatchRecordScript : Time30RecordScript
{
    /// <summary>The numbered picture's suffix by result code; null keeps the template's picture.</summary>
    public static string? SuffixFor(int code) => code switch
    {
        1 or 3 => "_m",
        2 => "_c",
        0 or 4 => "_s",
        _ => null,
    };

    protected override bool OnePerFrame => false;

    protected override System.Collections.IEnumerator BeforeRows()
    {
        yield return Wait.Frame;
    }

    protected override void SetNumber(Node row, int i, int code)
    {
        if (SuffixFor(code) is { } suffix) RowList.SetPicture(row, "NumImage", "images/img_num_" + (i + 1) + suffix);
    }
}
