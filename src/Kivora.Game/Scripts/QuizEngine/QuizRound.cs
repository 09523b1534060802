using System.Collections;
using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The question flow every quiz mode shares: the count-in, then per question waiting for the clip → listening →
/// buzzed and choosing → judged → revealed → next, with the record entries, for one side or two. It knows no mode:
/// its <see cref="RoundRules"/> answer what differs. The draws come from a seeded source, and every buzz, pick and
/// pass is logged, so a round can be played again from its seed and inputs, and a run between questions can be
/// captured and restored.
/// </summary>
public sealed class QuizRound
{
    public const double JudgePause = 0.4;
    public const double AnswerShownPause = 0.4;

    readonly Component owner;
    public readonly RoundRules rules;
    public readonly List<RoundSide> sides;
    public readonly QuizClipPlayer clips;
    public QuizSetup run = new() { isSetting = true };
    public SelectDialog? dialog;

    public RoundState State { get; private set; } = RoundState.NotStarted;
    /// <summary>Questions finished in this run (0 during the first).</summary>
    public int songCnt2;
    /// <summary>The side choosing an answer, or null.</summary>
    public RoundSide? answering;
    public readonly List<QuestionResult> results = new();
    public readonly List<RoundInput> inputs = new();
    public RoutineHandle? countThree, setAnswer, answerCount, outCome;

    SeededRandom random = new(0);
    long drawsAtOpen;
    string[] poolAtOpen = Array.Empty<string>();
    /// <summary>Clock time the buzzers of the current question opened.</summary>
    public double ListeningSince { get; private set; }

    public QuizRound(Component owner, RoundRules rules, IReadOnlyList<RoundSide> sides)
    {
        if (sides.Count == 0) throw new ArgumentException("a round needs a side", nameof(sides));
        this.owner = owner;
        this.rules = rules;
        this.sides = sides.ToList();
        rules.round = this;
        clips = new QuizClipPlayer(owner, () => run.CurrentSong, AnswerPhase);
        // Fetching goes on behind the dialog; a retry closes it, and it comes back after another wait.
        clips.LoadFailing += () => ClipFailureDialog.Show(owner.Node, () =>
        {
            ClipFailureDialog.Hide(owner.Node);
            clips.RetryNow();
        }, rules.LeaveForHome);
        clips.LoadRecovered += () => ClipFailureDialog.Hide(owner.Node);
        // Scripted runs can pick the right or a wrong answer of the open question by these names.
        ScriptTargets.Set("@rightAnswer", () => AnswerNode(right: true));
        ScriptTargets.Set("@wrongAnswer", () => AnswerNode(right: false));
    }

    Node? AnswerNode(bool right)
    {
        var side = answering;
        if (side == null || owner.Node.IsDestroyed) return null;
        int k = side.choices.CorrectButton;
        if (k < 0) return null;
        return side.choices.ButtonAt(right ? k : (k + 1) % AnswerChoices.ButtonCount)?.Node;
    }

    /// <summary>The first side's stage: the screen's sounds and the count-in.</summary>
    public QuizStage stage => sides[0].stage;

    public RoundSide First => sides[0];

    public long Seed => random.Seed;

    /// <summary>The run's seeded source, for a mode's own draws (a computer opponent's), so a replay draws them again.</summary>
    public IRandomSource Random => random;

    public string Answer => run.AnswerText(run.CurrentSong);

    /// <summary>Whether the current question was settled (its result is in).</summary>
    bool Settled => results.Count > songCnt2;

    IReadOnlyList<QuizStage> Stages => sides.Select(s => s.stage).ToList();

    // ---- the run ----

    /// <summary>
    /// OK on the select dialog: checks the run can be played in the mode's band (the dialog says why not), then the
    /// count-in while the run is built. Returns false when it cannot start.
    /// </summary>
    public bool Start()
    {
        var band = rules.Band();
        if (dialog != null ? !dialog.CanStart(band) : run.CheckStart(band) is { } reason && Refuse(reason)) return false;
        stage.readyDon?.Node.SetActive(true);
        dialog?.Hide();
        random = new SeededRandom(rules.seed ?? NewSeed());
        inputs.Clear();
        countThree = owner.StartRoutine(stage.CountThree(() => run.isSetting, rules.OpenQuestion, Stages));
        run.Setting(band, random);
        rules.OnStart();
        return true;
    }

