/*
 * Pins LogText.Escape: line feeds, a bidi override and backslashes become visible escapes, while
 * plain text and emoji pass unchanged.
 */
using Kivora.Rules.Text;

namespace Kivora.Rules.Tests.Text;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two\\u000alines")]
    [InlineData("\u202eevil", "\\u202eevil")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("👍", "👍")]
    public void Text_from_other_players_is_escaped_for_the_log(string text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
        // A lone surrogate (which test data cannot carry) is escaped too.
        Assert.Equal(logged + "\\ud800", LogText.Escape(text + (char)0xD800));
    }
}
