using System.Collections;
using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The friend match screen: connects to the room service, creates the room named by the password or joins it,
/// waits for the opponent, then plays the match through the shared round under <see cref="FriendMatchRules"/>.
/// Both phones run this; <see cref="actorNumber"/> (1 creator, 2 guest) decides what each does. Every report of the
/// service arrives here between frames; every way out of the room ends in a disconnect, whose report opens the
/// lobby.
/// </summary>
public class FriendMatchDirector : Component, IRoomListener, ITimeOutReceiver
{
    public const string SceneName = "FriendMatchScene";
    public const string ObjectName = "FriendMatchDirector";
    public const string LobbyScene = "OnlineScene";
    /// <summary>The lobby's <see cref="GameData.roomName"/> for the phone that creates the room.</summary>
    public const string CreatorRoomName = "CreateAndJoinRoom";
    public const string GameVersion = "1.0";
    public const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const string ConnectionLost = "通信が切れました。対戦を終了します";
    public const string CreateFailed = "ルームを作れませんでした。別の合言葉でお試しください";
    public const string Unavailable = "オンライン対戦に接続できません";
    /// <summary>How long a message stays before the lobby opens.</summary>
    public const double NoticeSeconds = 2;

    /// <summary>The match keys: Space buzzes, 1 to 4 answer; there is no pass.</summary>
    public static readonly SideKeys Keys = SideKeys.Single with { Pass = null };

    public FriendMatchRules rules = new();
    public QuizRound round = null!;
    public MatchTimerScript timer = null!;
    public IRoomService? room;
    public int actorNumber;
    public int vsPlaylistId;
    public string vsPlaylistTitle = "", vsNickNameString = "";
    public bool isSearching;
    public float a_color;
    public bool flag_G;
    public Dictionary<string, object?> customRoomProperties1 = new(StringComparer.Ordinal);
    public Dictionary<string, object?> customPlayerProperties1 = new(StringComparer.Ordinal);
    public RoomOptions roomOptions1 = new();
    public RoutineHandle? matchDialog;
    Text? waitingText;
    RecordPanel recordPanel = null!;
    /// <summary>The player chose to leave (back, return, background): the disconnect that follows is no failure.</summary>
    bool leaving;
    bool closing;

    public MatchProtocol protocol => rules.protocol;
    public QuizStage stage => round.stage;
    public RoundSide me => round.sides[0];
    public QuizSetup run => round.run;
    public List<AudioSource> sources => stage.sources;
    public int myHitsNum => rules.myHitsNum;
    public int vsHitsNum => rules.vsHitsNum;
    public int myHits => rules.myHits;
    public int songCnt2 => round.songCnt2;
    public bool isScore => rules.isScore;
    /// <summary>The opponent is there: the intro, the count-in or the questions are under way.</summary>
    public bool isStarted;

    static Node? Find(string name) => Scenes.Find(name);

    protected override void Start()
    {
        timer = SideControls.Require<MatchTimerScript>(Find, MatchControls.TimerText);
        var sounds = QuizStage.SoundsOn(Node);
        var player = RoundSide.Bind(0, Find, SideControls.Single, sounds, sideClock: timer);
        round = new QuizRound(this, rules, new[] { player });
        rules.host = this;
        rules.timer = timer;
        rules.board = MatchBoard.Bind(Find, timer, player);
        rules.fairnessReceipt = Find(FriendMatchControls.FairnessReceipt);
        rules.fairnessText = Find(FriendMatchControls.FairnessText)?.GetComponent<Text>();
        rules.returnButton = SideControls.Require(Find, FriendMatchControls.ReturnButton);
        rules.outcomeText = SideControls.Require<Text>(Find, FriendMatchControls.OutcomeText);
        rules.leave = BackButton;
        if (Resources.Exists(TrialDirector.DonClip)) rules.don.Add(Resources.LoadAudio(TrialDirector.DonClip));
        waitingText = Find(FriendMatchControls.WaitingText)?.GetComponent<Text>();
        recordPanel = RecordPanel.Bind(Find, MatchControls.RecordScrollView, MatchControls.RecordButton, MatchControls.RecordCloseButton);

        GameData.scoreSum = 0;
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        GameData.setSongs();
        GameData.isIntroQuiz = true;
        run.choicesValue = 0;
        run.sortNum = 0;
        rules.ResetMatch();
        isSearching = false;
        a_color = 0;
        Find(MatchControls.MyPlayer)?.GetComponent<PlayerEntered>()?.setRight();
        SongCard.Set(Find(MatchControls.NickNameText)?.GetComponent<Text>(), GameData.nickName ?? "");

        actorNumber = GameData.roomName == CreatorRoomName ? MatchProtocol.Creator : MatchProtocol.Guest;
        rules.protocol = new MatchProtocol(actorNumber, rules, GameData.playlistId, GameData.playlistTitle ?? "");
        if (actorNumber == MatchProtocol.Creator) SetPlaylist();
        stage.Play(MatchSounds.SoundDraw);

        room = RoomService.Current;
        rules.room = room!;
        GameData.isJoinRoomFailed = false;
        if (room == null)
        {
            Fail(Unavailable);
            return;
        }
        room.Listener = this;
        foreach (var (k, v) in protocol.Table) customPlayerProperties1[k] = v;
        room.SetLocalPlayerProperties(customPlayerProperties1);
        // Already connected (a lobby that kept its connection): go on to the room at once.
        if (room.IsConnected) OnConnectedToMaster();
        else if (!room.Connect(GameVersion)) Fail(Unavailable);
    }

