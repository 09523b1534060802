/*
 * Checks what the home screen loads from the preference store at start and how it shows it. Every
 * test starts from HomeScreen.Returning, which adds the "Init" mark so that loading is not held
 * back by the terms. Records are stored under a name plus the playlist id, so the current playlist
 * decides which ones reach GameData, the badges and the average texts. A stored value and a
 * visible badge are checked separately, since one does not imply the other.
 */
namespace Kivora.Game.Tests.Home;

public class HomeSavedDataTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        // Only "Init" is stored, so the values below are the defaults used for absent keys.
        using var home = HomeScreen.Returning();

        Assert.Equal(GameSettings.Current.PlaceholderUserId, GameData.userId);
        Assert.Equal("匿名希望", GameData.nickName);
        Assert.Equal(100000, GameData.playlistId);
        Assert.Equal("トップ100", GameData.playlistTitle);
        Assert.Equal(1, GameData.selectNum);
        // Bests start at 0 and averages at 10, so an average of 10 with a best of 0 stands for no
        // record yet.
        Assert.Equal((0, 0, 10f, 0, 10f, 0f, 10f),
            (GameData.myClass, GameData.isTrial, GameData.average, GameData.time30Best, GameData.time30Average,
             GameData.compBest, GameData.compAverage));
        Assert.Equal("匿名希望", home.Text("nickNameText"));
        Assert.Equal("トップ100", home.Text("playlistTitle"));
        Assert.False(home.IsShown("classImage"));
        Assert.False(home.IsShown("time30ClassImage"));
        Assert.False(home.IsShown("compClassImage"));
        Assert.False(home.IsShown("continueImage"));
        Assert.Equal(FavoriteToggle.OffSprite, home.Sprite("favoButton"));
    }

    [Fact]
    public void The_records_of_the_current_playlist_are_loaded_and_shown()
    {
        using var home = HomeScreen.Returning(
            ("PlaylistId", 201960), ("PlaylistTitle", "1960年代ヒッツ"), ("SelectNum", 2), ("nickname", "ドン太郎"),
            ("userId", "acct-42"),
            ("PlaylistClass_201960", 4), ("PlaylistTrial_201960", 1), ("PlaylistAverage_201960", 2.346f),
            ("Time30Best_201960", 17), ("Time30Average_201960", 1.5f),
            ("Comp30Best_201960", 87.6f), ("Comp30Average_201960", 3f),
            // Another playlist's records must not leak in.
            ("PlaylistClass_100000", 9), ("Time30Best_100000", 99));

        Assert.Equal("acct-42", GameData.userId);
        Assert.Equal((201960, "1960年代ヒッツ", 2), (GameData.playlistId, GameData.playlistTitle, GameData.selectNum));
        Assert.Equal("1960年代ヒッツ", home.Text("playlistTitle"));
        Assert.Equal("ドン太郎", home.Text("nickNameText"));

        Assert.True(home.IsShown("classImage"));
        Assert.Equal("images/img_class_s_4", home.Sprite("classImage"));
        // Averages are rounded to two decimals, so 2.346 shows as 2.35. The complete mode's best
        // is rounded to a whole number, so 87.6 shows as 88 and not 87.
        Assert.Equal(" 平均 2.35 秒", home.Text("averageText"));
        Assert.True(home.IsShown("time30ClassImage"));
        Assert.Equal("17", home.Text("time30ClassText"));
        Assert.Equal(" 平均 1.50 秒", home.Text("time30AverageText"));
        Assert.True(home.IsShown("compClassImage"));
        Assert.Equal("88", home.Text("compClassText"));
        Assert.Equal(" 平均 3.00 秒", home.Text("compAverageText"));
    }

    [Fact]
    public void Without_the_passed_entry_exam_no_class_badge_shows_whatever_the_class_record_holds()
    {
        // There is a class record of 12 but no "PlaylistTrial_100000", so isTrial stays 0. That
        // flag, not the class number, decides whether the badge and its average appear.
        using var home = HomeScreen.Returning(("PlaylistClass_100000", 12), ("PlaylistAverage_100000", 1.2f));

        Assert.Equal(0, GameData.isTrial);
        Assert.Equal(12, GameData.myClass);
        Assert.False(home.IsShown("classImage"));
        Assert.Equal("", home.Text("averageText"));
    }

    [Fact]
    public void The_continue_mark_shows_exactly_when_this_playlist_has_a_saved_run()
    {
        using (var saved = HomeScreen.Returning(("100000_s", "{}")))
            Assert.True(saved.IsShown("continueImage"));
        // The current playlist is still 100000, so a run saved for 100001 must not light the mark.
        using (var other = HomeScreen.Returning(("100001_s", "{}")))
            Assert.False(other.IsShown("continueImage"));
    }

    [Fact]
    public void Records_are_formatted_the_same_whatever_the_machine_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting uses a decimal comma and would give "1,25", so the expected point
        // proves that the text ignores the machine's culture.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var home = HomeScreen.Returning(("Time30Best_100000", 3), ("Time30Average_100000", 1.25f));
            Assert.Equal(" 平均 1.25 秒", home.Text("time30AverageText"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }
}
