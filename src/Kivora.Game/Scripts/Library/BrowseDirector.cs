using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// What the find and library directors share: the preview player with its state under the screens' field names,
/// the preview handlers, the playlist button, the tab bar and the back key.
/// </summary>
public abstract class BrowseDirector : Component, ITimeOutReceiver, ISongPreview
{
    protected PreviewPlayer preview = null!;
    protected Text playlistTitle = null!;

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

    /// <summary>Binds the header and the preview; the screen binds the rest.</summary>
    protected void BindPreview()
    {
        playlistTitle = PreviewControls.Get<Text>("playlistTitle");
        preview = new PreviewPlayer(this, PreviewControls.Bind());
    }

    protected override void Update()
    {
        preview.Tick();
        // The preview takes the back key first (it closes on back); with nothing open the key leaves for home.
        if (Input.GetKeyDown(Key.Escape)) Scenes.Load("HomeScene");
    }

    protected override void OnDestroy()
    {
        // The clip holder outlives scenes; leaving must not leave a preview playing.
        if (preview != null && (preview.isPlay || preview.isStart)) preview.SetStop();
    }

    public void SetUp(int id, string trackName, string artistName, string songWriter, string release, string tieupName)
    {
        PreviewDialog(true);
        preview.SetUp(id, trackName, artistName, songWriter, release, tieupName);
    }

    public abstract void PreviewDialog(bool b);

    /// <summary>Makes the current playlist the one to play and leaves for home or the online lobby.</summary>
    public void PlaylistButton()
    {
        if (preview.isPlay || preview.isStart) preview.SetStop();
        BrowseCatalogue.PlayCurrent();
    }

    public void movePage(int num) => BrowseCatalogue.MovePage(num);

    public void PlayMusic(bool b) => preview.PlayMusic(b);
    public void StopMusic(bool b) => preview.StopMusic(b);
    public void reset() => preview.reset();
    public void TimeOut() => preview.TimeOut();
    public void SetStop() => preview.SetStop();
    public abstract void SetFavorite();
}
