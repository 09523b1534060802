using Kivora.Bench.Rooms;

// Modes: "all" (default) runs every case and prints the table; "serve" and "load" are the child processes it starts.
var options = BenchOptions.Parse(args);
return options.Mode switch
{
    "serve" => await ServeMode.RunAsync(options),
    "load" => await LoadGenerator.RunAsync(options),
    _ => await Orchestrator.RunAsync(options),
};
