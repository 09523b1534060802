namespace Kivora.Server.Tests.Backend;

/// <summary>One running server per store kind, shared by the tests of a class and started on first use.</summary>
public sealed class BackendServers : IAsyncLifetime
{
    private readonly Dictionary<string, Task<BackendTestServer>> servers = new();
    private readonly object gate = new();

    public Task<BackendTestServer> Get(string store)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(store, out var s))
            {
                servers[store] = s = BackendTestServer.StartAsync(store);
            }

            return s;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var s in servers.Values)
        {
            await (await s).DisposeAsync();
        }
    }
}