    static bool Refuse(string reason)
    {
        Log.Info("run refused: " + reason.Replace('\n', ' '));
        return true;
    }

    static long NewSeed() => ((long)Rand.Range(int.MinValue, int.MaxValue) << 32) ^ (uint)Rand.Range(int.MinValue, int.MaxValue);

    /// <summary>Opens the current question: the stages loading, the choices drawn, the clip asked for.</summary>
    public void SetUp()
    {
        State = RoundState.WaitingForClip;
        answering = null;
        foreach (var s in sides)
        {
            s.stage.BeginQuestion();
            s.buzzed = s.isOut = false;
        }
        drawsAtOpen = random.Draws;
        poolAtOpen = run.answerList.ToArray();
        // Sides of one question share their draw, so one draw serves both.
        rules.DrawChoices(First.choices.draw);
        foreach (var s in sides)
            if (s.choices.draw != First.choices.draw) s.choices.draw.SetReceived(TextsOf(First.choices.draw), First.choices.draw.CorrectButton);
        rules.OnQuestionOpen();
        clips.StartSetUp2();
    }

    static string[] TextsOf(ChoiceDraw d) => Enumerable.Range(0, ChoiceDraw.ButtonCount).Select(d.TextOn).ToArray();

    /// <summary>Started by the clip player when the question's clip plays: the buzzers, or straight to the answers.</summary>
    IEnumerator AnswerPhase() => rules.HasBuzzer ? BuzzerPhase() : ChoicesPhase();

    /// <summary>Loaded, heard plus the pause, buzzers open and the clocks running.</summary>
    IEnumerator BuzzerPhase()
    {
        foreach (var s in sides) s.stage.ClipLoaded(playSound: s == First);
        yield return stage.WaitHeard(() => clips.AudibleAt, clips.PlayedAt, rules.ListenPause);
        ListeningSince = stage.TimerStartedAt;
        foreach (var s in sides)
        {
            s.stage.OpenBuzzer(songCnt2 <= 0, rules.HasPass);
            s.Clock?.ResumeFrom(ListeningSince);
        }
        State = RoundState.Listening;
        rules.OnListening();
    }

    /// <summary>A mode without a buzzer: the four answers open as the clip plays; the clock starts after the pause.</summary>
    IEnumerator ChoicesPhase()
    {
        var side = First;
        side.stage.ShowChoosing();
        side.choices.SetAnswerButton(Answer);
        stage.Play(QuizSounds.Judge);
        answering = side;
        State = RoundState.Choosing;
        rules.OnListening();
        yield return stage.WaitHeard(() => clips.AudibleAt, clips.PlayedAt, rules.ListenPause);
        ListeningSince = stage.TimerStartedAt;
        // A pick during the pause has settled the question already; its clock stays at 0.00.
        if (State == RoundState.Choosing && answering == side) side.Clock?.ResumeFrom(ListeningSince);
    }

    /// <summary>A side's buzzer, stamped with the press's own time so the reading does not depend on the frame.</summary>
    public void Buzz(RoundSide side, double pressedAt)
    {
        if (State != RoundState.Listening || side.isOut || (!side.driven && !side.stage.DonOpen)) return;
        // A driven side's moves follow from the seed, so only the players' are logged for a replay.
        if (!side.driven) inputs.Add(new RoundInput(songCnt2, RoundInputKind.Buzz, side.Index, -1, pressedAt - ListeningSince));
        side.buzzed = true;
        stage.Play(rules.BuzzSound);
        foreach (var s in sides)
        {
            if (rules.ArbitratesBuzz && s != side) continue;
            s.stage.CloseDon(s == side ? rules.BuzzedAlpha : 0.15f);
            s.stage.SetPassOpen(false);
            s.Clock?.PauseAt(pressedAt);
        }
        if (!rules.ArbitratesBuzz)
        {
            answering = side;
            State = RoundState.Choosing;
        }
        rules.StopClipOnBuzz();
        if (rules.ArbitratesBuzz)
        {
            // Who answers is decided later (by the mode); until then the side only waits.
            rules.OnBuzz(side);
            return;
        }
        OpenAnswers(side);
        rules.OnBuzz(side);
        if (rules.AnswerCountStep is { } step) answerCount = owner.StartRoutine(AnswerCount(side, step));
    }

