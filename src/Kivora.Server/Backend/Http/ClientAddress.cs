namespace Kivora.Server.Backend.Http;

/// <summary>The peer address that per-client limits count against: the socket's, since no proxy header is trusted.</summary>
public static class ClientAddress
{
    public static string Of(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null)
        {
            return "unknown";
        }

        return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }
}
