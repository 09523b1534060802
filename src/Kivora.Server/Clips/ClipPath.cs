namespace Kivora.Server.Clips;

/// <summary>
/// Checks the part of a request path after "/kivora-bucket". Only "/intro/NAME.mp3" and "/sbtro/NAME.mp3" with a plain
/// file name pass, so the file served is always a direct child of one of the two clip folders.
/// </summary>
public static class ClipPath
{
    public static readonly string[] Folders = ["intro", "sbtro"];
    public const int MaxNameLength = 128;

    public static ClipPathCheck Check(string? rest, out string folder, out string name)
    {
        folder = "";
        name = "";
        if (string.IsNullOrEmpty(rest))
        {
            return ClipPathCheck.NotFound;
        }

        foreach (var c in rest)
        {
            // The server has already decoded the path once (except %2F); anything still encoded was encoded twice.
            if (c is '%' or '\\' or ':' || char.IsControl(c))
            {
                return ClipPathCheck.BadRequest;
            }
        }

        if (rest.Contains("..", StringComparison.Ordinal) || rest.Contains("//", StringComparison.Ordinal))
        {
            return ClipPathCheck.BadRequest;
        }

        // "/" folder "/" name, nothing more.
        var span = rest.AsSpan();
        if (span[0] != '/')
        {
            return ClipPathCheck.NotFound;
        }

        var slash = span[1..].IndexOf('/') + 1;
        if (slash <= 1 || span[(slash + 1)..].Contains('/'))
        {
            return ClipPathCheck.NotFound;
        }

        var folderPart = span[1..slash];
        var namePart = span[(slash + 1)..];
        string? known = null;
        foreach (var f in Folders)
        {
            if (folderPart.SequenceEqual(f))
            {
                known = f;
            }
        }

        if (known is null || !IsClipName(namePart))
        {
            return ClipPathCheck.NotFound;
        }

        folder = known;
        name = namePart.ToString();
        return ClipPathCheck.Clip;
    }

    private static bool IsClipName(ReadOnlySpan<char> s)
    {
        if (s.Length is <= 4 or > MaxNameLength || s[0] == '.' || !s.EndsWith(".mp3", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                return false;
            }
        }

        return true;
    }
}
