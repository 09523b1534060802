namespace Kivora.Game;

/// <summary>The thirty-second screen's own control names (the quiz side's are <see cref="SideControls.Single"/>), used by its layout and its director.</summary>
public static class Time30Controls
{
    public const string BackButton = "backButton";
    public const string PlaylistTitle = "playlistTitle";
    /// <summary>The budget's text; it carries the <see cref="Timer30Script"/>.</summary>
    public const string LimitTime = "limitTime";
    /// <summary>The budget's bar, inside <see cref="LimitTime"/>'s card.</summary>
    public const string Gauge = "gauge";
    /// <summary>The budget used so far ("12.34秒中").</summary>
    public const string TotalTime = "totalTime";
    public const string RetryButton = "retryButton";
    public const string RecordButton = "recordButton";
    public const string SelectButton = "selectButton";
    public const string RecordScrollView = "recordScrollView";
    public const string RecordCloseButton = "recordCloseButton";
    public const string SelectDialog = "selectDialog";
    public const string OkButton = "okButton";
    public const string Interstitial = "gObjAd";
}
