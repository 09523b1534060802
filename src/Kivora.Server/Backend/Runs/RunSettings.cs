namespace Kivora.Server.Backend.Runs;

/// <summary>
/// Tunables of the thirty-second run check, bound from the "Runs" configuration section
/// (e.g. --Runs:SongsFolder=/srv/kivora/assets/json).
/// </summary>
public sealed class RunSettings
{
    /// <summary>Folder of the catalogue's songs_N.json files; empty looks for assets/json beside the clips folder.</summary>
    public string SongsFolder { get; set; } = "";

    /// <summary>How long an issued run may be submitted.</summary>
    public TimeSpan RunLifetime { get; set; } = TimeSpan.FromHours(2);
}
