/*
 * Runs the home screen by binding its named controls, filling them from stored preferences, and
 * handling button presses until another scene loads. Start takes one of two paths. Without the
 * "Init" key the terms dialogs lead through OnAgree to WelcomeOkButton, which sets up the first
 * playlist and nickname; otherwise LoadSaveData restores both and shows the records. Button
 * handlers leave their choice in GameData's static fields, which outlive the scene, and must set
 * them before SceneLauncher.Load so that the next screen can read them. PlaylistRecords handles
 * the stored records and PlaylistStar the favourite button.
 */
using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The home screen: first-run terms and nickname, the current playlist with its records, the mode dialogs.</summary>
public sealed class HomeDirector : Component
{
    /// <summary>
    /// The prefixes alias the PlaylistRecords constants, so the key text is defined in one place
    /// and cannot drift between the two classes.
    /// </summary>
    public const string CLASS_KEY_PREFIX = PlaylistRecords.CLASS_KEY_PREFIX;
    public const string TRIAL_KEY_PREFIX = PlaylistRecords.TRIAL_KEY_PREFIX;
    public const string AVERAGE_KEY_PREFIX = PlaylistRecords.AVERAGE_KEY_PREFIX;
    public const string TIME30BEST_KEY_PREFIX = PlaylistRecords.TIME30BEST_KEY_PREFIX;
    public const string TIME30AVERAGE_KEY_PREFIX = PlaylistRecords.TIME30AVERAGE_KEY_PREFIX;
    public const string COMPBEST_KEY_PREFIX = PlaylistRecords.COMPBEST_KEY_PREFIX;
    public const string COMPAVERAGE_KEY_PREFIX = PlaylistRecords.COMPAVERAGE_KEY_PREFIX;

    /// <summary>
    /// Put back into infoText whenever the continue or AI match dialog closes.
    /// </summary>
    public const string DefaultInfo = "早押し曲当てクイズ";
    public const string PlaylistCaption = "プレイリスト";
    public const string RankingCaption = "ランキング：30秒トライアル";
    public const int DefaultPlaylistId = PlaylistRecords.DefaultPlaylistId;
    public const string DefaultPlaylistTitle = PlaylistRecords.DefaultPlaylistTitle;

    public const string StorageProblemMessage =
        "この端末の記録ファイルを読み込めませんでした。\nファイルはそのまま残してあります。このまま遊べますが、今回の記録は保存されません。";

    /// <summary>
    /// Keeps the decimal point and digits the same whatever the device language; the class sprite
    /// name is built with it too, so it has to match the picture's name everywhere.
    /// </summary>
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The game that has shown the unreadable-records notice: once per run, not at every return to home.</summary>
    static EngineApp? storageProblemShownIn;

    /// <summary>
    /// Filled in Start with the audio sources on this node, in component order; DonButton plays the
    /// first, so that order matters.
    /// </summary>
    public List<AudioSource> sources = new();
    /// <summary>
    /// Stays null on a first run, because Start returns before the load routine is started.
    /// </summary>
    public RoutineHandle? loadSaveData;
    /// <summary>
    /// Reads through star, so it works only once BindControls has run in Start.
    /// </summary>
    public Favorite favorite => star.favorite;
    public bool isFavorite => star.isFavorite;
    /// <summary>
    /// Scroll position last computed for the level list, between 0 and 1; it keeps its starting 1
    /// while the playlist has no exam record.
    /// </summary>
    public float potision = 1;

    PlaylistStar star = null!;

