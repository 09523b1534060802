using System.Collections;
using System.Globalization;

namespace Kivora.Game;

/// <summary>The songs of the whole catalogue matching the search word; one tapped opens the preview.</summary>
public sealed class SearchSongs : SearchList
{
    public string str = "";
    public CompareInfo ci = SearchMatch.Japanese;

    protected override IEnumerator UpdateListView()
    {
        Status(Loading);
        count = 0;
        str = GameData.searchword ?? "";
        var items = (GameData.songlists ?? new List<Songs>()).Where(s => SearchMatch.Song(ci, s, str)).ToList();
        count = items.Count;
        Add(items, "Result", SongRow, s => Preview(Find, s));
        Status(count > 0 ? "検索結果：" + Decimal(count) + "曲 見つかりました" : NotFound);
        yield break;
    }
}
