/*
 * Builds the protocol's outgoing messages and turns property values into JSON and back. RoomClient
 * passes Message a body that writes the fields, often through WriteTable and WriteValue, and reads
 * incoming tables with Table and Value. Types are not fully kept on the way: a double 2.0 is
 * written as 2 and reads back as int, and an array or object reads back as its raw JSON text.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kivora.Platform.Rooms;

/// <summary>Property tables between the game's plain values and the protocol's JSON.</summary>
internal static class RoomJson
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON number becomes int when it is whole and fits, else long or double.</summary>
    public static object? Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number when e.TryGetInt32(out var i) => i,
        JsonValueKind.Number when e.TryGetInt64(out var l) => l,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => e.GetRawText(),
    };

    /// <summary>
    /// A missing or non-object property gives an empty table. Null values are kept because
    /// RoomClient's merge takes them as removals, and a repeated name keeps its last value.
    /// </summary>
    public static Dictionary<string, object?> Table(JsonElement parent, string name)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parent.TryGetProperty(name, out var t) && t.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in t.EnumerateObject())
            {
                table[p.Name] = Value(p.Value);
            }
        }

        return table;
    }

    public static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            // A float keeps its shortest form ("2.1", not 2.0999999).
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            // Takes what no case above matched, so NaN and a ulong go out as strings.
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    public static void WriteTable(Utf8JsonWriter w, string name, IEnumerable<KeyValuePair<string, object?>> table)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in table)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The body runs inside an open object and must write named properties only.
    /// </summary>
    public static string Message(string type, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("type", type);
            body(w);
            w.WriteEndObject();
        }

        // Read after the writer is disposed, since disposing flushes its last bytes into the
        // buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