    /// <summary>The playlist's songs, unfiltered, and its title.</summary>
    public void SetPlaylist()
    {
        SongCard.Set(Find(MatchControls.PlaylistTitle)?.GetComponent<Text>(), GameData.playlistTitle ?? "");
        run.SetPlaylist();
    }

    protected override void Update()
    {
        if (!isSearching && waitingText != null) Blink();
        rules.Tick();
        if (round.State != RoundState.NotStarted && !isScore) RoundKeys.Poll(round, me, Keys);
        if (Input.GetKeyDown(Key.Escape) && (isScore || !isStarted)) BackButton();
    }

    /// <summary>The waiting caption blinks, 1 s up and 1 s down, until the opponent is there.</summary>
    void Blink()
    {
        a_color += flag_G ? -GameTime.deltaTime : GameTime.deltaTime;
        if (a_color < 0)
        {
            a_color = 0;
            flag_G = false;
        }
        else if (a_color > 1)
        {
            a_color = 1;
            flag_G = true;
        }
        waitingText!.Color = new Color(waitingText.Color.R, waitingText.Color.G, waitingText.Color.B, a_color);
    }

    // ---- connection and room ----

    public void OnConnectedToMaster()
    {
        RandomStringGenerator();
        SetMyNickName(GameData.nickName ?? "");
        if (actorNumber == MatchProtocol.Creator) CreateAndJoinRoom();
        else JoinRoom(GameData.aikotoba ?? "");
    }

    /// <summary>A fresh user id for this connection.</summary>
    public void RandomStringGenerator() => GameData.userId = GenerateRandomString(5);

    public static string GenerateRandomString(int length)
    {
        var random = new System.Random();
        var s = new char[length];
        for (int i = 0; i < length; i++) s[i] = chars[random.Next(chars.Length)];
        return new string(s);
    }

    /// <summary>The name and id go with the create or join, so the opponent never sees an empty name first.</summary>
    public void SetMyNickName(string nickName)
    {
        if (room == null) return;
        room.UserId = GameData.userId ?? "";
        room.NickName = nickName;
    }

    public void CreateAndJoinRoom()
    {
        customRoomProperties1[RoomTable.NickName] = GameData.nickName ?? "";
        customRoomProperties1[RoomTable.Phase] = 0;
        customRoomProperties1[RoomTable.QNum] = 0;
        foreach (var k in RoomTable.AnswerKeys) customRoomProperties1[k] = "";
        roomOptions1 = new RoomOptions { MaxPlayers = 2, IsVisible = true, IsOpen = true, CustomRoomProperties = customRoomProperties1 };
        room?.CreateRoom(GameData.aikotoba ?? "", roomOptions1);
    }

    public void JoinRoom(string targetRoomName) => room?.JoinRoom(targetRoomName);

    public void OnJoinedRoom()
    {
        var r = room?.CurrentRoom;
        // The creator, alone in its fresh room, waits for the guest.
        if (r == null || r.PlayerCount != r.MaxPlayers) return;
        var master = r.MasterClient;
        if (master != null)
        {
            vsPlaylistId = PlayerTable.ToInt(master.CustomProperties.GetValueOrDefault(PlayerTable.PlaylistId)) ?? 0;
            vsPlaylistTitle = PlayerTable.ToText(master.CustomProperties.GetValueOrDefault(PlayerTable.PlaylistTitle));
            vsNickNameString = master.NickName;
        }
        GameData.playlistId = vsPlaylistId;
        GameData.playlistTitle = vsPlaylistTitle;
        Opponent();
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (room == null || !room.IsMasterClient) return;
        room.SetRoomState(open: false, visible: false);
        vsNickNameString = player.NickName;
        Opponent();
    }

    /// <summary>The opponent is there: its card slides in and the match intro starts.</summary>
    void Opponent()
    {
        if (isStarted) return;
        SongCard.Set(Find(MatchLayout.CaptionOf(MatchControls.VsPlayerImage))?.GetComponent<Text>(), vsNickNameString);
        Find(MatchControls.VsPlayer)?.GetComponent<PlayerEntered>()?.setLeft();
        isStarted = true;
        matchDialog = StartRoutine(MatchDialog());
    }

