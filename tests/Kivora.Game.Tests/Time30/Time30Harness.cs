/*
 * Sets up the thirty-second quiz in a headless host and plays it with controlled timing. The
 * constructor writes a playlist, fills the static settings and GameData, serves silent clips for
 * each song and registers the scenes, then loads the quiz unless told not to. A test calls Start
 * once, then Play or Pass for each question, and WaitResults at the end. Play and Pass wait for
 * the buzzer before they act and return when GameData.numnums has grown, which marks the question
 * as judged.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Time30;

/// <summary>Plays the thirty-second screen in a headless host: buzzes at exact times after the buzzer opens, answers, passes.</summary>
public sealed class Time30Harness : IDisposable
{
    public const string ClipHost = "http://clips.test";
    public const int PlaylistId = 900030;
    /// <summary>
    /// Longer than the ten seconds a question may last, so a clip does not end before its question.
    /// </summary>
    public const double ClipSeconds = 12;

    readonly SongFixture fixture = new();

    /// <summary>
    /// Pass load as false to write preferences first: they need the host to exist, but must be in
    /// place before the scene reads them. Call Load afterwards.
    /// </summary>
    public Time30Harness(IReadOnlyList<Songs>? songs = null, int seed = 4242, MemoryPrefsStorage? prefs = null, bool load = true,
                         IBackendService? backend = null)
    {
        Songs = songs?.ToList() ?? SongFixture.Make(12);
        fixture.WritePlaylist(PlaylistId, Songs);
        Host = new HeadlessHost(fixture.Root, seed: seed, prefs: prefs);
        Host.Audio.OutputLatency = 0.05;
        GameSettings.Current = new GameSettings { ClipHostAddress = ClipHost, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        BackendHandler.Service = backend;
        // Must be the id the playlist was written under above, as the scene picks its songs
        // through it.
        GameData.playlistId = PlaylistId;
        GameData.nickName = "たろう";
        GameData.playlistTitle = "テスト用";
        GameData.selectNum = 2;
        foreach (var s in Songs)
        {
            Host.Web.Serve(ClipAddress.Intro(ClipHost, s.id), SilentMp3.Of(ClipSeconds));
            Host.Web.Serve(ClipAddress.Chorus(ClipHost, s.id), SilentMp3.Of(ClipSeconds));
        }
        Host.Register(Time30Director.SceneName, new Time30SceneLayout().Build);
        Host.Register("HomeScene", _ => new Node("HomeStub"));
        Host.Register("FindScene", _ => new Node("FindStub"));
        if (load) Load();
    }

    public HeadlessHost Host { get; }
    public List<Songs> Songs { get; }

    public void Load() => Host.LoadScene(Time30Director.SceneName);

    public Time30Director Director => Host.Find(Time30Director.ObjectName)!.GetComponent<Time30Director>()!;
    public QuizRound Round => Director.round;

    /// <summary>OK once the server's run (if any) has come, so the run plays its seed.</summary>
    public void Start()
    {
        // The seed comes with the ticket, so pressing OK earlier could start the run without it.
        // With no request there is nothing to wait for.
        Director.RunRequest?.Wait(TimeSpan.FromSeconds(10));
        Host.Click("okButton");
        Host.Frames(1);
    }

    /// <summary>
    /// Both conditions are needed: the round has to be in its listening state and the stage has to
    /// have opened the buzzer.
    /// </summary>
    public bool Listening => Round.State == RoundState.Listening && Director.stage.DonOpen;

    public void WaitListening() => Host.RunUntil(() => Listening, 30, "the buzzer to open");

    /// <summary>Presses the buzzer exactly <paramref name="seconds"/> after it opened.</summary>
    public void BuzzAfter(double seconds)
    {
        WaitListening();
        // Frames advance until the next one would reach the target, then the press is stamped with
        // the target time itself. If listening began at 4.00 and seconds is 2.5, the press counts
        // at 6.50 even when no frame falls there.
        double at = Round.ListeningSince + seconds;
        while (Host.Clock.Now + 1.0 / HeadlessHost.FramesPerSecond < at) Host.Frames(1);
        var p = Host.Find("donButton")!.Rect.WorldCenter;
        Host.App.Input.PointerDown(p.X, p.Y, at);
        Host.App.Input.PointerUp(p.X, p.Y, at);
        Host.Frames(1);
        // Fails at once if the press did not register, rather than letting a later wait time out
        // with a less helpful message.
        if (Round.State != RoundState.Choosing) throw new HostAssertionException($"buzz at {at} missed");
    }

    public void Answer(bool correct)
    {
        var c = Director.choices;
        // Button indexes start at 0 and node names at 1, so index 2 clicks answerButton3. A wrong
        // answer takes the first button not marked correct.
        int k = correct ? c.CorrectButton : Array.FindIndex(c.correct, b => !b);
        Host.Click("answerButton" + (k + 1));
    }

    /// <summary>Buzz after <paramref name="listen"/> s, think <paramref name="choose"/> s, answer; waits for the verdict.</summary>
    public void Play(double listen, bool correct, double choose = 0.5)
    {
        // The count is read before the buzz, so the wait ends with this question's own result.
        int before = GameData.numnums.Count;
        BuzzAfter(listen);
        Host.Advance(choose);
        Answer(correct);
        Host.RunUntil(() => GameData.numnums.Count > before, 5, "the answer to be judged");
    }

    public void Pass(double after)
    {
        WaitListening();
        // Time passes in whole frames here, unlike in BuzzAfter, so the listening time of a pass
        // is less exact.
        Host.Advance(after);
        int before = GameData.numnums.Count;
        Host.Click("passButton");
        Host.RunUntil(() => GameData.numnums.Count > before, 5, "the pass");
    }

    public bool ResultsShown => Host.IsShown("retryButton");

    public void WaitResults() => Host.RunUntil(() => ResultsShown, 40, "the results");

    public string JudgeSprite => Host.Find("judgeImage")!.GetComponent<Image>()!.Sprite ?? "";

    /// <summary>Waits for the submission the results started, if any.</summary>
    public void FinishSubmit() => BackendHandler.pendingSubmit?.Wait(TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        // The service and settings are static and are put back for the next test. The host is
        // disposed before the fixture whose folder it was built on.
        BackendHandler.Service = null;
        Host.Dispose();
        GameSettings.Current = new GameSettings();
        fixture.Dispose();
    }
}
