using Kivora.Engine;
using Kivora.Game;
using Kivora.Platform.Backend;
using Kivora.Platform.Rooms;

namespace Kivora.Desktop.Hosting;

/// <summary>Hands the game its backend and room-service clients, from the settings in force.</summary>
public sealed class PlatformServices : IDisposable
{
    private readonly object _gate = new();
    private BackendClient? _backend;
    private IBackendService? _installed;
    private RoomClient? _rooms;
    private bool _disposed;

    /// <summary>
    /// Installs the backend. With <paramref name="serverReady"/> the client is made only once it completes (the
    /// embedded server is up and the addresses point at it); until then the game's calls wait for it.
    /// </summary>
    public void Install(GameSettings settings, bool online, Task? serverReady = null)
    {
        if (!online) { BackendHandler.Service = null; RoomService.Current = null; return; }
        // The room client reads its address when it connects, after the server is ready and the addresses moved.
        _rooms = new RoomClient(() => settings.RoomServiceAddress, ready: serverReady);
        RoomService.Current = _rooms;
        if (serverReady == null)
        {
            _backend = Create(settings);
            _installed = _backend;
        }
        else
        {
            _installed = new DeferredBackendService(serverReady.ContinueWith(
                _ => (IBackendService?)CreateLate(settings), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
        }
        BackendHandler.Service = _installed;
    }

    private BackendClient? CreateLate(GameSettings settings)
    {
        lock (_gate)
        {
            if (_disposed) return null;
            _backend = Create(settings);
            return _backend;
        }
    }

    private static BackendClient? Create(GameSettings settings)
    {
        if (Uri.TryCreate(settings.BackendAddress, UriKind.Absolute, out var uri)) return new BackendClient(uri);
        Log.Error($"backend address '{settings.BackendAddress}' is not a valid address; playing offline");
        return null;
    }

    /// <summary>Closes the clients, the push stream and the room socket included, so a server stopping next has nothing of ours to wait for.</summary>
    public void Dispose()
    {
        BackendClient? backend;
        lock (_gate)
        {
            _disposed = true;
            backend = _backend;
            _backend = null;
        }
        if (_installed != null && ReferenceEquals(BackendHandler.Service, _installed)) BackendHandler.Service = null;
        _installed = null;
        backend?.Dispose();
        if (_rooms != null && ReferenceEquals(RoomService.Current, _rooms)) RoomService.Current = null;
        _rooms?.Dispose();
        _rooms = null;
    }
}
