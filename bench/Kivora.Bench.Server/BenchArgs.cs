/*
 * Parses command-line options once, in the constructor, into a case-insensitive table that Get and
 * Number read. A name that was not given yields null from Get and the fallback from Number.
 */
using System.Globalization;

namespace Kivora.Bench.Server;

/// <summary>"--name value" pairs of the command line.</summary>
public sealed class BenchArgs
{
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    public BenchArgs(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"expected --name value, got '{list[i]}'");
            }

            var name = list[i][2..];
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                // Only the first equals sign splits: "--a=b=c" stores "b=c" under "a". A repeated
                // name keeps its last value.
                values[name[..eq]] = name[(eq + 1)..];
            }
            else
            {
                // The next argument is taken as the value unless it starts with "--"; a bare name
                // becomes "true".
                values[name] = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal) ? list[++i] : "true";
            }
        }
    }

    public string? Get(string name) => values.GetValueOrDefault(name);

    public double Number(string name, double fallback)
    {
        if (Get(name) is not { } text)
        {
            return fallback;
        }

        // Zero, negatives, NaN and infinity are rejected, not replaced by the fallback.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v
            : throw new ArgumentException($"--{name} needs a positive number, got '{text}'");
    }
}
