using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The library: favourite playlists and favourite songs in two tabs, a favourite playlist's songs, the song
/// preview, and the button that plays the chosen playlist.
/// </summary>
public sealed class LibraryDirector : BrowseDirector
{
    public const string SceneName = "LibraryScene";
    public const string ObjectName = nameof(LibraryDirector);
    public const string FavoritesHeader = "お気に入り";

    Node backButton = null!, PlaylistBgImage = null!, searchTabImage0 = null!, searchTabImage1 = null!;
    Node PlaylistBgImage0 = null!, PlaylistBgImage1 = null!, PlaylistBgImage2 = null!;

    protected override void Start()
    {
        backButton = PreviewControls.Find("backButton");
        PlaylistBgImage = PreviewControls.Find("PlaylistBgImage");
        searchTabImage0 = PreviewControls.Find("searchTabImage0");
        searchTabImage1 = PreviewControls.Find("searchTabImage1");
        PlaylistBgImage0 = PreviewControls.Find("PlaylistBgImage0");
        PlaylistBgImage1 = PreviewControls.Find("PlaylistBgImage1");
        PlaylistBgImage2 = PreviewControls.Find("PlaylistBgImage2");
        BindPreview();
        BrowseCatalogue.Load();
        PlaylistBgImage.SetActive(true);
    }

    public void PlaylistsButton() => Tab(songs: false);

    public void SongsButton() => Tab(songs: true);

    void Tab(bool songs)
    {
        searchTabImage0.SetActive(!songs);
        PlaylistBgImage0.SetActive(!songs);
        searchTabImage1.SetActive(songs);
        PlaylistBgImage1.SetActive(songs);
    }

    /// <summary>A favourite playlist was chosen: its songs open over the tabs.</summary>
    public void PlaylistSongs()
    {
        backButton.SetActive(true);
        playlistTitle.Value = GameData.playlistTitle;
        PlaylistBgImage2.SetActive(true);
    }

    public void BackButton()
    {
        PreviewDialog(false);
        playlistTitle.Value = GameData.playlistTitle;
        PlaylistBgImage2.SetActive(false);
        backButton.SetActive(false);
    }

    public override void PreviewDialog(bool b)
    {
        if (b)
        {
            preview.Controls.previewDialog.SetActive(true);
            playlistTitle.Value = PreviewPlayer.Header;
            return;
        }
        preview.Close();
        playlistTitle.Value = FavoritesHeader;
    }

    /// <summary>The star; taking a song out rebuilds the favourite-songs list without it.</summary>
    public override void SetFavorite()
    {
        // Only a shown list rebuilds; one behind the playlist's songs stays hidden.
        if (!preview.SetFavorite() || !PlaylistBgImage1.ActiveSelf) return;
        PlaylistBgImage1.SetActive(false);
        PlaylistBgImage1.SetActive(true);
    }
}
