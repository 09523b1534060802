using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kivora.Server.Rooms;

/// <summary>
/// The JSON texts of the reports. A grain writes each once and hands the same text to every member; property
/// values are already-checked JSON texts and are copied as they are, so an int stays an int and a float a float.
/// </summary>
public static class RoomReports
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Connected(string appVersion) =>
        Write(w => { Type(w, "connected"); w.WriteString("appVersion", appVersion); });

    public static string Error(string code, string message, string? of) =>
        Write(w =>
        {
            Type(w, "error");
            w.WriteString("code", code);
            w.WriteString("message", message);
            if (of != null)
            {
                w.WriteString("of", of);
            }
        });

    public static string Disconnected(string cause) => Write(w => { Type(w, "disconnected"); w.WriteString("cause", cause); });

    public static string JoinFailed(string room, string reason) =>
        Write(w => { Type(w, "joinFailed"); w.WriteString("room", room); w.WriteString("reason", reason); });

    public static string CreateFailed(string room, string reason) =>
        Write(w => { Type(w, "createFailed"); w.WriteString("room", room); w.WriteString("reason", reason); });

    public static string Pong() => Write(w => Type(w, "pong"));

    internal static string Joined(string room, long seq, int player, int master, int maxPlayers, bool open, bool visible,
        IReadOnlyList<RoomMember> members, Dictionary<string, string> roomProperties) =>
        Write(w =>
        {
            Type(w, "joined");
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
            Table(w, "roomProperties", roomProperties!);
        });

    internal static string PlayerEntered(long seq, RoomMember member, int playerCount) =>
        Write(w =>
        {
            Type(w, "playerEntered");
            w.WriteNumber("seq", seq);
            w.WritePropertyName("player");
            Player(w, member);
            w.WriteNumber("playerCount", playerCount);
        });

    internal static string PlayerLeft(long seq, int player, string cause, int playerCount) =>
        Write(w =>
        {
            Type(w, "playerLeft");
            w.WriteNumber("seq", seq);
            w.WriteNumber("player", player);
            w.WriteString("cause", cause);
            w.WriteNumber("playerCount", playerCount);
        });

    internal static string MasterSwitched(long seq, int master) =>
        Write(w => { Type(w, "masterSwitched"); w.WriteNumber("seq", seq); w.WriteNumber("master", master); });

    internal static string RoomPropertiesUpdated(long seq, int sender, Dictionary<string, string?> properties) =>
        Write(w =>
        {
            Type(w, "roomPropertiesUpdated");
            w.WriteNumber("seq", seq);
            w.WriteNumber("sender", sender);
            Table(w, "properties", properties);
        });

    internal static string PlayerPropertiesUpdated(long seq, int player, Dictionary<string, string?> properties) =>
        Write(w =>
        {
            Type(w, "playerPropertiesUpdated");
            w.WriteNumber("seq", seq);
            w.WriteNumber("player", player);
            Table(w, "properties", properties);
        });

    internal static string Event(long seq, int sender, int code, string? content) =>
        Write(w =>
        {
            Type(w, "event");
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
                w.WriteRawValue(content, skipInputValidation: true);
            }
        });

    internal static string RoomUpdated(long seq, bool open, bool visible) =>
        Write(w => { Type(w, "roomUpdated"); w.WriteNumber("seq", seq); w.WriteBoolean("open", open); w.WriteBoolean("visible", visible); });

    internal static string LeftRoom(long seq, string cause) =>
        Write(w => { Type(w, "leftRoom"); w.WriteNumber("seq", seq); w.WriteString("cause", cause); });

    public static string LeftRoom(string cause) => Write(w => { Type(w, "leftRoom"); w.WriteString("cause", cause); });

    /// <summary>Whether a grain's report is the leftRoom that ends a membership (reports start with their type).</summary>
    public static bool IsLeftRoom(string json) => json.StartsWith("{\"type\":\"leftRoom\"", StringComparison.Ordinal);

    private static void Player(Utf8JsonWriter w, RoomMember m)
    {
        w.WriteStartObject();
        w.WriteNumber("number", m.Number);
        w.WriteString("name", m.Name);
        Table(w, "properties", m.Properties!);
        w.WriteEndObject();
    }

    private static void Table(Utf8JsonWriter w, string name, IEnumerable<KeyValuePair<string, string?>> table)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in table)
        {
            w.WritePropertyName(key);
            if (value == null)
            {
                w.WriteNullValue();
            }
            else
            {
                w.WriteRawValue(value, skipInputValidation: true);
            }
        }

        w.WriteEndObject();
    }

    private static void Type(Utf8JsonWriter w, string type) => w.WriteString("type", type);

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
