/*
 * Wires the realtime room service into a web application in two steps. AddServices fills the
 * container before the app is built; Map then adds the WebSocket handling and the endpoint to the
 * built app. One settings object, made by LoadSettings, goes to the silo and into the container
 * for other services.
 */
using Kivora.Server.Hosting;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kivora.Server.Rooms;

/// <summary>The realtime room service: its settings, its silo and the /rooms WebSocket endpoint.</summary>
public static class RoomsModule
{
    public static void AddServices(WebApplicationBuilder builder, ServerOptions options, Func<string, string?>? environment = null)
    {
        var settings = LoadSettings(builder.Configuration, environment ?? Environment.GetEnvironmentVariable);
        var services = builder.Services;
        // Keeps a clock that was registered earlier.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(settings);
        services.AddSingleton(new RoomSilo(settings, options.PostgresConnectionString));
        services.AddSingleton<RoomAttemptThrottle>();
        services.AddHostedService<RoomSiloStartup>();
    }

    public static void Map(WebApplication app)
    {
        // Must come before the endpoint, which needs the upgrade support.
        app.UseWebSockets();
        app.Map(RoomEndpoint.Path, RoomEndpoint.HandleAsync);
    }

    /// <summary>Defaults, then the KIVORA_ROOMS_* variables, then the "Rooms" section (command line last).</summary>
    public static RoomSettings LoadSettings(IConfiguration configuration, Func<string, string?> environment)
    {
        var fromEnvironment = new Dictionary<string, string?>();
        foreach (var (variable, key) in RoomSettings.EnvironmentKeys)
        {
            var value = environment(variable);
            // A blank variable counts as unset, so the default stands.
            if (!string.IsNullOrWhiteSpace(value))
            {
                fromEnvironment[key] = value.Trim();
            }
        }

        var settings = new RoomSettings();
        // Bind writes just the keys it finds, so the later call wins.
        new ConfigurationBuilder().AddInMemoryCollection(fromEnvironment).Build().Bind(settings);
        configuration.GetSection(RoomSettings.SectionName).Bind(settings);
        return settings;
    }
}
