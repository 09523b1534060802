namespace Kivora.Server.Rooms;

/// <summary>
/// The room service's settings, bound from the "Rooms" configuration section (e.g. --Rooms:MaxMessageBytes=4096,
/// or KIVORA_ROOMS_CLUSTERING=postgres for the few that have a KIVORA_ variable). Every limit is here so that
/// tests and benches can set their own.
/// </summary>
public sealed class RoomSettings
{
    public const string SectionName = "Rooms";

    /// <summary>"localhost" (one machine, nothing to install) or "postgres" (the ADO.NET membership table).</summary>
    public string Clustering { get; set; } = "localhost";

    /// <summary>PostgreSQL connection string for clustering; the server's own PostgreSQL when empty.</summary>
    public string? ClusteringConnectionString { get; set; }

    /// <summary>
    /// "lazy" starts the silo on the first connection to the room endpoint, so a server that never sees a match
    /// (the game's embedded one in single play, tests) pays nothing for it; "eager" starts it with the server, as
    /// the standalone server does so that it joins its cluster at once.
    /// </summary>
    public string SiloStart { get; set; } = "lazy";

    /// <summary>Silo-to-silo port; 0 picks a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>Port for external cluster clients; 0 picks a free one.</summary>
    public int GatewayPort { get; set; }

    /// <summary>Localhost clustering only: the silo port of the primary silo to join; 0 makes this silo the primary.</summary>
    public int PrimarySiloPort { get; set; }

    /// <summary>PostgreSQL clustering: the address other silos reach this one on (localhost clustering stays on loopback).</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";

    public string ClusterId { get; set; } = "kivora";

    public string ServiceId { get; set; } = "kivora-rooms";

    /// <summary>Largest WebSocket message a client may send, in bytes; a larger one disconnects it.</summary>
    public int MaxMessageBytes { get; set; } = 8 * 1024;

    public int MaxRoomNameLength { get; set; } = 64;

    public int MaxPlayerNameLength { get; set; } = 32;

    public int MaxUserIdLength { get; set; } = 64;

    public int MaxAppVersionLength { get; set; } = 32;

    /// <summary>Highest player limit a room may be created with.</summary>
    public int MaxPlayersPerRoom { get; set; } = 8;

    /// <summary>Keys a room or player table may hold after a write is merged in.</summary>
    public int MaxPropertiesPerTable { get; set; } = 32;

    public int MaxPropertyKeyLength { get; set; } = 32;

    /// <summary>Characters of one string property value.</summary>
    public int MaxPropertyStringLength { get; set; } = 512;

    /// <summary>Bytes of an event's content as JSON text.</summary>
    public int MaxEventContentBytes { get; set; } = 2 * 1024;

    public int MaxCachedEventsPerRoom { get; set; } = 64;

    /// <summary>Messages a connection may send per second on average, and in a burst, before it is disconnected.</summary>
    public double MessagesPerSecond { get; set; } = 30;

    public int MessageBurst { get; set; } = 60;

    /// <summary>Create and join attempts per client address per minute, so room names (passwords) cannot be tried in bulk.</summary>
    public int RoomAttemptsPerMinutePerAddress { get; set; } = 20;

    /// <summary>Reports waiting for a slow client; one more disconnects it.</summary>
    public int SendQueueLength { get; set; } = 512;

    /// <summary>Time to send the connect message after the WebSocket opens.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>WebSocket pings; a client that has not answered within the timeout is dropped.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(2);

    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(4);

    /// <summary>How often a connection tells its room's grain it is still there.</summary>
    public TimeSpan MemberHeartbeat { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>A member the grain has not heard of for this long has left (its server process died).</summary>
    public TimeSpan MemberTimeout { get; set; } = TimeSpan.FromSeconds(6);

    /// <summary>Environment variable → setting, besides the "Rooms__X" form the host reads anyway.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentKeys = new Dictionary<string, string>
    {
        ["KIVORA_ROOMS_CLUSTERING"] = nameof(Clustering),
        ["KIVORA_ROOMS_CLUSTERING_POSTGRES"] = nameof(ClusteringConnectionString),
        ["KIVORA_ROOMS_SILO_PORT"] = nameof(SiloPort),
        ["KIVORA_ROOMS_GATEWAY_PORT"] = nameof(GatewayPort),
        ["KIVORA_ROOMS_PRIMARY_SILO_PORT"] = nameof(PrimarySiloPort),
        ["KIVORA_ROOMS_ADVERTISED_ADDRESS"] = nameof(AdvertisedAddress),
    };

    public bool UsesPostgres => string.Equals(Clustering, "postgres", StringComparison.OrdinalIgnoreCase);

    public bool StartsLazily => string.Equals(SiloStart, "lazy", StringComparison.OrdinalIgnoreCase);
}
