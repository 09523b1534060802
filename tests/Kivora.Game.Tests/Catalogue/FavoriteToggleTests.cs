/*
 * Checks how the favourite star flips and what it leaves in the stored preferences, for playlists
 * and for songs. Each test seeds the store or starts it empty, builds a star with FavoriteToggle,
 * calls Toggle, and then reads the store or builds a second star to see what persisted. The test
 * framework makes a new instance per test, so each runs on its own headless host, which Dispose
 * releases.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Catalogue;

public class FavoriteToggleTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Removing_the_last_favourite_deletes_the_key()
    {
        PrefsUtils.SetObject("favorite", new Favorite { favoriteList = { 100000 } });
        var star = FavoriteToggle.ForPlaylist(100000);
        Assert.True(star.isFavorite);

        Assert.False(star.Toggle());

        Assert.False(Prefs.HasKey("favorite"));
        Assert.False(FavoriteToggle.ForPlaylist(100000).isFavorite);
    }

    [Fact]
    public void A_removal_takes_only_the_first_copy()
    {
        PrefsUtils.SetObject("favorite", new Favorite { favoriteList = { 7, 100000, 8, 100000 } });

        FavoriteToggle.ForPlaylist(100000).Toggle();

        // The copy at index 1 goes and the one at index 3 stays, so a star built afterwards still
        // reads as on.
        Assert.Equal(new[] { 7, 8, 100000 }, PrefsUtils.GetObject<Favorite>("favorite").favoriteList);
        Assert.True(FavoriteToggle.ForPlaylist(100000).isFavorite);
    }

    [Fact]
    public void Adding_appends_to_what_is_stored_now()
    {
        var star = FavoriteToggle.ForSong(42);
        Assert.False(star.isFavorite);
        Assert.Equal(FavoriteToggle.OffSprite, star.Sprite);
        // Another screen adds a song after this one read the list: the add must not drop it.
        PrefsUtils.SetObject("favoriteSongs", new FavoriteSongs { favoriteSongs = { 3 } });

        Assert.True(star.Toggle());

        Assert.Equal(FavoriteToggle.OnSprite, star.Sprite);
        // 3 was stored after the star was built, and 42 lands behind it under the songs' own key.
        Assert.Equal("{\"favoriteSongs\":[3,42]}", Prefs.GetString("favoriteSongs"));
        Assert.False(Prefs.HasKey("favorite"));
    }

    [Fact]
    public void An_unreadable_record_is_set_aside_and_counts_as_empty()
    {
        Prefs.SetString("favorite", "{not json");

        var star = FavoriteToggle.ForPlaylist(5);
        Assert.False(star.isFavorite);
        star.Toggle();

        // The raw text survives under a _damaged key, so writing the new list [5] does not destroy
        // it.
        Assert.Equal("{not json", Prefs.GetString("favorite_damaged"));
        Assert.Equal(new[] { 5 }, PrefsUtils.GetObject<Favorite>("favorite").favoriteList);
        Assert.Contains(host.Errors, e => e.Contains("favorite"));
    }
}
