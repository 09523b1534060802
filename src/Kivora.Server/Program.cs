using Kivora.Server.Hosting;

var options = new ServerOptions();
var app = KivoraServer.Build(options, args);
app.Run();
