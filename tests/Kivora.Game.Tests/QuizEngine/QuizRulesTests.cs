/*
 * Pins down small fixed rules of the quiz as tables of inputs and results: clip addresses, the
 * rank ceiling for a class code and the pause after failed fetches.
 */
using Kivora.Game;

namespace Kivora.Game.Tests.QuizEngine;

public class QuizRulesTests
{
    [Theory]
    [InlineData(7, "/kivora-bucket/intro/songs_00007_i.mp3", "/kivora-bucket/sbtro/songs_00007_s.mp3")]
    [InlineData(123456, "/kivora-bucket/intro/songs_123456_i.mp3", "/kivora-bucket/sbtro/songs_123456_s.mp3")]
    public void Clip_addresses_pad_the_song_id_to_five_digits(int id, string intro, string chorus)
    {
        // The host may end in a slash or not; the address has one slash either way.
        Assert.Equal("http://h:1" + intro, ClipAddress.Intro("http://h:1/", id));
        Assert.Equal("http://h:1" + chorus, ClipAddress.Chorus("http://h:1", id));
    }

    /// <summary>
    /// A negative code gets the same ceiling as 15 and above.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] [InlineData(2, 0)] [InlineData(3, 1)] [InlineData(8, 1)]
    [InlineData(9, 2)] [InlineData(14, 2)] [InlineData(15, 3)] [InlineData(20, 3)] [InlineData(-1, 3)]
    public void Rank_ceiling_by_class_code(int classCode, int diffMax) => Assert.Equal(diffMax, QuizSetup.RankCeiling(classCode));

    /// <summary>
    /// The pause is 0.25 s doubled per further failure: the fifth gives 4 s, and the ninth stays
    /// there.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25)] [InlineData(2, 0.5)] [InlineData(3, 1.0)] [InlineData(5, 4.0)] [InlineData(9, 4.0)]
    public void Failed_fetches_back_off_doubling_up_to_four_seconds(int failures, double seconds)
        => Assert.Equal(seconds, QuizClipPlayer.BackOff(failures));
}