    /// <summary>
    /// BindControls assigns all of these nodes and components; the null! initialisers only quiet
    /// the compiler, so nothing may touch them earlier.
    /// </summary>
    Node backButton = null!, initDialog = null!, disagreeDialog = null!, rRDialog = null!, pPDialog = null!;
    Node welcomeDialog = null!, continueDialog = null!, continueImage = null!, levelDialog = null!;
    Node levelScrollView = null!, selectDialog1 = null!, selectDialog2 = null!, quitDialog = null!, storageProblemDialog = null!;
    Node rankingScrollView = null!, rankingButton = null!, rankingCloseButton = null!;
    Node classImage = null!, time30ClassImage = null!, compClassImage = null!;
    Text playlistTitle = null!, infoText = null!, infoText2 = null!, nickNameText = null!;
    Text averageText = null!, time30AverageText = null!, compAverageText = null!, time30ClassText = null!, compClassText = null!;
    ScrollView levelScrollRect = null!;
    /// <summary>
    /// The one control the layout may omit, hence nullable; SetRanking checks it before writing.
    /// </summary>
    Text? rankingTitle;

    /// <summary>
    /// Controls are bound first because everything after relies on them, and userId is read before
    /// the backend handler is initialised.
    /// </summary>
    protected override void Start()
    {
        BindControls();
        GameData.userId = Prefs.GetString("userId", GameSettings.Current.PlaceholderUserId);
        BackendHandlerStart();
        sources = Node.Components.OfType<AudioSource>().ToList();
        // Compares the running app rather than a plain flag, so a new EngineApp within the same
        // process shows the notice again.
        if (Prefs.StorageProblem != null && storageProblemShownIn != EngineApp.Current)
        {
            storageProblemShownIn = EngineApp.Current;
            storageProblemDialog.SetActive(true);
        }
        // Only the key's presence counts, not its value. Until the terms are accepted no saved
        // data is loaded, and WelcomeOkButton fills the screen instead.
        if (!Prefs.HasKey("Init"))
        {
            initDialog.SetActive(true);
            return;
        }
        loadSaveData = StartRoutine(LoadSaveData());
    }

    protected override void Update()
    {
        // Dialogs and panels take the back key first (BackKeyHandler); with none open it asks before quitting.
        if (Input.GetKeyDown(Key.Escape)) quitDialog.SetActive(true);
    }

    public void QuitButton(bool quit)
    {
        quitDialog.SetActive(false);
        if (quit) App.Quit();
    }

    public void CloseStorageProblem() => storageProblemDialog.SetActive(false);

    /// <summary>
    /// Looks up each control by its node name, so renaming a node in the layout without changing it
    /// here makes Start throw.
    /// </summary>
    void BindControls()
    {
        backButton = Control("backButton");
        initDialog = Control("initDialog");
        disagreeDialog = Control("disagreeDialog");
        rRDialog = Control("rRDialog");
        pPDialog = Control("pPDialog");
        welcomeDialog = Control("welcomeDialog");
        continueDialog = Control("continueDialog");
        continueImage = Control("continueImage");
        levelDialog = Control("levelDialog");
        levelScrollView = Control("levelScrollView");
        levelScrollRect = Component<ScrollView>("levelScrollView");
        selectDialog1 = Control("selectDialog1");
        selectDialog2 = Control("selectDialog2");
        quitDialog = Control("quitDialog");
        storageProblemDialog = Control("storageProblemDialog");
        rankingScrollView = Control("rankingScrollView");
        rankingButton = Control("rankingButton");
        rankingCloseButton = Control("rankingCloseButton");
        classImage = Control("classImage");
        time30ClassImage = Control("time30ClassImage");
        compClassImage = Control("compClassImage");
        playlistTitle = Component<Text>("playlistTitle");
        infoText = Component<Text>("infoText");
        infoText2 = Component<Text>("infoText2");
        nickNameText = Component<Text>("nickNameText");
        averageText = Component<Text>("averageText");
        time30AverageText = Component<Text>("time30AverageText");
        compAverageText = Component<Text>("compAverageText");
        time30ClassText = Component<Text>("time30ClassText");
        compClassText = Component<Text>("compClassText");
        star = new PlaylistStar(Component<Image>("favoButton"));
        rankingTitle = Scenes.Find("rankingTitle")?.GetComponent<Text>();
    }

