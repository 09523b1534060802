using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The online lobby: create a room or join a friend's by a shared password, hand the password on, choose the match
/// playlist on the find or library screen, then open the match screen. It never talks to the room service itself;
/// everything the match screen needs goes through <see cref="GameData"/>.
/// </summary>
public sealed class OnlineDirector : Component
{
    public const string SceneName = "OnlineScene";
    public const string MatchScene = FriendMatchDirector.SceneName;
    /// <summary>The room name that tells the match screen to create the room instead of joining one.</summary>
    public const string CreatorRoomName = FriendMatchDirector.CreatorRoomName;
    public const string SharePrefix = "【合言葉】";

    public const string DefaultInfo = "離れた友達とオンラインで対戦!!";
    public const string CreateInfo = "対戦ルームを新しく作る";
    public const string JoinInfo = "友達の対戦ルームに入る";
    public const string ShareInfo = "【合言葉】はこちら";
    public const string PlaylistInfo = "このプレイリストで対戦!!";
    public const string JoinFailedInfo = "ルーム参加に失敗";

    public const string CopiedNotice = "合言葉をコピーしました";
    public const string CopyFailedNotice = "合言葉をコピーできませんでした";

    /// <summary>False after choosing to create a room, true after choosing to join one.</summary>
    public bool isGuest;
    public Favorite favorite => star.favorite;
    public bool isFavorite => star.isFavorite;

    PlaylistStar star = null!;

    Text nickNameText = null!, infoText = null!, aikotobaText = null!, playlistTitle = null!, aikotobaText2 = null!;
    Node aikotobaDialog1 = null!, aikotobaDialog2 = null!, shareDialog = null!, playlistDialog = null!;
    Node joinRoomFailedDialog = null!, quitDialog = null!;

    /// <summary>What the share sheet is handed: the mark and the password, nothing between or after.</summary>
    public static string ShareText(string? aikotoba) => SharePrefix + aikotoba;

    protected override void Start()
    {
        BindControls();
        nickNameText.Value = string.IsNullOrEmpty(GameData.nickName)
            ? Prefs.GetString("nickname", NicknameRules.Anonymous)
            : GameData.nickName;
        infoText.Value = DefaultInfo;
        if (GameData.isMatch)
        {
            // Back from choosing the match playlist.
            GameData.isMatch = false;
            PlaylistDialog(true);
        }
        if (GameData.isJoinRoomFailed) SetJoinRoomFailedDialog(true);
    }

    void BindControls()
    {
        nickNameText = Component<Text>("nickNameText");
        infoText = Component<Text>("infoText");
        aikotobaDialog1 = Control("aikotobaDialog1");
        aikotobaDialog2 = Control("aikotobaDialog2");
        shareDialog = Control("shareDialog");
        aikotobaText = Component<Text>("aikotobaText");
        playlistDialog = Control("playlistDialog");
        playlistTitle = Component<Text>("playlistTitle");
        star = new PlaylistStar(Component<Image>("favoButton"));
        joinRoomFailedDialog = Control("joinRoomFailedDialog");
        aikotobaText2 = Component<Text>("aikotobaText2");
        quitDialog = Control(QuitDialog.Name);
    }

    static Node Control(string name)
        => Scenes.Find(name) ?? throw new InvalidOperationException($"lobby layout has no control named {name}");

    static T Component<T>(string name) where T : Component
        => Control(name).GetComponent<T>()
           ?? throw new InvalidOperationException($"lobby control {name} has no {typeof(T).Name}");

    protected override void Update()
    {
        // Open dialogs take the back key first; with none open it would leave the game, so it asks.
        if (Input.GetKeyDown(Key.Escape)) quitDialog.SetActive(true);
    }

    public void QuitButton(bool quit)
    {
        quitDialog.SetActive(false);
        if (quit) App.Quit();
    }

    public void onlineButton(int num)
    {
        switch (num)
        {
            case 0:
                isGuest = false;
                OpenPasswordDialog(aikotobaDialog1);
                infoText.Value = CreateInfo;
                break;
            case 1:
                isGuest = true;
                OpenPasswordDialog(aikotobaDialog2);
                infoText.Value = JoinInfo;
                break;
        }
    }

    static void OpenPasswordDialog(Node dialog)
    {
        dialog.SetActive(true);
        dialog.GetComponentInChildren<InputField>()?.Focus();
    }

    Node PasswordDialog => isGuest ? aikotobaDialog2 : aikotobaDialog1;

    public void SetAikotoba(bool b)
    {
        if (!b)
        {
            PasswordDialog.SetActive(false);
            return;
        }
        var typed = InputAikotobaManager.inputValue;
        GameData.aikotoba = string.IsNullOrEmpty(typed) ? GameSettings.Current.DefaultRoomPassword : typed;
        Prefs.SetString(InputAikotobaManager.PasswordKey, GameData.aikotoba);
        Prefs.Save();
        if (isGuest)
        {
            // The guest plays the creator's playlist, so it goes straight to the room.
            GameData.roomName = GameData.aikotoba;
            SceneLauncher.Load(MatchScene);
            return;
        }
        GameData.roomName = CreatorRoomName;
        infoText.Value = ShareInfo;
        ShareDialog(true);
    }

    public void ShareDialog(bool b)
    {
        if (b) aikotobaText.Value = GameData.aikotoba ?? "";
        shareDialog.SetActive(b);
    }

    /// <summary>On the desktop the share sheet is the clipboard; the toast says whether it took.</summary>
    public void ShareButton()
    {
        bool copied = Clipboard.TrySetText(ShareText(GameData.aikotoba));
        NoticeToast.Show(copied ? CopiedNotice : CopyFailedNotice);
    }

    public void SelectButton()
    {
        GameData.isMatch = true;
        if (!SceneLauncher.Load(FindDirector.SceneName)) GameData.isMatch = false;
    }

    public void PlaylistDialog(bool b)
    {
        if (!b)
        {
            playlistDialog.SetActive(false);
            return;
        }
        infoText.Value = PlaylistInfo;
        shareDialog.SetActive(false);
        playlistTitle.Value = GameData.playlistTitle ?? "";
        star.Refresh();
        playlistDialog.SetActive(true);
    }

    public void SetPlaylist(bool b)
    {
        if (b) SceneLauncher.Load(MatchScene);
        else playlistDialog.SetActive(false);
    }

    public void SetFavorite() => star.Toggle();

    public void SetJoinRoomFailedDialog(bool b)
    {
        joinRoomFailedDialog.SetActive(b);
        if (b)
        {
            infoText.Value = JoinFailedInfo;
            aikotobaText2.Value = GameData.aikotoba ?? "";
        }
        else infoText.Value = DefaultInfo;
    }

    public void movePage(int num)
    {
        if (TabBar.PageScene(num) is { } scene) SceneLauncher.Load(scene);
    }
}
