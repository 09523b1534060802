/*
 * Sets up a playlist on disk, a headless host and silent clips, loads the battle scene and gives
 * tests short verbs for playing it. A test calls Start to leave the select dialog, then repeats
 * WaitListening, Buzz, Pick and WaitSettled per question, and reads the outcome through Info,
 * Timer, Judge and Sprite. GameSettings.Current, AdsSdk.Current and the GameData fields are
 * static, so two harnesses alive at once would share them.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Round;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Battle;

/// <summary>Plays the battle screen headlessly the way two players would: buzzers at exact times, keys, answer clicks.</summary>
public sealed class BattleHarness : IDisposable
{
    public const int PlaylistId = 900014;
    readonly SongFixture fixture = new();

    public BattleHarness(IReadOnlyList<Songs>? songs = null, MemoryPrefsStorage? prefs = null)
    {
        Songs = songs?.ToList() ?? SongFixture.Make(12);
        fixture.WritePlaylist(PlaylistId, Songs);
        Host = new HeadlessHost(fixture.Root, prefs);
        GameSettings.Current = new GameSettings { ClipHostAddress = TrainingHarness.ClipHost, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        GameData.playlistId = PlaylistId;
        GameData.playlistTitle = "対戦テスト";
        GameData.selectNum = 2;
        foreach (var s in Songs)
        {
            Host.Web.Serve(ClipAddress.Intro(TrainingHarness.ClipHost, s.id), SilentMp3.Of(TrainingHarness.ClipSeconds));
            Host.Web.Serve(ClipAddress.Chorus(TrainingHarness.ClipHost, s.id), SilentMp3.Of(TrainingHarness.ClipSeconds));
        }
        Host.Register(BattleDirector.SceneName, new BattleSceneLayout().Build);
        Host.Register("HomeScene", _ => new Node("HomeStub"));
        // Loading comes last, so that the playlist, settings, clips and both scene builders are in
        // place when the battle scene is built.
        Host.LoadScene(BattleDirector.SceneName);
        // The round is passed as a lambda because reloading the scene replaces the director and
        // its round.
        Driver = new RoundDriver(Host, () => Director.round);
    }

    public HeadlessHost Host { get; }
    public List<Songs> Songs { get; }
    public RoundDriver Driver { get; }

    /// <summary>
    /// Looked up on every call, so after a scene reload it gives the new director; a test that
    /// wants the old one must keep its own reference.
    /// </summary>
    public BattleDirector Director => Host.Find(BattleDirector.ObjectName)!.GetComponent<BattleDirector>()!;
    public QuizRound Round => Director.round;
    public RoundSide Red => Round.sides[0];
    public RoundSide Blue => Round.sides[1];

    public void Start(params string[] clicks)
    {
        foreach (var c in clicks) Host.Click(c);
        Host.Click("okButton");
    }

    public void WaitListening(int question) => Driver.WaitListening(question);

    /// <summary>The side's buzzer clicked <paramref name="seconds"/> after the buzzers (or its chance) opened.</summary>
    public void Buzz(RoundSide side, double seconds) => Driver.Buzz(side, seconds);

    /// <summary>
    /// A wrong pick takes the first button whose flag is false: flags true, false, false, false
    /// give button 1.
    /// </summary>
    public void Pick(RoundSide side, bool right)
        => Driver.Pick(side, right ? side.choices.CorrectButton : Array.FindIndex(side.choices.correct, c => !c));

    /// <summary>
    /// Questions count from 0, so question 0 has settled once results holds one entry.
    /// </summary>
    public void WaitSettled(int question, double timeout = 15)
        => Host.RunUntil(() => Round.results.Count > question, timeout, $"question {question} to settle");

    /// <summary>Runs until the results are up (the record button shows).</summary>
    public void WaitResults(double timeout = 30) => Host.RunUntil(() => Host.IsShown(BattleControls.RecordOnButton), timeout, "the results");

    public string Info(RoundSide side) => Host.Text(side.Names.InfoText);
    public Color InfoColor(RoundSide side) => Host.Find(side.Names.InfoText)!.GetComponent<Text>()!.Color;
    public string Timer(RoundSide side) => Host.Text(side.Names.Timer);
    public string? Sprite(string node) => Host.Find(node)!.GetComponent<Image>()!.Sprite;
    public string? Judge(RoundSide side) => Host.IsShown(side.Names.JudgeImage) ? Sprite(side.Names.JudgeImage) : null;

    public void Dispose()
    {
        // The host runs on the fixture's root folder, so it is disposed before the fixture.
        Host.Dispose();
        GameSettings.Current = new GameSettings();
        fixture.Dispose();
    }
}
