using Kivora.Game;

namespace Kivora.Desktop.Hosting;

/// <summary>Points the game's service addresses at the server that actually answers, keeping their paths.</summary>
public static class ServerAddresses
{
    public static void PointAt(GameSettings settings, string baseUrl)
    {
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var actual)) return;
        if (!Uri.TryCreate(settings.ClipHostAddress, UriKind.Absolute, out var configured)) return;
        if (actual.Authority == configured.Authority) return;
        settings.ClipHostAddress = Rebase(settings.ClipHostAddress, configured, actual);
        settings.BackendAddress = Rebase(settings.BackendAddress, configured, actual);
        settings.RoomServiceAddress = Rebase(settings.RoomServiceAddress, configured, actual);
    }

    /// <summary>Moves an address that lives on the configured host:port to the actual one; others stay.</summary>
    public static string Rebase(string address, Uri configured, Uri actual)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var a)) return address;
        if (!string.Equals(a.Host, configured.Host, StringComparison.OrdinalIgnoreCase) || a.Port != configured.Port) return address;
        var b = new UriBuilder(a) { Host = actual.Host, Port = actual.Port };
        var s = b.Uri.ToString();
        return address.EndsWith('/') || !s.EndsWith('/') ? s : s.TrimEnd('/');
    }
}
