/*
 * Starts two servers that form one cluster, then has RoomPair check the order seen by players on
 * both. Kinds decides which clustering modes run. The first server must be up before the second is
 * configured, because localhost clustering needs its silo port.
 */
using Kivora.Server.Rooms;
using Kivora.Server.Tests.Backend;
using Kivora.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Kivora.Server.Tests.Rooms;

/// <summary>Two servers in one cluster: localhost clustering always, PostgreSQL clustering where a database is given.</summary>
public sealed class RoomClusterTests
{
    public static TheoryData<string> Kinds
    {
        get
        {
            var data = new TheoryData<string> { "localhost" };
            // Without the variable the postgres case is left out of the data, not reported as
            // skipped.
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(StoreKinds.PostgresVariable)))
            {
                data.Add("postgres");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Players_on_two_servers_of_one_cluster_see_one_order(string clustering)
    {
        // A cluster of its own, so rows another run left in the membership table do not matter.
        var cluster = "test-" + Guid.NewGuid().ToString("N")[..12];
        string[] common = [.. RoomServerFixture.FastArgs, "--Rooms:ClusterId=" + cluster];
        if (clustering == "postgres")
        {
            common = [.. common, "--Rooms:Clustering=postgres",
                "--Rooms:ClusteringConnectionString=" + Environment.GetEnvironmentVariable(StoreKinds.PostgresVariable)];
        }

        await using var first = await TestServer.StartAsync(null, common);
        var firstSilo = first.Services.GetRequiredService<RoomSilo>();
        // With localhost the second silo is pointed at the first; with postgres both get the same
        // arguments and meet through the shared cluster id and database.
        string[] second = clustering == "localhost" ? [.. common, "--Rooms:PrimarySiloPort=" + firstSilo.SiloPort] : common;
        await using var other = await TestServer.StartAsync(null, second);
        // Distinct ports show that two silos really run.
        Assert.NotEqual(firstSilo.SiloPort, other.Services.GetRequiredService<RoomSilo>().SiloPort);

        await RoomPair.AssertOneOrderAsync(first.BaseUrl, other.BaseUrl, 300);
    }
}