    /// <summary>The buzzed side gets the question: its four answers open.</summary>
    public void OpenAnswers(RoundSide side)
    {
        answering = side;
        State = RoundState.Choosing;
        side.stage.ShowChoosing();
        side.choices.SetAnswerButton(Answer);
    }

    /// <summary>A side's answer button <paramref name="num"/> (0 to 3).</summary>
    public void Judge(RoundSide side, int num)
    {
        if (State != RoundState.Choosing || answering != side || (side.driven ? num is < 0 or >= AnswerChoices.ButtonCount : !side.choices.IsOpen(num))) return;
        if (!side.driven) inputs.Add(new RoundInput(songCnt2, RoundInputKind.Answer, side.Index, num, 0));
        StopAnswerCount();
        stage.Play(QuizSounds.Judge);
        side.choices.KeepOnly(num);
        rules.OnPick(side, num);
        Settle(side, side.choices.correct[num] ? Verdict.Correct : Verdict.Wrong, num);
    }

    /// <summary>The pass control: only while listening, so each question gets exactly one result.</summary>
    public void Pass()
    {
        if (State != RoundState.Listening || !First.stage.DonOpen) return;
        inputs.Add(new RoundInput(songCnt2, RoundInputKind.Pass, First.Index, -1, 0));
        First.stage.CloseDon(0f);
        First.stage.SetPassOpen(false);
        Settle(First, Verdict.Pass, AnswerChoices.ButtonCount + 1);
    }

    /// <summary>The question's clock reached its limit.</summary>
    public void TimeOut() => rules.TimeOut();

    /// <summary>
    /// Ends the current question with <paramref name="verdict"/> from outside the buttons (the budget running out):
    /// listening closes the buzzers and stops the clip, choosing hides the answers.
    /// </summary>
    public void Interrupt(Verdict verdict)
    {
        if (State is not (RoundState.Listening or RoundState.Choosing)) return;
        var side = answering ?? First;
        StopAnswerCount();
        if (State == RoundState.Choosing)
        {
            side.choices.HideAll();
            for (int k = 0; k < AnswerChoices.ButtonCount; k++) side.choices.Close(k);
        }
        else
        {
            foreach (var s in sides)
            {
                s.stage.CloseDon(0f);
                s.stage.SetPassOpen(false);
                s.Clock?.Pause();
            }
            if (GameData.isIntroQuiz) clips.SetStop();
            else clips.SetRewind();
        }
        Settle(side, verdict, AnswerChoices.ButtonCount + 1);
    }

    IEnumerator AnswerCount(RoundSide side, double step)
    {
        var s = side.stage;
        s.countImage?.Node.SetActive(true);
        s.SetCountSprite("images/img_count_3");
        s.Play(QuizSounds.CountTick);
        foreach (var figure in new[] { "images/img_count_2", "images/img_count_1", "images/img_count_0" })
        {
            yield return Wait.Seconds(step);
            s.SetCountSprite(figure);
            s.Play(QuizSounds.CountTick);
        }
        yield return Wait.Seconds(step);
        answerCount = null;
        if (State != RoundState.Choosing || answering != side) yield break;
        side.choices.HideAll();
        s.countImage?.Node.SetActive(false);
        Settle(side, Verdict.AnswerTimeOut, AnswerChoices.ButtonCount);
    }

