using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The party console: one screen for a group playing aloud, its holder the quiz master. It walks the playlist in a
/// chosen order, shows the current song, plays its intro or chorus for at most 10 seconds of playing time, and
/// plays a sound for a right or a wrong guess. No buzzer, no score, nothing stored.
/// </summary>
public class PartyDirector : Component, ITimeOutReceiver
{
    public const string SceneName = "PartyScene";
    public const string NoSongs = "このレベルの曲がありません\nレベルを変えてください";

    public QuizSetup run = new();
    public QuizClipPlayer clips = null!;
    public SelectDialog buttons = null!;
    public List<AudioSource> sources = new();
    public TimerScript timerScript = null!;
    public int songCnt;
    public int sortNum;
    public bool isIntro = true;
    /// <summary>Playback is paused by the stop control; the next play resumes instead of fetching again.</summary>
    public bool isTimer;
    public RoutineHandle? setPlay;

    Button introPlayButton = null!, sbtroPlayButton = null!, resetButton = null!;
    Node? introStopButton, sbtroStopButton;
    Text numText = null!, trackNameText = null!, artistNameText = null!, tieupNameText = null!;
    Node scrollViewDialog = null!, scrollView = null!;
    Node? loadingDialog, emptyText;

    public List<Songs> songList => run.songList;
    public int songTotal => run.songTotal;
    public int[] songNum => run.songNum;
    public bool isPlay => clips.isPlay;
    public bool isStart => clips.isStart;
    public bool HasSongs => run.songTotal > 0;

    static Node? Find(string name) => Scenes.Find(name);

    protected override void Start()
    {
        sources = QuizStage.SoundsOn(Node);
        clips = new QuizClipPlayer(this, () => songList[songNum[songCnt]], PlayStarted);
        timerScript = SideControls.Require<TimerScript>(Find, PartyControls.Timer);
        introPlayButton = SideControls.Require<Button>(Find, PartyControls.IntroPlayButton);
        sbtroPlayButton = SideControls.Require<Button>(Find, PartyControls.SbtroPlayButton);
        resetButton = SideControls.Require<Button>(Find, PartyControls.ResetButton);
        introStopButton = Find(PartyControls.IntroStopButton);
        sbtroStopButton = Find(PartyControls.SbtroStopButton);
        numText = SideControls.Require<Text>(Find, PartyControls.NumText);
        trackNameText = SideControls.Require<Text>(Find, PartyControls.TrackNameText);
        artistNameText = SideControls.Require<Text>(Find, PartyControls.ArtistNameText);
        tieupNameText = SideControls.Require<Text>(Find, PartyControls.TieupNameText);
        scrollViewDialog = SideControls.Require(Find, PartyControls.ScrollViewDialog);
        scrollView = SideControls.Require(Find, PartyControls.ScrollView);
        loadingDialog = Find(PartyControls.LoadingDialog);
        emptyText = Find(PartyControls.EmptyText);
        buttons = new SelectDialog(SideControls.Require(Find, "levelSortPanel"), run);

        PlaylistRecords.UseDefaultWhenUnset();
        GameData.quizNum = QuizKind.Party;
        SongCard.Set(Find(PartyControls.PlaylistTitle)?.GetComponent<Text>(), GameData.playlistTitle ?? "");
        resetButton.Interactable = false;
        isTimer = false;
        GameData.setSongs();
        // The band the earlier screens left; all levels when none has been chosen yet.
        if (!GameData.isBandSet)
        {
            GameData.diffMin = 0;
            GameData.diffMax = 3;
        }
        buttons.LevelButton(GameData.diffMax switch { 0 => 0, 1 => 1, _ => 2 });
        buttons.SortButton(0);
        Reorder();
    }

    // ---- the order ----

    public void LevelButton(int index)
    {
        buttons.LevelButton(index);
        Reorder();
        RebuildList();
    }

    public void SortButton(int index2)
    {
        if (index2 < 0 || index2 > 2) return;
        sortNum = index2;
        buttons.SortButton(index2);
        Reorder();
        RebuildList();
    }

    /// <summary>The playlist read again (songs an earlier level left out come back), filtered and put in order; the first song shown.</summary>
    void Reorder()
    {
        StopClip();
        run.SetPlaylist();
        run.sortNum = sortNum;
        run.Setting(new DifficultyBand(GameData.diffMin, GameData.diffMax), EngineRandom.Instance);
        songCnt = 0;
        GameData.setSongNums(run.songTotal);
        Array.Copy(run.songNum, GameData.songNums, run.songTotal);
        SetUp();
    }

    void RebuildList()
    {
        if (!scrollViewDialog.ActiveInHierarchy) return;
        scrollView.SetActive(false);
        scrollView.SetActive(true);
    }

    // ---- playing ----

    public void PlayMusic(bool b)
    {
        if (!HasSongs) return;
        isIntro = b;
        ShowPlay(b, false);
        (b ? sbtroPlayButton : introPlayButton).Interactable = false;
        if (isTimer)
        {
            isTimer = false;
            clips.UnPauseMusic();
            timerScript.Resume();
            return;
        }
        if (isPlay || isStart) return;
        setPlay = StartRoutine(b ? clips.SetIntro() : clips.SetSbtro(1));
        clips.setPlay = setPlay;
    }