    /// <summary>
    /// Fails at once with the missing name, rather than with a null reference later when a button
    /// is pressed.
    /// </summary>
    static Node Control(string name)
        => Scenes.Find(name) ?? throw new InvalidOperationException($"home layout has no control named {name}");

    /// <summary>
    /// The component must sit on the named node itself, not on one of its children.
    /// </summary>
    static T Component<T>(string name) where T : Component
        => Control(name).GetComponent<T>()
           ?? throw new InvalidOperationException($"home control {name} has no {typeof(T).Name}");

    /// <summary>
    /// Does nothing when the scene has no node named after the BackendHandler class, so the screen
    /// also opens without one.
    /// </summary>
    void BackendHandlerStart()
    {
        Scenes.Find(nameof(BackendHandler))?.GetComponent<BackendHandler>()?.Initialize();
    }

    // ---- record readers ----

    public static int GetClassForPlaylist() => PlaylistRecords.GetClassForPlaylist();
    public static int GetTrialForPlaylist() => PlaylistRecords.GetTrialForPlaylist();
    public static float GetAverageForPlaylist() => PlaylistRecords.GetAverageForPlaylist();
    public static int GetTime30BestForPlaylist() => PlaylistRecords.GetTime30BestForPlaylist();
    public static float GetTime30AverageForPlaylist() => PlaylistRecords.GetTime30AverageForPlaylist();
    public static float GetCompBestForPlaylist() => PlaylistRecords.GetCompBestForPlaylist();
    public static float GetCompAverageForPlaylist() => PlaylistRecords.GetCompAverageForPlaylist();

    /// <summary>" 平均 1.23 秒"</summary>
    public static string AverageLabel(float seconds) => " 平均 " + seconds.ToString("F2", Invariant) + " 秒";

    static string SaveKey => PlaylistRecords.SaveKey;

    // ---- saved-data load ----

    IEnumerator LoadSaveData()
    {
        // The playlist goes into GameData before LoadIntoGameData, which takes no playlist
        // argument; keep this order so the records belong to the playlist shown.
        GameData.playlistId = Prefs.GetInt("PlaylistId", DefaultPlaylistId);
        GameData.playlistTitle = Prefs.GetString("PlaylistTitle", DefaultPlaylistTitle);
        playlistTitle.Value = GameData.playlistTitle;
        GameData.nickName = Prefs.GetString("nickname", NicknameRules.Anonymous);
        GameData.selectNum = Prefs.GetInt("SelectNum", 1);

        PlaylistRecords.LoadIntoGameData();

        // GameData outlives scenes, so a join failure left by an earlier screen is cleared on each
        // load here.
        GameData.isIntroQuiz = true;
        GameData.isJoinRoomFailed = false;
        nickNameText.Value = GameData.nickName;
        levelScrollView.SetActive(true);

        // Each record block is skipped while its figure is 0, leaving that badge and its average
        // label as the layout made them.
        if (GameData.isTrial > 0)
        {
            classImage.SetActive(true);
            classImage.GetComponent<Image>()!.Sprite = "images/img_class_s_" + GameData.myClass.ToString(Invariant);
            // Each class step moves the list by 0.055: class 10 gives 0.45 and class 18 gives
            // 0.01, while class 19 would give -0.045 and is clamped to 0.
            potision = Math.Clamp(1f - 0.055f * GameData.myClass, 0f, 1f);
            levelScrollRect.VerticalNormalizedPosition = potision;
            averageText.Value = AverageLabel(GameData.average);
        }
        if (GameData.time30Best > 0)
        {
            time30ClassImage.SetActive(true);
            time30ClassText.Value = GameData.time30Best.ToString(Invariant);
            time30AverageText.Value = AverageLabel(GameData.time30Average);
        }
        if (GameData.compBest > 0)
        {
            compClassImage.SetActive(true);
            // Shown without decimals, so 12.6 appears as 13.
            compClassText.Value = GameData.compBest.ToString("F0", Invariant);
            compAverageText.Value = AverageLabel(GameData.compAverage);
        }
        SetContinue();

        star.Refresh();

        // modeNum survives scene changes, so a player returning from a mode 1 screen finds that
        // dialog open again. Modes 2 and 3 are not reopened.
        if (GameData.modeNum == 1)
        {
            selectDialog1.SetActive(true);
            backButton.SetActive(true);
        }
        // The only yield comes last, so all the loading above runs in one step with no frame in
        // between.
        yield return Wait.Frame;
    }

