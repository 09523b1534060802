using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The playlists matching the search word; one tapped becomes the current playlist and is played at once.</summary>
public sealed class SearchPlaylist : WordSearchList<Playlists>
{
    protected override IEnumerable<Playlists> Candidates => GameData.playlists ?? new List<Playlists>();
    protected override bool Matches(Playlists p) => SearchMatch.Playlist(ci, p, str);
    protected override void Fill(Node row, Playlists p) => PlaylistRow(row, p);
    protected override string Found(int found) => "検索結果：" + Decimal(found) + "件見つかりました";

    protected override void Tapped(Playlists p)
    {
        BrowseCatalogue.Choose(p);
        Find?.PlaylistButton();
    }
}