    IEnumerator MatchDialog()
    {
        if (actorNumber == MatchProtocol.Guest) SetPlaylist();
        stage.Play(MatchSounds.SoundJudge);
        isSearching = true;
        waitingText?.Node.SetActive(false);
        yield return Wait.Seconds(1.8);
        var board = rules.board;
        yield return board.FadeCards();
        board.ShowBoard(stage, vsNickNameString);
        board.backButton?.SetActive(false);
        if (sources.Count > MatchSounds.SoundDraw) sources[MatchSounds.SoundDraw].Stop();
        matchDialog = null;
        rules.KeepBand();
        if (!round.Start()) Fail("この曲リストでは対戦できません");
    }

    public void OnJoinRoomFailed(string reason)
    {
        GameData.isJoinRoomFailed = true;
        leaving = true;
        Disconnect();
    }

    /// <summary>The name is in use (or refused): the player hears why and goes back to the lobby.</summary>
    public void OnCreateRoomFailed(string reason)
    {
        Log.Info("friend match: the room could not be created (" + reason + ")");
        Fail(CreateFailed);
    }

    public void OnPlayerLeftRoom(RoomPlayer player) => protocol.OnOpponentLeft(isScore);

    /// <summary>The creator left: the guest has no match any more.</summary>
    public void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        leaving = true;
        Disconnect();
    }

    public void OnRoomPropertiesUpdated(IReadOnlyDictionary<string, object?> changed) => rules.OnRoomTable(changed);

    public void OnPlayerPropertiesUpdate(RoomPlayer target, IReadOnlyDictionary<string, object?> changed)
    {
        if (round.State == RoundState.Finished && !isScore) return;
        if (!protocol.OnPlayerReport(target.ActorNumber, changed)) Log.Info("friend match: a player report without a part was ignored");
    }

    public void OnLeftRoom()
    {
        // Clears what this phone may have cached in the room (it caches nothing; the room stays clean for a next match).
        if (room?.IsMasterClient == true) room.RaiseEvent(0, null, RoomEventCaching.RemoveFromRoomCache);
        if (room?.IsConnected == true) Disconnect();
        else OpenLobby();
    }

    public void OnDisconnected(string cause)
    {
        round.StopClip();
        // A message on screen opens the lobby after it has been read.
        if (closing) return;
        if (leaving || isScore || GameData.isJoinRoomFailed)
        {
            OpenLobby();
            return;
        }
        // Lost mid-match (or before it): nothing of it is kept; the player is told before the lobby opens.
        Log.Info("friend match: disconnected (" + cause + ")");
        Fail(isStarted ? ConnectionLost : Unavailable);
    }

    public void OnRoomError(string code, string message) => Log.Info("friend match: the room service refused a message (" + code + ")");

    public void Disconnect() => room?.Disconnect();

    /// <summary>A message, then the lobby.</summary>
    void Fail(string message)
    {
        if (closing) return;
        closing = true;
        round.StopClip();
        stage.SetInfo(message);
        NoticeToast.Show(message);
        StartRoutine(FailThenLobby());
    }

    IEnumerator FailThenLobby()
    {
        if (room != null && (room.IsConnected || room.InRoom)) room.Disconnect();
        yield return Wait.Seconds(NoticeSeconds);
        OpenLobby();
    }

    void OpenLobby()
    {
        if (Scenes.ActiveSceneName == SceneName) SceneLauncher.Load(LobbyScene);
    }

    // ---- the player's controls ----

    public void countUp() => round.Buzz(me, Input.EventTime);

    public void judgeAnswer(int num) => round.Judge(me, num);

    public void TimeOut() => rules.TimeOut();

    public void SetJudge(int i) => rules.SetJudge(i);

    public void SetCorrectAnswer() => rules.SetCorrectAnswer();

    public void SetRecord(bool record) => recordPanel.SetRecord(record);

    /// <summary>Back (and the results' return): the clip stops; in a room or connected, a disconnect, whose report opens the lobby.</summary>
    public void BackButton()
    {
        round.StopClip();
        leaving = true;
        if (room != null && (room.InRoom || room.IsConnected)) Disconnect();
        else OpenLobby();
    }

    public void ReturnButton() => BackButton();

    /// <summary>To the background: the match is left (the opponent sees this phone go); back again, the lobby.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        round.StopClip();
        leaving = true;
        if (paused)
        {
            if (room?.IsConnected == true) Disconnect();
            return;
        }
        if (room?.InRoom == true) Disconnect();
        else OpenLobby();
    }

    protected override void OnDestroy()
    {
        if (room != null && ReferenceEquals(room.Listener, this))
        {
            // Leaving the screen any other way (a scripted scene change) must not leave the room open.
            if (room.IsConnected || room.InRoom) room.Disconnect();
            room.Listener = null;
        }
        round?.ReleaseClip();
    }
}
