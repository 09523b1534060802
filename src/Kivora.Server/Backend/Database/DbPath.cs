/*
 * Splits a raw database path into segments and rejects malformed ones by throwing. Parse limits
 * the depth and passes each segment to CheckSegment, which can also check a single key.
 */
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Database;

/// <summary>Database paths: segments joined by '/', each a plain key.</summary>
public static class DbPath
{
    public const int MaxSegmentLength = 128;
    public const int MaxDepth = 16;

    /// <summary>The segments of <paramref name="raw"/>; the empty text is the root. Throws INVALID_PATH.</summary>
    public static IReadOnlyList<string> Parse(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return [];
        }

        // Outer slashes are dropped, so "/7/abc/" gives "7" and "abc". Inner empty segments remain
        // and fail CheckSegment, as in "7//abc"; a lone "/" also fails, unlike the empty text.
        var parts = raw.Trim('/').Split('/');
        if (parts.Length > MaxDepth)
        {
            throw BackendErrors.InvalidPath($"A path has at most {MaxDepth} segments.");
        }

        foreach (var p in parts)
        {
            CheckSegment(p);
        }

        return parts;
    }

    public static void CheckSegment(string segment)
    {
        if (segment.Length == 0 || segment.Length > MaxSegmentLength)
        {
            throw BackendErrors.InvalidPath($"Path segments must be 1 to {MaxSegmentLength} characters.");
        }

        foreach (var c in segment)
        {
            // Refusing '/' here matters for keys that did not come from Parse's split.
            if (c is '.' or '$' or '#' or '[' or ']' or '/' or '"' or '\'' or '\\' || char.IsControl(c))
            {
                throw BackendErrors.InvalidPath("Path segments must not contain . $ # [ ] / quotes, backslashes or control characters.");
            }
        }
    }
}
