/*
 * Builds the node tree of a quiz screen in one pass and wires its controls to a CompDirector.
 * Build takes the canvas and director from QuizLayout.Screen, then adds the parts back to front,
 * since a later sibling is drawn over an earlier one. Two lookups by name fix part of that order:
 * the covers need the answer buttons to exist, and the reward wiring needs the save button. The
 * class keeps no state of its own; controls call back into the director, except the ad and
 * not-ready buttons, which go to the AdUnitReward component.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The complete screen on the 1080×1920 canvas: header, progress (count, gauge) and percentage cards, the answer
/// timer, the info balloon, the ready picture and count-in, four answers under covers, the song card, the next /
/// results / save buttons, the results buttons and answer list, and the select, save, continue and not-ready dialogs.
/// </summary>
public sealed class CompSceneLayout : ISceneLayout
{
    public string SceneName => CompDirector.SceneName;

    /// <summary>Sound effects by index of the director's <c>sources</c>: 0 correct, 1 miss, 2 shown/tapped/results, 3 tick, 4–7 fanfares.</summary>
    public static readonly string[] SoundNames =
    {
        "sounds/se_correct", "sounds/se_wrong", "sounds/se_judge", "sounds/se_count",
        "sounds/se_fanfare_0", "sounds/se_fanfare_1", "sounds/se_fanfare_2", "sounds/se_fanfare_3",
    };

    const float StageTop = 700;
    const float AnswersTop = 740;
    /// <summary>
    /// One answer's 150 high cover plus a gap of 20. With four answers the last starts at 740 + 3 ×
    /// 170 = 1250 and its cover ends at 1400, above the song card at 1440.
    /// </summary>
    const float AnswerStep = 170;
    const float SongCardTop = 1440;

    public void Build(Scene scene)
    {
        // The director has to exist before the controls do, because its methods are handed to them
        // as click handlers.
        var (canvas, director) = QuizLayout.Screen<CompDirector>("CompCanvas", CompDirector.ObjectName, SoundNames, CompControls.Interstitial);

        var names = SideControls.Single;
        HeaderBar.Build(canvas, CompControls.BackButton, director.BackButton, CompControls.PlaylistTitle, GameData.playlistTitle ?? "", "全問コンプ");
        BuildCards(canvas, names);
        QuizLayout.Balloon(canvas, names, 60, 490, 960, 200, "まもなくスタート！");
        // With no buzz and no pass handler, the stage gives the player nothing to press here;
        // answers go through judgeAnswer alone.
        QuizLayout.Stage(canvas, names, StageTop, buzz: null, pass: null);
        QuizLayout.Answers(canvas, names, AnswersTop, AnswerStep, director.judgeAnswer);
        for (int k = 0; k < AnswerChoices.ButtonCount; k++)
        {
            // Found by name with no null check, so this loop must follow QuizLayout.Answers and
            // use the same names object.
            var button = canvas.FindDeep(names.AnswerButton(k))!;
            // The cover is a child of the button and fills 900×150 from its corner, so it lies
            // over what the button already holds and moves with it.
            var cover = UiParts.Picture(button, CompControls.AnswerImage(k), Theme.ButtonAnswer, 0, 0, 900, 150);
            cover.PreserveAspect = false;
            cover.Slice = new Vector4(Theme.ButtonSlice);
            cover.Color = new Color(0.75f, 0.72f, 0.85f, 1);
            UiParts.Label(cover.Node, "coverText", "？", 60, Theme.TextMuted, 0, 0, 900, 150, bold: true);
            // Covers start hidden, so an answer is readable until something switches its cover on.
            cover.Node.SetActive(false);
        }
        QuizLayout.Judge(canvas, names, StageTop);
        QuizLayout.SongCard(canvas, names, SongCardTop);
        BuildButtons(canvas, director);
        QuizLayout.RecordPanel<CompRecordScript>(canvas, CompControls.ScrollView, director.SetRecord, CompControls.CloseButton);
        QuizLayout.SelectDialog(canvas, "全問コンプ", new SelectDialogHandlers(director.QuizButton, director.StartButton, director.OkButton), height: 1000);
        // Comes after BuildButtons: the save button is looked up by name below, and before that
        // call there would be none to find.
        var reward = BuildRewardDialogs(canvas, director);
        reward.director = director.Node;
        reward.saveButton = canvas.FindDeep(CompControls.SaveButton);

        QuizLayout.Banner(canvas);
    }

    /// <summary>
    /// Adds the two cards side by side, 40..530 and 550..1040, and the clock card centred below
    /// them at (1080 - 420) / 2 = 330. The texts are placeholders; they are found later through the
    /// control names given here.
    /// </summary>
    static void BuildCards(Node canvas, SideControls names)
    {
        var progress = QuizLayout.Card(canvas, "progressCard", 40, 190, 490, 150).Node;
        UiParts.Label(progress, "progressCaption", "コンプ", Theme.SmallSize, Theme.TextMuted, 30, 12, 200, 40, TextAnchor.MiddleLeft, bold: true);
        UiParts.Label(progress, CompControls.CurrentQText, "0", 64, Color.Black, 20, 40, 200, 70, TextAnchor.MiddleRight, bold: true);
        var max = UiParts.Label(progress, CompControls.MaxQText, "/ 0", 40, Theme.TextMuted, 230, 50, 230, 60, TextAnchor.MiddleLeft, bold: true);
        var frame = UiParts.Box(progress, CompControls.MaxGauge, 30, 118, 430, 18, new Color(0.85f, 0.83f, 0.9f, 1), 9);
        var bar = UiParts.Box(frame.Node, CompControls.Gauge, 0, 0, 430, 18, Theme.Primary, 9);
        // Zero width makes the gauge start empty. The frame around it keeps the full 430, which is
        // the width of a full bar.
        bar.Node.Rect.SizeDelta = new Vector2(0, 18);
        // The gauge script sits on the "/ 0" label, not on the bar, and so needs both the frame
        // and the bar handed to it.
        var gauge = max.Node.AddComponent<TimerCompScript>();
        gauge.maxGauge = frame.Node;
        gauge.gauge = bar.Node;

        var score = QuizLayout.Card(canvas, "scoreCard", 550, 190, 490, 150).Node;
        UiParts.Label(score, "scoreCaption", "達成率", Theme.SmallSize, Theme.TextMuted, 30, 12, 200, 40, TextAnchor.MiddleLeft, bold: true);
        var pct = UiParts.Label(score, names.TotalScoreText, "0.00", 64, Color.Black, 20, 40, 330, 90, TextAnchor.MiddleRight, bold: true);
        // The tween watches the label it sits on, so whoever changes the percentage only has to
        // set the text.
        pct.Node.AddComponent<PopTween>().WatchText = pct;
        UiParts.Label(score, "pctUnit", "%", 44, Theme.Text, 360, 50, 100, 80, TextAnchor.MiddleLeft, bold: true);

        var timeCard = QuizLayout.Card(canvas, CompControls.TimerObject + "Card", 330, 360, 420, 110).Node;
        var timer = UiParts.Label(timeCard, names.Timer, "0.00", 64, Theme.Text, 30, 10, 260, 90, TextAnchor.MiddleRight, bold: true);
        timer.Node.AddComponent<TimerScript>();
        UiParts.Label(timeCard, "timeUnit", "秒", 40, Theme.Text, 300, 20, 90, 70, TextAnchor.MiddleLeft, bold: true);
    }

    static void BuildButtons(Node canvas, CompDirector director)
    {
        // 700 + 600 = 1300; the buttons are 120 high and end at 1420, 20 above the song card.
        float y = StageTop + 600;
        // The six buttons share three columns at x 40, 380 and 720, each 320 wide with gaps of 20.
        // Next, score and record lie on the same spot, as do save and select, so two of one column
        // must not be shown together.
        Hidden(GameButton.Primary(canvas, CompControls.NextButton, "次の曲へ", 380, y, 320, 120, director.NextButton));
        Hidden(GameButton.Primary(canvas, CompControls.ScoreButton, "結果発表", 380, y, 320, 120, director.ScoreButton, Theme.ButtonBlue));
        // isSave takes a bool, hence the lambda: true comes from this button, false from the save
        // dialog's cancel button and back key.
        Hidden(GameButton.Primary(canvas, CompControls.SaveButton, "セーブ", 720, y, 320, 120, () => director.isSave(true), Theme.ButtonGreen));
        Hidden(GameButton.Primary(canvas, CompControls.RetryButton, "もう一度", 40, y, 320, 120, director.RetryButton));
        Hidden(GameButton.Primary(canvas, CompControls.RecordButton, "きろく", 380, y, 320, 120, () => director.SetRecord(true), Theme.ButtonBlue));
        Hidden(GameButton.Primary(canvas, CompControls.SelectButton, "曲をえらぶ", 720, y, 320, 120, director.SelectButton, Theme.ButtonGreen));
    }

    /// <summary>
    /// Clears the button's own active flag, so each one has to be switched on by itself later.
    /// </summary>
    static void Hidden(Button b) => b.Node.SetActive(false);

    /// <summary>The save, continue and not-ready dialogs, and the rewarded-ad unit their ad buttons call.</summary>
    static AdUnitReward BuildRewardDialogs(Node canvas, CompDirector director)
    {
        // The component gets a node of its own on the canvas, outside the dialogs, so hiding a
        // dialog does not deactivate it.
        var rewardNode = new Node(CompControls.Reward, canvas);
        var reward = rewardNode.AddComponent<AdUnitReward>();
        reward.unitIDAndroid = GameSettings.Current.RewardedAdUnitId;

        var save = DialogFrame.Build(canvas, CompControls.SaveDialog, "セーブ", 920, 900);
        reward.showAdButtonText = UiParts.Label(save.Body, CompControls.ShowAdButtonText, "", Theme.BodySize + 6, Theme.Text, 0, 20, save.BodyWidth, 90, bold: true);
        // Starts at 130 and is BodyHeight - 140 high, so it ends 10 above the bottom of the body;
        // wrapping lets a longer text use that space.
        var text2 = UiParts.Label(save.Body, CompControls.ShowAdButtonText2, "", Theme.SmallSize, Theme.TextMuted, 0, 130, save.BodyWidth, save.BodyHeight - 140);
        text2.Wrap = true;
        reward.showAdButtonText2 = text2;
        // The continue dialog's ad button calls the same ShowAd without an argument, so the call
        // itself does not tell which dialog it came from.
        save.AddOk(CompControls.SaveAdButton, "動画を見てセーブ", reward.ShowAd, Theme.ButtonGreen);
        save.AddCancel(CompControls.SaveCancelButton, "やめる", () => director.isSave(false));
        // The back key takes the same path as the cancel button, so leaving the dialog either way
        // has the same effect.
        save.ClosesOnBack(() => director.isSave(false));

        var cont = DialogFrame.Build(canvas, CompControls.ContinueDialog, "コンテニュー", 920, 1000);
        reward.showAdButtonText3 = UiParts.Label(cont.Body, CompControls.ShowAdButtonText3, "", Theme.BodySize + 6, Theme.Text, 0, 10, cont.BodyWidth, 90, bold: true);
        UiParts.Label(cont.Body, "continueHint", "動画を見ると、ミスした曲にもう一度挑戦できます", Theme.SmallSize, Theme.TextMuted, 0, 110, cont.BodyWidth, 90).Wrap = true;
        // Centred in the body by (BodyWidth - 520) / 2. This button goes to the director and does
        // not pass through the ad component.
        GameButton.Secondary(cont.Body, CompControls.LoadButton, "セーブから再開", (cont.BodyWidth - 520) / 2, 230, 520, 120, director.LoadButton);
        UiParts.Label(cont.Body, CompControls.PlainText, "セーブした所からやり直せます（一度だけ）", Theme.SmallSize, Theme.TextMuted, 0, 360, cont.BodyWidth, 60);
        cont.AddOk(CompControls.ContinueAdButton, "動画を見て続ける", reward.ShowAd, Theme.ButtonGreen);
        cont.AddCancel(CompControls.ContinueDeclineButton, "あきらめる", () => director.ContinueDialog(false));
        cont.ClosesOnBack(() => director.ContinueDialog(false));

        var ready = DialogFrame.Build(canvas, CompControls.ReadyDialog, "おしらせ", 860, 700);
        ready.AddMessage("readyText", "広告の準備ができていません\nしばらくしてからもう一度お試しください\n（セーブもコンテニューもされていません）");
        // Both ways out of this dialog go to the ad component, which also receives the dialog's
        // root below, and not to the director.
        ready.AddOk(CompControls.ReadyOkButton, "OK", reward.OkButton);
        ready.ClosesOnBack(reward.OkButton);
        reward.readyDialog = ready.Root;
        return reward;
    }
}
