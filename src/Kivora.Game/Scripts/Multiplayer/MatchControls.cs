namespace Kivora.Game;

/// <summary>
/// The match screens' control names (the player's quiz controls are <see cref="SideControls.Single"/>), used by
/// the exam and the friend match, their layouts and their directors.
/// </summary>
public static class MatchControls
{
    /// <summary>The computer opponent's side: no controls of its own, its names only label its record.</summary>
    public static readonly SideControls Opponent = new("vs");

    public const string BackButton = "backButton";
    public const string PlaylistTitle = "playlistTitle";
    public const string NickNameText = "nickNameText";
    public const string SelectDialog = "selectDialog";
    public const string Interstitial = "gObjAd";

    // The versus card.
    public const string StartCard = "startButton";
    public const string MyPlayer = "MyPlayer";
    public const string VsPlayer = "VsPlayer";
    public const string MyPlayerImage = "myPlayerImage";
    public const string VsPlayerImage = "vsPlayerImage";
    public const string VsImage = "vsImage";

    // The point board.
    public const string NumsBgImage = "numsBgImage";
    public const string MyNickName = "myNickName";
    public const string VsNickName = "vsNickName";
    public const string MyClassImage = "myClassImage";
    public const string VsClassImage = "vsClassImage";
    public const string MyClassImageBg = "myClassImageBg";
    public const string VsClassImageBg = "vsClassImageBg";
    public const string MyNumPrefix = "myNums_";
    public const string VsNumPrefix = "vsNums_";
    public const int Markers = 5;
    public const string MyPushImage = "myPushImage";
    public const string VsPushImage = "vsPushImage";
    public const string MyTimeText = "myTimeText";
    public const string VsTimeText = "vsTimeText";
    public const string MyJudgeImage = "myJudgeImage";
    public const string VsJudgeImage = "vsJudgeImage";

    // The question clock and the opponent's answer.
    public const string TimeGauge = "timeGauge";
    public const string TimeGaugeBar = "timeGaugeBar";
    public const string TimeGaugeFrame = "timeGaugeFrame";
    public const string TimerText = "timerTextGObj";
    public const string QNumText = "qNumText";
    public const string VsAnswerImage = "vsAnswerImage";
    public const string VsAnswerText = "vsAnswerText";

    // The result.
    public const string MyHanamaruImage = "myHanamaruImage";
    public const string VsHanamaruImage = "vsHanamaruImage";
    public const string NextClassButton = "nextClassButton";
    public const string RetryButton = "retryButton";
    public const string RecordButton = "recordButton";
    public const string SelectButton = "selectButton";
    public const string RecordScrollView = "recordScrollView";
    public const string RecordCloseButton = "recordCloseButton";
}
