/*
 * Checks which nicknames NicknameRule.IsValid accepts: visible text such as kana and accented
 * letters passes, while names that are empty, padded, too long, broken over lines or hold
 * invisible characters are refused.
 */
using Kivora.Rules.Text;

namespace Kivora.Rules.Tests.Text;

public sealed class NicknameRuleTests
{
    [Theory]
    [InlineData("たろう", true)]
    [InlineData("１２３４５６７８９０１２", true)]
    [InlineData("ドン子♪", true)]
    // Emoji the fonts cannot draw would show as blanks to other players.
    [InlineData("👍🏽 ok", false)]
    [InlineData("e\u0301te\u0301", true)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(" padded", false)]
    [InlineData("padded\u3000", false)]
    [InlineData("1234567890123", false)]
    [InlineData("two\nlines", false)]
    [InlineData("\u202eevil", false)]
    [InlineData("zero\u200bwidth", false)]
    [InlineData("a\u2028b", false)]
    public void KeepsWhatAReaderCanSeeAndRefusesTheRest(string name, bool valid) => Assert.Equal(valid, NicknameRule.IsValid(name));

    [Fact]
    public void Refuses_stacks_of_combining_marks_and_lone_surrogates()
    {
        Assert.False(NicknameRule.IsValid("a" + new string('\u0301', 32)));
        Assert.False(NicknameRule.IsValid("a" + (char)0xD800));
        Assert.False(NicknameRule.IsValid((char)0xDC00 + "a"));
    }
}
