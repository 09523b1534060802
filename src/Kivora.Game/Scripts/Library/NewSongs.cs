using System.Collections;

namespace Kivora.Game;

/// <summary>The songs marked as new arrivals, in catalogue order; one tapped opens the preview.</summary>
public sealed class NewSongs : SearchList
{
    public const string NoArrivals = "新着：ありませんでした";

    protected override IEnumerator UpdateListView()
    {
        Status(Loading);
        count = 0;
        var items = (GameData.songlists ?? new List<Songs>()).Where(s => s.arrival == 1).ToList();
        count = items.Count;
        Add(items, "NewSong", SongRow, s => Preview(Find, s));
        Status(count > 0 ? "新着：" + Decimal(count) + "曲" : NoArrivals);
        yield break;
    }
}
