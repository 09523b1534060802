using Kivora.Engine;
using Kivora.Game;
using Kivora.Platform.Backend;
using Kivora.Platform.Rooms;

namespace Kivora.Desktop.Hosting;

/// <summary>Hands the game its backend and room-service clients, from the settings in force.</summary>
public sealed class PlatformServices : IDisposable
{
    private BackendClient? _backend;
    private RoomClient? _rooms;

    public void Install(GameSettings settings, bool online)
    {
        if (!online) { BackendHandler.Service = null; RoomService.Current = null; return; }
        if (Uri.TryCreate(settings.BackendAddress, UriKind.Absolute, out var uri))
        {
            _backend = new BackendClient(uri);
            BackendHandler.Service = _backend;
        }
        else
        {
            Log.Error($"backend address '{settings.BackendAddress}' is not a valid address; playing offline");
        }

        if (Uri.TryCreate(settings.RoomServiceAddress, UriKind.Absolute, out var rooms) && rooms.Scheme is "ws" or "wss")
        {
            _rooms = new RoomClient(rooms);
            RoomService.Current = _rooms;
        }
        else
        {
            Log.Error($"room service address '{settings.RoomServiceAddress}' is not a ws:// or wss:// address; online match unavailable");
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(BackendHandler.Service, _backend)) BackendHandler.Service = null;
        _backend?.Dispose();
        _backend = null;
        if (ReferenceEquals(RoomService.Current, _rooms)) RoomService.Current = null;
        _rooms?.Dispose();
        _rooms = null;
    }
}
