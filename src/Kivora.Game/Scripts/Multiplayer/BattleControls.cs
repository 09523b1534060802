namespace Kivora.Game;

/// <summary>The battle screen's control names, used by its layout and its director; each half's quiz controls carry the "r" or "b" prefix.</summary>
public static class BattleControls
{
    public static readonly SideControls Red = new("r");
    public static readonly SideControls Blue = new("b");

    public const string HeaderBar = "headerBar";
    public const string BackButton = "backButton";
    public const string PlaylistTitle = "playlistTitle";
    public const string FavoButton = "favoButton";
    public const string TabImage = "tabImage";
    public const string SelectDialog = "selectDialog";
    public const string CancelButton = "cancelButton";
    public const string CancelLabel = "cancelLabel";
    public const string RecordOnButton = "recordOnButton";
    public const string RecordUnButton = "recordUnButton";
    /// <summary>The 5-question indicator row ("nums5_0".."nums5_4") and the 10-question one ("nums_0".."nums_9").</summary>
    public const string Nums5 = "nums5BgImage";
    public const string Nums10 = "numsBgImage";
    public const string Nums5Prefix = "nums5_";
    public const string Nums10Prefix = "nums_";
    public const string Interstitial = "gObjAd";

    /// <summary>A half's background while a question runs.</summary>
    public static string QuizBg(SideControls side) => side.Named("quizBgImage");
    /// <summary>A half's grade picture of the results.</summary>
    public static string Judge2(SideControls side) => side.Prefix + "Judge2";
    public static string ScrollView(SideControls side) => side.Named("scrollView");
    /// <summary>The keys a half's player uses, shown on that half.</summary>
    public static string KeyHint(SideControls side) => side.Named("keyHint");
}
