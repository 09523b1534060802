using System.Globalization;

namespace Kivora.Server.Hosting;

/// <summary>
/// Kestrel's connection limits, bound from the "Connections" configuration section. The connection caps default to
/// a share of the process's descriptor limit, so a flood of idle sockets is turned away at accept instead of taking
/// every descriptor the clip files and the database need.
/// </summary>
public sealed class ConnectionLimits
{
    public const string SectionName = "Connections";

    /// <summary>Kestrel's log category of refused connections.</summary>
    public const string RejectionLogCategory = "Microsoft.AspNetCore.Server.Kestrel.Connections";

    /// <summary>Open connections at once; 0 means three quarters of the descriptor limit (4096 where it is unknown).</summary>
    public long MaxConnections { get; set; }

    /// <summary>Upgraded (WebSocket) connections at once, within <see cref="MaxConnections"/>; 0 means half of it.</summary>
    public long MaxUpgradedConnections { get; set; }

    /// <summary>Time a client has to send a request's headers; an idle or dribbling connection is closed after it.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Time a kept-alive connection may sit idle between requests.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(60);

    public long EffectiveMaxConnections => MaxConnections > 0 ? MaxConnections : DefaultFor(DescriptorLimit());

    public long EffectiveMaxUpgradedConnections =>
        Math.Min(EffectiveMaxConnections, MaxUpgradedConnections > 0 ? MaxUpgradedConnections : Math.Max(1, EffectiveMaxConnections / 2));

    public static ConnectionLimits Bind(IConfiguration configuration)
    {
        var limits = new ConnectionLimits();
        configuration.GetSection(SectionName).Bind(limits);
        return limits;
    }

    public void Apply(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel)
    {
        kestrel.Limits.MaxConcurrentConnections = EffectiveMaxConnections;
        kestrel.Limits.MaxConcurrentUpgradedConnections = EffectiveMaxUpgradedConnections;
        kestrel.Limits.RequestHeadersTimeout = RequestHeadersTimeout;
        kestrel.Limits.KeepAliveTimeout = KeepAliveTimeout;
    }

    /// <summary>Leaves a quarter of the descriptors (and at least 256) to files, the database and the runtime.</summary>
    public static long DefaultFor(long? descriptorLimit) =>
        descriptorLimit is { } n ? Math.Max(16, Math.Min(n * 3 / 4, n - 256)) : 4096;

    /// <summary>The soft limit on open files of this process (Linux), or null where it cannot be read.</summary>
    public static long? DescriptorLimit()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/limits"))
            {
                return null;
            }

            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    continue;
                }

                var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }
}
