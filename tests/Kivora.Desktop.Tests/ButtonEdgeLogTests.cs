using Kivora.Desktop.Input;

namespace Kivora.Desktop.Tests;

public class ButtonEdgeLogTests
{
    // Edges between two polls: P press, R release; a poll is "|" when the polled state stayed, "!" when it changed.
    [Theory]
    [InlineData("PR|", new[] { 1 })]                 // a tap inside one poll gap: the poll missed it
    [InlineData("PRPRPR|", new[] { 3 })]             // three quick taps in one gap
    [InlineData("P!R!", new[] { 0, 0 })]             // a press and release seen by the polls themselves
    [InlineData("PR!", new[] { 0 })]                 // the poll changed: it saw the click itself
    [InlineData("R|PR|", new[] { 0, 1 })]            // a release without its press is not a click
    [InlineData("P!RP|R!", new[] { 0, 1, 0 })]       // held: a quick release and press again, then let go
    public void Counts_only_whole_taps_the_poll_could_not_see(string edges, int[] missed)
    {
        var log = new ButtonEdgeLog();
        var seen = new List<int>();
        foreach (char c in edges)
        {
            if (c == 'P') log.Press();
            else if (c == 'R') log.Release();
            else seen.Add(log.TakeMissedClicks(polledStateChanged: c == '!'));
        }
        Assert.Equal(missed, seen);
    }
}
