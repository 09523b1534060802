/*
 * Tests the two-player harness itself: that one MatchPair keeps its two game instances apart,
 * delivers server reports inside frames and frees both instances on disposal. Nothing moves by
 * itself; connecting, creating, joining and property writes only take effect as the test steps the
 * pair, so each operation is followed by Steps, RunUntil or StepsUntilSeen. Tests read what a side
 * saw through TakeReports, which empties that side's list, so a drain before an action limits
 * later checks to its effects. An empty SettleMisses at the end shows that no step gave up waiting
 * for a report.
 */
using System.Runtime.CompilerServices;

namespace Kivora.Game.Tests.FriendMatch;

public sealed class MatchPairTests
{
    const string Room = "kv-test";

    /// <summary>Both on the home screen, connected, A in room "kv-test" and B joined.</summary>
    static async Task<MatchPair> InRoomAsync()
    {
        // The caller's await using covers the pair only once it is returned, so a failure during
        // set-up must dispose it here. A creates the room before B joins, which makes A actor 1
        // and master, and B actor 2.
        var pair = await MatchPair.StartAsync();
        try
        {
            pair.A.Start("HomeScene");
            pair.B.Start("HomeScene");
            Assert.True(pair.A.Connect());
            Assert.True(pair.B.Connect());
            pair.RunUntil(() => pair.A.Connected && pair.B.Connected, 1, "both connected");
            Assert.True(pair.A.CreateRoom(Room));
            pair.RunUntil(() => pair.A.InRoom, 1, "A's room");
            Assert.True(pair.B.JoinRoom(Room));
            pair.RunUntil(() => pair.B.InRoom, 1, "B's join");
            return pair;
        }
        catch
        {
            await pair.DisposeAsync();
            throw;
        }
    }

    /// <summary>Steps until the side has seen a report starting with <paramref name="prefix"/>; the steps it took.</summary>
    static int StepsUntilSeen(MatchPair pair, MatchPeer peer, string prefix, int max = 60)
    {
        for (int n = 1; n <= max; n++)
        {
            pair.Step();
            // Taking the reports discards the whole batch, including any that do not match the
            // prefix; the other side's reports stay queued for its own call.
            if (peer.TakeReports().Any(r => r.StartsWith(prefix, StringComparison.Ordinal))) return n;
        }
        throw new Xunit.Sdk.XunitException($"{peer.Name} did not see \"{prefix}\" in {max} steps");
    }

    [Fact]
    public async Task Two_instances_keep_their_own_game_state_and_see_both_writes_in_one_order_inside_frames()
    {
        await using var pair = await MatchPair.StartAsync();
        pair.A.Start("HomeScene");
        pair.B.Start("HomeScene");
        pair.A.Set("aikotoba", Room).Set("playlistId", 77);
        Assert.Equal(Room, pair.A.Field<string>("aikotoba"));
        Assert.Null(pair.B.Field<string?>("aikotoba"));
        Assert.NotEqual(77, pair.B.Field<int>("playlistId"));

        // Each message's reports are in before the next frame: a send is seen exactly two steps later.
        Assert.True(pair.A.Connect());
        Assert.True(pair.B.Connect());
        pair.Steps(2);
        Assert.True(pair.A.Connected && pair.B.Connected);
        Assert.True(pair.A.CreateRoom(Room));
        pair.Steps(2);
        Assert.Equal((true, true, 1), (pair.A.InRoom, pair.A.IsMaster, pair.A.Actor));
        Assert.True(pair.B.JoinRoom(Room));
        pair.Steps(2);
        Assert.Equal((Room, 2, false), (pair.B.RoomName, pair.B.Actor, pair.B.IsMaster));
        Assert.Equal([1, 2], pair.A.Actors);

        Assert.True(pair.A.SetPlayerProperty("Score", 1));
        Assert.True(pair.B.SetPlayerProperty("Score", 2));
        pair.Steps(2);
        Assert.Equal(1L, Convert.ToInt64(pair.B.PlayerProperty(1, "Score")));
        Assert.Equal(2L, Convert.ToInt64(pair.A.PlayerProperty(2, "Score")));

        string[] Writes(MatchPeer p) => p.TakeReports().Where(r => r.StartsWith("player ", StringComparison.Ordinal)).ToArray();
        var seenByA = Writes(pair.A);
        Assert.Equal(2, seenByA.Length);
        // Sorting accepts either arrival order of the two writes; the next check then requires B
        // to have seen them in the same order as A.
        Assert.Equal(["player 1 Score=1", "player 2 Score=2"], seenByA.Order());
        Assert.Equal(seenByA, Writes(pair.B));
        Assert.Equal((0, 0), (pair.A.ReportsOffFrame, pair.B.ReportsOffFrame));
        Assert.Empty(pair.SettleMisses);
    }

