/*
 * Checks the class list of the home screen against stored preferences. Each test seeds preferences
 * through HomeScreen.Returning, opens the list and reads the scroll position, the rows named
 * DoSomething(k) or the scene that a press leads to. PlaylistTrial_100000 decides whether the
 * stored class in PlaylistClass_100000 counts at all.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Home;

public class ClassListTests
{
    /// <summary>
    /// The expected position is 1 − 0.055 × class, so class 10 gives 0.45 and class 0 the top. The
    /// director's field and the scroll view must agree to four decimals.
    /// </summary>
    [Theory]
    [InlineData(10, 0.45f)]
    [InlineData(0, 1f)]
    [InlineData(20, 0f)] // 1 − 0.055 × 20 is below the bottom; the list stops there
    public void The_list_opens_scrolled_to_the_passed_class(int myClass, float position)
    {
        using var home = HomeScreen.Returning(("PlaylistTrial_100000", 1), ("PlaylistClass_100000", myClass));

        var scroll = home.OpenClassList();

        Assert.Equal(position, home.Director.potision, 4);
        Assert.Equal(position, scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// With class 3 stored, rows 0 to 3 carry the OK mark, row 4 is open without it, and rows from
    /// 5 on are disabled and share the locked sprite.
    /// </summary>
    [Fact]
    public void Passed_classes_are_marked_and_only_the_next_one_above_is_open()
    {
        using var home = HomeScreen.Returning(("PlaylistTrial_100000", 1), ("PlaylistClass_100000", 3));

        home.OpenClassList();

        for (int k = 0; k < LevelListViewScript.ClassCount; k++)
        {
            var row = home.Host.Find($"DoSomething({k})")!;
            var button = row.GetComponent<Button>()!;
            Assert.Equal(k <= 4, button.Interactable);
            Assert.Equal(k <= 4 ? $"images/bn_class_{k}" : "images/bn_class_un", row.GetComponent<Image>()!.Sprite);
            Assert.Equal(k < 4, row.Find("OkImage")!.ActiveSelf);
        }
    }

    /// <summary>
    /// The trial preference is left out while class 6 is stored: the class alone must neither open
    /// row 1 nor mark row 0 as passed.
    /// </summary>
    [Fact]
    public void Before_the_entry_exam_only_the_entry_exam_can_be_chosen()
    {
        using var home = HomeScreen.Returning(("PlaylistClass_100000", 6));

        home.OpenClassList();

        Assert.True(home.Host.Find("DoSomething(0)")!.GetComponent<Button>()!.Interactable);
        Assert.False(home.Host.Find("DoSomething(0)/OkImage")!.ActiveSelf);
        Assert.False(home.Host.Find("DoSomething(1)")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Closing_the_list_destroys_its_rows_and_reopening_builds_them_once()
    {
        using var home = HomeScreen.Returning();
        var scroll = home.OpenClassList();

        home.Click("AiMatchButton(false)");
        home.Host.Frames(1);
        Assert.Empty(scroll.Content.Children);
        Assert.Equal("早押し曲当てクイズ", home.Text("infoText"));

        // The exact row count after reopening catches both leftover rows and rows built twice.
        home.Click("AiMatchButton(true)");
        home.Host.Frames(2);
        Assert.Equal(LevelListViewScript.ClassCount, scroll.Content.Children.Count);
        Assert.Equal("AIと対戦する", home.Text("infoText"));
    }

    [Fact]
    public void Pressing_an_open_class_starts_its_exam()
    {
        // Class 2 is stored, so row 3 is the highest one that can be pressed.
        using var home = HomeScreen.Returning(("PlaylistTrial_100000", 1), ("PlaylistClass_100000", 2));
        home.WithScreen("TrialScene");
        home.OpenClassList();

        home.Click("DoSomething(3)");
        home.Host.Frames(1);

        Assert.Equal(3, GameData.classCode);
        Assert.Equal("TrialScene", home.Host.ActiveSceneName);
    }
}
