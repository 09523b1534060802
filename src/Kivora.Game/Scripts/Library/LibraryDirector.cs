using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The library: favourite playlists and favourite songs in two tabs, a favourite playlist's songs, the song
/// preview, and the button that plays the chosen playlist.
/// </summary>
public sealed class LibraryDirector : Component, ITimeOutReceiver, ISongPreview
{
    public const string SceneName = "LibraryScene";
    public const string ObjectName = nameof(LibraryDirector);
    public const string FavoritesHeader = "お気に入り";

    Node backButton = null!, PlaylistBgImage = null!, searchTabImage0 = null!, searchTabImage1 = null!;
    Node PlaylistBgImage0 = null!, PlaylistBgImage1 = null!, PlaylistBgImage2 = null!;
    Text playlistTitle = null!;
    PreviewPlayer preview = null!;

    public PreviewPlayer Preview => preview;

    public bool isPlay => preview.isPlay;
    public bool isStart => preview.isStart;
    public bool isIntro => preview.isIntro;
    public bool isTimer => preview.isTimer;
    public int songsId => preview.songsId;
    public bool isFavorite => preview.isFavorite;
    public FavoriteSongs favorite => preview.favorite;
    public AudioSource? audios => preview.audios;
    public Node? AudioObj => preview.AudioObj;
    public RoutineHandle? setPlay => preview.setPlay;
    public SongsTimerScript timerScript => preview.timerScript;

    protected override void Start()
    {
        backButton = PreviewControls.Find("backButton");
        playlistTitle = PreviewControls.Get<Text>("playlistTitle");
        PlaylistBgImage = PreviewControls.Find("PlaylistBgImage");
        searchTabImage0 = PreviewControls.Find("searchTabImage0");
        searchTabImage1 = PreviewControls.Find("searchTabImage1");
        PlaylistBgImage0 = PreviewControls.Find("PlaylistBgImage0");
        PlaylistBgImage1 = PreviewControls.Find("PlaylistBgImage1");
        PlaylistBgImage2 = PreviewControls.Find("PlaylistBgImage2");
        preview = new PreviewPlayer(this, PreviewControls.Bind());
        BrowseCatalogue.Load();
        PlaylistBgImage.SetActive(true);
    }

    protected override void Update()
    {
        preview.Tick();
        if (Input.GetKeyDown(Key.Escape))
        {
            if (preview.IsOpen) PreviewDialog(false);
            else Scenes.Load("HomeScene");
        }
    }

    protected override void OnDestroy()
    {
        if (preview != null && (preview.isPlay || preview.isStart)) preview.SetStop();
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

    public void PlaylistButton()
    {
        if (preview.isPlay || preview.isStart) preview.SetStop();
        BrowseCatalogue.PlayCurrent();
    }

    public void movePage(int num) => BrowseCatalogue.MovePage(num);

    public void SetUp(int id, string trackName, string artistName, string songWriter, string release, string tieupName)
    {
        PreviewDialog(true);
        preview.SetUp(id, trackName, artistName, songWriter, release, tieupName);
    }

    public void PreviewDialog(bool b)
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

    public void PlayMusic(bool b) => preview.PlayMusic(b);
    public void StopMusic(bool b) => preview.StopMusic(b);
    public void reset() => preview.reset();
    public void TimeOut() => preview.TimeOut();
    public void SetStop() => preview.SetStop();

    /// <summary>The star; taking a song out rebuilds the favourite-songs list without it.</summary>
    public void SetFavorite()
    {
        // Only a shown list rebuilds; one behind the playlist's songs stays hidden.
        if (!preview.SetFavorite() || !PlaylistBgImage1.ActiveSelf) return;
        PlaylistBgImage1.SetActive(false);
        PlaylistBgImage1.SetActive(true);
    }
}
