using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Kivora.Server.Rooms;

/// <summary>
/// The Orleans silo that hosts the room grains, in its own host inside the server process so that it can start
/// with the server or on first use. Localhost clustering unless the settings name PostgreSQL.
/// </summary>
public sealed class RoomSilo : IAsyncDisposable
{
    private readonly RoomSettings settings;
    private readonly string? serverPostgres;
    private readonly object gate = new();
    private Task<IHost>? starting;
    private bool stopped;

    public RoomSilo(RoomSettings settings, string? serverPostgres)
    {
        this.settings = settings;
        this.serverPostgres = serverPostgres;
    }

    /// <summary>The connections served beside this silo; one registry per silo, even with two servers in one process.</summary>
    public RoomConnections Connections { get; } = new();

    /// <summary>The ports in use once started.</summary>
    public int SiloPort { get; private set; }

    public int GatewayPort { get; private set; }

    public bool IsStarted => starting is { IsCompletedSuccessfully: true };

    /// <summary>Starts the silo once; later calls wait for the same start. A failed start is tried again next time.</summary>
    public async Task<IGrainFactory> GrainsAsync()
    {
        Task<IHost> task;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopped, this);
            if (starting == null || starting.IsFaulted || starting.IsCanceled)
            {
                starting = StartAsync();
            }

            task = starting;
        }

        var host = await task.ConfigureAwait(false);
        return host.Services.GetRequiredService<IGrainFactory>();
    }

    private async Task<IHost> StartAsync()
    {
        var connection = ClusteringConnectionString();
        if (connection != null)
        {
            await RoomClusterSchema.EnsureAsync(connection).ConfigureAwait(false);
        }

        // Ports picked free can be taken by another process before the silo binds them: try again with new ones.
        bool picked = settings.SiloPort <= 0 || settings.GatewayPort <= 0;
        for (var attempt = 1; ; attempt++)
        {
            var siloPort = settings.SiloPort > 0 ? settings.SiloPort : FreePort();
            var gatewayPort = settings.GatewayPort > 0 ? settings.GatewayPort : FreePort(siloPort);
            try
            {
                return await StartOnceAsync(connection, siloPort, gatewayPort).ConfigureAwait(false);
            }
            catch (Exception) when (picked && attempt < 3)
            {
            }
        }
    }

    private async Task<IHost> StartOnceAsync(string? connection, int siloPort, int gatewayPort)
    {
        var address = IPAddress.Parse(settings.AdvertisedAddress);
        var host = new HostBuilder()
            .UseOrleans(silo =>
            {
                if (connection != null)
                {
                    silo.UseAdoNetClustering(o =>
                    {
                        o.Invariant = "Npgsql";
                        o.ConnectionString = connection;
                    });
                    silo.Configure<ClusterOptions>(o =>
                    {
                        o.ClusterId = settings.ClusterId;
                        o.ServiceId = settings.ServiceId;
                    });
                    silo.ConfigureEndpoints(address, siloPort, gatewayPort, listenOnAnyHostAddress: false);
                }
                else
                {
                    var primary = settings.PrimarySiloPort > 0 ? new IPEndPoint(IPAddress.Loopback, settings.PrimarySiloPort) : null;
                    silo.UseLocalhostClustering(siloPort, gatewayPort, primary, settings.ServiceId, settings.ClusterId);
                }

                silo.Services.AddSingleton(settings);
                silo.Services.AddSingleton(Connections);
            })
            .ConfigureLogging(l => l
                .AddConsole()
                .SetMinimumLevel(LogLevel.Warning)
                // Orleans warns about development clustering and slow starts; only its errors matter here.
                .AddFilter("Orleans", LogLevel.Error)
                .AddFilter("Microsoft.Orleans", LogLevel.Error))
            .Build();
        try
        {
            await host.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            host.Dispose();
            throw;
        }

        SiloPort = siloPort;
        GatewayPort = gatewayPort;
        return host;
    }

    private string? ClusteringConnectionString()
    {
        if (!settings.UsesPostgres)
        {
            return null;
        }

        var cs = string.IsNullOrWhiteSpace(settings.ClusteringConnectionString) ? serverPostgres : settings.ClusteringConnectionString;
        return string.IsNullOrWhiteSpace(cs)
            ? throw new InvalidOperationException("Rooms:Clustering is postgres but no PostgreSQL connection string is set (KIVORA_POSTGRES or Rooms:ClusteringConnectionString).")
            : cs;
    }

    /// <summary>A port nobody listens on right now; the silo binds it a moment later.</summary>
    private static int FreePort(int avoid = 0)
    {
        while (true)
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            if (port != avoid)
            {
                return port;
            }
        }
    }

    /// <summary>Leaves the cluster, for at most <paramref name="timeout"/> or until <paramref name="ct"/> says stop.</summary>
    public async Task StopAsync(TimeSpan timeout, CancellationToken ct = default)
    {
        Task<IHost>? task;
        lock (gate)
        {
            stopped = true;
            task = starting;
        }

        if (task == null)
        {
            return;
        }

        IHost host;
        try
        {
            host = await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
            return;
        }

        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
            cts.CancelAfter(timeout);
            await host.StopAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Leaving the cluster took too long; the others notice through missed probes.
        }
        finally
        {
            host.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync(TimeSpan.FromSeconds(5)));
}
