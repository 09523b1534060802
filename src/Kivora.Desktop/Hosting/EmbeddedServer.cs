using System.Net;
using System.Net.Sockets;
using Kivora.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Desktop.Hosting;

/// <summary>
/// The online services, started inside the game when nothing answers at the configured loopback address.
/// A second window finds the first one's server answering and uses it, so two windows can play together.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication? _app;

    private EmbeddedServer(string baseUrl, WebApplication? app, string note)
    {
        BaseUrl = baseUrl; _app = app; Note = note;
    }

    /// <summary>Where the services answer, without a trailing slash.</summary>
    public string BaseUrl { get; }
    public bool StartedHere => _app != null;
    public string Note { get; }

    public static async Task<bool> AnswersHealthAsync(string baseUrl, TimeSpan timeout)
    {
        try
        {
            using var http = new HttpClient { Timeout = timeout };
            using var resp = await http.GetAsync(baseUrl.TrimEnd('/') + "/health").ConfigureAwait(false);
            return resp.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException)
        {
            return false;
        }
    }

    public static async Task<EmbeddedServer> EnsureAsync(string configuredUrl, string clipsRoot, string serverDataDir, TimeSpan probeTimeout)
    {
        var baseUrl = configuredUrl.TrimEnd('/');
        if (await AnswersHealthAsync(baseUrl, probeTimeout).ConfigureAwait(false))
            return new EmbeddedServer(baseUrl, null, $"using the server at {baseUrl}");

        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) || !IsLoopback(uri))
            return new EmbeddedServer(baseUrl, null, $"the server at {baseUrl} is not answering; online features will report connection errors");

        Directory.CreateDirectory(serverDataDir);
        string listen = $"{uri.Scheme}://127.0.0.1:{uri.Port}";
        try
        {
            var app = await StartAsync(listen, clipsRoot, serverDataDir).ConfigureAwait(false);
            return new EmbeddedServer(ActualUrl(app, listen), app, $"started the embedded server at {listen}");
        }
        catch (Exception e) when (IsAddressInUse(e))
        {
            // Something else holds the port and is not our server: take any free port instead.
            var app = await StartAsync($"{uri.Scheme}://127.0.0.1:0", clipsRoot, serverDataDir).ConfigureAwait(false);
            var url = ActualUrl(app, listen);
            return new EmbeddedServer(url, app, $"port {uri.Port} is taken; started the embedded server at {url}");
        }
    }

    private static async Task<WebApplication> StartAsync(string url, string clipsRoot, string dataDir)
    {
        var app = KivoraServer.Build(new ServerOptions { Url = url, ClipsRoot = clipsRoot, DataDir = dataDir, Embedded = true },
            // Its settings file is the one shipped beside the game: nobody edits it while the game runs.
            new[] { "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft=Warning", "--hostBuilder:reloadConfigOnChange=false" });
        try
        {
            await app.StartAsync().ConfigureAwait(false);
            return app;
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static string ActualUrl(WebApplication app, string fallback)
    {
        var addresses = app.Services.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault();
        return (first ?? fallback).TrimEnd('/').Replace("://[::]:", "://127.0.0.1:").Replace("://0.0.0.0:", "://127.0.0.1:");
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip));

    private static bool IsAddressInUse(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
            if (x is IOException && x.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// How long requests still running may take to finish when the game quits. The game closes its own push stream
    /// first; one held by another window is cut after this, which that window reads as a server restart.
    /// </summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(200);

    public async ValueTask DisposeAsync()
    {
        if (_app == null) return;
        try { using var cts = new CancellationTokenSource(StopGrace); await _app.StopAsync(cts.Token).ConfigureAwait(false); }
        catch (Exception) { /* shutting down anyway */ }
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
