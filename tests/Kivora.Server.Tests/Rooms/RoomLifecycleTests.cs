/*
 * Follows rooms from creation to disappearance through real WebSocket clients: joining, refusal,
 * leaving, property writes, event caching and the change of master. Tests that set up their own
 * room take a new name, since the fixture's server is shared. Awaited reports serve both as
 * assertions and as the means of ordering steps across connections. Player numbers matter
 * throughout: the creator is 1 and the first guest 2. RoomPair supplies a ready creator and guest
 * where joining itself is not under test.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace Kivora.Server.Tests.Rooms;

public sealed class RoomLifecycleTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private string Url => fixture.BaseUrl;

    [Fact]
    public async Task Creator_is_player_one_and_master_and_the_guest_gets_the_room_with_both_tables()
    {
        var name = RoomServerFixture.NewRoomName();
        await using var creator = await RoomTestClient.ConnectAsync(Url, "赤");
        // The first table becomes the room's properties and the second the creator's own; the
        // guest's joined report below must carry both.
        await creator.CreateAsync(name, new JsonObject { ["Phase"] = 0, ["A1"] = "" },
            new JsonObject { ["PlaylistId"] = 7, ["PlaylistTitle"] = "冬の歌" });
        var created = await creator.NextAsync("joined");
        Assert.Equal(1, (int)created["player"]!);
        Assert.Equal(1, (int)created["master"]!);
        Assert.Equal(1, (int)created["playerCount"]!);
        // No maximum was passed to CreateAsync, and the full case in the next test relies on this
        // same default of two.
        Assert.Equal(2, (int)created["maxPlayers"]!);

        await using var guest = await RoomTestClient.ConnectAsync(Url, "青");
        await guest.JoinAsync(name, new JsonObject { ["Part"] = 0, ["PTime"] = 0 });
        var joined = await guest.NextAsync("joined");
        Assert.Equal(2, (int)joined["player"]!);
        Assert.Equal(1, (int)joined["master"]!);
        Assert.Equal(2, (int)joined["playerCount"]!);
        Assert.Equal(0, (int)joined["roomProperties"]!["Phase"]!);
        // The creator comes first in the array, so index 0 is player 1. The Japanese text also
        // checks that names and values survive the trip unchanged.
        var players = joined["players"]!.AsArray();
        Assert.Equal("赤", (string?)players[0]!["name"]);
        Assert.Equal(7, (int)players[0]!["properties"]!["PlaylistId"]!);
        Assert.Equal("冬の歌", (string?)players[0]!["properties"]!["PlaylistTitle"]);

        var entered = await creator.NextAsync("playerEntered");
        Assert.Equal(2, (int)entered["player"]!["number"]!);
        Assert.Equal("青", (string?)entered["player"]!["name"]);
        Assert.Equal(2, (int)entered["playerCount"]!);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("full")]
    [InlineData("closed")]
    [InlineData("version")]
    public async Task A_join_that_cannot_be_served_is_refused_with_its_reason(string situation)
    {
        var name = RoomServerFixture.NewRoomName();
        await using var creator = await RoomTestClient.ConnectAsync(Url, "c");
        await using var second = await RoomTestClient.ConnectAsync(Url, "s");
        // Each case prepares only what its refusal needs; for missing, no room is made and the
        // name stays unknown.
        if (situation != "missing")
        {
            await creator.CreateAsync(name);
            await creator.NextAsync("joined");
        }

        if (situation == "full")
        {
            // Creator and second fill both places, so the late client would be the third.
            await second.JoinAsync(name);
            await second.NextAsync("joined");
        }

        if (situation == "closed")
        {
            await creator.SendAsync(new JsonObject { ["type"] = "setRoom", ["open"] = false, ["visible"] = false });
            // Waiting for the report makes sure the room is closed before the late client tries to
            // join.
            var updated = await creator.NextAsync("roomUpdated");
            Assert.False((bool)updated["open"]!);
        }

        // Only the version case connects with 2.0. Its room is open and has a free place, so
        // nothing but the version can cause the refusal.
        await using var late = await RoomTestClient.ConnectAsync(Url, "late", situation == "version" ? "2.0" : "1.0");
        await late.JoinAsync(name);
        var failed = await late.NextAsync("joinFailed");
        var expected = situation switch
        {
            "missing" => "notFound",
            "full" => "full",
            "closed" => "closed",
            _ => "versionMismatch",
        };
        Assert.Equal(expected, (string?)failed["reason"]);
        Assert.Equal(name, (string?)failed["room"]);

        // The refused client is still connected and can go on.
        await late.SendAsync(new JsonObject { ["type"] = "ping" });
        await late.NextAsync("pong");
    }

    [Fact]
    public async Task A_name_in_use_refuses_the_create_and_an_emptied_room_is_gone()
    {
        var name = RoomServerFixture.NewRoomName();
        await using var first = await RoomTestClient.ConnectAsync(Url, "a");
        await first.CreateAsync(name);
        await first.NextAsync("joined");

        await using var second = await RoomTestClient.ConnectAsync(Url, "b");
        await second.CreateAsync(name);
        Assert.Equal("nameInUse", (string?)(await second.NextAsync("createFailed"))["reason"]);

        await first.SendAsync(new JsonObject { ["type"] = "leaveRoom" });
        // The leave must be confirmed before the second client tries, or the room might still
        // exist.
        Assert.Equal("requested", (string?)(await first.NextAsync("leftRoom"))["cause"]);

        // Two proofs that the room is gone: the name is no longer found, and it can be taken again
        // with player numbers back at 1.
        await second.JoinAsync(name);
        Assert.Equal("notFound", (string?)(await second.NextAsync("joinFailed"))["reason"]);
        await second.CreateAsync(name);
        Assert.Equal(1, (int)(await second.NextAsync("joined"))["player"]!);
    }

    [Fact]
    public async Task Only_the_master_writes_the_room_and_each_player_only_its_own_table()
    {
        await using var pair = await RoomPair.OpenAsync(Url, Url);
        var (creator, guest) = (pair.Creator, pair.Guest);

        // The guest is player 2 and not master, so it may change neither the room's table, nor its
        // open flag, nor the table of player 1.
        await guest.SetRoomAsync(new JsonObject { ["Phase"] = 1 });
        Assert.Equal("notMaster", (string?)(await guest.NextAsync("error"))["code"]);
        await guest.SendAsync(new JsonObject { ["type"] = "setRoom", ["open"] = false });
        Assert.Equal("notMaster", (string?)(await guest.NextAsync("error"))["code"]);
        await guest.SetPlayerAsync(new JsonObject { ["Part"] = 5 }, player: 1);
        Assert.Equal("notAllowed", (string?)(await guest.NextAsync("error"))["code"]);

        // Nothing of the refused writes reached the creator; its next report is the guest's own allowed write.
        await guest.SetPlayerAsync(new JsonObject { ["Part"] = 1, ["PTime"] = 2.25 });
        var write = await creator.NextAsync("playerPropertiesUpdated");
        Assert.Equal(2, (int)write["player"]!);
        // Comparing the raw text also pins the key order and the number format.
        Assert.Equal("{\"Part\":1,\"PTime\":2.25}", write["properties"]!.ToJsonString());
        var own = await guest.NextAsync("playerPropertiesUpdated");
        // One write carries the same sequence number to both clients, the writer included.
        Assert.Equal((long)write["seq"]!, (long)own["seq"]!);
    }

    [Fact]
    public async Task Every_write_reports_exactly_its_own_table_when_it_repeats_keys_of_earlier_writes()
    {
        var name = RoomServerFixture.NewRoomName();
        await using var creator = await RoomTestClient.ConnectAsync(Url, "c");
        await creator.CreateAsync(name);
        await creator.NextAsync("joined");

        // Raw texts: the third spells its key with an escape, the fourth is refused half-way through its table.
        (string Write, string? Reported)[] writes =
        [
            ("{\"A\":1,\"B\":\"x\"}", "{\"A\":1,\"B\":\"x\"}"),
            ("{\"A\":2}", "{\"A\":2}"),
            ("{\"\\u0041\":3,\"B\":null}", "{\"A\":3,\"B\":null}"),
            ("{\"D\":1,\"A\":[1]}", null),
            ("{\"C\":true}", "{\"C\":true}"),
        ];
        foreach (var (write, reported) in writes)
        {
            // Sent as raw text, since building the message through JsonObject would lose the
            // escaped spelling of the key.
            await creator.SendTextAsync("{\"type\":\"setPlayerProperties\",\"properties\":" + write + "}");
            // NextAnyAsync takes whatever comes, so leftovers of an earlier write, or a stray
            // report of the refused one, break the sequence.
            var report = await creator.NextAnyAsync();
            if (reported == null)
            {
                Assert.Equal("error", (string?)report["type"]);
                continue;
            }

            Assert.Equal("playerPropertiesUpdated", (string?)report["type"]);
            Assert.Equal(reported, report["properties"]!.ToJsonString());
        }

        await using var guest = await RoomTestClient.ConnectAsync(Url, "g");
        await guest.JoinAsync(name);
        var joined = await guest.NextAsync("joined");
        // A went 1, 2, 3; B was set to x and then removed by null; D is absent because the refused
        // write stored none of its keys; C came last.
        Assert.Equal("{\"A\":3,\"C\":true}", joined["players"]![0]!["properties"]!.ToJsonString());
    }

    [Fact]
    public async Task A_player_whose_writes_keep_coming_stays_in_the_room_past_the_member_time_out()
    {
        await using var pair = await RoomPair.OpenAsync(Url, Url);
        // 4.5 s of writes against a 3 s member time-out: the room hears of the guest only through them.
        const int writes = 45;
        for (var n = 0; n < writes; n++)
        {
            await pair.Guest.SetPlayerAsync(new JsonObject { ["N"] = n });
            await Task.Delay(100);
        }

        for (var n = 0; n < writes; n++)
        {
            // Taking whatever comes next means that a playerLeft for the guest, or a lost or
            // swapped write, fails here: report n must carry N equal to n.
            var report = await pair.Creator.NextAnyAsync();
            Assert.Equal("playerPropertiesUpdated", (string?)report["type"]);
            Assert.Equal(n, (int)report["properties"]!["N"]!);
        }
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("silent")]
    public async Task A_master_that_vanishes_is_reported_as_left_and_the_guest_becomes_master(string how)
    {
        var name = RoomServerFixture.NewRoomName();
        var url = new Uri(Url.Replace("http://", "ws://") + "/rooms");
        // The guest connects first but joins second, so the vanishing client is player 1 and
        // master.
        await using var guest = await RoomTestClient.ConnectAsync(Url, "g");

        if (how == "killed")
        {
            await using var creator = await RoomTestClient.ConnectAsync(Url, "c");
            await creator.CreateAsync(name);
            await creator.NextAsync("joined");
            await guest.JoinAsync(name);
            await guest.NextAsync("joined");
            // No leaveRoom or disconnect message is sent before this, so the server has to notice
            // the loss itself.
            creator.Kill();
        }
        else
        {
            // A client that stops reading answers no pings: only the heartbeat can tell it is gone.
            using var silent = new ClientWebSocket();
            // Zero turns off the keep-alive frames the client would send of its own accord.
            silent.Options.KeepAliveInterval = TimeSpan.Zero;
            await silent.ConnectAsync(url, CancellationToken.None);
            await Send(silent, "{\"type\":\"connect\",\"appVersion\":\"1.0\",\"playerName\":\"c\"}");
            await Send(silent, $"{{\"type\":\"createRoom\",\"room\":\"{name}\",\"maxPlayers\":2}}");
            var buffer = new byte[4096];
            // One receive for each message sent above; the guest must not join before the room has
            // been created.
            for (var i = 0; i < 2; i++)
            {
                await silent.ReceiveAsync(buffer, CancellationToken.None);
            }

            await guest.JoinAsync(name);
            await guest.NextAsync("joined");
        }

        // The report may take up to 8 seconds, as the server needs time to notice. The guest keeps
        // number 2 when it takes over.
        var left = await guest.NextAsync("playerLeft", TimeSpan.FromSeconds(8));
        Assert.Equal(1, (int)left["player"]!);
        Assert.Equal(1, (int)left["playerCount"]!);
        Assert.Equal(2, (int)(await guest.NextAsync("masterSwitched"))["master"]!);

        // The new master may now close the room.
        await guest.SendAsync(new JsonObject { ["type"] = "setRoom", ["open"] = false });
        await guest.NextAsync("roomUpdated");
    }

    [Fact]
    public async Task Cached_events_reach_later_players_until_the_sender_clears_them()
    {
        var name = RoomServerFixture.NewRoomName();
        await using var creator = await RoomTestClient.ConnectAsync(Url, "c");
        await creator.CreateAsync(name, maxPlayers: 3);
        await creator.NextAsync("joined");
        // The creator is alone when it raises the event, so only the cache can bring it to the
        // second player.
        await creator.SendAsync(new JsonObject { ["type"] = "raiseEvent", ["code"] = 3, ["content"] = new JsonObject { ["x"] = 1 }, ["cache"] = "addToRoomCache" });

        await using var second = await RoomTestClient.ConnectAsync(Url, "s");
        await second.JoinAsync(name);
        await second.NextAsync("joined");
        var e = await second.NextAsync("event");
        Assert.Equal(3, (int)e["code"]!);
        Assert.Equal(1, (int)e["sender"]!);
        Assert.Equal(1, (int)e["content"]!["x"]!);

        // The removal names code 0 while the event has code 3, yet the event must be gone for the
        // third player.
        await creator.SendAsync(new JsonObject { ["type"] = "raiseEvent", ["code"] = 0, ["cache"] = "removeFromRoomCache" });
        await using var third = await RoomTestClient.ConnectAsync(Url, "t");
        await third.JoinAsync(name);
        await third.NextAsync("joined");
        // The next report of the third player is its own write, not the cleared event.
        await third.SetPlayerAsync(new JsonObject { ["k"] = 1 });
        await third.NextAsync("playerPropertiesUpdated");
    }

    [Fact]
    public async Task Disconnect_on_request_reports_the_cause_and_the_other_player_sees_it_leave()
    {
        await using var pair = await RoomPair.OpenAsync(Url, Url);
        var (creator, guest) = (pair.Creator, pair.Guest);

        // Unlike leaveRoom, this also ends the connection, so the close is checked after the
        // cause.
        await guest.SendAsync(new JsonObject { ["type"] = "disconnect" });
        Assert.Equal("clientRequest", (string?)(await guest.NextAsync("disconnected"))["cause"]);
        Assert.True(await guest.ClosedWithinAsync(TimeSpan.FromSeconds(5)));
        var left = await creator.NextAsync("playerLeft");
        Assert.Equal(2, (int)left["player"]!);
    }

    private static Task Send(ClientWebSocket ws, string text) =>
        ws.SendAsync(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
}
