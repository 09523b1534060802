using Kivora.Server.Tests.Support;

namespace Kivora.Server.Tests.Rooms;

/// <summary>
/// One server with its silo started for the room tests of a class; short heartbeats so that a vanished client
/// is noticed within a few seconds, and rate and queue limits out of the way unless a test sets its own (a busy
/// machine must not make a test client look too slow).
/// </summary>
public sealed class RoomServerFixture : IAsyncLifetime
{
    public static readonly string[] FastArgs =
    [
        "--Rooms:SiloStart=eager",
        "--Rooms:MessagesPerSecond=0",
        "--Rooms:RoomAttemptsPerMinutePerAddress=0",
        "--Rooms:KeepAliveInterval=00:00:00.5",
        "--Rooms:KeepAliveTimeout=00:00:02",
        "--Rooms:MemberHeartbeat=00:00:00.5",
        "--Rooms:MemberTimeout=00:00:03",
        "--Rooms:SendQueueLength=10000",
        "--Rooms:MaxMessageBytes=4096",
    ];

    public TestServer Server { get; private set; } = null!;

    public string BaseUrl => Server.BaseUrl;

    public async Task InitializeAsync() => Server = await TestServer.StartAsync(null, FastArgs);

    public async Task DisposeAsync() => await Server.DisposeAsync();

    public static string NewRoomName() => "room-" + Guid.NewGuid().ToString("N")[..12];
}
