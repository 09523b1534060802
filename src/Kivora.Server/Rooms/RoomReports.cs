/*
 * Builds the server's outgoing room messages as compact UTF-8 JSON. Each report method calls
 * Begin, which opens an object with its type, writes its own fields, and calls End, which closes
 * the object and returns a fresh array. Player and Table write the nested parts shared by several
 * reports. Between Begin and End the work happens in a buffer and writer kept per thread, so two
 * reports must not be interleaved on one thread. Grain reports that carry a seq write it right
 * after the type.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kivora.Server.Rooms;

/// <summary>
/// The UTF-8 JSON texts of the reports. A grain writes each once and hands the same bytes to every member; property
/// values are already-checked JSON texts and are copied as they are, so an int stays an int and a float a float.
/// </summary>
public static class RoomReports
{
    /// <summary>
    /// The relaxed encoder still escapes quotes, backslashes and control characters but leaves
    /// &lt;, &amp; and letters such as ë as they are, which keeps names short on the wire. It does
    /// not touch values written raw.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // One writer per thread, reset for each report: a report is written start to end without an await.
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    /// <summary>
    /// Bound to the buffer above: End drops both together, and Begin creates whichever is null.
    /// </summary>
    [ThreadStatic] private static Utf8JsonWriter? writer;

    public static byte[] Connected(string appVersion)
    {
        var w = Begin("connected");
        w.WriteString("appVersion", appVersion);
        return End(w);
    }

    /// <summary>
    /// Leaves "of" out altogether when it is null, unlike an event's content, which is written as
    /// an explicit null.
    /// </summary>
    public static byte[] Error(string code, string message, string? of)
    {
        var w = Begin("error");
        w.WriteString("code", code);
        w.WriteString("message", message);
        if (of != null)
        {
            w.WriteString("of", of);
        }

        return End(w);
    }

    public static byte[] Disconnected(string cause)
    {
        var w = Begin("disconnected");
        w.WriteString("cause", cause);
        return End(w);
    }

    public static byte[] JoinFailed(string room, string reason) => Failed("joinFailed", room, reason);

    public static byte[] CreateFailed(string room, string reason) => Failed("createFailed", room, reason);

    private static byte[] Failed(string type, string room, string reason)
    {
        var w = Begin(type);
        w.WriteString("room", room);
        w.WriteString("reason", reason);
        return End(w);
    }

    public static byte[] Pong() => End(Begin("pong"));

    /// <summary>
    /// Takes the player count from the member list, so it agrees with the players array. The
    /// members appear in the order the list gives them.
    /// </summary>
    internal static byte[] Joined(string room, long seq, int player, int master, int maxPlayers, bool open, bool visible,
        IReadOnlyList<RoomMember> members, Dictionary<string, string> roomProperties)
    {
        var w = Begin("joined");
        w.WriteNumber("seq", seq);
        w.WriteString("room", room);
        w.WriteNumber("player", player);
        w.WriteNumber("master", master);
        w.WriteNumber("maxPlayers", maxPlayers);
        w.WriteNumber("playerCount", members.Count);
        w.WriteBoolean("open", open);
        w.WriteBoolean("visible", visible);
        w.WriteStartArray("players");
        foreach (var m in members)
        {
            Player(w, m);
        }

        w.WriteEndArray();
        // The ! only changes nullability for the compiler; the same dictionary is passed on
        // without a copy.
        Table(w, "roomProperties", roomProperties!);
        return End(w);
    }

    internal static byte[] PlayerEntered(long seq, RoomMember member, int playerCount)
    {
        var w = Begin("playerEntered");
        w.WriteNumber("seq", seq);
        w.WritePropertyName("player");
        Player(w, member);
        w.WriteNumber("playerCount", playerCount);
        return End(w);
    }

    internal static byte[] PlayerLeft(long seq, int player, string cause, int playerCount)
    {
        var w = Begin("playerLeft");
        w.WriteNumber("seq", seq);
        w.WriteNumber("player", player);
        w.WriteString("cause", cause);
        w.WriteNumber("playerCount", playerCount);
        return End(w);
    }

    internal static byte[] MasterSwitched(long seq, int master)
    {
        var w = Begin("masterSwitched");
        w.WriteNumber("seq", seq);
        w.WriteNumber("master", master);
        return End(w);
    }

    /// <summary>
    /// Lists just the entries it is given. A null value goes out as JSON null, the mark for a
    /// removed key.
    /// </summary>
    internal static byte[] RoomPropertiesUpdated(long seq, int sender, Dictionary<string, string?> properties)
    {
        var w = Begin("roomPropertiesUpdated");
        w.WriteNumber("seq", seq);
        w.WriteNumber("sender", sender);
        Table(w, "properties", properties);
        return End(w);
    }

    internal static byte[] PlayerPropertiesUpdated(long seq, int player, Dictionary<string, string?> properties)
    {
        var w = Begin("playerPropertiesUpdated");
        w.WriteNumber("seq", seq);
        w.WriteNumber("player", player);
        Table(w, "properties", properties);
        return End(w);
    }

    internal static byte[] Event(long seq, int sender, int code, string? content)
    {
        var w = Begin("event");
        w.WriteNumber("seq", seq);
        w.WriteNumber("sender", sender);
        w.WriteNumber("code", code);
        w.WritePropertyName("content");
        if (content == null)
        {
            w.WriteNullValue();
        }
        else
        {
            // Nothing checks the text here, so it must be one complete JSON value, as
            // RoomMessageReader.Content returns it; a fragment would corrupt the whole report.
            w.WriteRawValue(content, skipInputValidation: true);
        }

        return End(w);
    }

    internal static byte[] RoomUpdated(long seq, bool open, bool visible)
    {
        var w = Begin("roomUpdated");
        w.WriteNumber("seq", seq);
        w.WriteBoolean("open", open);
        w.WriteBoolean("visible", visible);
        return End(w);
    }

    internal static byte[] LeftRoom(long seq, string cause)
    {
        var w = Begin("leftRoom");
        w.WriteNumber("seq", seq);
        w.WriteString("cause", cause);
        return End(w);
    }

    /// <summary>
    /// The form without a seq. It shares the type with the overload above, so IsLeftRoom matches
    /// both.
    /// </summary>
    public static byte[] LeftRoom(string cause)
    {
        var w = Begin("leftRoom");
        w.WriteString("cause", cause);
        return End(w);
    }

    /// <summary>Whether a grain's report is the leftRoom that ends a membership (reports start with their type).</summary>
    public static bool IsLeftRoom(ReadOnlySpan<byte> json) => json.StartsWith("{\"type\":\"leftRoom\""u8);

    /// <summary>
    /// Writes a bare object, so the caller must be inside an array, as in Joined, or have just
    /// written a property name, as in PlayerEntered.
    /// </summary>
    private static void Player(Utf8JsonWriter w, RoomMember m)
    {
        w.WriteStartObject();
        w.WriteNumber("number", m.Number);
        w.WriteString("name", m.Name);
        Table(w, "properties", m.Properties!);
        w.WriteEndObject();
    }

    private static void Table(Utf8JsonWriter w, string name, Dictionary<string, string?> table)
    {
        w.WriteStartObject(name);
        // The dictionary's own enumerator: no boxed enumerator per report.
        foreach (var (key, value) in table)
        {
            w.WritePropertyName(key);
            if (value == null)
            {
                w.WriteNullValue();
            }
            else
            {
                // Values are stored as JSON text, so a string already carries its quotes: "red" is
                // five characters and is copied with them, while 1.0 stays 1.0. WriteStringValue
                // would quote and escape them a second time.
                w.WriteRawValue(value, skipInputValidation: true);
            }
        }

        w.WriteEndObject();
    }

    private static Utf8JsonWriter Begin(string type)
    {
        var b = buffer ??= new ArrayBufferWriter<byte>(512);
        // Rewinds to the start but keeps the allocated capacity for the next report.
        b.ResetWrittenCount();
        var w = writer;
        if (w == null)
        {
            w = writer = new Utf8JsonWriter(b, Options);
        }
        else
        {
            // Clears the depth and state left by the last report, even one that stopped halfway;
            // without it the writer would refuse a second top-level object.
            w.Reset(b);
        }

        w.WriteStartObject();
        // Must stay the first property, without indentation: IsLeftRoom compares the opening
        // bytes.
        w.WriteString("type", type);
        return w;
    }

    private static byte[] End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        // Hands the writer's pending bytes to the buffer; before this, WrittenSpan may lack the
        // end of the report.
        w.Flush();
        // Copied because the next report on this thread overwrites the buffer, while this array
        // may still be waiting to be sent.
        var bytes = buffer!.WrittenSpan.ToArray();
        if (buffer.Capacity > 64 * 1024)
        {
            // A huge joined report once should not pin its buffer on this thread for good.
            buffer = null;
            // The writer refers to the old buffer, so keeping it would keep that memory alive too.
            writer = null;
        }

        return bytes;
    }
}
