using System.Text;

namespace Kivora.Platform.Backend;

/// <summary>Reads server-sent events line by line: "event:" and "data:" fields, a blank line ends an event, ":" lines are comments.</summary>
public sealed class ServerSentEventReader
{
    /// <summary>Longest data an event may carry; a longer one ends the stream as malformed.</summary>
    public const int MaxEventChars = 64 * 1024;

    private readonly TextReader reader;

    public ServerSentEventReader(TextReader reader) => this.reader = reader;

    /// <summary>The next event, or null at the end of the stream.</summary>
    public async Task<ServerSentEvent?> ReadAsync(CancellationToken ct)
    {
        string name = "message";
        var data = new StringBuilder();
        bool any = false;
        while (await reader.ReadLineAsync(ct).ConfigureAwait(false) is { } line)
        {
            if (line.Length == 0)
            {
                if (any) return new ServerSentEvent(name, data.ToString());
                continue;
            }

            if (line[0] == ':') continue;
            int colon = line.IndexOf(':');
            string field = colon < 0 ? line : line[..colon];
            string value = colon < 0 ? "" : line[(colon + 1)..];
            if (value.StartsWith(' ')) value = value[1..];
            switch (field)
            {
                case "event":
                    name = value;
                    any = true;
                    break;
                case "data":
                    if (data.Length > 0) data.Append('\n');
                    data.Append(value);
                    if (data.Length > MaxEventChars) throw new InvalidDataException("A push event is too large.");
                    any = true;
                    break;
            }
        }

        return null;
    }
}
