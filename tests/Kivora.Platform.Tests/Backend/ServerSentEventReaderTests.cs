/*
 * Feeds short texts to ServerSentEventReader and joins the events it returns into one line,
 * name|data separated by semicolons, to compare with the expected text.
 */
using Kivora.Platform.Backend;

namespace Kivora.Platform.Tests.Backend;

public sealed class ServerSentEventReaderTests
{
    /// <summary>
    /// An event without a name is called message, several data lines are joined with a line break,
    /// and the space after the colon is optional. An event counts only once a blank line ends it,
    /// so the cut one gives nothing.
    /// </summary>
    [Theory]
    [InlineData("event: token\ndata: {\"token\":\"a\"}\n\n", "token|{\"token\":\"a\"}")]
    [InlineData(": keep-alive\n\nevent: message\ndata: 1\n\n", "message|1")]
    [InlineData("data: line1\ndata: line2\n\n", "message|line1\nline2")]
    [InlineData("event:x\ndata:no-space\n\nevent: y\ndata: two\n\n", "x|no-space;y|two")]
    [InlineData("event: cut\ndata: never ended", "")]
    [InlineData("\n\n\n", "")]
    public async Task Reads_events_and_ignores_comments_and_unfinished_ones(string stream, string expected)
    {
        var reader = new ServerSentEventReader(new StringReader(stream));
        var got = new List<string>();
        // A null from ReadAsync marks the end of the stream.
        while (await reader.ReadAsync(CancellationToken.None) is { } e)
        {
            got.Add(e.Name + "|" + e.Data);
        }

        Assert.Equal(expected, string.Join(";", got));
    }
}
