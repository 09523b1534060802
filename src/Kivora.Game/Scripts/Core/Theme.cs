using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The game's look in one place: palette, text sizes and the names of the shared layout pictures.
/// Pictures are drawn by tools/ArtGen at the size they show on the 1080×1920 canvas; the list with
/// sizes and 9-slice borders is assets/images/README.md.
/// </summary>
public static class Theme
{
    // ---- palette ----
    public static readonly Color BackgroundTop = Color.Hex("#FF8A3D");
    public static readonly Color BackgroundBottom = Color.Hex("#FF3D7F");
    public static readonly Color Primary = Color.Hex("#FF4F6D");
    public static readonly Color PrimaryDark = Color.Hex("#C2185B");
    public static readonly Color Accent = Color.Hex("#2EC4F1");
    public static readonly Color RedTeam = Color.Hex("#F2333F");
    public static readonly Color BlueTeam = Color.Hex("#2F6BF2");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color PanelSoft = Color.Hex("#FFF4E6");
    public static readonly Color PanelBorder = Color.Hex("#FFB347");
    public static readonly Color Text = Color.Hex("#2B2340");
    public static readonly Color TextMuted = Color.Hex("#8A8398");
    public static readonly Color TextOnDark = Color.White;
    /// <summary>The highlight of info texts and chosen labels.</summary>
    public static readonly Color Highlight = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Correct = Color.Hex("#FF3B30");
    public static readonly Color Wrong = Color.Hex("#2F6BF2");
    public static readonly Color Outline = Color.Hex("#3A1F4F");
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    /// <summary>Label colour of an unchosen select button.</summary>
    public static readonly Color LabelGrey = new(0.5f, 0.5f, 0.5f, 1f);

    // ---- text sizes (canvas units) ----
    public const float TitleSize = 84;
    public const float HeadingSize = 60;
    public const float BodySize = 44;
    public const float SmallSize = 32;
    public const float OutlineWidth = 4;

    // ---- layout metrics ----
    public const float HeaderHeight = 170;
    public const float TabBarHeight = 180;
    public const float ButtonCornerRadius = 40;

    // ---- backgrounds (1080×1920) ----
    public const string BackgroundMain = "images/bg_main";
    public const string BackgroundQuiz = "images/bg_quiz";
    public const string BackgroundBattle = "images/bg_battle";
    public const string BackgroundOnline = "images/bg_online";

    // ---- bars ----
    /// <summary>1080×170 header bar.</summary>
    public const string HeaderBar = "images/bar_header";
    /// <summary>1080×180 tab bar.</summary>
    public const string TabBar = "images/bar_tab";

    // ---- buttons: 480×140, 9-slice border 56 ----
    public const string ButtonRed = "images/btn_red";
    public const string ButtonOrange = "images/btn_orange";
    public const string ButtonYellow = "images/btn_yellow";
    public const string ButtonGreen = "images/btn_green";
    public const string ButtonBlue = "images/btn_blue";
    public const string ButtonPurple = "images/btn_purple";
    public const string ButtonPink = "images/btn_pink";
    public const string ButtonGrey = "images/btn_grey";
    /// <summary>White answer button with a coloured rim (900×150), dark label.</summary>
    public const string ButtonAnswer = "images/btn_answer";
    public const string ButtonAnswerRed = "images/btn_answer_red";
    public const string ButtonAnswerBlue = "images/btn_answer_blue";
    /// <summary>Round back arrow (120×120).</summary>
    public const string ButtonBack = "images/btn_back";
    /// <summary>Round close cross (110×110).</summary>
    public const string ButtonClose = "images/btn_close";
    /// <summary>Round play / stop marks (140×140) for clip previews.</summary>
    public const string ButtonPlay = "images/btn_play";
    public const string ButtonStop = "images/btn_stop";
    public const int ButtonSlice = 56;

    // ---- the buzzer ----
    /// <summary>The big red arcade buzzer with "ドン" (560×560).</summary>
    public const string Buzzer = "images/btn_don";
    public const string BuzzerRed = "images/btn_don_red";
    public const string BuzzerBlue = "images/btn_don_blue";

    // ---- panels (9-slice) ----
    /// <summary>Dialog panel 720×720, 9-slice border 72.</summary>
    public const string DialogPanel = "images/panel_dialog";
    /// <summary>Dialog title ribbon 760×130.</summary>
    public const string DialogTitle = "images/panel_dialog_title";
    /// <summary>Soft card 600×240 for list rows and record boxes, 9-slice border 40.</summary>
    public const string CardPanel = "images/panel_card";
    /// <summary>Dark translucent panel 600×240 for quiz info, 9-slice border 40.</summary>
    public const string DarkPanel = "images/panel_dark";
    /// <summary>List row 1000×160, 9-slice border 48.</summary>
    public const string ListRow = "images/panel_row";
    public const int DialogSlice = 72;
    public const int CardSlice = 40;
    public const int RowSlice = 48;

    // ---- tab bar icons (150×150); "_on" is the current page ----
    public const string TabHome = "images/tab_home";
    public const string TabFind = "images/tab_find";
    public const string TabOnline = "images/tab_online";
    public const string TabLibrary = "images/tab_library";
    public const string TabSettings = "images/tab_settings";
    public const string TabOnSuffix = "_on";

    // ---- find screen: "images/cat_" + num, num 0..26 (330×190) ----
    public const string CategoryPrefix = "images/cat_";
    public const int CategoryCount = 27;

    // ---- quiz furniture ----
    /// <summary>Gauge frame and bar (900×56, 9-slice border 28).</summary>
    public const string GaugeFrame = "images/gauge_frame";
    public const string GaugeBar = "images/gauge_bar";
    public const int GaugeSlice = 28;
    /// <summary>Black "VS" of the versus card (360×240).</summary>
    public const string VersusMark = "images/img_vs";
    /// <summary>Player portraits of the versus card (400×400).</summary>
    public const string PlayerPortrait = "images/img_player";
    public const string FriendPortrait = "images/img_player_vs";
    /// <summary>The flower-circle praise mark on the winner (320×320).</summary>
    public const string Hanamaru = "images/img_hanamaru";
    /// <summary>"早押し！" badge shown on the side that buzzed (300×120).</summary>
    public const string PushMark = "images/img_push";
    /// <summary>"回答中" badge of the answering opponent (300×120).</summary>
    public const string AnsweringMark = "images/img_answering";
    /// <summary>Cover over an answer button while the clip loads (900×150).</summary>
    public const string AnswerCover = "images/img_answer_cover";
    /// <summary>"合格" stamp on a passed class row (140×140).</summary>
    public const string PassedMark = "images/img_class_ok";
    /// <summary>"つづき" mark on the complete-mode button when a save exists (180×90).</summary>
    public const string ContinueMark = "images/img_continue";
    /// <summary>Backing of the point markers and question dots (900×110, 9-slice border 55).</summary>
    public const string DotsBoard = "images/panel_dots";
    /// <summary>Search box field (800×110, 9-slice border 55).</summary>
    public const string SearchField = "images/panel_search";
    /// <summary>App logo for the home header (720×260).</summary>
    public const string Logo = "images/img_logo";
}
