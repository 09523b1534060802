/*
 * Turns the arguments into a mode and a name-to-value dictionary, which callers read through Text
 * and Int with their own fallbacks.
 */
namespace Kivora.Bench.Rooms;

/// <summary>The command line: a mode word, then --name value pairs.</summary>
public sealed class BenchOptions
{
    public string Mode { get; private init; } = "all";
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public static BenchOptions Parse(string[] args)
    {
        var hasMode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal);
        var o = new BenchOptions { Mode = hasMode ? args[0] : "all" };
        // Steps by pairs, so a last name without a value is dropped and a repeated name keeps its
        // last value: "load --rooms 10 --rate" gives only rooms = 10.
        for (var i = hasMode ? 1 : 0; i + 1 < args.Length; i += 2)
        {
            o.Values[args[i].TrimStart('-')] = args[i + 1];
        }

        return o;
    }

    public string Text(string name, string fallback) => Values.GetValueOrDefault(name, fallback);

    public int Int(string name, int fallback) => Values.TryGetValue(name, out var v) ? int.Parse(v) : fallback;
}
