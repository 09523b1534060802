/*
 * Keeps one room's state and fans its changes out to the members. Create and Join both end in
 * Enter, which numbers the player and sends the room's state; Leave and the sweep timer both end
 * in Remove, which picks a new master or resets an emptied room. Write methods look the caller up
 * through Seen, check, change the state, raise seq and then report. Property and state changes go
 * back to the writer too, while events skip their sender. No method awaits, so each runs to its
 * end in one grain turn and the fields need no lock.
 */
using Microsoft.Extensions.Logging;

namespace Kivora.Server.Rooms;

/// <summary>
/// A room lives only in memory: created by its first player, gone when its last player leaves. Every write is
/// numbered here and reported to every member, the writer included, in that order.
/// </summary>
public sealed class RoomGrain : Grain, IRoomGrain
{
    private static readonly TimeSpan SweepPeriod = TimeSpan.FromSeconds(1);

    private readonly RoomSettings settings;
    private readonly RoomConnections connections;
    private readonly ILogger<RoomGrain> log;
    /// <summary>
    /// In order of entry, and so of rising player number, since Enter only appends.
    /// </summary>
    private readonly List<RoomMember> members = [];
    private readonly Dictionary<string, string> roomProperties = new(StringComparer.Ordinal);
    private readonly List<CachedEvent> cachedEvents = [];
    /// <summary>
    /// A grain is activated by any call to its name, so this flag tells a real room from a name
    /// that was only tried.
    /// </summary>
    private bool created;
    private string appVersion = "";
    private int maxPlayers;
    private bool open;
    private bool visible;
    private int master;
    /// <summary>
    /// Only rises while the room exists, so a number is not reused after its player leaves.
    /// </summary>
    private int nextNumber = 1;
    /// <summary>
    /// Numbers the room's changes, not the reports: reports born of one change share a value, as in
    /// Enter and Remove.
    /// </summary>
    private long seq;
    private IGrainTimer? sweep;

    public RoomGrain(RoomSettings settings, RoomConnections connections, ILogger<RoomGrain> log)
    {
        this.settings = settings;
        this.connections = connections;
        this.log = log;
    }

    private string Name => this.GetPrimaryKeyString();

    public Task<RoomEntry> Create(RoomCreate request, Guid memberId, Guid connectionId)
    {
        if (created)
        {
            return Task.FromResult(RoomEntry.Failed(RoomReasons.NameInUse));
        }

        // The table is still empty here, so the non-null values are the final count. The check
        // comes before any field is set, so a refusal leaves nothing to undo.
        if (request.RoomProperties.Count(p => p.Value != null) > settings.MaxPropertiesPerTable)
        {
            return Task.FromResult(RoomEntry.Failed(RoomReasons.TooLarge));
        }

        created = true;
        appVersion = request.Player.AppVersion;
        maxPlayers = request.MaxPlayers;
        open = request.Open;
        visible = request.Visible;
        Merge(roomProperties, request.RoomProperties);
        sweep ??= this.RegisterGrainTimer(SweepAsync, SweepPeriod, SweepPeriod);
        var entry = Enter(request.Player, memberId, connectionId);
        if (entry.FailureReason != null)
        {
            // The creator's own table was refused: the room never existed.
            Reset();
        }

        return Task.FromResult(entry);
    }

    public Task<RoomEntry> Join(RoomJoin request, Guid memberId, Guid connectionId)
    {
        // The first match wins, so a room both closed and full answers Closed. The created test
        // must lead, because the other fields mean nothing without a room. With maxPlayers 4, a
        // fifth player meets Count 4 >= 4 and gets Full.
        string? refused = !created ? RoomReasons.NotFound
            : !open ? RoomReasons.Closed
            : members.Count >= maxPlayers ? RoomReasons.Full
            : !string.Equals(request.AppVersion, appVersion, StringComparison.Ordinal) ? RoomReasons.VersionMismatch
            : members.Any(m => m.Id == memberId) ? RoomReasons.AlreadyInRoom
            : null;
        if (refused != null)
        {
            if (!created)
            {
                // Nothing to keep: the name was only tried.
                this.DeactivateOnIdle();
            }

            return Task.FromResult(RoomEntry.Failed(refused));
        }

        return Task.FromResult(Enter(request, memberId, connectionId));
    }

