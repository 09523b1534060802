using System.Collections;
using Kivora.Engine;

namespace Kivora.Game.Tests.Round;

/// <summary>
/// A small two-side mode for the round's own tests: the first right answer scores 2, a miss hands the question to
/// the other side, a second miss settles it for nobody; three questions.
/// </summary>
public sealed class TwoSideRules : RoundRules
{
    public const int Questions = 3;

    public override DifficultyBand Band() => new(0, 3);
    public override bool HasPass => false;
    public override double RevealSeconds => 1;
    public override bool IsOver() => round.songCnt2 >= Questions - 1;

    public override IEnumerator Results()
    {
        yield break;
    }

    public override void Score(QuestionResult r, RoundSide side)
    {
        bool right = r.verdict == Verdict.Correct;
        r.points = right ? 2 : 0;
        r.code = right ? 3 + side.Index : 0;
        r.recordText = right ? CountUpTimer.Format(r.seconds) : "×";
        if (right) side.board.totalScore2 += 2;
    }

    public override RoundSide? ChanceFor(RoundSide side, Verdict verdict)
    {
        var other = round.sides[1 - side.Index];
        return other.isOut ? null : other;
    }

    public override IEnumerator ShowMiss(RoundSide side, Verdict verdict, int button)
    {
        side.ShowJudge("images/img_battle_miss");
        yield return Wait.Seconds(0.5);
        side.choices.HideAll();
    }

    public override void StopClipOnBuzz() => round.clips.PauseMusic();
}
