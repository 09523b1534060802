using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Fetches the question's clip from the clip host and plays it through the shared "Audio" holder. A failed fetch is
/// tried again by a fresh routine after a short back-off (0.25 s doubling up to 4 s) so a dead host is not flooded;
/// the question keeps waiting meanwhile and no timer runs. A fetch is done once its clip is decoded, so "loading"
/// covers both. <see cref="Prefetch"/> fetches the next question's clips ahead (while a reveal plays), so its clip
/// starts on the frame it is asked for; at most <see cref="MaxPrefetched"/> are held, beside the one playing.
/// </summary>
public sealed class QuizClipPlayer
{
    public const string HolderName = "Audio";
    const double FirstBackOff = 0.25;
    const double MaxBackOff = 4.0;
    /// <summary>Said after a few failed fetches in a row, and now and then while they go on.</summary>
    public const string ConnectionNotice = "通信エラー・再接続中…";
    /// <summary>The next question's intro and chorus.</summary>
    public const int MaxPrefetched = 2;

    readonly Component owner;
    readonly Func<Songs> currentSong;
    readonly Func<IEnumerator>? startTimer;
    /// <summary>Fetches started ahead, oldest first; a request may still be under way, done, or failed.</summary>
    readonly List<WebRequest> ahead = new(MaxPrefetched);

    public Node? AudioObj;
    public AudioSource? audios;
    /// <summary>A clip is being fetched.</summary>
    public bool isPlay;
    /// <summary>A clip has been started and the question is under way.</summary>
    public bool isStart;
    /// <summary>The clip routine now registered; cleared only by <see cref="SetStop"/>.</summary>
    public RoutineHandle? setPlay;
    public RoutineHandle? setUp2;
    public RoutineHandle? setTimer;

    /// <summary>Frame time at which the last clip was given to the player.</summary>
    public double PlayedAt { get; private set; }

    /// <summary>Fetches that failed since the last clip played.</summary>
    public int FailedFetches { get; private set; }

    /// <summary>Runs right before <see cref="SetUp2"/> starts the clip (a screen's extra step, e.g. an opponent's draw).</summary>
    public Action? BeforeClip;

    /// <summary>How long a question may wait for its clip before the player is told the clips cannot be loaded.</summary>
    public const double GiveUpAfter = 10;

    /// <summary>Told once per wait when a clip has not come for <see cref="GiveUpAfter"/> seconds; fetching goes on.</summary>
    public event Action? LoadFailing;

    /// <summary>Told when a clip plays after <see cref="LoadFailing"/> was told.</summary>
    public event Action? LoadRecovered;

    double waitingSince = double.NaN;
    bool failingTold;
    bool lastIntro, lastStartsTimer;

    /// <summary>Told when a clip request has been sent (true: the intro) and when its clip has arrived.</summary>
    public event Action<bool>? RequestSent, Arrived;

    /// <param name="owner">the component whose routines these are (they end with it)</param>
    /// <param name="currentSong">the song of the question now open</param>
    /// <param name="startTimer">the screen's answer-phase routine, started when a question's clip plays</param>
    public QuizClipPlayer(Component owner, Func<Songs> currentSong, Func<IEnumerator>? startTimer)
    {
        this.owner = owner;
        this.currentSong = currentSong;
        this.startTimer = startTimer;
    }

    /// <summary>Clock time at which the playing clip's first sample is heard, once the audio device says so.</summary>
    public double? AudibleAt => audios?.AudibleAt;

    public static double BackOff(int failures)
        => failures <= 0 ? 0 : Math.Min(MaxBackOff, FirstBackOff * Math.Pow(2, failures - 1));

    public void Create()
    {
        var holder = Scenes.Find(HolderName);
        if (holder == null || holder.IsDestroyed)
        {
            holder = new Node(HolderName);
            holder.DontDestroyOnLoad();
        }
        AudioObj = holder;
        audios = holder.GetOrAddComponent<AudioSource>();
        audios.IsMusic = true; // the songs follow the music volume, the effects their own
    }

