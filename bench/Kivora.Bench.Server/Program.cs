/*
 * Picks benchmark sections from the command line and runs them one after another with shared
 * options. Sections are found by reflection, so a new concrete IBenchSection with a public
 * parameterless constructor needs no registration.
 */
using System.Reflection;
using Kivora.Bench.Server;

// This command bypasses section handling and takes the remaining arguments itself.
if (args.Length > 0 && args[0] == IdleHolder.Command)
{
    return await IdleHolder.RunAsync(args[1..]);
}

var sections = typeof(IBenchSection).Assembly.GetTypes()
    .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IBenchSection).IsAssignableFrom(t))
    .Select(t => (IBenchSection)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

// Names end at the first "--" argument: "ranking --seconds 5" gives one name and leaves "--seconds
// 5" for BenchArgs.
var names = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
if (names.Count == 0 || names.Contains("-h") || names.Contains("help"))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Kivora.Bench.Server -- SECTION... [--seconds S] [--clients N]");
    Console.WriteLine("       SECTION \"all\" runs every section. Sections:");
    foreach (var s in sections)
    {
        Console.WriteLine($"  {s.Name,-10} {s.Description}");
    }

    // Missing names are a usage error (2); requested help is a success (0).
    return names.Count == 0 ? 2 : 0;
}

// "all" wins over other names, which are then not checked.
var chosen = names.Contains("all") ? sections : new List<IBenchSection>();
if (chosen.Count == 0)
{
    foreach (var name in names)
    {
        var section = sections.FirstOrDefault(s => s.Name == name);
        if (section is null)
        {
            Console.Error.WriteLine($"unknown section '{name}'; known: {string.Join(", ", sections.Select(s => s.Name))}");
            return 2;
        }

        chosen.Add(section);
    }
}

BenchArgs options;
try
{
    options = new BenchArgs(args.Skip(names.Count));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

Console.WriteLine($"Kivora server benchmark, {Environment.ProcessorCount} cores, .NET {Environment.Version}, " +
    $"{(typeof(IBenchSection).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "?")} build");
foreach (var section in chosen)
{
    Console.WriteLine();
    Console.WriteLine($"== {section.Name}: {section.Description}");
    await section.RunAsync(options);
}

return 0;
