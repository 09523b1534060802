using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// One player's part of a round: buzzer and stage furniture, the four answers, the judge picture, the song card,
/// the points board and the record of this side's settled questions.
/// </summary>
public sealed class RoundSide
{
    public RoundSide(int index, SideControls names, QuizStage stage, AnswerChoices choices, SongCard card, Image? judgeImage, PointsBoard board)
    {
        Index = index;
        Names = names;
        this.stage = stage;
        this.choices = choices;
        this.card = card;
        this.judgeImage = judgeImage;
        this.board = board;
    }

    public int Index { get; }
    public SideControls Names { get; }
    public QuizStage stage;
    public AnswerChoices choices;
    public SongCard card;
    public Image? judgeImage;
    public PointsBoard board;
    /// <summary>This side buzzed in the current question.</summary>
    public bool buzzed;
    /// <summary>This side is out of the current question (answered wrongly, ran out of answer time).</summary>
    public bool isOut;
    public readonly List<QuestionResult> record = new();

    /// <summary>Played by code (a computer opponent): its buzz and picks go through the round without controls of its own.</summary>
    public bool driven;

    /// <summary>The clock this side's questions are timed by: its answer timer unless the mode gives another.</summary>
    public IRoundClock? clock;

    public IRoundClock? Clock => clock ?? stage.timerScript;

    /// <summary>
    /// Binds a side by its control names: the stage, the answers (sharing <paramref name="draw"/> with the other side
    /// when given), the judge picture, the song card and the points text. Fails at once on a missing control. A side
    /// timed by <paramref name="sideClock"/> (the match clock) needs no answer timer of its own.
    /// </summary>
    public static RoundSide Bind(int index, Func<string, Node?> find, SideControls names, IReadOnlyList<AudioSource> sounds,
                                 Rules.ChoiceDraw? draw = null, bool buzzer = true, IRoundClock? sideClock = null)
    {
        var stage = QuizStage.Bind(find, names, sounds, buzzer, requireTimer: sideClock == null);
        var choices = new AnswerChoices(draw);
        choices.Bind(find, names);
        var board = new PointsBoard { totalScoreText = find(names.TotalScoreText)?.GetComponent<Text>() };
        return new RoundSide(index, names, stage, choices, SongCard.Bind(find, names),
                             SideControls.Require<Image>(find, names.JudgeImage), board) { clock = sideClock };
    }

    public void ShowJudge(string sprite)
    {
        if (judgeImage == null) return;
        judgeImage.Sprite = sprite;
        judgeImage.Node.SetActive(true);
    }

    public void HideJudge() => judgeImage?.Node.SetActive(false);
}