    /// <summary>Off turns <see cref="Prefetch"/> into nothing (a bench compares the question start without it).</summary>
    public static bool PrefetchEnabled = true;

    long setUp2Frame;
    double setUp2Time;

    /// <summary>Questions whose clip has started so far, and the last one's wait from <see cref="SetUp2"/> to its clip playing.</summary>
    public int QuestionStarts { get; private set; }
    public long LastStartFrames { get; private set; }
    public double LastStartSeconds { get; private set; }

    /// <summary>Clips started from a prefetch since this player was made (for measurements).</summary>
    public int PrefetchHits { get; private set; }

    /// <summary>Prefetched clips held now (fetched, fetching or failed, not yet asked for).</summary>
    public int PrefetchedCount => ahead.Count;

    /// <summary>
    /// Starts fetching and decoding a clip a later question will ask for; when it is asked for, a finished prefetch
    /// plays at once, one under way is waited for, and a failed one falls back to the normal fetch and its back-off.
    /// The oldest prefetch is dropped beyond <see cref="MaxPrefetched"/>.
    /// </summary>
    public void Prefetch(int songId, ClipKind kind)
    {
        if (!PrefetchEnabled) return;
        string host = GameSettings.Current.ClipHostAddress;
        string url = kind == ClipKind.Intro ? ClipAddress.Intro(host, songId) : ClipAddress.Chorus(host, songId);
        foreach (var r in ahead)
            if (r.Url == url) return;
        while (ahead.Count >= MaxPrefetched)
        {
            Drop(ahead[0]);
            ahead.RemoveAt(0);
        }
        ahead.Add(EngineApp.Current.Platform.Web.GetAudioClip(url));
    }

    /// <summary>Drops every prefetch (the screen is going away).</summary>
    public void ClearPrefetched()
    {
        foreach (var r in ahead) Drop(r);
        ahead.Clear();
    }

    WebRequest? TakePrefetched(string url)
    {
        for (int i = 0; i < ahead.Count; i++)
        {
            var r = ahead[i];
            if (r.Url != url) continue;
            ahead.RemoveAt(i);
            if (r.IsDone && (r.Result != WebResult.Success || r.AudioClip == null))
            {
                Log.Info("prefetched clip failed (" + r.Result + "): " + url + "; fetching it again");
                r.Dispose();
                return null;
            }
            PrefetchHits++;
            return r;
        }
        return null;
    }

    static void Drop(WebRequest r)
    {
        // A decode still running releases its clip when it lands on a disposed request.
        if (r.IsDone && r.AudioClip is { } clip) EngineApp.Current.Platform.Audio.Release(clip);
        r.Dispose();
    }

    /// <summary>The holder's clip will not play again: let the audio backend free its samples.</summary>
    void ReleaseClip()
    {
        if (audios?.Clip is not { } clip) return;
        audios.Stop();
        audios.Clip = null;
        EngineApp.Current.Platform.Audio.Release(clip);
    }

    public void Delete()
    {
        if (AudioObj != null && !AudioObj.IsDestroyed)
        {
            ReleaseClip();
            AudioObj.DestroyImmediate();
        }
        AudioObj = null;
        audios = null;
    }

    public IEnumerator SetIntro() => ClipRoutine(intro: true, startsTimer: true, failures: 0);

    /// <param name="i">1 starts the answer timer when the chorus plays (a chorus question); 0 does not (the reveal)</param>
    public IEnumerator SetSbtro(int i) => ClipRoutine(intro: false, startsTimer: i == 1, failures: 0);

    /// <summary>Waits until no clip routine is registered, then starts the question's clip.</summary>
    public IEnumerator SetUp2()
    {
        setUp2Frame = GameTime.FrameCount;
        setUp2Time = EngineApp.Current.Clock.Now;
        yield return checkPlay();
        BeforeClip?.Invoke();
        setPlay = owner.StartRoutine(GameData.isIntroQuiz ? SetIntro() : SetSbtro(1));
    }

