namespace Kivora.Game.Tests.Home;

public class NicknameRulesTests
{
    [Theory]
    [InlineData(null, "匿名希望")]
    [InlineData("", "匿名希望")]
    [InlineData(" \t\u3000", "匿名希望")]
    [InlineData("\u3000ドン\u3000", "ドン")]
    [InlineData("a\nb\u0007c", "abc")]
    [InlineData("abcdefghijklmnop", "abcdefghijkl")]
    [InlineData("abcdefghijk  xyz", "abcdefghijk")]
    // Twelve characters beyond the 16-bit range are twelve to the player, though each is two UTF-16 units.
    [InlineData("𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋", "𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋𠀋")]
    [InlineData("😀😀😀", "匿名希望")]                                // nothing the game can draw
    [InlineData("ドン😀\u200D太郎\u202E", "ドン太郎")]
    [InlineData("a\u00ADb", "ab")]                                   // a soft hyphen: drawn, but a format character
    [InlineData("e\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301x", "e\u0301\u0301\u0301\u0301\u0301\u0301\u0301x")]
    public void Normalize(string? typed, string expected)
    {
        var name = NicknameRules.Normalize(typed);
        Assert.Equal(expected, name);
        Assert.True(Kivora.Rules.Text.NicknameRule.IsValid(name), "the server would refuse it");
    }
}