    [Fact]
    public async Task A_delayed_side_sees_reports_and_sends_messages_exactly_its_delay_later_in_game_time()
    {
        await using var pair = await InRoomAsync();
        // Lets reports left over from the join arrive, so that the drains below remove them.
        pair.Steps(2);
        pair.A.TakeReports();
        pair.B.TakeReports();

        pair.B.InboundDelay = 0.2;
        Assert.True(pair.A.SetPlayerProperty("Part", 1));
        int a = StepsUntilSeen(pair, pair.A, "player 1 Part=1");
        // This search starts after A's steps, so adding a counts from the write. At 60 frames a
        // second, 0.2 s is 12 steps.
        int b = StepsUntilSeen(pair, pair.B, "player 1 Part=1") + a;
        Assert.Equal(12, b - a);

        pair.B.InboundDelay = 0;
        pair.B.OutboundDelay = 0.2;
        Assert.True(pair.B.SetPlayerProperty("Part", 2));
        // B's message leaves 12 steps late and then needs the same a steps as an undelayed one:
        // with a = 2, A sees it at step 14.
        Assert.Equal(a + 12, StepsUntilSeen(pair, pair.A, "player 2 Part=2"));
        Assert.Empty(pair.SettleMisses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_side_that_dies_or_quits_is_reported_as_left_to_the_other(bool dies)
    {
        await using var pair = await InRoomAsync();
        pair.A.TakeReports();
        double frozen = pair.B.Now;
        if (dies) pair.Kill(pair.B);
        else pair.B.Disconnect();

        pair.RunUntil(() => pair.A.Actors.Length == 1, 2, "B's departure");
        Assert.Contains("left 2", pair.A.TakeReports());
        Assert.True(pair.A.IsMaster);
        // A killed side is no longer stepped, so its clock stands still; one that only
        // disconnected keeps running frames.
        Assert.Equal(dies, pair.B.Now == frozen);
        Assert.Empty(pair.SettleMisses);
    }

    /// <summary>
    /// Kept out of the calling test, and not inlined, so that no local there holds the pair while
    /// it waits for collection. Only weak references come back.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static async Task<WeakReference[]> PlayAndDisposeAsync()
    {
        var pair = await InRoomAsync();
        pair.Kill(pair.B);
        pair.A.Disconnect();
        pair.Steps(3);
        // Must be taken before disposal, which clears each peer's context; a weak reference to
        // null would report dead and prove nothing.
        var contexts = pair.Peers.Select(p => p.ContextReference()).ToArray();
        await pair.DisposeAsync();
        return contexts;
    }

    [Fact]
    public async Task Disposal_unloads_both_game_instances()
    {
        // Unloading finishes only when nothing references the context any more, so collection is
        // retried, for about 15 s at most (150 rounds of 100 ms).
        var contexts = await PlayAndDisposeAsync();
        // Socket threads and the client's close timer let go within a few seconds.
        for (int round = 0; round < 150 && contexts.Any(c => c.IsAlive); round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            await Task.Delay(100);
        }
        Assert.All(contexts, c => Assert.False(c.IsAlive));
    }
}
