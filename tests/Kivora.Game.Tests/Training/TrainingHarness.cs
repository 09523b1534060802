using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Training;

/// <summary>Plays the training screen in a headless host the way a player would: clicks, buzzes at exact times, answers.</summary>
public sealed class TrainingHarness : IDisposable
{
    public const string ClipHost = "http://clips.test";
    public const int PlaylistId = 900001;
    public const double ClipSeconds = 12;

    readonly SongFixture? ownFixture;

    public TrainingHarness(IReadOnlyList<Songs>? songs = null, int seed = 12345, bool serveClips = true,
                           string? clipHost = null, IWebFetcher? web = null, int selectNum = 2, double outputLatency = 0.05)
    {
        ownFixture = new SongFixture();
        Songs = songs?.ToList() ?? SongFixture.Make(12);
        ownFixture.WritePlaylist(PlaylistId, Songs);
        Host = new HeadlessHost(ownFixture.Root, seed: seed);
        Host.Audio.OutputLatency = outputLatency;
        if (web != null) Host.App.Platform.Web = web;
        GameSettings.Current = new GameSettings { ClipHostAddress = clipHost ?? ClipHost, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        GameData.playlistId = PlaylistId;
        GameData.playlistTitle = "テスト用";
        GameData.selectNum = selectNum;
        GameData.quizNum = 4;
        if (serveClips)
            foreach (var s in Songs) ServeClips(s.id);
        Host.Register(TrainingDirector.SceneName, new TrainingSceneLayout().Build);
        Host.Register("HomeScene", _ => new Node("HomeStub"));
        Host.Register("FindScene", _ => new Node("FindStub"));
        Host.LoadScene(TrainingDirector.SceneName);
    }

    public HeadlessHost Host { get; }
    public List<Songs> Songs { get; }

    public TrainingDirector Director => Host.Find(TrainingDirector.ObjectName)!.GetComponent<TrainingDirector>()!;

    public void ServeClips(int id)
    {
        Host.Web.Serve(ClipAddress.Intro(ClipHost, id), SilentMp3.Of(ClipSeconds));
        Host.Web.Serve(ClipAddress.Chorus(ClipHost, id), SilentMp3.Of(ClipSeconds));
    }

    /// <summary>Picks the choices on the select dialog by button name, then OK.</summary>
    /// <summary>Every song's intro clip fails <paramref name="times"/> times before the host serves it.</summary>
    public void FailEveryIntro(int times)
    {
        foreach (var s in Songs) Host.Web.FailTimes(ClipAddress.Intro(ClipHost, s.id), times);
    }

    public void Start(params string[] choices)
    {
        foreach (var c in choices) Host.Click(c);
        Host.Click("okButton");
    }

    public bool Listening => Director.stage.DonOpen;

    /// <summary>Clips come over a real socket: frames wait a little real time too, so answers can arrive.</summary>
    public bool RealNetwork { get; set; }

    public void WaitListening(double timeout = 30)
    {
        if (!RealNetwork)
        {
            Host.RunUntil(() => Listening, timeout, "the buzzer to open");
            return;
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!Listening)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(timeout))
                throw new Kivora.Testing.HostAssertionException($"no clip from the clip host within {timeout} s: " + string.Join(" / ", Host.Errors.TakeLast(4)) + $" info={Host.Text("infoText")} q={GameData.numnums.Count}");
            Host.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Presses the buzzer exactly <paramref name="seconds"/> after the answer timer started; returns the press time.</summary>
    public double BuzzAfter(double seconds)
    {
        WaitListening();
        double at = Director.stage.TimerStartedAt + seconds;
        // The press happens between frames: it is queued before the first frame at or after its time.
        while (Host.Clock.Now + 1.0 / Kivora.Testing.HeadlessHost.FramesPerSecond < at) Host.Frames(1);
        var p = Host.Find("donButton")!.Rect.WorldCenter;
        Host.App.Input.PointerDown(p.X, p.Y, at);
        Host.App.Input.PointerUp(p.X, p.Y, at);
        Host.Frames(1);
        if (!Director.isTimer) throw new Kivora.Testing.HostAssertionException($"buzz at {at} missed: hit {Host.App.HitTest(p)?.Path} at {p}, don open {Listening}, now {Host.Clock.Now}");
        return at;
    }

    /// <summary>Clicks the correct answer button, or a wrong one.</summary>
    public void Answer(bool correct)
    {
        var c = Director.choices;
        int k = correct ? c.CorrectButton : Array.FindIndex(c.correct, b => !b);
        Host.Click("answerButton" + (k + 1));
    }

    /// <summary>A whole question: buzz after <paramref name="seconds"/>, answer, and wait for the next question or the results.</summary>
    public void Play(double seconds, bool correct)
    {
        int before = GameData.numnums.Count;
        BuzzAfter(seconds);
        Answer(correct);
        Host.RunUntil(() => GameData.numnums.Count > before, 5, "the answer to be judged");
    }

    /// <summary>Waits until the next question listens or the results are done.</summary>
    public void WaitNext()
    {
        if (!RealNetwork)
        {
            Host.RunUntil(() => Listening || ResultsShown, 30, "the next question or the results");
            return;
        }
        Host.Advance(7.5);
        int asked = Director.run.QuestionCount;
        if (GameData.numnums.Count >= asked) Host.RunUntil(() => ResultsShown, 10, "the results");
        else WaitListening();
    }

    public bool ResultsShown => Host.IsShown("retryButton");

    public string JudgeSprite => Host.Find("judgeImage")!.GetComponent<Image>()!.Sprite ?? "";

    public void Dispose()
    {
        Host.Dispose();
        GameSettings.Current = new GameSettings();
        ownFixture?.Dispose();
    }
}
