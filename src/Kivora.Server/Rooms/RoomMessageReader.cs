using System.Text;
using System.Text.Json;

namespace Kivora.Server.Rooms;

/// <summary>Reads and checks the fields of client messages against the size limits.</summary>
public sealed class RoomMessageReader(RoomSettings settings)
{
    // The keys this connection has written so far, so that a key written again costs no new string.
    private readonly List<(byte[] Utf8, string Text)> keys = [];
    private Dictionary<string, string?>? spare;

    public string RequiredText(JsonElement message, string name, int maxLength, bool allowEmpty = false)
    {
        var s = OptionalText(message, name, maxLength)
            ?? throw new RoomMessageException(RoomErrors.BadMessage, $"\"{name}\" is missing");
        if (!allowEmpty && s.Length == 0)
        {
            throw new RoomMessageException(RoomErrors.BadMessage, $"\"{name}\" is empty");
        }

        return s;
    }

    public string? OptionalText(JsonElement message, string name, int maxLength)
    {
        if (!message.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            throw new RoomMessageException(RoomErrors.BadMessage, $"\"{name}\" must be a string");
        }

        var s = v.GetString()!;
        if (s.Length > maxLength)
        {
            throw new RoomMessageException(RoomErrors.TooLarge, $"\"{name}\" is longer than {maxLength} characters");
        }

        return s;
    }

    public bool? OptionalBool(JsonElement message, string name)
    {
        if (!message.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new RoomMessageException(RoomErrors.BadMessage, $"\"{name}\" must be true or false"),
        };
    }

    public int? OptionalInt(JsonElement message, string name, int min, int max)
    {
        if (!message.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < min || i > max)
        {
            throw new RoomMessageException(RoomErrors.BadMessage, $"\"{name}\" must be a whole number from {min} to {max}");
        }

        return i;
    }

    /// <summary>
    /// A property table: an object of at most the allowed number of keys whose values are strings, numbers,
    /// booleans or null (null removes the key). Values come back as their JSON text.
    /// </summary>
    public Dictionary<string, string?> Table(JsonElement message, string name) =>
        Fill(new Dictionary<string, string?>(StringComparer.Ordinal), message, name);

    /// <summary>
    /// A write's table, like <see cref="Table"/>, in a dictionary that <see cref="Reuse"/> takes back once the
    /// room has answered the write; a connection writes one table at a time.
    /// </summary>
    public Dictionary<string, string?> WriteTable(JsonElement message, string name)
    {
        var table = spare ?? new Dictionary<string, string?>(StringComparer.Ordinal);
        spare = null;
        try
        {
            return Fill(table, message, name);
        }
        catch (RoomMessageException)
        {
            Reuse(table);
            throw;
        }
    }

    /// <summary>Takes back a write's table: only once nothing else holds it.</summary>
    public void Reuse(Dictionary<string, string?> table)
    {
        table.Clear();
        spare = table;
    }

    private Dictionary<string, string?> Fill(Dictionary<string, string?> table, JsonElement message, string name)
    {
        if (!message.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return table;
        }

        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new RoomMessageException(RoomErrors.BadMessage, $"\"{name}\" must be an object");
        }

        foreach (var p in v.EnumerateObject())
        {
            var key = Key(p);
            if (key.Length == 0 || key.Length > settings.MaxPropertyKeyLength)
            {
                throw new RoomMessageException(RoomErrors.TooLarge, $"property keys have 1 to {settings.MaxPropertyKeyLength} characters");
            }

            table[key] = p.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                JsonValueKind.String when p.Value.GetString()!.Length <= settings.MaxPropertyStringLength => p.Value.GetRawText(),
                JsonValueKind.String => throw new RoomMessageException(RoomErrors.TooLarge,
                    $"property \"{p.Name}\" is longer than {settings.MaxPropertyStringLength} characters"),
                _ => throw new RoomMessageException(RoomErrors.BadMessage, $"property \"{p.Name}\" must be a string, number, boolean or null"),
            };
            if (table.Count > settings.MaxPropertiesPerTable)
            {
                throw new RoomMessageException(RoomErrors.TooLarge, $"a table holds at most {settings.MaxPropertiesPerTable} properties");
            }
        }

        return table;
    }

    private string Key(JsonProperty p)
    {
        foreach (var (utf8, text) in keys)
        {
            if (p.NameEquals(utf8))
            {
                return text;
            }
        }

        var name = p.Name;
        if (keys.Count < settings.MaxPropertiesPerTable && name.Length > 0 && name.Length <= settings.MaxPropertyKeyLength)
        {
            keys.Add((Encoding.UTF8.GetBytes(name), name));
        }

        return name;
    }

    /// <summary>An event's content as JSON text, or null when absent.</summary>
    public string? Content(JsonElement message)
    {
        if (!message.TryGetProperty("content", out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var raw = v.GetRawText();
        if (raw.Length > settings.MaxEventContentBytes)
        {
            throw new RoomMessageException(RoomErrors.TooLarge, $"event content is larger than {settings.MaxEventContentBytes} bytes");
        }

        return raw;
    }
}
