/*
 * Turns a request body into a JsonNode under limits on size, depth and number length, and reads
 * string members out of it. ReadAsync checks the content type and declared length, reads the bytes
 * into a bounded buffer, scans the tokens with CheckTokens and only then parses. ReadObjectAsync
 * adds the demand for an object, after which endpoints pick members with RequiredString and
 * OptionalString. Bad input leaves as a BackendException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kivora.Server.Backend.Http;

/// <summary>Reads a bounded JSON request body, with clear errors for the wrong type, size or syntax.</summary>
public static class JsonBody
{
    /// <summary>
    /// Given to both the token scan and the parser so that they agree on depth; deeper nesting ends
    /// as INVALID_JSON.
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// A repeated property name is refused by the parser, not by the token scan, which does not
    /// look for it.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth, AllowDuplicateProperties = false };

    public static Task<JsonNode?> ReadAsync(HttpRequest request, BackendSettings settings) =>
        ReadAsync(request, settings.MaxBodyBytes, settings.MaxNumberLength);

    /// <summary>The parsed body; JSON null comes back as null.</summary>
    public static async Task<JsonNode?> ReadAsync(HttpRequest request, int maxBytes, int maxNumberLength)
    {
        // Parameters are cut off first, so "application/json; charset=utf-8" is accepted.
        if (request.ContentType is null
            || !request.ContentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            throw BackendErrors.UnsupportedMediaType();
        }

        // Without a declared length this comparison is false, and the limit is enforced after
        // reading.
        if (request.ContentLength > maxBytes)
        {
            throw BackendErrors.BodyTooLarge(maxBytes);
        }

        // One byte more than expected, so an oversized body shows itself without being read in
        // full. With a limit of 100, a declared length of 20 gives 21 bytes and no declared length
        // gives 101. The cast cannot overflow, as longer lengths were refused above.
        var buffer = new byte[Math.Min(maxBytes + 1, (int?)request.ContentLength + 1 ?? maxBytes + 1)];
        var read = 0;
        // One read may return fewer bytes than asked for, so reading goes on until the body ends
        // or the buffer is full.
        while (read < buffer.Length)
        {
            var n = await request.Body.ReadAsync(buffer.AsMemory(read), request.HttpContext.RequestAborted).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        if (read > maxBytes)
        {
            throw BackendErrors.BodyTooLarge(maxBytes);
        }

        if (read == 0)
        {
            throw BackendErrors.InvalidJson("the body is empty.");
        }

        var json = buffer.AsSpan(0, read);
        try
        {
            // Runs before parsing so that a refused token never becomes a node. Its own
            // BackendException passes the catch below, which takes syntax and depth errors from
            // either step.
            CheckTokens(json, maxNumberLength);
            return JsonNode.Parse(json, documentOptions: Options);
        }
        catch (JsonException e)
        {
            throw BackendErrors.InvalidJson(e.Message);
        }
    }

    /// <summary>The body as an object; anything else is INVALID_ARGUMENT.</summary>
    public static async Task<JsonObject> ReadObjectAsync(HttpRequest request, BackendSettings settings) =>
        await ReadAsync(request, settings).ConfigureAwait(false) as JsonObject
        ?? throw BackendErrors.InvalidArgument("The request body must be a JSON object.");

    /// <summary>
    /// What the parser lets through but the backend must not keep: numbers of thousands of digits (stored and sent
    /// back to every reader) and strings or keys with a lone surrogate (they cannot be written out again).
    /// </summary>
    private static void CheckTokens(ReadOnlySpan<byte> json, int maxNumberLength)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                // The length counts the raw characters, including sign, point and exponent.
                case JsonTokenType.Number when reader.ValueSpan.Length > maxNumberLength:
                    throw BackendErrors.InvalidJson($"a number is longer than {maxNumberLength} characters.");
                case JsonTokenType.String or JsonTokenType.PropertyName when reader.ValueIsEscaped:
                    try
                    {
                        reader.GetString();
                    }
                    catch (InvalidOperationException)
                    {
                        throw BackendErrors.InvalidJson("a string holds an unpaired surrogate escape.");
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Missing and JSON null are both refused, but an empty string counts as present and is
    /// returned.
    /// </summary>
    public static string RequiredString(JsonObject body, string name) =>
        OptionalString(body, name) ?? throw BackendErrors.InvalidArgument($"'{name}' is required.");

    public static string? OptionalString(JsonObject body, string name)
    {
        // The indexer gives null for an absent member and for an explicit JSON null, so callers
        // cannot tell them apart.
        var node = body[name];
        if (node is null)
        {
            return null;
        }

        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            return v.GetValue<string>();
        }

        throw BackendErrors.InvalidArgument($"'{name}' must be a string.");
    }
}