    IEnumerator PlayStarted()
    {
        timerScript.ResumeFrom(GameTime.Now);
        resetButton.Interactable = true;
        // The next song's clips come while this one plays, so "next" never waits on the network.
        if (songTotal > 1)
        {
            var next = songList[songNum[songCnt >= songTotal - 1 ? 0 : songCnt + 1]];
            clips.Prefetch(next.id, ClipKind.Intro);
            clips.Prefetch(next.id, ClipKind.Chorus);
        }
        yield break;
    }

    /// <summary>The stop control under a play button: pauses the clip and its playing time. While the clip is still loading it cancels it.</summary>
    public void StopMusic(bool b)
    {
        if (isPlay)
        {
            reset();
            return;
        }
        if (!isStart) return;
        ShowPlay(b, true);
        isTimer = true;
        timerScript.Pause();
        clips.PauseMusic();
    }

    public void reset()
    {
        timerScript.Pause();
        timerScript.Reset();
        StopClip();
    }

    /// <summary>A loading or playing clip stopped and dropped, the play buttons back; the song stays current.</summary>
    void StopClip()
    {
        if (!(isStart || isPlay) || clips == null) return;
        timerScript.Pause();
        RestorePlayButtons();
        resetButton.Interactable = false;
        clips.SetStop();
        isTimer = false;
    }

    /// <summary>A play button, or in its place the stop control beneath it.</summary>
    void ShowPlay(bool intro, bool shown)
    {
        (intro ? introPlayButton : sbtroPlayButton).Node.SetActive(shown);
        (intro ? introStopButton : sbtroStopButton)?.SetActive(!shown);
    }

    void RestorePlayButtons()
    {
        ShowPlay(true, true);
        ShowPlay(false, true);
        introPlayButton.Interactable = HasSongs;
        sbtroPlayButton.Interactable = HasSongs;
    }

    public void soundHit(bool b)
    {
        var s = sources.ElementAtOrDefault(b ? 0 : 1);
        if (s?.Clip != null) s.PlayOneShot(s.Clip);
    }

    // ---- moving ----

    public void nextSong(bool b)
    {
        if (!HasSongs) return;
        StopClip();
        songCnt = b ? (songCnt >= songTotal - 1 ? 0 : songCnt + 1) : (songCnt <= 0 ? songTotal - 1 : songCnt - 1);
        isTimer = false;
        resetButton.Interactable = false;
        SetUp();
    }

    public void SetList(bool b) => scrollViewDialog.SetActive(b);

    public void SelectMusic(int num)
    {
        if (num < 0 || num >= songTotal) return;
        StopClip();
        scrollViewDialog.SetActive(false);
        songCnt = num;
        isTimer = false;
        resetButton.Interactable = false;
        SetUp();
    }

    /// <summary>The current-song panel, the timer at 0.00; a level with no song says so instead.</summary>
    public void SetUp()
    {
        loadingDialog?.SetActive(false);
        timerScript.Pause();
        timerScript.Reset();
        emptyText?.SetActive(!HasSongs);
        SongCard.Set(emptyText?.GetComponent<Text>(), HasSongs ? "" : NoSongs);
        RestorePlayButtons();
        if (!HasSongs)
        {
            numText.Value = "";
            trackNameText.Value = artistNameText.Value = tieupNameText.Value = "";
            return;
        }
        var song = songList[songNum[songCnt]];
        numText.Value = (songCnt + 1).ToString(CultureInfo.InvariantCulture) + "曲目";
        trackNameText.Value = song.trackName ?? "";
        artistNameText.Value = song.artistName ?? "";
        tieupNameText.Value = song.tieupName ?? "";
    }

    /// <summary>Ten seconds of playing time: the clip stops, the same song stays with the timer back at 0.</summary>
    public void TimeOut()
    {
        StopClip();
        isTimer = false;
        resetButton.Interactable = false;
        SetUp();
    }

    // ---- leaving ----

    public void movePage(int num)
    {
        StopClip();
        string? scene = num switch
        {
            0 => "HomeScene", 1 => "FindScene", 2 => "OnlineScene", 3 => "LibraryScene", 4 => "SettingScene", _ => null,
        };
        if (scene != null) SceneLauncher.Load(scene);
    }

    public void BackButton()
    {
        StopClip();
        timerScript.Reset();
        Scenes.Load("HomeScene");
    }

    protected override void Update()
    {
        if (Input.FocusedField != null) return;
        if (Input.GetKeyDown(PartyControls.PlayIntro) && Pressable(introPlayButton)) PlayMusic(true);
        if (Input.GetKeyDown(PartyControls.PlayChorus) && Pressable(sbtroPlayButton)) PlayMusic(false);
        if (Input.GetKeyDown(PartyControls.StopOrResume))
        {
            if (isTimer) PlayMusic(isIntro);
            else if (isStart || isPlay) StopMusic(isIntro);
        }
        if (Input.GetKeyDown(PartyControls.Next)) nextSong(true);
        if (Input.GetKeyDown(PartyControls.Previous)) nextSong(false);
        if (Input.GetKeyDown(PartyControls.Correct)) soundHit(true);
        if (Input.GetKeyDown(PartyControls.Wrong)) soundHit(false);
        if (Input.GetKeyDown(Key.Escape)) BackButton();
    }

    static bool Pressable(Button b) => b.Node.ActiveInHierarchy && b.Interactable;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && (isStart || isPlay)) StopMusic(isIntro);
    }

    protected override void OnDestroy()
    {
        if (clips == null) return;
        if (clips.AudioObj != null) clips.SetStop();
        clips.ClearPrefetched();
    }
}
