using Kivora.Game;

namespace Kivora.Game.Tests.Training;

public class TrainingRulesTests
{
    [Theory]
    [InlineData(0.0, 10)] [InlineData(0.99, 10)] [InlineData(1.00, 9)] [InlineData(2.5, 8)] [InlineData(9.99, 1)]
    // The count decides, not its rounded display: 0.996 s shows "1.00" but was under a second.
    [InlineData(0.99999999, 10)] [InlineData(0.996, 10)]
    // Shown as "10.00" (9.995 to 9.999 s), a right answer still earns the minimum of 1.
    [InlineData(9.995, 1)] [InlineData(9.999, 1)] [InlineData(10.0, 1)]
    public void Points_are_ten_minus_the_whole_seconds_counted_and_never_below_one(double seconds, int points)
        => Assert.Equal(points, TrainingRules.PointsFor(seconds));

    [Theory]
    [InlineData(0, 0, "images/img_grade_0", 6)]
    [InlineData(1, 10, "images/img_grade_1", 6)]
    [InlineData(2, 10, "images/img_grade_2", 7)]
    [InlineData(4, 10, "images/img_grade_3", 7)]
    [InlineData(5, 50, "images/img_grade_4", 8)]
    [InlineData(8, 50, "images/img_grade_5", 8)]
    [InlineData(9, 90, "images/img_grade_6", 9)]
    [InlineData(10, 99, "images/img_grade_7", 9)]
    [InlineData(10, 100, "images/img_grade_8", 9)]
    public void Grade_by_correct_answers_and_points(int correct, int points, string picture, int sound)
        => Assert.Equal((picture, sound), TrainingRules.Grade(correct, points));
}
