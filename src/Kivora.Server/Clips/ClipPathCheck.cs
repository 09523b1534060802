namespace Kivora.Server.Clips;

/// <summary>What a path below the bucket prefix turned out to be.</summary>
public enum ClipPathCheck
{
    /// <summary>A well-formed clip name in one of the clip folders.</summary>
    Clip,

    /// <summary>Well-formed but not a clip address.</summary>
    NotFound,

    /// <summary>Path tricks: encoded separators, dot segments, backslashes, drive letters, control characters.</summary>
    BadRequest,
}
