namespace Kivora.Bench.Server;

/// <summary>One named part of the server benchmark; found by reflection, so a new section is just a new class.</summary>
public interface IBenchSection
{
    /// <summary>The name given on the command line, e.g. "clips".</summary>
    string Name { get; }

    string Description { get; }

    /// <param name="args">The command-line arguments after the section names (e.g. --seconds 5).</param>
    Task RunAsync(BenchArgs args);
}
