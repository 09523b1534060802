using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kivora.Server.Backend.Http;

/// <summary>Reads a bounded JSON request body, with clear errors for the wrong type, size or syntax.</summary>
public static class JsonBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32 };

    /// <summary>The parsed body; JSON null comes back as null.</summary>
    public static async Task<JsonNode?> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentType is null
            || !request.ContentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
        {
            throw BackendErrors.UnsupportedMediaType();
        }

        if (request.ContentLength > maxBytes)
        {
            throw BackendErrors.BodyTooLarge(maxBytes);
        }

        var buffer = new byte[Math.Min(maxBytes + 1, (int?)request.ContentLength + 1 ?? maxBytes + 1)];
        var read = 0;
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

        try
        {
            return JsonNode.Parse(buffer.AsSpan(0, read), documentOptions: Options);
        }
        catch (JsonException e)
        {
            throw BackendErrors.InvalidJson(e.Message);
        }
    }

    /// <summary>The body as an object; anything else is INVALID_ARGUMENT.</summary>
    public static async Task<JsonObject> ReadObjectAsync(HttpRequest request, int maxBytes) =>
        await ReadAsync(request, maxBytes).ConfigureAwait(false) as JsonObject
        ?? throw BackendErrors.InvalidArgument("The request body must be a JSON object.");

    public static string RequiredString(JsonObject body, string name) =>
        OptionalString(body, name) ?? throw BackendErrors.InvalidArgument($"'{name}' is required.");

    public static string? OptionalString(JsonObject body, string name)
    {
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
