using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The exam screen on the 1080×1920 canvas: header, the point board of both sides (names, badges, five markers,
/// buzz times), the question number and match clock with its bar, the info balloon, the stage (ready picture,
/// count image, buzzer), the opponent's answer card, the four answers, the judge picture, the song card, the
/// versus cards that slide in, the results buttons, the record panel and the select dialog.
/// </summary>
public sealed class TrialSceneLayout : ISceneLayout
{
    public string SceneName => TrialDirector.SceneName;

    /// <summary>Sound effects by index of the director's <c>sources</c> (6 is not used by the exam).</summary>
    public static readonly string[] SoundNames =
    {
        "sounds/se_correct", "sounds/se_wrong", "sounds/se_judge", "sounds/se_count", "sounds/se_lose",
        "sounds/se_win", "sounds/se_tick", "sounds/se_don", "sounds/se_draw",
    };

    const float W = QuizLayout.Width;
    const float BalloonTop = MatchLayout.BalloonTop;
    const float StageTop = MatchLayout.StageTop;
    const float AnswersTop = 760;
    const float AnswerStep = 165;
    const float SongCardTop = 1440;

    public void Build(Scene scene)
    {
        var (canvas, director) = QuizLayout.Screen<TrialDirector>("TrialCanvas", TrialDirector.ObjectName, SoundNames, MatchControls.Interstitial);

        var names = SideControls.Single;
        var header = HeaderBar.Build(canvas, MatchControls.BackButton, director.BackButton, MatchControls.PlaylistTitle, GameData.playlistTitle ?? "",
                                     "AIと対戦");
        UiParts.Label(header.Root, MatchControls.NickNameText, GameData.nickName ?? "", Theme.SmallSize, Theme.TextOnDark, 640, 20, 400, 44,
                      TextAnchor.MiddleRight, bold: true);
        MatchLayout.BuildBoard(canvas);
        MatchLayout.BuildClock(canvas);
        QuizLayout.Balloon(canvas, names, 60, BalloonTop, 960, 180, "まもなくスタート！");
        var stage = QuizLayout.Stage(canvas, names, StageTop, director.countUp, null);
        UiParts.Label(stage, "donKeyHint", "Space", 30, Theme.TextMuted, 0, 590, 300, 44, anchor: Anchor.Top);
        MatchLayout.BuildOpponentAnswer(canvas);
        QuizLayout.Answers(canvas, names, AnswersTop, AnswerStep, director.judgeAnswer);
        MatchLayout.BuildCards(canvas);
        QuizLayout.Judge(canvas, names, StageTop);
        QuizLayout.SongCard(canvas, names, SongCardTop);
        BuildResultButtons(canvas, director);
        QuizLayout.RecordPanel<MatchRecordScript>(canvas, MatchControls.RecordScrollView, director.SetRecord, MatchControls.RecordCloseButton);
        QuizLayout.SelectDialog(canvas, "AIと対戦  " + TrialLadder.Name(GameData.classCode),
                                new SelectDialogHandlers(director.QuizButton, director.StartButton, director.OkButton), height: 1000);

        QuizLayout.Banner(canvas);
    }

    static void BuildResultButtons(Node canvas, TrialDirector director)
    {
        float y = SongCardTop - 150;
        var next = GameButton.Primary(canvas, MatchControls.NextClassButton, "次の階級へ", 40, y, 320, 120, director.NextClassButton);
        var retry = GameButton.Primary(canvas, MatchControls.RetryButton, "もう一度", 40, y, 320, 120, director.RetryButton);
        var record = GameButton.Primary(canvas, MatchControls.RecordButton, "きろく", 380, y, 320, 120, () => director.SetRecord(true), Theme.ButtonBlue);
        var select = GameButton.Primary(canvas, MatchControls.SelectButton, "曲をえらぶ", 720, y, 320, 120, director.SelectButton, Theme.ButtonGreen);
        foreach (var b in new[] { next, retry, record, select }) b.Node.SetActive(false);
    }
}
