/*
 * Drives RoomClient over real WebSockets against a loopback backend. xUnit builds a new instance
 * of the class for each test, so InitializeAsync and DisposeAsync give each one its own server and
 * rooms. The clients' reports are recorded by a RecordingRoomListener tied to the host's app, and
 * the tests move the app forward by running frames. Each test therefore acts, pumps frames through
 * FramesUntil until the awaited state or report shows, and then asserts.
 */
using Kivora.Game;
using Kivora.Platform.Rooms;
using Kivora.Platform.Tests.Backend;
using Kivora.Testing;

namespace Kivora.Platform.Tests.Rooms;

public sealed class RoomClientTests : IAsyncLifetime
{
    private LoopbackBackend server = null!;

    public async Task InitializeAsync() => server = await LoopbackBackend.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private Uri RoomsAddress => new(server.Server.BaseUrl.Replace("http://", "ws://") + "/rooms");

    /// <summary>Runs frames in real time until the condition holds: the sockets answer on their own clock.</summary>
    private static void FramesUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!condition())
        {
            // Checked before each frame, so a condition that stays false fails with a named wait
            // instead of hanging. A condition that already holds runs no frame.
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            host.Frames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Two_clients_play_the_room_protocol_and_every_report_comes_inside_a_frame()
    {
        // Declared first so that it is disposed last, after both clients that report into its app.
        using var host = new HeadlessHost();
        using var creator = new RoomClient(RoomsAddress) { NickName = "あか", UserId = "aaaaa" };
        using var guest = new RoomClient(RoomsAddress) { NickName = "あお", UserId = "bbbbb" };
        var c = new RecordingRoomListener(host.App);
        var g = new RecordingRoomListener(host.App);
        creator.Listener = c;
        guest.Listener = g;

        Assert.True(creator.Connect("1.0"));
        Assert.True(guest.Connect("1.0"));
        FramesUntil(host, () => creator.IsConnected && guest.IsConnected, "both ready");

        // A failed join must leave the connection usable, since the same guest joins a real room
        // further down.
        guest.JoinRoom("not-there");
        FramesUntil(host, () => g.Seen.Contains("joinFailed notFound"), "the failed join");

        // Set before any room exists; the guest later reads these values from the master client,
        // which proves they travel with the entry.
        creator.SetLocalPlayerProperties(new Dictionary<string, object?> { ["PlaylistId"] = 12, ["PlaylistTitle"] = "春", ["PTime"] = 0 });
        var options = new RoomOptions { MaxPlayers = 2 };
        options.CustomRoomProperties["Phase"] = 0;
        creator.CreateRoom("kivora-room", options);
        FramesUntil(host, () => creator.InRoom, "the creator's room");
        Assert.True(creator.IsMasterClient);
        Assert.Equal(1, creator.LocalPlayer!.ActorNumber);

        guest.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Part"] = 0 });
        guest.JoinRoom("kivora-room");
        // The guest's own entry and the creator's report of it reach two different sockets, so
        // both have to be awaited.
        FramesUntil(host, () => guest.InRoom && c.Seen.Contains("entered 2 あお"), "the guest's entry");
        var room = guest.CurrentRoom!;
        Assert.Equal(2, guest.LocalPlayer!.ActorNumber);
        Assert.False(guest.IsMasterClient);
        Assert.Equal((2, 2), (room.PlayerCount, room.MaxPlayers));
        Assert.Equal("あか", room.MasterClient!.NickName);
        Assert.Equal(12, Convert.ToInt32(room.MasterClient.CustomProperties["PlaylistId"]));
        Assert.Equal("春", room.MasterClient.CustomProperties["PlaylistTitle"]);

        creator.SetRoomState(open: false, visible: false);
        guest.SetPlayerProperties(new Dictionary<string, object?> { ["Part"] = 1, ["PTime"] = 2.1f });
        // Exactly one write on each side: the writer hears its own change too, and the properties
        // set before entry must not count as writes.
        FramesUntil(host, () => c.PlayerWrites.Count == 1 && g.PlayerWrites.Count == 1, "the write on both sides");
        foreach (var (target, changed) in new[] { c.PlayerWrites[0], g.PlayerWrites[0] })
        {
            Assert.Equal(2, target.ActorNumber);
            // Narrowed back to float because 2.1f widened to double is not the double 2.1.
            Assert.Equal(2.1f, (float)Convert.ToDouble(changed["PTime"]));
            Assert.Equal(1, Convert.ToInt32(changed["Part"]));
        }

        Assert.Equal(2.1f, (float)Convert.ToDouble(creator.CurrentRoom!.Players[2].CustomProperties["PTime"]));
        FramesUntil(host, () => creator.CurrentRoom is { IsOpen: false, IsVisible: false }, "the closed room");

        creator.Disconnect();
        // With actor 1 gone the master role must pass to actor 2, while the creator hears its own
        // disconnect as a request, not as an error.
        FramesUntil(host, () => g.Seen.Contains("master 2") && c.Seen.Contains("disconnected clientRequest"), "the creator's leaving");
        Assert.True(guest.IsMasterClient);
        Assert.Contains("left 1", g.Seen);
        Assert.False(creator.IsConnected);
        Assert.Equal(0, c.OffFrame + g.OffFrame);
    }

    [Fact]
    public void A_service_that_cannot_be_reached_ends_in_a_disconnect_with_a_clear_error()
    {
        using var host = new HeadlessHost();
        var dead = LoopbackBackend.DeadAddress();
        using var client = new RoomClient(new Uri($"ws://{dead.Authority}/rooms"));
        var l = new RecordingRoomListener(host.App);
        client.Listener = l;
        client.Connect("1.0");
        FramesUntil(host, () => l.Seen.Count > 0, "the failure");
        // The whole list is compared, so a second report or an earlier "ready" would fail here.
        Assert.Equal(["disconnected unreachable"], l.Seen);
        Assert.Contains(host.Errors, e => e.Contains("cannot be reached") && e.Contains(dead.Authority));
        Assert.False(client.CreateRoom("x", new RoomOptions()));
    }

    [Fact]
    public void A_connect_before_the_embedded_server_is_ready_waits_and_takes_the_address_it_ends_up_on()
    {
        using var host = new HeadlessHost();
        // The client is given a lambda over this variable, so assigning it later changes the
        // address the client reads.
        var address = $"ws://{LoopbackBackend.DeadAddress().Authority}/rooms";
        var ready = new TaskCompletionSource();
        using var client = new RoomClient(() => address, ready: ready.Task);
        var l = new RecordingRoomListener(host.App);
        client.Listener = l;
        client.Connect("1.0");
        // Ten frames with the ready task pending must report nothing, not even that the dead
        // address is unreachable.
        host.Frames(10);
        Assert.Empty(l.Seen);

        // The server came up elsewhere and the host moved the address, as it does for a taken port.
        address = RoomsAddress.AbsoluteUri;
        // Completed only after the address has moved; the other way round the client could read
        // the dead one.
        ready.SetResult();
        FramesUntil(host, () => client.IsConnected, "the connection");
        Assert.Equal(["ready"], l.Seen);
    }
}
