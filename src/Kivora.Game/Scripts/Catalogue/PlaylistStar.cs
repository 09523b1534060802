using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The current playlist's favourite star on a screen (home, the lobby): the toggle, its button picture, and the
/// favourites record and flag as the toggle holds them.
/// </summary>
public sealed class PlaylistStar
{
    readonly Image button;
    FavoriteToggle? toggle;

    public PlaylistStar(Image button) => this.button = button;

    public Favorite favorite { get; private set; } = new();
    public bool isFavorite { get; private set; }

    /// <summary>Reads the star of <see cref="GameData.playlistId"/> again (a screen start, another playlist).</summary>
    public void Refresh() => Show(FavoriteToggle.ForPlaylist(GameData.playlistId));

    /// <summary>The star pressed: adds or removes the playlist.</summary>
    public void Toggle()
    {
        toggle ??= FavoriteToggle.ForPlaylist(GameData.playlistId);
        toggle.Toggle();
        Show(toggle);
    }

    void Show(FavoriteToggle t)
    {
        toggle = t;
        favorite = new Favorite { favoriteList = t.Ids.ToList() };
        isFavorite = t.isFavorite;
        button.Sprite = t.Sprite;
    }
}