    public IEnumerator checkPlay()
    {
        while (setPlay != null) yield return null;
    }

    /// <summary>Starts <see cref="SetUp2"/> and keeps its handle.</summary>
    public void StartSetUp2() => setUp2 = owner.StartRoutine(SetUp2());

    public void PauseMusic() => audios?.Pause();

    public void UnPauseMusic() => audios?.UnPause();

    /// <summary>Stops playback but keeps the clip, so the next play starts it from its beginning.</summary>
    public void SetRewind() => audios?.Stop();

    /// <summary>Plays the loaded clip again from its start (the chorus quiz's reveal).</summary>
    public void Replay()
    {
        if (audios?.Clip == null) return;
        audios.Stop();
        audios.Play();
    }

    /// <summary>Stops the clip and any clip routine still fetching, and drops the holder.</summary>
    public void SetStop()
    {
        isStart = false;
        audios?.Stop();
        Delete();
        if (setPlay != null) owner.StopRoutine(setPlay);
        setPlay = null;
        isPlay = false;
    }

    /// <summary>Gives up the back-off and fetches the waiting clip again now (the player's "もう一度").</summary>
    public void RetryNow()
    {
        if (setPlay == null || isStart) return;
        owner.StopRoutine(setPlay);
        Delete();
        waitingSince = GameTime.Now;
        failingTold = false;
        setPlay = owner.StartRoutine(ClipRoutine(lastIntro, lastStartsTimer, 0));
    }

    IEnumerator ClipRoutine(bool intro, bool startsTimer, int failures)
    {
        isPlay = true;
        lastIntro = intro;
        lastStartsTimer = startsTimer;
        if (failures == 0)
        {
            waitingSince = GameTime.Now;
            failingTold = false;
        }
        if (failures > 0) yield return Wait.Seconds(BackOff(failures));
        Create();
        var song = currentSong();
        string host = GameSettings.Current.ClipHostAddress;
        string url = intro ? ClipAddress.Intro(host, song.id) : ClipAddress.Chorus(host, song.id);
        var request = TakePrefetched(url) ?? EngineApp.Current.Platform.Web.GetAudioClip(url);
        RequestSent?.Invoke(intro);
        try
        {
            while (!request.IsDone) yield return null;
            if (request.Result != WebResult.Success || request.AudioClip == null)
            {
                FailedFetches++;
                Log.Error("clip fetch failed (" + request.Result + ", " + request.ResponseCode + "): " + url + " " + request.Error);
                // The question keeps waiting on its loading text; the player also learns why it takes so long.
                if (FailedFetches % 10 == 3) NoticeToast.Show(ConnectionNotice);
                if (!failingTold && GameTime.Now - waitingSince >= GiveUpAfter)
                {
                    failingTold = true;
                    LoadFailing?.Invoke();
                }
                isPlay = false;
                Delete();
                setPlay = owner.StartRoutine(ClipRoutine(intro, startsTimer, failures + 1));
                yield break;
            }
            FailedFetches = 0;
            if (failingTold)
            {
                failingTold = false;
                LoadRecovered?.Invoke();
            }
            Arrived?.Invoke(intro);
            if (audios!.Clip is { } old && !ReferenceEquals(old, request.AudioClip)) ReleaseClip();
            audios.Clip = request.AudioClip;
            audios.Play();
            PlayedAt = GameTime.Now;
            if (startsTimer)
            {
                QuestionStarts++;
                LastStartFrames = GameTime.FrameCount - setUp2Frame;
                LastStartSeconds = EngineApp.Current.Clock.Now - setUp2Time;
            }
            yield return null;
        }
        finally
        {
            request.Dispose();
        }
        isPlay = false;
        isStart = true;
        if (startsTimer && startTimer != null) setTimer = owner.StartRoutine(startTimer());
    }
}
