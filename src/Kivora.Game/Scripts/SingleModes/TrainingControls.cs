namespace Kivora.Game;

/// <summary>The training screen's own control names (the quiz side's are <see cref="SideControls.Single"/>), used by its layout and its director.</summary>
public static class TrainingControls
{
    public const string BackButton = "backButton";
    public const string PlaylistTitle = "playlistTitle";
    public const string TimeUnit = "timeUnit";
    public const string RetryButton = "retryButton";
    public const string RecordButton = "recordButton";
    public const string SelectButton = "selectButton";
    public const string RecordScrollView = "recordScrollView";
    public const string RecordCloseButton = "recordCloseButton";
    public const string Nums5 = "nums5BgImage";
    public const string Nums10 = "nums10BgImage";
    public const string SelectDialog = "selectDialog";
    public const string Interstitial = "gObjAd";
}
