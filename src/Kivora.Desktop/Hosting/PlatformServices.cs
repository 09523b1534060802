using Kivora.Engine;
using Kivora.Game;
using Kivora.Platform.Backend;

namespace Kivora.Desktop.Hosting;

/// <summary>Hands the game its backend client, from the settings in force.</summary>
public sealed class PlatformServices : IDisposable
{
    private BackendClient? _backend;

    public void Install(GameSettings settings, bool online)
    {
        if (!online) { BackendHandler.Service = null; return; }
        if (Uri.TryCreate(settings.BackendAddress, UriKind.Absolute, out var uri))
        {
            _backend = new BackendClient(uri);
            BackendHandler.Service = _backend;
        }
        else
        {
            Log.Error($"backend address '{settings.BackendAddress}' is not a valid address; playing offline");
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(BackendHandler.Service, _backend)) BackendHandler.Service = null;
        _backend?.Dispose();
        _backend = null;
    }
}
