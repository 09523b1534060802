using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Rules;
using Kivora.Testing;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// One phone's friend match in a headless host, its room a <see cref="LoopbackRoom"/>: the test plays the other
/// phone by writing its tables, and reads what this phone wrote and shows.
/// </summary>
public sealed class FriendMatchPhone : IDisposable
{
    public const string ClipHost = "http://clips.test";
    public const int PlaylistId = 900021;
    public const string Password = "kv-room";

    readonly SongFixture fixture = new();

    public FriendMatchPhone(bool creator, int songCount = 20)
    {
        Songs = SongFixture.Make(songCount, rankOf: i => i % 4);
        fixture.WritePlaylist(PlaylistId, Songs);
        Host = new HeadlessHost(fixture.Root);
        GameSettings.Current = new GameSettings { ClipHostAddress = ClipHost, AdsMode = "off" };
        AdsSdk.Current = new NoAdsSdk();
        Room = new LoopbackRoom(creator ? MatchProtocol.Creator : MatchProtocol.Guest);
        RoomService.Current = Room;
        GameData.nickName = "わたし";
        GameData.aikotoba = Password;
        GameData.roomName = creator ? FriendMatchDirector.CreatorRoomName : "JoinRoom";
        if (creator)
        {
            GameData.playlistId = PlaylistId;
            GameData.playlistTitle = "テスト用";
        }
        else
        {
            GameData.playlistId = 100000;
            GameData.playlistTitle = "べつの";
            Room.OtherTable = new() { [PlayerTable.PlaylistId] = PlaylistId, [PlayerTable.PlaylistTitle] = "テスト用" };
        }
        foreach (var s in Songs)
        {
            Host.Web.Serve(ClipAddress.Intro(ClipHost, s.id), SilentMp3.Of(12));
            Host.Web.Serve(ClipAddress.Chorus(ClipHost, s.id), SilentMp3.Of(12));
        }
        Host.Register(FriendMatchDirector.SceneName, new FriendMatchSceneLayout().Build);
        Host.Register(FriendMatchDirector.LobbyScene, _ => new Node("LobbyStub"));
        Host.LoadScene(FriendMatchDirector.SceneName);
    }

    public HeadlessHost Host { get; }
    public LoopbackRoom Room { get; }
    public List<Songs> Songs { get; }

    public FriendMatchDirector Director => Scenes.FindComponent<FriendMatchDirector>()!;
    public FriendMatchRules Rules => Director.rules;
    public MatchProtocol Protocol => Director.protocol;
    public QuizRound Round => Director.round;
    public RoundSide Me => Round.sides[0];
    public MatchTimerScript Timer => Director.timer;
    public int OtherNumber => Protocol.IsCreator ? MatchProtocol.Guest : MatchProtocol.Creator;

    public string Info => Me.stage.infoText!.Value;

    public T Find<T>(string name) where T : Component
        => Host.Find(name)?.GetComponent<T>() ?? throw new HostAssertionException(name + " is missing");

    public string Dump() => string.Join("\n", Host.Logs.Select(l => l.Level + " " + l.Message)) + "\ninfo: " + Info;

    /// <summary>The creator: the opponent enters and the match runs to its first published question.</summary>
    public void Match()
    {
        Host.RunUntil(() => Room.InRoom, 5, "the room");
        if (Protocol.IsCreator) Room.OtherEnters();
        Host.RunUntil(() => Round.State != RoundState.NotStarted || Rules.WaitingForQuestion, 15, "the match to start");
    }

    /// <summary>Until question <paramref name="q"/> (from 0) listens with the buzzer open.</summary>
    public void WaitBuzzer(int q)
        => Host.RunUntil(() => Round.songCnt2 == q && Round.State == RoundState.Listening && Me.stage.DonOpen, 40, $"question {q + 1} to open the buzzer");

    /// <summary>Presses the buzzer so the match clock reads exactly <paramref name="reading"/> at the press.</summary>
    public void BuzzAt(double reading)
    {
        Tests.Round.ClockedPress.At(Host, Timer, () => Me.stage.DonOpen, reading);
    }

    /// <summary>The opponent's whole table with the given changes over the listening defaults.</summary>
    public void Opponent(int part, double pTime = 0, double cTime = 0, string answer = "", int answerNum = 4, int count = 3)
        => Room.OtherWrites(new()
        {
            [PlayerTable.PlaylistId] = PlaylistId, [PlayerTable.PlaylistTitle] = "テスト用", [PlayerTable.Part] = part,
            [PlayerTable.PTime] = pTime, [PlayerTable.CTime] = cTime, [PlayerTable.Answer] = answer,
            [PlayerTable.AnswerNum] = answerNum, [PlayerTable.Count] = count,
        });

    /// <summary>The parts this phone wrote, in order.</summary>
    public List<int> PartsWritten => Room.PlayerWrites.Select(w => PlayerTable.ToInt(w[PlayerTable.Part]) ?? -1).ToList();

    public Dictionary<string, object?> LastWrite => Room.PlayerWrites[^1];

    /// <summary>The creator's question <paramref name="songIndex"/> with its title on button <paramref name="correct"/>.</summary>
    public Dictionary<string, object?> Question(int songIndex, int correct = 0)
    {
        var titles = Enumerable.Range(0, 4).Select(k => Songs[(songIndex + k + 1) % Songs.Count].trackName!).ToArray();
        titles[correct] = Songs[songIndex].trackName!;
        var t = new Dictionary<string, object?> { [RoomTable.NickName] = "あいて", [RoomTable.Phase] = 1, [RoomTable.QNum] = songIndex };
        for (int k = 0; k < 4; k++) t[RoomTable.Answer(k)] = titles[k];
        return t;
    }

    public void Dispose()
    {
        RoomService.Current = null;
        Host.Dispose();
        fixture.Dispose();
    }
}