    /// <summary>The continue mark shows exactly when the complete mode has a saved run of this playlist.</summary>
    public void SetContinue() => continueImage.SetActive(Prefs.HasKey(SaveKey));

    // ---- first run ----

    public void onRR(bool b)
    {
        // The terms dialog and the document swap places: true opens the document, false returns to
        // the terms.
        initDialog.SetActive(!b);
        rRDialog.SetActive(b);
    }

    public void onPP(bool b)
    {
        initDialog.SetActive(!b);
        pPDialog.SetActive(b);
    }

    /// <summary>
    /// Refusing leaves "Init" unset, so the terms come back through closeDisagree or at the next
    /// start.
    /// </summary>
    public void OnAgree(bool b)
    {
        initDialog.SetActive(false);
        if (b)
        {
            // Acceptance is saved before a nickname is entered. Quitting at the welcome dialog
            // therefore leads to the normal load next time, with the anonymous nickname as
            // fallback.
            SaveDataInitialize();
            welcomeDialog.SetActive(true);
            welcomeDialog.GetComponentInChildren<InputManager>()?.InitInputField();
        }
        else disagreeDialog.SetActive(true);
    }

    public void closeDisagree()
    {
        disagreeDialog.SetActive(false);
        initDialog.SetActive(true);
    }

    static void SaveDataInitialize()
    {
        Prefs.SetInt("Init", 1);
        Prefs.Save();
    }

    /// <summary>
    /// Finishes the first run in place of LoadSaveData. The nickname is normalised and saved before
    /// the profile update, and the labels are written last, once GameData holds the new values.
    /// </summary>
    public void WelcomeOkButton()
    {
        welcomeDialog.SetActive(false);
        PlaylistRecords.UseDefault();
        PlaylistRecords.ResetGameData();
        GameData.isIntroQuiz = true;
        GameData.nickName = NicknameRules.Normalize(InputManager.inputValue);
        Prefs.SetString("nickname", GameData.nickName);
        Prefs.Save();
        // A sign-in that finished while the terms were shown named the account with no nickname yet.
        BackendHandler.UpdateUserProfileAsync();
        nickNameText.Value = GameData.nickName;
        playlistTitle.Value = GameData.playlistTitle;
        star.Refresh();
        levelScrollView.SetActive(true);
    }

    // ---- modes ----

    void StoreUserId()
    {
        // Only a null id falls back to the placeholder.
        Prefs.SetString("userId", GameData.userId ?? GameSettings.Current.PlaceholderUserId);
        Prefs.Save();
    }

    /// <summary>
    /// Maps a button number to modeNum one higher: button 1 gives modeNum 2 and quizNum 2. Button 0
    /// leaves quizNum to the buttons of the dialog it opens, and button 2 goes straight to its
    /// scene. Other numbers only store the user id.
    /// </summary>
    public void modeButton(int num)
    {
        StoreUserId();
        switch (num)
        {
            case 0:
                GameData.modeNum = 1;
                selectDialog1.SetActive(true);
                backButton.SetActive(true);
                break;
            case 1:
                GameData.modeNum = 2;
                GameData.quizNum = 2;
                selectDialog2.SetActive(true);
                backButton.SetActive(true);
                break;
            case 2:
                GameData.modeNum = 3;
                GameData.quizNum = 3;
                SceneLauncher.Load("PartyScene");
                break;
        }
    }

