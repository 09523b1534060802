namespace Kivora.Server.Rooms;

/// <summary>Starts the silo with the server unless it is to start on first use, and stops it with the server.</summary>
public sealed class RoomSiloStartup(RoomSilo silo, RoomSettings settings) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (!settings.StartsLazily)
        {
            await silo.GrainsAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    // The host's token bounds the stop: the game's embedded server gives it two seconds.
    public Task StopAsync(CancellationToken cancellationToken) => silo.StopAsync(TimeSpan.FromSeconds(10), cancellationToken);
}
