using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The head-to-head screens' own controls (the point board, the push and judge marks, the opponent's answer card,
/// the versus cards, the winner's flowers), bound by <see cref="MatchControls"/> names, with the steps the exam and
/// the friend match both take on them.
/// </summary>
public sealed class MatchBoard
{
    public Image? judgeImage, myJudgeImage, vsJudgeImage, myPushImage, vsPushImage, vsAnswerImage;
    public Image? myHanamaruImage, vsHanamaruImage, myPlayerImage, vsPlayerImage, vsImage, startCard;
    public Image? myClassImage, vsClassImage;
    public Node? myClassImageBg, vsClassImageBg, numsBgImage, timeGauge, timerNode;
    public Text? myTimeText, vsTimeText, vsAnswerText, qNumText, myNickName, vsNickName, releaseDateText;
    public Image?[] myNums = new Image?[MatchControls.Markers], vsNums = new Image?[MatchControls.Markers];
    public Node? backButton, recordButton;

    /// <summary>Binds the controls; a missing one fails at once.</summary>
    public static MatchBoard Bind(Func<string, Node?> find, MatchTimerScript timer, RoundSide me)
    {
        var b = new MatchBoard
        {
            timerNode = timer.Node,
            judgeImage = me.judgeImage,
            releaseDateText = me.card.releaseDateText,
            myJudgeImage = SideControls.Require<Image>(find, MatchControls.MyJudgeImage),
            vsJudgeImage = SideControls.Require<Image>(find, MatchControls.VsJudgeImage),
            myPushImage = SideControls.Require<Image>(find, MatchControls.MyPushImage),
            vsPushImage = SideControls.Require<Image>(find, MatchControls.VsPushImage),
            vsAnswerImage = SideControls.Require<Image>(find, MatchControls.VsAnswerImage),
            vsAnswerText = SideControls.Require<Text>(find, MatchControls.VsAnswerText),
            myTimeText = SideControls.Require<Text>(find, MatchControls.MyTimeText),
            vsTimeText = SideControls.Require<Text>(find, MatchControls.VsTimeText),
            qNumText = SideControls.Require<Text>(find, MatchControls.QNumText),
            myNickName = SideControls.Require<Text>(find, MatchControls.MyNickName),
            vsNickName = SideControls.Require<Text>(find, MatchControls.VsNickName),
            myHanamaruImage = SideControls.Require<Image>(find, MatchControls.MyHanamaruImage),
            vsHanamaruImage = SideControls.Require<Image>(find, MatchControls.VsHanamaruImage),
            myPlayerImage = SideControls.Require<Image>(find, MatchControls.MyPlayerImage),
            vsPlayerImage = SideControls.Require<Image>(find, MatchControls.VsPlayerImage),
            vsImage = SideControls.Require<Image>(find, MatchControls.VsImage),
            startCard = SideControls.Require<Image>(find, MatchControls.StartCard),
            myClassImage = SideControls.Require<Image>(find, MatchControls.MyClassImage),
            vsClassImage = SideControls.Require<Image>(find, MatchControls.VsClassImage),
            myClassImageBg = find(MatchControls.MyClassImageBg),
            vsClassImageBg = find(MatchControls.VsClassImageBg),
            numsBgImage = SideControls.Require(find, MatchControls.NumsBgImage),
            timeGauge = SideControls.Require(find, MatchControls.TimeGauge),
            backButton = find(MatchControls.BackButton),
            recordButton = SideControls.Require(find, MatchControls.RecordButton),
        };
        for (int k = 0; k < MatchControls.Markers; k++)
        {
            b.myNums[k] = SideControls.Require<Image>(find, MatchControls.MyNumPrefix + k);
            b.vsNums[k] = SideControls.Require<Image>(find, MatchControls.VsNumPrefix + k);
        }
        return b;
    }

    /// <summary>The versus card's fade: the cards at <paramref name="card"/>, the dark VS backdrop at <paramref name="vs"/>.</summary>
    public void SetCardAlpha(float card, float vs)
    {
        foreach (var i in new[] { startCard, myPlayerImage, vsPlayerImage })
            if (i != null) i.Color = new Color(i.Color.R, i.Color.G, i.Color.B, card);
        if (vsImage != null) vsImage.Color = new Color(vsImage.Color.R, vsImage.Color.G, vsImage.Color.B, vs);
    }

    /// <summary>The versus card fades in three steps 0.2 s apart, then a last 0.2 s.</summary>
    public IEnumerator FadeCards()
    {
        SetCardAlpha(0.9f, 0.8f);
        yield return Wait.Seconds(0.2);
        SetCardAlpha(0.7f, 0.6f);
        yield return Wait.Seconds(0.2);
        SetCardAlpha(0.4f, 0.3f);
        yield return Wait.Seconds(0.2);
    }

    /// <summary>After the versus card: the cards go, the ready picture, the clock at "0.00" and the board come up.</summary>
    public void ShowBoard(QuizStage stage, string opponentName)
    {
        foreach (var i in new[] { startCard, myPlayerImage, vsPlayerImage, vsImage }) i?.Node.SetActive(false);
        stage.readyDon?.Node.SetActive(true);
        timeGauge?.SetActive(true);
        numsBgImage?.SetActive(true);
        if (timerNode?.GetComponent<Text>() is { } clockText)
        {
            clockText.Value = "0.00";
            clockText.Color = Color.White;
        }
        SongCard.Set(myNickName, GameData.nickName ?? "");
        SongCard.Set(vsNickName, opponentName);
        stage.SetInfo("5ポイント先取で勝利！不正解は減点");
    }

    /// <summary>The results' opening: the clock and names go, both cards come back at full alpha under "you".</summary>
    public void ShowResultCards(QuizStage stage)
    {
        stage.SetDonAlpha(0);
        timeGauge?.SetActive(false);
        SongCard.Set(myNickName, "");
        SongCard.Set(vsNickName, "");
        foreach (var i in new[] { myPlayerImage, vsPlayerImage, vsImage })
        {
            if (i == null) continue;
            i.Color = new Color(i.Color.R, i.Color.G, i.Color.B, 1);
            i.Node.SetActive(true);
        }
        ShowPicture(judgeImage, "images/img_battle_you2");
    }

    /// <summary>The push, judge and answer marks of both sides go.</summary>
    public void HideMarks()
    {
        foreach (var i in new[] { myPushImage, vsPushImage, myJudgeImage, vsJudgeImage, judgeImage, vsAnswerImage })
            i?.Node.SetActive(false);
    }

    /// <summary>A point on: the marker at the old count turns coloured.</summary>
    public static void PointOn(ref int points, Image?[] markers)
    {
        if (points < markers.Length && markers[points] is { } m) m.Sprite = "images/img_num_c";
        points++;
    }

    /// <summary>A point off, never below 0; the marker at the new count turns back to white.</summary>
    public static void PointOff(ref int points, Image?[] markers)
    {
        if (points <= 0) return;
        points--;
        if (points < markers.Length && markers[points] is { } m) m.Sprite = "images/img_num_w";
    }

    public static void ShowPicture(Image? image, string sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.Node.SetActive(true);
    }
}
