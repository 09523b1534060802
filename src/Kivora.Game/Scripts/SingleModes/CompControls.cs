/*
 * Names the nodes of the complete screen as string constants, so that the code building the screen
 * and the code searching it agree on the spelling. CompDirector finds its nodes by these names, so
 * a changed value must match the name the node really has. AnswerImage builds the numbered cover
 * names from a zero-based button index, so k = 0 gives "answerImage1".
 */
namespace Kivora.Game;

/// <summary>The complete screen's own control names (the quiz side's are <see cref="SideControls.Single"/>), used by its layout and director.</summary>
public static class CompControls
{
    public const string BackButton = "backButton";
    public const string PlaylistTitle = "playlistTitle";
    public const string CurrentQText = "currentQText";
    /// <summary>
    /// The director also looks on this node for the TimerCompScript it uses as its progress gauge.
    /// </summary>
    public const string MaxQText = "maxQText";
    public const string MaxGauge = "maxGauge";
    public const string Gauge = "gauge";
    public const string TimerObject = "gObj";
    public const string NextButton = "nextButton";
    public const string ScoreButton = "scoreButton";
    public const string SaveButton = "saveButton";
    public const string SaveCancelButton = "saveCancelButton";
    public const string SaveDialog = "saveDialog";
    public const string SaveAdButton = "saveAdButton";
    public const string ContinueDialog = "continueDialog";
    public const string ContinueAdButton = "continueAdButton";
    public const string ContinueDeclineButton = "continueDeclineButton";
    /// <summary>
    /// ContinueDialog shows this and PlainText only while GameData.saveNum is 1, when a reload can
    /// be offered.
    /// </summary>
    public const string LoadButton = "loadButton";
    public const string PlainText = "plainText";
    public const string ShowAdButtonText = "showAdButtonText";
    public const string ShowAdButtonText2 = "showAdButtonText2";
    public const string ShowAdButtonText3 = "showAdButtonText3";
    public const string ReadyDialog = "readyDialog";
    public const string ReadyOkButton = "readyOkButton";
    public const string RetryButton = "retryButton";
    public const string RecordButton = "recordButton";
    public const string SelectButton = "selectButton";
    public const string ScrollView = "scrollView";
    public const string CloseButton = "closeButton";
    public const string SelectDialog = "selectDialog";
    public const string Interstitial = "gObjAd";
    public const string Reward = "gObjReward";

    /// <summary>The cover picture over answer button k (0 to 3) until the answers open.</summary>
    public static string AnswerImage(int k) => "answerImage" + (k + 1);
}