    public void BackButton()
    {
        // Whichever mode dialog is open closes, even when modeNum no longer says which (a screen left it stale).
        if (selectDialog2.ActiveSelf) selectDialog2.SetActive(false);
        // Skipped only when mode 2 is set and the first dialog is closed; otherwise the ranking
        // panel closes too, so it is not left open behind a closed dialog.
        if (GameData.modeNum != 2 || selectDialog1.ActiveSelf)
        {
            selectDialog1.SetActive(false);
            SetRanking(false);
        }
        GameData.modeNum = 0;
        backButton.SetActive(false);
    }

    public void TrainingButton()
    {
        GameData.quizNum = 4;
        SceneLauncher.Load("TrainingScene");
    }

    public void Time30Button()
    {
        GameData.quizNum = 0;
        GameData.classCode = 20;
        SceneLauncher.Load("Time30Scene");
    }

    /// <summary>
    /// 0 asks first if a saved run exists, 1 resumes it, and any other number starts afresh without
    /// asking. A start-over button in the continue dialog therefore cannot pass 0, which would only
    /// open the dialog again.
    /// </summary>
    public void CompButton(int num)
    {
        GameData.quizNum = 1;
        GameData.classCode = 20;
        if (num == 0 && Prefs.HasKey(SaveKey))
        {
            SetContinueDialog(true);
            return;
        }
        if (num == 1)
        {
            GameData.isLoad = true;
            GameData.saveNum = 1;
        }
        else
        {
            GameData.isLoad = false;
            GameData.saveNum = 0;
        }
        SceneLauncher.Load("CompScene");
    }

    public void SetContinueDialog(bool b)
    {
        infoText.Value = b ? "全問コンプする" : DefaultInfo;
        continueDialog.SetActive(b);
    }

    public void AiMatchButton(bool b)
    {
        infoText.Value = b ? "AIと対戦する" : DefaultInfo;
        levelDialog.SetActive(b);
    }

    /// <summary>Opens the exam of <see cref="GameData.classCode"/>, unless the playlist has no song in that class's band.</summary>
    public void ClassButton()
    {
        // A non-null notice means the exam is refused; its line breaks become spaces so the log
        // entry stays on one line.
        if (TrialRules.EmptyBandNotice(GameData.playlistId, GameData.classCode) is { } notice)
        {
            Log.Info("exam refused: " + notice.Replace('\n', ' '));
            NoticeToast.Show(notice);
            return;
        }
        SceneLauncher.Load("TrialScene");
    }

    public void DonButton()
    {
        // Silent when the node carries no audio source.
        if (sources.Count > 0) sources[0].Play();
    }

    /// <summary>
    /// Leaving by a tab clears modeNum, so the mode dialog does not reopen on return. This happens
    /// even if PageScene gives null and no scene loads.
    /// </summary>
    public void movePage(int num)
    {
        StoreUserId();
        GameData.modeNum = 0;
        // 5 is the battle dialog's start button.
        string? scene = num == 5 ? "BattleScene" : TabBar.PageScene(num);
        if (scene != null) SceneLauncher.Load(scene);
    }

    /// <summary>
    /// The open and close buttons are always opposites, so just one of them is active after a call.
    /// </summary>
    public void SetRanking(bool record)
    {
        rankingScrollView.SetActive(record);
        rankingCloseButton.SetActive(record);
        rankingButton.SetActive(!record);
        infoText2.Value = record ? RankingCaption : PlaylistCaption;
        if (record && rankingTitle != null) rankingTitle.Value = "「" + GameData.playlistTitle + "」の上位10人";
    }

    /// <summary>The ranking panel's "もう一度" after a failed read.</summary>
    public void RetryRanking()
    {
        // Uses the scene's handler when there is one, and otherwise requests the scores through
        // the static call.
        var handler = Scenes.Find(nameof(BackendHandler))?.GetComponent<BackendHandler>();
        if (handler != null) handler.RetryRanking();
        else BackendHandler.OrderScore();
    }

    /// <summary>
    /// The star owns the favourite state; favorite and isFavorite above read the result back from
    /// it.
    /// </summary>
    public void SetFavorite() => star.Toggle();
}
