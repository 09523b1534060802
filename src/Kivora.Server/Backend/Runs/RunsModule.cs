using Kivora.Server.Hosting;

namespace Kivora.Server.Backend.Runs;

/// <summary>The thirty-second runs: issued with a seed, checked by replay, and the ranking entry written by the server.</summary>
public static class RunsModule
{
    public static void AddServices(WebApplicationBuilder builder, ServerOptions options)
    {
        var settings = new RunSettings();
        builder.Configuration.GetSection("Runs").Bind(settings);
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(new SongCatalogue(SongCatalogue.Locate(settings.SongsFolder, options.ClipsRoot)));
        services.AddSingleton<RunLedger>();
        services.AddSingleton<RankingEntryWriter>();
    }

    public static void Map(RouteGroupBuilder api) => RunEndpoints.Map(api);
}
