using Kivora.Server.Hosting;

var options = ServerConfiguration.Load(args);
// A standalone server joins its room cluster at start; the command line may still say otherwise.
await using var server = await KivoraServer.StartAsync(options, ["--Rooms:SiloStart=eager", .. args]);
Console.WriteLine($"Kivora server listening on {server.BaseUrl}");
Console.WriteLine(options.ClipsRoot.Length > 0 ? $"clips from {options.ClipsRoot}" : "no clips folder found: set KIVORA_CLIPS_ROOT");
await server.App.WaitForShutdownAsync();