    /// <summary>A mode's own answer count ran out: the count shows 0, the side's answers close and go, the question settles.</summary>
    public void RunOutOfAnswerTime(RoundSide side, int tickSound)
    {
        side.stage.Play(tickSound);
        side.stage.SetCountSprite("images/img_count_0");
        for (int k = 0; k < AnswerChoices.ButtonCount; k++) side.choices.Close(k);
        side.choices.HideAll();
        Settle(side, Verdict.AnswerTimeOut, AnswerChoices.ButtonCount);
    }

    void StopAnswerCount()
    {
        if (answerCount != null) owner.StopRoutine(answerCount);
        answerCount = null;
    }

    /// <summary>Settles a side's answer, or hands the question to another side when the mode gives it a chance.</summary>
    public void Settle(RoundSide side, Verdict verdict, int num)
    {
        if (verdict != Verdict.Correct && verdict != Verdict.Pass && verdict != Verdict.TimeUp && rules.ChanceFor(side, verdict) is { } other)
        {
            side.isOut = true;
            State = RoundState.Judged;
            setAnswer = owner.StartRoutine(Chance(side, verdict, num, other));
            return;
        }
        setAnswer = owner.StartRoutine(SetAnswer(side, verdict, num));
    }

    IEnumerator Chance(RoundSide side, Verdict verdict, int num, RoundSide other)
    {
        yield return rules.ShowMiss(side, verdict, num);
        OpenChance(other);
    }

    /// <summary>Gives <paramref name="side"/> the question: the clip resumes, its buzzer opens and its clock goes on.</summary>
    public void OpenChance(RoundSide side)
    {
        clips.UnPauseMusic();
        answering = null;
        side.stage.SetInfoColor(QuizStage.Highlight);
        side.stage.SetInfo(rules.ChanceText(side));
        side.HideJudge();
        if (side.stage.donButton != null)
        {
            side.stage.SetDonAlpha(1);
            side.stage.donButton.Interactable = true;
        }
        side.Clock?.ResumeFrom(GameTime.Now);
        ListeningSince = GameTime.Now;
        State = RoundState.Listening;
    }

    IEnumerator SetAnswer(RoundSide side, Verdict verdict, int num)
    {
        State = RoundState.Judged;
        answering = null;
        foreach (var s in sides) s.Clock?.Pause();
        rules.OnSettle(side);
        var result = new QuestionResult
        {
            question = songCnt2,
            song = run.sequence.Current,
            side = side.Index,
            verdict = verdict,
            button = num < AnswerChoices.ButtonCount ? num : -1,
            seconds = side.Clock?.Elapsed ?? 0,
        };
        rules.Score(result, side);
        results.Add(result);
        side.record.Add(result);

        if (verdict != Verdict.Pass)
        {
            double delay = rules.JudgeDelay(verdict);
            if (delay > 0) yield return Wait.Seconds(delay);
            rules.ShowJudged(side, result);
            rules.OnJudged(side, result);
        }
        rules.Record(result);

        side.stage.SetInfo(rules.InfoText(result));
        if (verdict != Verdict.Pass) side.stage.countImage?.Node.SetActive(false);
        rules.OnRecorded(side, result);
        rules.RecordCode(result);
        if (rules.ShownPause > 0) yield return Wait.Seconds(rules.ShownPause);

        side.choices.Hide(num);
        // A mode that decides the reveal itself (after the other player's answer) calls Reveal.
        if (!rules.RevealsAfterSettle) yield break;
        yield return Revealing(side, result);
    }

    /// <summary>Reveals the open question now (a mode whose reveal does not follow its own settle); once per question.</summary>
    public void Reveal()
    {
        if (State is RoundState.Revealed or RoundState.Finished or RoundState.NotStarted) return;
        StopAnswerCount();
        reveal = owner.StartRoutine(Revealing(First, null));
    }

    public RoutineHandle? reveal;

