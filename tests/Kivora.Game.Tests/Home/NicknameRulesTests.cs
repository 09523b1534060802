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
    // Twelve emoji are twelve characters to the player, though each is two UTF-16 units.
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀")]
    public void Normalize(string? typed, string expected) => Assert.Equal(expected, NicknameRules.Normalize(typed));
}
