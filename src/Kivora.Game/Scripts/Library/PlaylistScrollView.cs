/*
 * Builds its rows only once control comes back from a first yield; a tapped row stores its
 * playlist before the director is asked for the songs.
 */
using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The playlists of the chosen category (<see cref="GameData.categoryNum"/>), in index order.</summary>
public sealed class PlaylistScrollView : BrowseList
{
    protected override IEnumerator UpdateListView()
    {
        // The category is read after this wait, so one set meanwhile is the one listed.
        yield return null;
        var items = (GameData.playlists ?? new List<Playlists>()).Where(p => p.category == GameData.categoryNum).ToList();
        Add(items, "Playlist", PlaylistRow, Tapped);
    }

    static void Tapped(Playlists p)
    {
        BrowseCatalogue.Choose(p);
        Scenes.FindComponent<FindDirector>()?.PlaylistSongs();
    }
}