    IEnumerator Revealing(RoundSide side, QuestionResult? result)
    {
        State = RoundState.Revealed;
        answering = null;
        if (rules.RevealDelay > 0)
        {
            foreach (var s in sides)
            {
                s.Clock?.Pause();
                s.stage.CloseDon(0.15f);
            }
            yield return Wait.Seconds(rules.RevealDelay);
        }
        foreach (var s in sides)
        {
            s.HideJudge();
            s.stage.SetDonAlpha(0.15f);
            s.card.Show(run.CurrentSong);
        }
        if (GameData.isIntroQuiz) clips.setPlay = owner.StartRoutine(clips.SetSbtro(0));
        else clips.Replay();
        PrefetchNext();
        rules.OnReveal();
        if (!rules.AdvancesByItself)
        {
            // The mode's own buttons move on (next, results, a continue).
            if (result != null) rules.OnRevealed(side, result);
            yield break;
        }
        yield return Wait.Seconds(rules.RevealSeconds);
        reveal = null;

        if (rules.IsOver()) End();
        else Next();
    }

    // PREFETCH: the one place the round asks the clip player for the next question's clips, while the reveal plays
    // (its intro, and its chorus, which every mode plays), so the next question starts on the frame it opens.
    void PrefetchNext()
    {
        // A mode that moves on by its own buttons (the complete mode's next) gains as much; a continue that asks the
        // same song again only wastes the bounded prefetch.
        if (rules.IsOver() || rules.NextSong is not { } next) return;
        if (GameData.isIntroQuiz) clips.Prefetch(next.id, ClipKind.Intro);
        clips.Prefetch(next.id, ClipKind.Chorus);
    }

    /// <summary>The next question: the clip stopped, the stages back to ready, the next song opened.</summary>
    public void Next()
    {
        clips.SetStop();
        answering = null;
        clips.isPlay = false;
        songCnt2++;
        rules.AdvanceRun();
        foreach (var s in sides)
        {
            s.stage.ShowReady();
            s.card.Clear();
        }
        rules.OnNext();
        rules.OpenQuestion();
    }

    /// <summary>
    /// Takes the last settled question back, so the next question asks its song again (a rewarded continue):
    /// its result and record entries go, the position steps back.
    /// </summary>
    public void RetakeLast()
    {
        if (results.Count == 0) return;
        var last = results[^1];
        results.RemoveAt(results.Count - 1);
        sides[last.side].record.Remove(last);
        if (GameData.numnums.Count > last.question) GameData.numnums.RemoveAt(last.question);
        if (GameData.correctTime.Count > last.question) GameData.correctTime.RemoveAt(last.question);
        songCnt2--;
        run.songCnt--;
    }

    /// <summary>The end of the run: the clip stopped, the song card cleared, the mode's results.</summary>
    public void End()
    {
        clips.SetStop();
        State = RoundState.Finished;
        foreach (var s in sides) s.card.Clear();
        rules.OnEnd();
        outCome = owner.StartRoutine(rules.Results());
    }

    /// <summary>Leaves the screen for <paramref name="scene"/>: the clip stopped, then (when given) the leaving ad's draw.</summary>
    public void Leave(string scene, AdUnitInterstitial? randomAd = null)
    {
        StopClip();
        randomAd?.RandomAd();
        Scenes.Load(scene);
    }

    /// <summary>
    /// The results' select button: another playlist on the find screen, without the leaving ad. Until the find screen
    /// exists the launcher says 準備中 and the results stay on screen, clip and all.
    /// </summary>
    public void SelectPlaylist()
    {
        if (SceneLauncher.IsAvailable("FindScene")) StopClip();
        SceneLauncher.Load("FindScene");
    }

    /// <summary>The screen goes away: the clip holder outlives scenes, so no clip may be left playing.</summary>
    public void ReleaseClip()
    {
        if (clips.AudioObj != null) clips.SetStop();
        // The screen is going: clips fetched ahead for a next question will not be played.
        clips.ClearPrefetched();
    }