    private RoomEntry Enter(RoomJoin request, Guid memberId, Guid connectionId)
    {
        var member = new RoomMember
        {
            Id = memberId,
            Number = nextNumber,
            Name = request.PlayerName,
            ConnectionId = connectionId,
            Connection = GrainFactory.GetGrain<IRoomMemberGrain>(connectionId),
            LastSeen = DateTime.UtcNow,
        };
        if (request.PlayerProperties.Count(p => p.Value != null) > settings.MaxPropertiesPerTable)
        {
            return RoomEntry.Failed(RoomReasons.TooLarge);
        }

        // The number is taken only after the size check, so a refused player uses none up.
        nextNumber++;
        Merge(member.Properties, request.PlayerProperties);
        members.Add(member);
        // The first to enter becomes master, which covers the creator as well as a room name used
        // again after Reset.
        if (members.Count == 1)
        {
            master = member.Number;
        }

        seq++;
        // The newcomer is already in members, so its own entry is part of this report. It must
        // come before the cached events, which are replayed in the order raised and still carry
        // their older, lower seq.
        Send(member, RoomReports.Joined(Name, seq, member.Number, master, maxPlayers, open, visible, members, roomProperties));
        foreach (var e in cachedEvents)
        {
            Send(member, e.Json);
        }

        var entered = RoomReports.PlayerEntered(seq, member, members.Count);
        foreach (var other in members)
        {
            if (other != member)
            {
                Send(other, entered);
            }
        }

        return new RoomEntry { PlayerNumber = member.Number };
    }

