/*
 * Drives the settings screen, from the nickname and support mail to the player's settings and the
 * reset of local records. Start looks up the controls by name, fills them and only then subscribes
 * to PlayerSettings.Changed. The sound, fullscreen and house ad handlers only call PlayerSettings;
 * its event brings the new state back through RefreshSettings, so a change made with a window key
 * shows here as well. The nickname goes its own way, through InputManager.inputValue into GameData
 * and Prefs.
 */
using System.Globalization;
using System.Reflection;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The settings screen: app version, nickname, terms, privacy, FAQ and the support mail, then the desktop
/// player's own settings (volumes, mute, fullscreen, house ads), the keyboard controls and reset data.
/// </summary>
public sealed class SettingDirector : Component
{
    public const string NEW_LINE_STRING = SupportMail.NEW_LINE_STRING;
    public const string CAUTION_STATEMENT = SupportMail.CAUTION_STATEMENT;
    public const string VersionPrefix = "アプリバージョン：";
    public const string ResetDoneNotice = "データをリセットしました";
    public const string MailFailedNotice = "メールアプリを開けませんでした";

    /// <summary>Keys a data reset leaves: the terms agreement, the account, the nickname and the player's settings.</summary>
    public static readonly string[] KeptOnReset =
    {
        "Init", "userId", "nickname", BackendHandler.AccountIdKey, BackendHandler.SecretKey,
    };

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    Node nickNameDialog = null!, rRDialog = null!, pPDialog = null!, fAQDialog = null!, resetDialog = null!;
    Text nickNameText = null!, versionText = null!;
    readonly Node[] questionImages = new Node[4], answerImages = new Node[4];
    InputField nickNameField = null!;
    Text? muteText, fullscreenText, houseAdsText;
    VolumeSlider? musicSlider, effectsSlider;

    /// <summary>The app's version text, as the build stamped it.</summary>
    public static string AppVersion
    {
        // Cuts build metadata off the informational version, so "1.4.0+abc123" gives "1.4.0".
        // Without that attribute the first three parts of the assembly version serve, and "1.0.0"
        // comes last.
        get
        {
            var asm = typeof(SettingDirector).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
            return asm.GetName().Version?.ToString(3) ?? "1.0.0";
        }
    }

    /// <summary>
    /// Binding must come first, because SetUp and the event handler both use the bound fields.
    /// </summary>
    protected override void Start()
    {
        BindControls();
        SetUp();
        PlayerSettings.Changed += RefreshSettings;
    }

    /// <summary>
    /// The event is static and would otherwise keep this screen referenced and call it after it is
    /// destroyed.
    /// </summary>
    protected override void OnDestroy() => PlayerSettings.Changed -= RefreshSettings;

    void BindControls()
    {
        nickNameText = Component<Text>("nickNameText");
        nickNameDialog = Control("nickNameDialog");
        rRDialog = Control("rRDialog");
        pPDialog = Control("pPDialog");
        versionText = Component<Text>("versionText");
        fAQDialog = Control("fAQDialog");
        resetDialog = Control("resetDialog");
        // Array index 0 to 3 holds the controls named with 1 to 4; FAQButton takes the number in
        // the name and subtracts one.
        for (int i = 0; i < 4; i++)
        {
            questionImages[i] = Control($"question{i + 1}Image");
            answerImages[i] = Control($"answer{i + 1}Image");
        }
        nickNameField = Component<InputField>("nickNameInput");
        // Submitting the field takes the same path as the button that confirms the dialog.
        nickNameField.Submitted += _ => NickNameButton(false);
        // From here on a missing control is accepted: the field stays null and RefreshSettings
        // passes over it, whereas those above throw.
        muteText = Scenes.Find("muteText")?.GetComponent<Text>();
        fullscreenText = Scenes.Find("fullscreenText")?.GetComponent<Text>();
        houseAdsText = Scenes.Find("houseAdsText")?.GetComponent<Text>();
        musicSlider = Scenes.Find("musicSlider")?.GetComponent<VolumeSlider>();
        effectsSlider = Scenes.Find("effectsSlider")?.GetComponent<VolumeSlider>();
    }

    static Node Control(string name)
        => Scenes.Find(name) ?? throw new InvalidOperationException($"settings layout has no control named {name}");

    static T Component<T>(string name) where T : Component
        => Control(name).GetComponent<T>()
           ?? throw new InvalidOperationException($"settings control {name} has no {typeof(T).Name}");

