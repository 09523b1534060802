namespace Kivora.Server.Tests.Rooms;

/// <summary>The creator and the guest of one room; disposing closes both.</summary>
public sealed record RoomTwo(RoomTestClient Creator, RoomTestClient Guest) : IAsyncDisposable
{
    public async ValueTask DisposeAsync()
    {
        await Guest.DisposeAsync();
        await Creator.DisposeAsync();
    }
}
