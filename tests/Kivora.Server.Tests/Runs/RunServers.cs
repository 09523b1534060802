namespace Kivora.Server.Tests.Runs;

/// <summary>One run server per store kind, shared by the tests of a class and started on first use.</summary>
public sealed class RunServers : IAsyncLifetime
{
    private readonly Dictionary<string, Task<RunServer>> servers = new();
    private readonly object gate = new();

    public Task<RunServer> Get(string store)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(store, out var s)) servers[store] = s = RunServer.StartAsync(store);
            return s;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var s in servers.Values) await (await s).DisposeAsync();
    }
}
