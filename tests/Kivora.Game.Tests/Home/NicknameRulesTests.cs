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
    [InlineData("ドン😀‍太郎‮", "ドン太郎")]
    public void Normalize(string? typed, string expected) => Assert.Equal(expected, NicknameRules.Normalize(typed));
}