    /// <summary>The app went to the background: the run is abandoned for home, without an ad.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) Leave("HomeScene");
    }

    /// <summary>Stops whatever clip is fetched or playing (leaving the screen).</summary>
    public void StopClip()
    {
        if (clips.isStart || clips.isPlay) clips.SetStop();
    }

    // ---- saving and restoring ----

    /// <summary>
    /// The run as it stands: settled questions and what comes next. Taken mid-question, the open question is asked
    /// again from its start with the same choices.
    /// </summary>
    public RoundSnapshot Capture()
    {
        bool settled = Settled;
        var snap = new RoundSnapshot
        {
            playlistId = GameData.playlistId,
            choicesValue = run.choicesValue,
            sortNum = run.sortNum,
            isQNum = run.isQNum,
            isIntroQuiz = GameData.isIntroQuiz,
            diffMin = GameData.diffMin,
            diffMax = GameData.diffMax,
            seed = random.Seed,
            draws = settled ? random.Draws : drawsAtOpen,
            question = settled ? songCnt2 + 1 : songCnt2,
            songNum = run.songNum.ToArray(),
            songCnt = run.songCnt,
            answerList = settled ? run.answerList.ToArray() : poolAtOpen.ToArray(),
            newPass = false,
            songIndex = GameData.songIndex.ToArray(),
            numnums = GameData.numnums.ToArray(),
            correctTime = GameData.correctTime.ToArray(),
            correctTime2 = GameData.correctTime2?.ToArray() ?? Array.Empty<string>(),
            results = results.Where(r => r.question < (settled ? songCnt2 + 1 : songCnt2)).ToList(),
            points = sides.Select(s => s.board.totalScore2).ToArray(),
            hits = sides.Select(s => s.record.Count(r => r.verdict == Verdict.Correct)).ToArray(),
        };
        if (settled)
        {
            // The position moves on as the next question would; a used-up pass is reshuffled on restore.
            snap.songCnt++;
            snap.newPass = snap.songCnt >= snap.songNum.Length;
        }
        rules.Save(snap);
        return snap;
    }

    /// <summary>
    /// Puts a captured run into this (new) screen and asks its next question: the playlist read again and put in
    /// the saved band and order, the draws resumed where they stood, the records and points as saved.
    /// </summary>
    public void Restore(RoundSnapshot snap, bool countIn = false)
    {
        GameData.playlistId = snap.playlistId;
        GameData.isIntroQuiz = snap.isIntroQuiz;
        run.choicesValue = snap.choicesValue;
        run.sortNum = snap.sortNum;
        run.isQNum = snap.isQNum;
        run.SetPlaylist();
        random = SeededRandom.At(snap.seed, snap.draws);
        run.Setting(new DifficultyBand(snap.diffMin, snap.diffMax), random);
        // Setting drew a fresh first pass; the saved order and pool replace it, at the saved random position.
        random = SeededRandom.At(snap.seed, snap.draws);
        run.sequence = new QuestionSequence(run.songList.Select(s => run.AnswerText(s)).ToList(), random);
        run.sequence.songNum = snap.songNum.ToArray();
        run.sequence.answerList = snap.answerList.ToList();
        run.sequence.songCnt = Math.Min(snap.songCnt, Math.Max(0, snap.songNum.Length - 1));
        GameData.setSongIndex();
        GameData.songIndex.AddRange(snap.songIndex);
        if (snap.newPass) run.Initialize();
        GameData.setNumnums();
        GameData.numnums.AddRange(snap.numnums);
        GameData.setCorrectTime();
        GameData.correctTime.AddRange(snap.correctTime);
        GameData.setCorrectTime2();
        GameData.correctTime2.AddRange(snap.correctTime2);
        results.Clear();
        results.AddRange(snap.results);
        foreach (var s in sides)
        {
            s.record.Clear();
            s.record.AddRange(snap.results.Where(r => r.side == s.Index));
            if (s.Index < snap.points.Length) s.board.totalScore2 = snap.points[s.Index];
        }
        songCnt2 = snap.question;
        rules.Restore(snap);
        dialog?.Hide();
        foreach (var s in sides) s.stage.ShowReady();
        if (countIn) countThree = owner.StartRoutine(stage.CountThree(() => false, SetUp, Stages));
        else SetUp();
    }
}
