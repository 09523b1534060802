using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// What a mode decides about its questions; the <see cref="QuizRound"/> asks. The defaults are the single-player
/// modes' shared behaviour; a mode overrides what differs (its points, when the run is over, its results, a
/// second side's chance, the clock it times by).
/// </summary>
public abstract class RoundRules
{
    /// <summary>The round these rules serve; set when the round is made.</summary>
    public QuizRound round = null!;

    /// <summary>The seed of the next run's draws; null draws one from the engine's random numbers.</summary>
    public long? seed;

    /// <summary>Opens the next question (after the count-in, and after each reveal); a mode that receives its questions waits instead.</summary>
    public virtual void OpenQuestion() => round.SetUp();

    /// <summary>Moves the run's position on to the next question.</summary>
    public virtual void AdvanceRun() => round.run.Advance();

    /// <summary>true: a buzz only closes the side's buzzer and waits; the mode opens the answers (<see cref="QuizRound.OpenAnswers"/>).</summary>
    public virtual bool ArbitratesBuzz => false;

    /// <summary>false: a settled answer waits for the mode's <see cref="QuizRound.Reveal"/>.</summary>
    public virtual bool RevealsAfterSettle => true;

    /// <summary>The next question's song when it is known now (what the reveal fetches ahead), else null.</summary>
    public virtual Songs? NextSong => round.run.NextSong;

    /// <summary>A pause, clocks and buzzers stopped, before the reveal shows the song.</summary>
    public virtual double RevealDelay => 0;

    /// <summary>The level band the run plays.</summary>
    public abstract DifficultyBand Band();

    /// <summary>Whether the run ends after the question just revealed.</summary>
    public abstract bool IsOver();

    /// <summary>The results routine after the last question.</summary>
    public abstract IEnumerator Results();

    /// <summary>Fills in the points, result code and record text of a settled question.</summary>
    public abstract void Score(QuestionResult result, RoundSide side);

    /// <summary>Listening time after "読み込み完了！" before the buzzer opens.</summary>
    public virtual double ListenPause => QuizStage.LoadedPause;

    /// <summary>false: no buzzer; the four answers open as the clip plays.</summary>
    public virtual bool HasBuzzer => true;

    /// <summary>How long the settled answer shows before the reveal.</summary>
    public virtual double ShownPause => QuizRound.AnswerShownPause;

    /// <summary>false: after the reveal starts the mode's own buttons move on (<see cref="OnRevealed"/>).</summary>
    public virtual bool AdvancesByItself => true;

    /// <summary>Whether the stage offers a pass while listening.</summary>
    public virtual bool HasPass => true;

    /// <summary>The answer count after a buzz (the 3-2-1 pictures), in seconds per figure; null gives unlimited time.</summary>
    public virtual double? AnswerCountStep => null;

    public virtual double RevealSeconds => 7;

    /// <summary>The sound list's entry played when any side buzzes.</summary>
    public virtual int BuzzSound => QuizSounds.Buzzer;

    /// <summary>The buzzer's alpha after its own side buzzed.</summary>
    public virtual float BuzzedAlpha => 0.15f;

    /// <summary>The info text of a settled question.</summary>
    public virtual string InfoText(QuestionResult r) => r.verdict switch
    {
        Verdict.Correct => "正解！",
        Verdict.Wrong => "ハズレ！",
        Verdict.Pass => "パス！",
        Verdict.AnswerTimeOut => "タイムアウト！",
        _ => "タイムアップ！",
    };

    /// <summary>The side that gets a chance after <paramref name="side"/> missed, or null to settle the question.</summary>
    public virtual RoundSide? ChanceFor(RoundSide side, Verdict verdict) => null;

    /// <summary>What the screen shows between a miss and the other side's chance.</summary>
    public virtual IEnumerator ShowMiss(RoundSide side, Verdict verdict, int button)
    {
        yield break;
    }

    /// <summary>The chance's prompt on the side that gets it.</summary>
    public virtual string ChanceText(RoundSide side) => "チャンス！";

    /// <summary>The clip at a buzz: an intro stops and is dropped, a chorus stops but stays loaded for its reveal.</summary>
    public virtual void StopClipOnBuzz()
    {
        if (GameData.isIntroQuiz) round.clips.SetStop();
        else round.clips.SetRewind();
    }

    /// <summary>The question's clock reached its limit: an unbuzzed question is passed.</summary>
    public virtual void TimeOut()
    {
        if (GameData.isIntroQuiz) round.clips.Delete();
        round.Pass();
    }

    /// <summary>The question's four answers: drawn from the run's sequence, unless the mode receives them.</summary>
    public virtual void DrawChoices(Rules.ChoiceDraw into) => round.run.DrawChoices(into);

    /// <summary>The player gave up waiting for clips: the run is dropped (nothing of it stored) and home opens.</summary>
    public virtual void LeaveForHome()
    {
        round.StopClip();
        round.clips.SetStop();
        Scenes.Load("HomeScene");
    }

    /// <summary>Writes a settled question to the per-question record.</summary>
    public virtual void Record(QuestionResult r)
    {
        GameData.correctTime.Add(r.recordText);
        if (r.verdict == Verdict.Correct) GameData.correctTime2.Add(r.recordText);
    }

    /// <summary>Writes the result code; right after the info text, before the reveal.</summary>
    public virtual void RecordCode(QuestionResult r) => GameData.numnums.Add(r.code);

    // Moments a mode may act on; nothing by default.
    public virtual void OnStart() { }
    public virtual void OnQuestionOpen() { }
    public virtual void OnListening() { }
    public virtual void OnBuzz(RoundSide side) { }
    /// <summary>The first step of settling: every clock has stopped.</summary>
    public virtual void OnSettle(RoundSide side) { }
    /// <summary>The judge picture and sound are up: the mode's points and texts.</summary>
    public virtual void OnJudged(RoundSide side, QuestionResult r) { }
    /// <summary>The result code is written (the progress dots).</summary>
    public virtual void OnRecorded(RoundSide side, QuestionResult r) { }
    public virtual void OnNext() { }
    /// <summary>An answer button was picked, before the question is settled.</summary>
    public virtual void OnPick(RoundSide side, int button) { }
    /// <summary>The song is shown and its chorus asked for.</summary>
    public virtual void OnReveal() { }
    /// <summary>The reveal has started, for a mode that does not move on by itself.</summary>
    public virtual void OnRevealed(RoundSide side, QuestionResult r) { }
    public virtual void OnEnd() { }
    /// <summary>Mode flags into and out of a saved run.</summary>
    public virtual void Save(RoundSnapshot s) { }
    public virtual void Restore(RoundSnapshot s) { }

    /// <summary>The judge sound and picture of a settled question.</summary>
    public virtual void ShowJudged(RoundSide side, QuestionResult r)
    {
        var stage = side.stage;
        if (r.verdict == Verdict.Correct)
        {
            stage.Play(QuizSounds.Correct);
            side.ShowJudge("images/img_battle_right");
            return;
        }
        stage.Play(r.verdict == Verdict.TimeUp ? QuizSounds.Judge : QuizSounds.Wrong);
        side.ShowJudge("images/img_battle_miss");
        stage.SetInfoColor(Color.Black);
        stage.SetBalloon(QuizStage.Balloon);
    }

    /// <summary>How long the judge waits before it shows the verdict: none for a pass or the budget's end.</summary>
    public virtual double JudgeDelay(Verdict v) => v is Verdict.Pass or Verdict.TimeUp ? 0 : QuizRound.JudgePause;
}
