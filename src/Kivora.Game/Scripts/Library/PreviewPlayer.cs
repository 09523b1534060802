using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The song preview of the find and library screens: the dialog with the song's details, the intro and chorus
/// clips played at most 10 seconds of playing time, pause and resume, reset, and the favourite-song star.
/// Both directors own one and forward their handlers to it; the header text each screen shows stays theirs.
/// </summary>
public sealed class PreviewPlayer
{
    public const string Header = "プレビュー";

    readonly Component owner;
    readonly QuizClipPlayer clips;
    readonly Songs song = new();
    readonly PreviewControls ui;
    FavoriteToggle? toggle;

    /// <summary>The song in the dialog.</summary>
    public int songsId;
    /// <summary>The clip last started is the intro (false: the chorus).</summary>
    public bool isIntro;
    /// <summary>The player paused the clip and can resume it.</summary>
    public bool isTimer;
    public bool isFavorite;
    /// <summary>The favourite songs as read when the dialog opened (or after the last add).</summary>
    public FavoriteSongs favorite = new();
    public readonly SongsTimerScript timerScript;

    /// <param name="owner">the director whose routines fetch the clips</param>
    public PreviewPlayer(Component owner, PreviewControls controls)
    {
        this.owner = owner;
        ui = controls;
        clips = new QuizClipPlayer(owner, () => song, Started);
        timerScript = controls.gObj.GetComponent<SongsTimerScript>()
                      ?? throw new MissingControlException($"{PreviewControls.Timer} has no {nameof(SongsTimerScript)}");
    }

    public PreviewControls Controls => ui;

    /// <summary>A clip is being fetched.</summary>
    public bool isPlay => clips.isPlay;
    /// <summary>A clip is playing or paused.</summary>
    public bool isStart => clips.isStart;
    public AudioSource? audios => clips.audios;
    public Node? AudioObj => clips.AudioObj;
    public RoutineHandle? setPlay => clips.setPlay;
    public bool IsOpen => ui.previewDialog.ActiveSelf;

    /// <summary>Opens the dialog for a song: timer at "0.00", both clips playable, the star as the store has it.</summary>
    public void SetUp(int id, string trackName, string artistName, string songWriter, string release, string tieupName)
    {
        ui.previewDialog.SetActive(true);
        timerScript.Pause();
        timerScript.Reset();
        foreach (var play in new[] { ui.introPlayButton, ui.sbtroPlayButton })
        {
            play.Node.SetActive(true);
            Usable(play, true);
        }
        songsId = id;
        song.id = id;
        ui.trackNameText.Value = trackName ?? "";
        ui.artistNameText.Value = artistName ?? "";
        ui.songWriterText.Value = songWriter ?? "";
        ui.releaseDateText.Value = release ?? "";
        ui.tieupNameText.Value = tieupName ?? "";
        toggle = FavoriteToggle.ForSong(id);
        favorite = new FavoriteSongs { favoriteSongs = toggle.Ids.ToList() };
        isFavorite = toggle.isFavorite;
        ui.favoButton.Sprite = toggle.Sprite;
    }

    /// <summary>Closes the dialog: a fetching or playing clip stops, the star goes off.</summary>
    public void Close()
    {
        if (isPlay || isStart) SetStop();
        isFavorite = false;
        ui.favoButton.Sprite = FavoriteToggle.OffSprite;
        ui.previewDialog.SetActive(false);
    }

    /// <summary>Plays (b true: the intro) or resumes the paused clip; the other clip waits until this one ends.</summary>
    public void PlayMusic(bool b)
    {
        isIntro = b;
        PlayButton(b).Node.SetActive(false);
        Usable(PlayButton(!b), false);
        if (isTimer)
        {
            isTimer = false;
            clips.UnPauseMusic();
            timerScript.Resume();
            return;
        }
        clips.setPlay = owner.StartRoutine(b ? clips.SetIntro() : clips.SetSbtro(1));
    }

    /// <summary>Pauses the playing clip (b true: the intro); the timer stops with it.</summary>
    public void StopMusic(bool b)
    {
        PlayButton(b).Node.SetActive(true);
        isTimer = true;
        timerScript.Pause();
        clips.PauseMusic();
    }

    /// <summary>Ten seconds of playing time are up (also called by the timer with nothing playing).</summary>
    public void TimeOut()
    {
        if (isStart)
        {
            timerScript.Pause();
            RestoreButtons();
            SetStop();
        }
        clips.isPlay = false;
        isTimer = false;
        Usable(ui.resetButton, false);
        timerScript.Pause();
        timerScript.Reset();
    }

    public void reset()
    {
        timerScript.Pause();
        timerScript.Reset();
        if (isPlay || isStart) RestoreButtons();
        Usable(ui.resetButton, false);
        SetStop();
    }

    /// <summary>Stops the clip and any fetch still waiting; nothing starts playing after this.</summary>
    public void SetStop()
    {
        isTimer = false;
        clips.SetStop();
    }

    /// <summary>The star: adds the song to the favourite songs or takes its first copy out.</summary>
    /// <returns>true when the song was taken out</returns>
    public bool SetFavorite()
    {
        toggle ??= FavoriteToggle.ForSong(songsId);
        bool removed = toggle.isFavorite;
        toggle.Toggle();
        isFavorite = toggle.isFavorite;
        favorite = new FavoriteSongs { favoriteSongs = toggle.Ids.ToList() };
        ui.favoButton.Sprite = toggle.Sprite;
        return removed;
    }

    /// <summary>Once a frame: the pause buttons work only while a clip is heard.</summary>
    public void Tick()
    {
        bool heard = isStart && !isTimer;
        if (ui.introStopButton.Interactable != heard) ui.introStopButton.Interactable = heard;
        if (ui.sbtroStopButton.Interactable != heard) ui.sbtroStopButton.Interactable = heard;
    }

    IEnumerator Started()
    {
        timerScript.Resume();
        Usable(ui.resetButton, true);
        yield break;
    }

    void RestoreButtons()
    {
        PlayButton(isIntro).Node.SetActive(true);
        Usable(PlayButton(!isIntro), true);
    }

    Button PlayButton(bool intro) => intro ? ui.introPlayButton : ui.sbtroPlayButton;

    static void Usable(Button b, bool on) => b.Interactable = on;
}
