/*
 * Writes objects as JSON and reads them back through one shared options object. Empty, null or
 * malformed text reaches the caller as a JsonDataException that names the wanted type.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kivora.Engine;

/// <summary>Serialises plain records over their public fields, in declaration order.</summary>
public static class Json
{
    /// <summary>
    /// NaN and the infinities are written as quoted names and read back from them.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Parses <paramref name="json"/>; members the text lacks keep the field's default.</summary>
    public static T FromJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new JsonDataException($"empty JSON text for {typeof(T).Name}");
        try
        {
            // For a reference type the text null parses without error into a null reference, so it
            // is rejected here.
            return JsonSerializer.Deserialize<T>(json, Options)
                   ?? throw new JsonDataException($"JSON text for {typeof(T).Name} is null");
        }
        catch (JsonException e)
        {
            throw new JsonDataException($"malformed JSON for {typeof(T).Name}: {e.Message}", e);
        }
    }
}
