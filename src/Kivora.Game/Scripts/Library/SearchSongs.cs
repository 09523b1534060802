using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The songs of the whole catalogue matching the search word; one tapped opens the preview.</summary>
public sealed class SearchSongs : WordSearchList<Songs>
{
    protected override IEnumerable<Songs> Candidates => GameData.songlists ?? new List<Songs>();
    protected override bool Matches(Songs s) => SearchMatch.Song(ci, s, str);
    protected override void Fill(Node row, Songs s) => SongRow(row, s);
    protected override void Tapped(Songs s) => Preview(Find, s);
    protected override string Found(int found) => "検索結果：" + Decimal(found) + "曲 見つかりました";
}
