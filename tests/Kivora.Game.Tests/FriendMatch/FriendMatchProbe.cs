using Kivora.Engine;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>What a two-instance test reads of a peer's friend match, run inside the peer by <see cref="MatchPeer.Call"/>.</summary>
public static class FriendMatchProbe
{
    static FriendMatchDirector? Director => Scenes.FindComponent<FriendMatchDirector>();

    /// <summary>Opens a screen as the game's own buttons do.</summary>
    public static void Open(PeerDriver d, string scene) => SceneLauncher.Load(scene);

    /// <summary>The buzzer of question <paramref name="q"/> is open.</summary>
    public static bool BuzzerOpen(PeerDriver d, int q)
        => Director is { } m && m.round.songCnt2 == q && m.round.State == RoundState.Listening && m.me.stage.DonOpen;

    /// <summary>The clock time the match clock counts from in the open question.</summary>
    public static double ClockStart(PeerDriver d) => Director!.round.ListeningSince;

    public static double ClockReading(PeerDriver d) => Director!.timer.Elapsed;

    public static bool Answering(PeerDriver d) => Director is { } m && m.round.answering == m.me && m.me.choices.AnyOpen;

    /// <summary>The answer button to click for a right (or a wrong) pick.</summary>
    public static string AnswerButton(PeerDriver d, bool right)
    {
        var c = Director!.me.choices;
        int k = right ? c.CorrectButton : Enumerable.Range(0, 4).First(i => !c.correct[i] && c.IsOpen(i));
        return "answerButton" + (k + 1);
    }

    public static int Question(PeerDriver d) => Director?.round.songCnt2 ?? -1;

    public static string State(PeerDriver d) => Director?.round.State.ToString() ?? "none";

    public static bool Results(PeerDriver d) => Director?.isScore ?? false;

    public static int[] Points(PeerDriver d) => new[] { Director!.myHitsNum, Director.vsHitsNum };

    public static string[] Record(PeerDriver d) => GameData.correctTime.ToArray();

    public static int[] Codes(PeerDriver d) => GameData.numnums.ToArray();

    public static int[] SongIndex(PeerDriver d) => GameData.songIndex.ToArray();

    /// <summary>The open question's song title and its four buttons' titles, as this phone shows them.</summary>
    public static string[] QuestionShown(PeerDriver d)
    {
        var m = Director!;
        return new[] { m.round.Answer }.Concat(Enumerable.Range(0, 4).Select(m.me.choices.draw.TextOn)).ToArray();
    }
}
