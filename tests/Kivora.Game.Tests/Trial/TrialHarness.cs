using System.Globalization;
using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.Trial;

/// <summary>
/// Plays the exam screen in a headless host the way a player would, against an opponent whose draws the test
/// queues (or the run's seeded source): buzzes at exact clock readings, answers, waits for the opponent.
/// </summary>
public sealed class TrialHarness : IDisposable
{
    public const string ClipHost = "http://clips.test";
    public const int PlaylistId = 900011;
    public const long Seed = 4711;

    readonly SongFixture fixture = new();

    public TrialHarness(int classCode = 0, int myClass = 0, int isTrial = 0, float average = 10, List<Songs>? songs = null,
                        bool seededOpponent = false, params (string Key, object Value)[] prefs)
    {
        Songs = songs ?? SongFixture.Make(20, rankOf: i => i % 4);
        fixture.WritePlaylist(PlaylistId, Songs);
        var storage = new MemoryPrefsStorage(prefs.Select(p => KeyValuePair.Create(p.Key, p.Value switch
        {
            int i => PrefValue.Of(i),
            float f => PrefValue.Of(f),
            _ => PrefValue.Of((string)p.Value),
        })));
        Host = new HeadlessHost(fixture.Root, storage);
        GameSettings.Current = new GameSettings { ClipHostAddress = ClipHost, AdsMode = "off", TrialSeed = Seed.ToString(CultureInfo.InvariantCulture) };
        AdsSdk.Current = new NoAdsSdk();
        GameData.playlistId = PlaylistId;
        GameData.playlistTitle = "テスト用";
        GameData.selectNum = 3;
        GameData.nickName = "わたし";
        GameData.classCode = classCode;
        GameData.myClass = myClass;
        GameData.isTrial = isTrial;
        GameData.average = average;
        foreach (var s in Songs)
        {
            Host.Web.Serve(ClipAddress.Intro(ClipHost, s.id), SilentMp3.Of(12));
            Host.Web.Serve(ClipAddress.Chorus(ClipHost, s.id), SilentMp3.Of(12));
        }
        Host.Register(TrialDirector.SceneName, new TrialSceneLayout().Build);
        Host.Register("HomeScene", _ => new Node("HomeStub"));
        Host.Register("FindScene", _ => new Node("FindStub"));
        Host.LoadScene(TrialDirector.SceneName);
        Host.Frames(1);
        if (!seededOpponent) Rules.opponentSource = Draws;
    }

    public HeadlessHost Host { get; }
    public List<Songs> Songs { get; }
    public QueuedDraws Draws { get; } = new();

    public TrialDirector Director => Scenes.FindComponent<TrialDirector>()!;
    public TrialRules Rules => Director.rules;
    public QuizRound Round => Director.round;
    public RoundSide Me => Round.sides[0];
    public MatchTimerScript Timer => Director.timer;

    /// <summary>The opponent's draws for the coming questions, in order.</summary>
    public TrialHarness Opponent(params OpponentDraw[] draws)
    {
        Draws.Add(draws);
        return this;
    }

    public void Start(params string[] choices)
    {
        foreach (var c in choices) Host.Click(c);
        Host.Click("okButton");
    }

    public (int my, int vs) Parts => (Rules.myPart, Rules.vsPart);

    /// <summary>Until question <paramref name="q"/> (from 0) listens with the player's buzzer open.</summary>
    public void WaitMyBuzzer(int q)
        => Host.RunUntil(() => Round.songCnt2 == q && Round.State == RoundState.Listening && Me.stage.DonOpen, 40, $"question {q + 1} to open the buzzer");

    /// <summary>Presses the buzzer so the clock reads exactly <paramref name="reading"/> at the press.</summary>
    public void BuzzAt(double reading)
    {
        Tests.Round.ClockedPress.At(Host, Timer, () => Me.stage.DonOpen, reading);
        if (Round.answering != Me) throw new HostAssertionException($"the buzz at {reading} missed (state {Round.State})");
    }

    public void Answer(bool correct) => Host.Click("answerButton" + (ButtonFor(correct) + 1));

    public int ButtonFor(bool correct)
    {
        Host.RunUntil(() => Me.choices.AnyOpen, 5, "the answers");
        var c = Me.choices;
        return correct ? c.CorrectButton : Enumerable.Range(0, 4).First(k => !c.correct[k] && c.IsOpen(k));
    }

    /// <summary>Until the opponent has buzzed.</summary>
    public void WaitOpponentBuzz() => Host.RunUntil(() => Round.answering == Round.sides[1], 15, "the opponent's buzz");

    /// <summary>Until the player may buzz again after the opponent's miss.</summary>
    public void WaitMyChance() => Host.RunUntil(() => Round.State == RoundState.Listening && Me.stage.DonOpen && Rules.vsPart == 4, 15, "the player's chance");

    /// <summary>Until the opponent gets the question after the player's miss.</summary>
    public void WaitOpponentChance() => Host.RunUntil(() => Round.State == RoundState.Listening && Rules.myPart == 4, 15, "the opponent's chance");

    /// <summary>Until question <paramref name="q"/>'s record entry is written.</summary>
    public void WaitSettled(int q) => Host.RunUntil(() => GameData.numnums.Count > q, 30, $"question {q + 1} to settle");

    /// <summary>Puts the opponent's guess on a wrong button (of 0 to 2) for the open question.</summary>
    public int ForceWrongGuess()
        => Rules.opponent.vsAnswer = Enumerable.Range(0, 3).First(k => Me.choices.draw.TextOn(k) != Round.Answer);

    /// <summary>Clicks a wrong answer that is not the opponent's guess.</summary>
    public void AnswerWrongOffGuess()
    {
        Host.RunUntil(() => Me.choices.AnyOpen, 5, "the answers");
        int guess = Rules.opponent.vsAnswer;
        Host.Click("answerButton" + (Enumerable.Range(0, 4).First(k => k != guess && !Me.choices.correct[k]) + 1));
    }

    public bool ResultsShown => Host.IsShown("recordButton");

    public void WaitResults() => Host.RunUntil(() => ResultsShown, 40, "the result");

    public string Sprite(string name) => Host.Find(name)!.GetComponent<Image>()!.Sprite ?? "";

    public void Dispose()
    {
        Host.Dispose();
        GameSettings.Current = new GameSettings();
        fixture.Dispose();
    }
}