    /// <summary>
    /// Only the master may write here. The size check comes before the merge, so a refused write
    /// changes nothing and raises no seq. The report carries just the written keys, nulls included,
    /// so that members can apply the same merge.
    /// </summary>
    public ValueTask<string?> SetRoomProperties(Guid memberId, Dictionary<string, string?> properties)
    {
        var member = Seen(memberId);
        if (member == null)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotInRoom);
        }

        if (member.Number != master)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotMaster);
        }

        if (!FitsAfterMerge(roomProperties, properties))
        {
            return ValueTask.FromResult<string?>(RoomErrors.TooLarge);
        }

        Merge(roomProperties, properties);
        seq++;
        Broadcast(RoomReports.RoomPropertiesUpdated(seq, member.Number, properties));
        return ValueTask.FromResult<string?>(null);
    }

    public ValueTask<string?> SetPlayerProperties(Guid memberId, int playerNumber, Dictionary<string, string?> properties)
    {
        var member = Seen(memberId);
        if (member == null)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotInRoom);
        }

        // The sender is the connection's own membership, never a number the client names.
        if (playerNumber != 0 && playerNumber != member.Number)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotAllowed);
        }

        if (!FitsAfterMerge(member.Properties, properties))
        {
            return ValueTask.FromResult<string?>(RoomErrors.TooLarge);
        }

        Merge(member.Properties, properties);
        seq++;
        Broadcast(RoomReports.PlayerPropertiesUpdated(seq, member.Number, properties));
        return ValueTask.FromResult<string?>(null);
    }

    public ValueTask<string?> RaiseEvent(Guid memberId, int code, string? content, string caching)
    {
        var member = Seen(memberId);
        if (member == null)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotInRoom);
        }

        // Removal only affects what later joiners will be sent, so it raises no seq and reports
        // nothing.
        if (caching == RoomCaching.RemoveFromRoomCache)
        {
            // Code 0 clears all of the sender's cached events.
            cachedEvents.RemoveAll(e => e.Sender == member.Number && (code == 0 || e.Code == code));
            return ValueTask.FromResult<string?>(null);
        }

        seq++;
        // Serialized once; the same bytes serve the members now and, if cached, later joiners.
        var json = RoomReports.Event(seq, member.Number, code, content);
        if (caching == RoomCaching.AddToRoomCache)
        {
            // A full cache refuses the event whole: it is neither stored nor sent.
            if (cachedEvents.Count >= settings.MaxCachedEventsPerRoom)
            {
                return ValueTask.FromResult<string?>(RoomErrors.CacheFull);
            }

            cachedEvents.Add(new CachedEvent(member.Number, code, json));
        }

        foreach (var other in members)
        {
            if (other != member)
            {
                Send(other, json);
            }
        }

        return ValueTask.FromResult<string?>(null);
    }

    public ValueTask<string?> SetRoomState(Guid memberId, bool? open, bool? visible)
    {
        var member = Seen(memberId);
        if (member == null)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotInRoom);
        }

        if (member.Number != master)
        {
            return ValueTask.FromResult<string?>(RoomErrors.NotMaster);
        }

        // Null keeps the current value: open false with visible null closes the room and leaves
        // its visibility alone. The report carries both resulting values.
        this.open = open ?? this.open;
        this.visible = visible ?? this.visible;
        seq++;
        Broadcast(RoomReports.RoomUpdated(seq, this.open, this.visible));
        return ValueTask.FromResult<string?>(null);
    }

    /// <summary>
    /// An unknown member is ignored, so a second Leave, or one after a timeout, does nothing.
    /// </summary>
    public Task Leave(Guid memberId, string cause)
    {
        var member = Find(memberId);
        if (member != null)
        {
            Remove(member, cause);
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// False tells the caller that the room no longer holds this member, for instance after the
    /// sweep removed it.
    /// </summary>
    public Task<bool> Heartbeat(Guid memberId)
    {
        var member = Find(memberId);
        if (member == null)
        {
            return Task.FromResult(false);
        }

        member.LastSeen = DateTime.UtcNow;
        return Task.FromResult(true);
    }

    private Task SweepAsync(CancellationToken ct)
    {
        var cutoff = DateTime.UtcNow - settings.MemberTimeout;
        // The copy is needed because Remove changes members during the loop. With a timeout of 10
        // seconds, a member last seen at second 0 goes at the first tick after second 10.
        foreach (var gone in members.Where(m => m.LastSeen < cutoff).ToList())
        {
            log.LogInformation("room {Room}: player {Number} timed out", Name, gone.Number);
            Remove(gone, RoomCauses.Timeout);
        }

        return Task.CompletedTask;
    }

    private void Remove(RoomMember member, string cause)
    {
        // Taken out first, so the broadcasts below miss the leaver, who gets a LeftRoom report of
        // its own instead.
        members.Remove(member);
        cachedEvents.RemoveAll(e => e.Sender == member.Number);
        seq++;
        Send(member, RoomReports.LeftRoom(seq, cause));
        // Must return before a new master is chosen, since Min throws on an empty list.
        if (members.Count == 0)
        {
            Reset();
            this.DeactivateOnIdle();
            return;
        }

        Broadcast(RoomReports.PlayerLeft(seq, member.Number, cause, members.Count));
        if (member.Number == master)
        {
            // The lowest number is the longest-standing member: when 1 leaves 2 and 3 behind, 2
            // becomes master.
            master = members.Min(m => m.Number);
            Broadcast(RoomReports.MasterSwitched(seq, master));
        }
    }

    /// <summary>
    /// Clears what the next Create would otherwise inherit; Create and Enter overwrite the
    /// remaining room settings and the master. The timer is disposed here and registered anew by
    /// Create, while seq runs on.
    /// </summary>
    private void Reset()
    {
        created = false;
        members.Clear();
        roomProperties.Clear();
        cachedEvents.Clear();
        nextNumber = 1;
        sweep?.Dispose();
        sweep = null;
    }

    /// <summary>A member's call is as good as a heartbeat: its connection skips beats while its writes are answered.</summary>
    private RoomMember? Seen(Guid memberId)
    {
        var member = Find(memberId);
        if (member != null)
        {
            member.LastSeen = DateTime.UtcNow;
        }

        return member;
    }

    private RoomMember? Find(Guid memberId)
    {
        foreach (var m in members)
        {
            if (m.Id == memberId)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts the keys the merge would leave, without touching the table; overwriting a key changes
    /// nothing. With a limit of 10 and 10 keys stored, removing one and adding another gives 10 - 1
    /// + 1 = 10, which still fits.
    /// </summary>
    private bool FitsAfterMerge(Dictionary<string, string> table, Dictionary<string, string?> write)
    {
        var count = table.Count;
        foreach (var (key, value) in write)
        {
            var has = table.ContainsKey(key);
            if (value == null && has)
            {
                count--;
            }
            else if (value != null && !has)
            {
                count++;
            }
        }

        return count <= settings.MaxPropertiesPerTable;
    }

    private static void Merge(Dictionary<string, string> table, Dictionary<string, string?> write)
    {
        foreach (var (key, value) in write)
        {
            // A null value removes the key.
            if (value == null)
            {
                table.Remove(key);
            }
            else
            {
                table[key] = value;
            }
        }
    }

    private void Broadcast(byte[] json)
    {
        foreach (var m in members)
        {
            Send(m, json);
        }
    }

    private void Send(RoomMember member, byte[] json)
    {
        // Counts this member's own reports, so it rises by one on each send even when several
        // share a seq, and both delivery paths below pass it along.
        member.Delivered++;
        try
        {
            if (connections.Find(member.ConnectionId) is { } local)
            {
                // The connection is served beside this silo: no message, and the same bytes for every member.
                local.Report(member.Id, member.Delivered, json);
                return;
            }

            // Not awaited, so a slow connection does not hold up the room or the other members.
            _ = member.Connection.Report(member.Id, member.Delivered, json);
        }
        catch (Exception e)
        {
            // A connection whose process is gone: the member times out through missing heartbeats.
            log.LogDebug(e, "room {Room}: report to player {Number} failed", Name, member.Number);
        }
    }
}