    void SetUp()
    {
        versionText.Value = VersionPrefix + AppVersion;
        // A nickname already held in GameData wins; only an empty one is read from the store, with
        // the anonymous name as the default.
        GameData.nickName = string.IsNullOrEmpty(GameData.nickName) ? Prefs.GetString("nickname", NicknameRules.Anonymous) : GameData.nickName;
        nickNameText.Value = GameData.nickName;
        RefreshSettings();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) movePage(0);
    }

    void RefreshSettings()
    {
        if (muteText != null) muteText.Value = PlayerSettings.Muted ? "ミュート中" : "オフ";
        if (fullscreenText != null) fullscreenText.Value = IsFullscreen ? "オン" : "オフ";
        if (houseAdsText != null) houseAdsText.Value = PlayerSettings.HouseAdsOff ? "表示しない" : "表示する";
        // The sliders read AudioMix, which the volume setters write, clamped to 0 to 1, before
        // Changed is raised, so they show the value in force.
        musicSlider?.Show(AudioMix.MusicVolume);
        effectsSlider?.Show(AudioMix.EffectsVolume);
    }

    /// <summary>
    /// The window's real state wins over the stored wish, which counts only when there is no
    /// window.
    /// </summary>
    static bool IsFullscreen => EngineApp.Current.Platform.Window?.IsFullscreen ?? PlayerSettings.Fullscreen;

    // ---- nickname ----

    public void NickNameButton(bool b)
    {
        if (b)
        {
            // The field opens with the stored nickname, not with what a closed dialog last held.
            var field = nickNameField;
            nickNameDialog.SetActive(true);
            field.Text = Prefs.GetString("nickname", "");
            // SetEdit saves inputValue, not the field's text, so it has to start equal to the
            // field; otherwise confirming without typing could save an older entry.
            InputManager.inputValue = field.Text;
            field.Focus();
            return;
        }
        SetEdit();
    }

    void SetEdit()
    {
        // Once the dialog is closed a further confirm does nothing, so a submit followed by a
        // button call saves only once.
        if (!nickNameDialog.ActiveSelf) return;
        GameData.nickName = NicknameRules.Normalize(InputManager.inputValue);
        nickNameText.Value = GameData.nickName;
        Prefs.SetString("nickname", GameData.nickName);
        Prefs.Save();
        BackendHandler.UpdateUserProfileAsync();
        nickNameDialog.SetActive(false);
    }

    /// <summary>Closes the nickname dialog without changing the nickname (back key, close button).</summary>
    public void CancelNickName() => nickNameDialog.SetActive(false);

    // ---- dialogs ----

    public void RRDialog(bool b) => rRDialog.SetActive(b);
    public void PPDialog(bool b) => pPDialog.SetActive(b);

    public void FAQDialog(bool b)
    {
        // Every entry is turned back to its question before the dialog opens, so no answer from
        // the last visit is left showing.
        if (b) for (int i = 1; i <= 4; i++) FAQButton(i, true);
        fAQDialog.SetActive(b);
    }

    public void FAQ1Button(bool b) => FAQButton(1, b);
    public void FAQ2Button(bool b) => FAQButton(2, b);
    public void FAQ3Button(bool b) => FAQButton(3, b);
    public void FAQ4Button(bool b) => FAQButton(4, b);

    /// <summary>b true shows the entry's question, b false its answer.</summary>
    void FAQButton(int num, bool b)
    {
        // Exactly one picture of the pair is active; num must be 1 to 4.
        questionImages[num - 1].SetActive(b);
        answerImages[num - 1].SetActive(!b);
    }

    // ---- support mail ----

    /// <summary>The mail body for this machine.</summary>
    public static string ContactBody() => SupportMail.Body(DeviceInfo.Model(), DeviceInfo.OperatingSystemName());

    public void onContact()
    {
        var link = SupportMail.Link(GameSettings.Current.SupportMailAddress, ContactBody());
        if (!App.OpenURL(link)) NoticeToast.Show(MailFailedNotice);
    }

    // ---- tab bar ----

    public void movePage(int num)
    {
        // A number with no page scene leaves the screen as it is.
        if (TabBar.PageScene(num) is { } scene) SceneLauncher.Load(scene);
    }

    // ---- desktop settings ----

    /// <summary>Applied at once while the player picks; the test sound plays when the pick is let go.</summary>
    public void SetMusicVolume(float v) => PlayerSettings.SetMusicVolume(v);

    public void SetEffectsVolume(float v) => PlayerSettings.SetEffectsVolume(v);

    public void MuteButton() => PlayerSettings.ToggleMute();

    public void FullscreenButton() => PlayerSettings.ToggleFullscreen();

    public void HouseAdsButton() => PlayerSettings.SetHouseAdsOff(!PlayerSettings.HouseAdsOff);

    // ---- reset data ----

    public void ResetDialog(bool b) => resetDialog.SetActive(b);

    /// <summary>Clears every local record; the terms agreement, the account, the nickname and the settings stay.</summary>
    public void ResetData()
    {
        ClearRecords();
        resetDialog.SetActive(false);
        NoticeToast.Show(ResetDoneNotice);
    }

    /// <summary>
    /// Saves the kept entries, empties the whole store and writes them back, so any key in neither
    /// list is lost: "nickname" and "MusicVolume" survive. A new player setting must be added to
    /// PlayerSettings.Keys to outlast a reset.
    /// </summary>
    public static void ClearRecords()
    {
        // Has to be filled before DeleteAll, which removes the kept keys too.
        var kept = new Dictionary<string, PrefValue>();
        foreach (var (key, value) in Prefs.All)
            if (Array.IndexOf(KeptOnReset, key) >= 0 || Array.IndexOf(PlayerSettings.Keys, key) >= 0) kept[key] = value;
        Prefs.DeleteAll();
        foreach (var (key, value) in kept) SetValue(key, value);
        Prefs.Save();
        PlaylistRecords.UseDefault();
        PlaylistRecords.ResetGameData();
        Log.Info("local records cleared (" + kept.Count.ToString(Invariant) + " settings kept)");
    }

    /// <summary>
    /// Writes each value back as the kind it was stored with, so an int such as "Muted" is still an
    /// int for GetInt; a null string becomes an empty one.
    /// </summary>
    static void SetValue(string key, PrefValue v)
    {
        switch (v.Kind)
        {
            case PrefKind.Int: Prefs.SetInt(key, v.Int); break;
            case PrefKind.Float: Prefs.SetFloat(key, v.Float); break;
            default: Prefs.SetString(key, v.String ?? ""); break;
        }
    }
}
