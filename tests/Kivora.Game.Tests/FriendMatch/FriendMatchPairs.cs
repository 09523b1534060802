using Kivora.Game.Tests.Training;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>
/// Two game instances set up for a friend match over the real room service: A creates the room, B joins with the
/// same password, both on one playlist. Helpers buzz at an exact own-clock reading and answer.
/// </summary>
public sealed class FriendMatchPairs : IAsyncDisposable
{
    public const int PlaylistId = 900031;
    public const string Password = "kv-friends";

    readonly SongFixture fixture;

    FriendMatchPairs(SongFixture fixture, MatchPair pair, List<Songs> songs)
    {
        this.fixture = fixture;
        Pair = pair;
        Songs = songs;
    }

    public MatchPair Pair { get; }
    public MatchPeer A => Pair.A;
    public MatchPeer B => Pair.B;
    public List<Songs> Songs { get; }

    public static async Task<FriendMatchPairs> StartAsync(int songCount = 20, string? guestPassword = null)
    {
        var fixture = new SongFixture();
        var songs = SongFixture.Make(songCount);
        fixture.WritePlaylist(PlaylistId, songs);
        var pair = await MatchPair.StartAsync(fixture.Root);
        var m = new FriendMatchPairs(fixture, pair, songs);
        m.A.Set("roomName", FriendMatchDirector.CreatorRoomName).Set("aikotoba", Password).Set("nickName", "あか")
         .Set("playlistId", PlaylistId).Set("playlistTitle", "テスト用");
        m.B.Set("roomName", "JoinRoom").Set("aikotoba", guestPassword ?? Password).Set("nickName", "あお")
         .Set("playlistId", 100000).Set("playlistTitle", "べつの");
        foreach (var p in pair.Peers) p.ServeClips(songs.Select(s => s.id), 12);
        return m;
    }

    /// <summary>Both on the match screen, A first so its room is there when B joins.</summary>
    public FriendMatchPairs Open()
    {
        A.Start(FriendMatchDirector.SceneName);
        Pair.RunUntil(() => A.InRoom, 5, "A's room");
        B.Start(FriendMatchDirector.SceneName);
        return this;
    }

    public bool BuzzerOpen(MatchPeer p, int q) => (bool)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.BuzzerOpen), q)!;

    public void WaitBuzzers(int q, double max = 30)
        => Pair.RunUntil(() => BuzzerOpen(A, q) && BuzzerOpen(B, q), max, $"both buzzers of question {q + 1}");

    /// <summary>Presses <paramref name="p"/>'s buzzer so its own clock reads exactly <paramref name="reading"/>.</summary>
    public void BuzzAt(MatchPeer p, double reading)
    {
        Pair.RunUntil(() => BuzzerOpen(p, Question(p)), 30, p.Name + "'s buzzer");
        double at = (double)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.ClockStart))! + reading;
        Pair.RunUntil(() => p.Now + 1.0 / 60 >= at, reading + 5, $"{p.Name}'s clock near {reading}");
        p.Press("donButton", at);
    }

    public int Question(MatchPeer p) => (int)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.Question))!;

    public bool Answering(MatchPeer p) => (bool)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.Answering))!;

    public bool Results(MatchPeer p) => (bool)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.Results))!;

    public string State(MatchPeer p) => (string)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.State))!;

    public T Probe<T>(MatchPeer p, string method) => (T)p.Call(nameof(FriendMatchProbe), method)!;

    /// <summary>Waits for <paramref name="p"/>'s answers, then picks right or wrong.</summary>
    public void Answer(MatchPeer p, bool right)
    {
        Pair.RunUntil(() => Answering(p), 5, p.Name + "'s answers");
        p.Click((string)p.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.AnswerButton), right)!);
    }

    public async ValueTask DisposeAsync()
    {
        await Pair.DisposeAsync();
        fixture.Dispose();
    }
}
