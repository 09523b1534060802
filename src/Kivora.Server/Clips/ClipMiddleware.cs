using System.Globalization;
using Microsoft.Net.Http.Headers;

namespace Kivora.Server.Clips;

/// <summary>
/// Answers everything below /kivora-bucket: clip files as audio/mpeg with range, validator and caching headers,
/// 404 for anything that is not a clip, 400 for path tricks. Other paths pass on.
/// </summary>
public sealed class ClipMiddleware
{
    public const string ContentType = "audio/mpeg";
    public const string CacheControl = "public, max-age=3600";

    private readonly RequestDelegate next;
    private readonly ClipFiles files;

    public ClipMiddleware(RequestDelegate next, ClipFiles files)
    {
        this.next = next;
        this.files = files;
    }

    public Task InvokeAsync(HttpContext context)
    {
        if (!context.Request.Path.StartsWithSegments(ClipHost.Prefix, StringComparison.Ordinal, out var rest))
        {
            return next(context);
        }

        var response = context.Response;
        switch (ClipPath.Check(rest.Value, out var folder, out var name))
        {
            case ClipPathCheck.BadRequest:
                response.StatusCode = StatusCodes.Status400BadRequest;
                return Task.CompletedTask;
            case ClipPathCheck.NotFound:
                response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
        }

        var method = context.Request.Method;
        if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return Task.CompletedTask;
        }

        var file = files.Find(folder, name);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        return SendAsync(context, file);
    }

    private static async Task SendAsync(HttpContext context, FileInfo file)
    {
        // HTTP dates have whole seconds; compare validators at that precision.
        var modified = file.LastWriteTimeUtc;
        var lastModified = new DateTimeOffset(modified.Ticks - modified.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        var etag = "\"" + (modified.ToFileTimeUtc() ^ file.Length).ToString("x", CultureInfo.InvariantCulture) + "\"";
        var response = context.Response;
        response.Headers.CacheControl = CacheControl;

        if (!HasRangeOrConditions(context.Request.Headers))
        {
            // The usual request: the whole clip, sent straight from the file as a static-file host would.
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentType;
            response.ContentLength = file.Length;
            response.Headers.ETag = etag;
            response.Headers.LastModified = HeaderUtilities.FormatDate(lastModified);
            response.Headers.AcceptRanges = "bytes";
            if (HttpMethods.IsHead(context.Request.Method))
            {
                return;
            }

            try
            {
                await response.SendFileAsync(file.FullName, 0, file.Length, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away mid-clip.
            }
            catch (FileNotFoundException) when (!response.HasStarted)
            {
                NotFoundAfterAll(response);
            }

            return;
        }

        // Ranges and revalidation follow the framework's file result, which implements their rules in full.
        var result = TypedResults.PhysicalFile(file.FullName, ContentType, fileDownloadName: null, lastModified,
            EntityTagHeaderValue.Parse(etag), enableRangeProcessing: true);
        try
        {
            await result.ExecuteAsync(context).ConfigureAwait(false);
        }
        catch (FileNotFoundException) when (!response.HasStarted)
        {
            NotFoundAfterAll(response);
        }
    }

    private static bool HasRangeOrConditions(IHeaderDictionary h) =>
        h.Range.Count > 0 || h.IfNoneMatch.Count > 0 || h.IfModifiedSince.Count > 0 || h.IfMatch.Count > 0
        || h.IfUnmodifiedSince.Count > 0 || h.IfRange.Count > 0;

    // Removed between the check and the send (clips being regenerated).
    private static void NotFoundAfterAll(HttpResponse response)
    {
        response.Clear();
        response.StatusCode = StatusCodes.Status404NotFound;
    }
}
