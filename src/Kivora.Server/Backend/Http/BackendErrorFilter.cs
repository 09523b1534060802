using System.Text.Json;

namespace Kivora.Server.Backend.Http;

/// <summary>Turns a <see cref="BackendException"/> from an endpoint into its JSON error response.</summary>
public sealed class BackendErrorFilter : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            return await next(context).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            if (e.RetryAfterSeconds is { } s)
            {
                context.HttpContext.Response.Headers.RetryAfter = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            return Results.Json(new { error = new { code = e.Code, message = e.Message } }, statusCode: e.Status);
        }
        catch (BadHttpRequestException e)
        {
            var tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
            return Results.Json(
                new { error = new { code = tooLarge ? "BODY_TOO_LARGE" : "BAD_REQUEST", message = e.Message } },
                statusCode: e.StatusCode);
        }
        catch (JsonException e)
        {
            // A stored document that no longer parses is our fault, but the caller still deserves JSON.
            return Results.Json(new { error = new { code = "INTERNAL", message = "Stored data is damaged: " + e.Message } },
                statusCode: StatusCodes.Status500InternalServerError);
        }
    }
}
