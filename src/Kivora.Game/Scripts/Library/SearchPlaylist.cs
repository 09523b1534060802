using System.Collections;
using System.Globalization;

namespace Kivora.Game;

/// <summary>The playlists matching the search word; one tapped becomes the current playlist and is played at once.</summary>
public sealed class SearchPlaylist : SearchList
{
    /// <summary>The search word this build used.</summary>
    public string str = "";
    public CompareInfo ci = SearchMatch.Japanese;

    protected override IEnumerator UpdateListView()
    {
        Status(Loading);
        count = 0;
        str = GameData.searchword ?? "";
        var items = (GameData.playlists ?? new List<Playlists>()).Where(p => SearchMatch.Playlist(ci, p, str)).ToList();
        count = items.Count;
        Add(items, "Result", PlaylistRow, Tapped);
        Status(count > 0 ? "検索結果：" + Decimal(count) + "件見つかりました" : NotFound);
        yield break;
    }

    static void Tapped(Playlists p)
    {
        BrowseCatalogue.Choose(p);
        Find?.PlaylistButton();
    }
}
