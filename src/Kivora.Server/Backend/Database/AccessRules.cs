using System.Globalization;
using Kivora.Server.Backend.Http;

namespace Kivora.Server.Backend.Database;

/// <summary>
/// Who may touch which path: a signed-in user reads a playlist's node and anything below it,
/// and writes only &lt;playlist id&gt;/&lt;own user id&gt; and below.
/// </summary>
public static class AccessRules
{
    public static bool IsPlaylistId(string segment) =>
        segment.Length is > 0 and <= 10
        && segment.All(char.IsAsciiDigit)
        && (segment == "0" || segment[0] != '0')
        && int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    public static void CheckRead(IReadOnlyList<string> path)
    {
        if (path.Count < 1 || !IsPlaylistId(path[0]))
        {
            throw BackendErrors.PermissionDenied();
        }
    }

    public static void CheckWrite(IReadOnlyList<string> path, string userId)
    {
        if (path.Count < 2 || !IsPlaylistId(path[0]) || !string.Equals(path[1], userId, StringComparison.Ordinal))
        {
            throw BackendErrors.PermissionDenied();
        }
    }
}
