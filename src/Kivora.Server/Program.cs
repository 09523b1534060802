using Kivora.Server.Hosting;

var options = ServerConfiguration.Load(args);
await using var server = await KivoraServer.StartAsync(options, args);
Console.WriteLine($"Kivora server listening on {server.BaseUrl}");
Console.WriteLine(options.ClipsRoot.Length > 0 ? $"clips from {options.ClipsRoot}" : "no clips folder found: set KIVORA_CLIPS_ROOT");
await server.App.WaitForShutdownAsync();
