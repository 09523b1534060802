/*
 * Sets up and drives one complete-mode run without a display, so tests can click, wait and watch
 * ads by short calls. The constructor writes a playlist, starts a headless host, fills the static
 * settings, ad service and GameData, serves the clips, and loads the scene last. After that Start
 * begins the run, and Answer waits for open answers before it clicks. Dispose puts the static
 * settings and ad service back for the next test.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Ads;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Comp;

/// <summary>Plays the complete screen headlessly: clips from the in-memory host, rewarded ads the test watches or closes.</summary>
public sealed class CompHarness : IDisposable
{
    public const int PlaylistId = 900003;
    readonly SongFixture fixture = new();

    public CompHarness(int songs = 6, bool isLoad = false, int saveNum = 0, MemoryPrefsStorage? prefs = null, bool adsFill = true)
    {
        Songs = SongFixture.Make(songs, rankOf: i => i % 4);
        fixture.WritePlaylist(PlaylistId, Songs);
        Host = new HeadlessHost(fixture.Root, prefs);
        GameSettings.Current = new GameSettings { ClipHostAddress = TrainingHarness.ClipHost, AdsMode = "off" };
        Ads = new FakeAdsSdk { Fill = adsFill };
        AdsSdk.Current = Ads;
        // These statics outlive a harness, so each new one assigns them afresh, and does so before
        // the scene is loaded.
        GameData.playlistId = PlaylistId;
        GameData.playlistTitle = "テスト用";
        GameData.selectNum = 1;
        GameData.quizNum = QuizKind.Comp;
        GameData.classCode = 20;
        GameData.isLoad = isLoad;
        GameData.saveNum = saveNum;
        foreach (var s in Songs)
        {
            Host.Web.Serve(ClipAddress.Intro(TrainingHarness.ClipHost, s.id), SilentMp3.Of(12));
            Host.Web.Serve(ClipAddress.Chorus(TrainingHarness.ClipHost, s.id), SilentMp3.Of(12));
        }
        Host.Register(CompDirector.SceneName, new CompSceneLayout().Build);
        Host.Register("HomeScene", _ => new Node("HomeStub"));
        Host.Register("FindScene", _ => new Node("FindStub"));
        Host.LoadScene(CompDirector.SceneName);
    }

    public HeadlessHost Host { get; }
    public List<Songs> Songs { get; }
    public FakeAdsSdk Ads { get; }
    /// <summary>
    /// Looked up on each read, so this and Round throw once the director's object is gone.
    /// </summary>
    public CompDirector Director => Host.Find(CompDirector.ObjectName)!.GetComponent<CompDirector>()!;
    public QuizRound Round => Director.round;
    public string SaveKey => PlaylistId + "_s";

    public void Start() => Host.Click("okButton");

    public void WaitAnswers(double timeout = 20)
        => Host.RunUntil(() => Round.State == RoundState.Choosing && Director.choices.IsOpen(0), timeout, "the answers");

    /// <summary>Waits for the question's answers, then picks the right one or a wrong one.</summary>
    public void Answer(bool right)
    {
        WaitAnswers();
        // The count taken before the click lets the wait below tell this answer's result from
        // earlier ones.
        int before = Round.results.Count;
        var c = Director.choices;
        // A wrong pick is the next button, wrapping round: with CorrectButton 3, (3 + 1) % 4 gives
        // 0, and the click goes to answerButton1 because the names count from 1.
        int k = right ? c.CorrectButton : (c.CorrectButton + 1) % 4;
        Host.Click("answerButton" + (k + 1));
        Host.RunUntil(() => Round.results.Count > before && Round.State == RoundState.Revealed, 5, "the answer's reveal");
    }

    public bool Shown(string name) => Host.IsShown(name);

    /// <summary>Watches the loaded rewarded ad to its end (or not) and closes it.</summary>
    public void WatchAd(string adButton, bool toTheEnd)
    {
        Host.RunUntil(() => Ads.LastRewarded != null && Ads.LastRewarded.CanShowAd(), 5, "a rewarded ad");
        var ad = Ads.LastRewarded!;
        Host.Click(adButton);
        // The reward has to come before the close; leaving it out plays a viewer who quits early.
        if (toTheEnd) ad.Earn();
        ad.Close();
        Host.Frames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameSettings.Current = new GameSettings();
        AdsSdk.Current = new NoAdsSdk();
        fixture.Dispose();
    }
}
