/*
 * Checks how room settings from variables and from the command line combine, with a dictionary
 * standing in for the process environment.
 */
using Kivora.Server.Rooms;
using Microsoft.Extensions.Configuration;

namespace Kivora.Server.Tests.Rooms;

public sealed class RoomSettingsTests
{
    [Fact]
    public void Kivora_variables_set_the_clustering_and_the_command_line_wins_over_them()
    {
        var env = new Dictionary<string, string?>
        {
            ["KIVORA_ROOMS_CLUSTERING"] = "postgres",
            ["KIVORA_ROOMS_SILO_PORT"] = "11111",
            ["KIVORA_ROOMS_GATEWAY_PORT"] = "22222",
        };
        // GatewayPort is given twice, 22222 above and 33333 here, so the later assert on 33333
        // decides the precedence.
        var config = new ConfigurationBuilder()
            .AddCommandLine(["--Rooms:GatewayPort=33333", "--Rooms:MessagesPerSecond=2.5", "--Rooms:KeepAliveTimeout=00:00:09"])
            .Build();

        var s = RoomsModule.LoadSettings(config, name => env.GetValueOrDefault(name));

        Assert.True(s.UsesPostgres);
        Assert.Equal(11111, s.SiloPort);
        Assert.Equal(33333, s.GatewayPort);
        Assert.Equal(2.5, s.MessagesPerSecond);
        Assert.Equal(TimeSpan.FromSeconds(9), s.KeepAliveTimeout);
        // Neither source names a start mode, so this checks the default.
        Assert.True(s.StartsLazily);
    }
}
