/*
 * Turns script text into a list of ScriptCommand, one for each line that is neither blank nor a #
 * comment. Parse numbers and trims the lines; ParseLine splits off the verb, checks the argument
 * count through Expect and converts arguments with the small helpers below it. The first bad line
 * throws a ScriptException carrying its number and text, so no partial list is returned.
 */
using System.Globalization;
using Kivora.Desktop.Input;

namespace Kivora.Desktop.Scripting;

/// <summary>Reads a whole script up front, so a typo fails before the window opens rather than halfway through.</summary>
public static class ScriptParser
{
    public const double DefaultWaitForTimeout = 10;

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Blank lines are kept in the array so that i + 1 matches the line number an editor shows.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Only a # at the start makes a comment; after a command it is part of the arguments.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        int sp = line.IndexOfAny(new[] { ' ', '\t' });
        string verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        // A null separator splits at any white space, and runs of it give no empty arguments.
        string[] args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        ScriptCommand Cmd(ScriptCommandKind k) => new(n, k, line);

        switch (verb)
        {
            case "wait":
                // Must come before args[0] is read, since Expect throws on a wrong count; the
                // other cases follow the same order.
                Expect(n, line, args.Length == 1, "wait SECONDS");
                return Cmd(ScriptCommandKind.Wait) with { Seconds = Seconds(n, line, args[0]) };
            case "waitfor":
                Expect(n, line, args.Length is 1 or 2, "waitfor NODE [TIMEOUT]");
                return Cmd(ScriptCommandKind.WaitFor) with
                {
                    Target = args[0],
                    Seconds = args.Length == 2 ? Seconds(n, line, args[1]) : DefaultWaitForTimeout,
                };
            case "waitgone":
                Expect(n, line, args.Length is 1 or 2, "waitgone NODE [TIMEOUT]");
                return Cmd(ScriptCommandKind.WaitGone) with
                {
                    Target = args[0],
                    Seconds = args.Length == 2 ? Seconds(n, line, args[1]) : DefaultWaitForTimeout,
                };
            case "expectquit":
                Expect(n, line, args.Length <= 1, "expectquit [TIMEOUT]");
                // Without an argument the timeout is 5 seconds, not DefaultWaitForTimeout.
                return Cmd(ScriptCommandKind.ExpectQuit) with { Seconds = args.Length == 1 ? Seconds(n, line, args[0]) : 5 };
            case "click":
                // Handler-style names such as "movePage(1)" or "OnAgree(true)" are one token.
                Expect(n, line, rest.Length > 0, "click NODE");
                // Takes the whole remainder rather than args[0], so a node name may contain
                // spaces.
                return Cmd(ScriptCommandKind.Click) with { Target = rest };
            case "clickat":
                Expect(n, line, args.Length == 2, "clickat X Y");
                return Cmd(ScriptCommandKind.ClickAt) with { X = Number(n, line, args[0]), Y = Number(n, line, args[1]) };
            case "key":
                Expect(n, line, args.Length == 1, "key NAME");
                if (!KeyMap.TryParse(args[0], out var key)) throw new ScriptException(n, line, $"unknown key '{args[0]}'");
                return Cmd(ScriptCommandKind.Key) with { Key = key };
            case "type":
                Expect(n, line, rest.Length > 0, "type TEXT");
                return Cmd(ScriptCommandKind.Type) with { Text = Unquote(rest) };
            case "shot":
                Expect(n, line, args.Length == 1, "shot NAME");
                return Cmd(ScriptCommandKind.Shot) with { Target = SafeFileName(n, line, args[0], ".png") };
            case "dump":
                Expect(n, line, args.Length <= 1, "dump [FILE.json]");
                // An empty Target marks a dump given no file name.
                return Cmd(ScriptCommandKind.Dump) with { Target = args.Length == 1 ? SafeFileName(n, line, args[0], ".json") : "" };
            case "quit":
                Expect(n, line, args.Length == 0, "quit");
                return Cmd(ScriptCommandKind.Quit);
            default:
                throw new ScriptException(n, line, $"unknown command '{verb}'");
        }
    }

    private static void Expect(int n, string line, bool ok, string usage)
    {
        if (!ok) throw new ScriptException(n, line, "usage: " + usage);
    }

    private static double Seconds(int n, string line, string s)
    {
        double v = Number(n, line, s);
        if (v < 0) throw new ScriptException(n, line, $"'{s}' is negative");
        return v;
    }

    private static float Number(int n, string line, string s)
    {
        // The invariant culture makes "0.5" parse alike on every machine. The finite check matters
        // because float parsing accepts "NaN" and "Infinity", and NaN would also slip past the
        // negative test in Seconds.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException(n, line, $"'{s}' is not a number");
        return v;
    }

    /// <summary>
    /// Quotes let typed text keep its outer spaces, which trimming would otherwise remove. One pair
    /// is stripped and there are no escapes, so inner quotes stay; a lone quote is too short to
    /// match and is typed as it is.
    /// </summary>
    private static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>Output files stay inside the screenshots folder: a bare file name, extension added when missing.</summary>
    private static string SafeFileName(int n, string line, string name, string ext)
    {
        // Both slashes are tested by hand because the invalid character set differs by platform
        // and may lack the backslash.
        if (name.Contains('/') || name.Contains('\\') || name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ScriptException(n, line, $"'{name}' must be a plain file name");
        // For a shot, "menu" becomes "menu.png", "menu.PNG" stays, and "menu.json" becomes
        // "menu.json.png".
        return name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name : name + ext;
    }
}
