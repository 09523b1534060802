using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The friend match screen on the 1080×1920 canvas: the exam's match furniture (point board, clock, stage, the
/// opponent's answer card, the four answers, the versus cards), a blinking caption with the password while waiting,
/// the race receipt, the results' record and return buttons and the record panel.
/// </summary>
public sealed class FriendMatchSceneLayout : ISceneLayout
{
    public string SceneName => FriendMatchDirector.SceneName;

    const float AnswersTop = 760;
    const float AnswerStep = 165;
    const float SongCardTop = 1440;
    /// <summary>The receipt over the empty song card while this phone picks, else over the stage's foot.</summary>
    public const float ReceiptOverCard = 1400, ReceiptOverStage = 1250;
    public const float ReceiptLeft = 90, ReceiptWidth = 900, ReceiptHeight = 150;

    public void Build(Scene scene)
    {
        var (canvas, director) = QuizLayout.Screen<FriendMatchDirector>("FriendMatchCanvas", FriendMatchDirector.ObjectName,
                                                                        TrialSceneLayout.SoundNames, MatchControls.Interstitial);
        var names = SideControls.Single;
        var header = HeaderBar.Build(canvas, MatchControls.BackButton, director.BackButton, MatchControls.PlaylistTitle,
                                     GameData.playlistTitle ?? "", "友達と対戦");
        UiParts.Label(header.Root, MatchControls.NickNameText, GameData.nickName ?? "", Theme.SmallSize, Theme.TextOnDark, 640, 20, 400, 44,
                      TextAnchor.MiddleRight, bold: true);
        MatchLayout.BuildBoard(canvas);
        MatchLayout.BuildClock(canvas);
        var stage = QuizLayout.Stage(canvas, names, MatchLayout.StageTop, director.countUp, null);
        UiParts.Label(stage, "donKeyHint", "Space", 30, Theme.TextMuted, 0, 590, 300, 44, anchor: Anchor.Top);
        MatchLayout.BuildOpponentAnswer(canvas);
        QuizLayout.Answers(canvas, names, AnswersTop, AnswerStep, director.judgeAnswer);
        MatchLayout.BuildCards(canvas, "images/img_player", "");
        // Above the versus backdrop, so the caption reads while the cards show.
        QuizLayout.Balloon(canvas, names, 60, MatchLayout.BalloonTop, 960, 180,
                           GameData.roomName == FriendMatchDirector.CreatorRoomName ? "友達を待っています" : "ルームに入っています");
        BuildWaiting(canvas);
        QuizLayout.Judge(canvas, names, MatchLayout.StageTop);
        QuizLayout.SongCard(canvas, names, SongCardTop);
        BuildReceipt(canvas);
        BuildResultButtons(canvas, director);
        QuizLayout.RecordPanel<MatchRecordScript>(canvas, MatchControls.RecordScrollView, director.SetRecord, MatchControls.RecordCloseButton);
    }

    /// <summary>The blinking caption with the password, over the versus card until the opponent is there.</summary>
    static void BuildWaiting(Node canvas)
    {
        bool creator = GameData.roomName == FriendMatchDirector.CreatorRoomName;
        var caption = UiParts.Label(canvas, FriendMatchControls.WaitingText, creator ? "対戦相手を待っています…" : "対戦相手をさがしています…",
                                    54, Color.White, 0, 1330, QuizLayout.Width, 80, bold: true);
        caption.OutlineColor = Theme.Outline;
        caption.OutlineWidth = Theme.OutlineWidth;
        var password = UiParts.Label(caption.Node, FriendMatchControls.WaitingPassword, "合言葉: " + (GameData.aikotoba ?? ""), 40,
                                     Theme.Highlight, 0, 84, QuizLayout.Width, 60, bold: true);
        password.OutlineColor = Theme.Outline;
        password.OutlineWidth = Theme.OutlineWidth;
    }

    /// <summary>Both clock readings after a race: shown on both phones until the next question.</summary>
    static void BuildReceipt(Node canvas)
    {
        var card = QuizLayout.Card(canvas, FriendMatchControls.FairnessReceipt, ReceiptLeft, ReceiptOverStage, ReceiptWidth,
                                  ReceiptHeight, Theme.DarkPanel);
        card.RaycastTarget = false;
        var text = UiParts.Label(card.Node, FriendMatchControls.FairnessText, "", 40, Color.White, 20, 8, ReceiptWidth - 40,
                                 ReceiptHeight - 16, bold: true);
        text.BestFit = true;
        card.Node.SetActive(false);
    }

    static void BuildResultButtons(Node canvas, FriendMatchDirector director)
    {
        float y = SongCardTop - 150;
        // The clock bar is gone on the results screen: the verdict has a caption of its own under the cards.
        var outcome = UiParts.Label(canvas, FriendMatchControls.OutcomeText, "", 80, Color.Black, 0, y - 100, QuizLayout.Width, 96, bold: true);
        outcome.OutlineColor = Color.White;
        outcome.OutlineWidth = Theme.OutlineWidth + 2;
        outcome.Node.SetActive(false);
        var record = GameButton.Primary(canvas, MatchControls.RecordButton, "きろく", 140, y, 380, 120, () => director.SetRecord(true), Theme.ButtonBlue);
        var back = GameButton.Primary(canvas, FriendMatchControls.ReturnButton, "ロビーへ", 560, y, 380, 120, director.ReturnButton, Theme.ButtonGreen);
        foreach (var b in new[] { record, back }) b.Node.SetActive(false);
    }
}
