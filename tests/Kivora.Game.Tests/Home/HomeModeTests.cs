/*
 * Checks what the home screen's buttons do for a returning player: opening and closing the mode
 * dialogs, starting a game mode, changing tabs, the ranking panel, the buzzer and the favourite
 * star. A click changes the static GameData fields and may ask for another scene, so tests that
 * expect a new scene first register an empty one with WithScreen, click, then run a frame before
 * reading ActiveSceneName. Several tests put stale values into GameData beforehand to prove that
 * the click itself sets or clears them.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Home;

public class HomeModeTests
{
    [Fact]
    public void The_single_player_dialog_opens_with_the_back_button_and_stores_the_user_id()
    {
        using var home = HomeScreen.Returning(("userId", "acct-7"));
        // Set after the screen has loaded "acct-7", so the store is out of date and opening the
        // dialog has to write the newer id over it.
        GameData.userId = "acct-linked";

        home.Click("modeButton(0)");

        // modeNum is one more than the button's argument: modeButton(0) gives 1, modeButton(1)
        // gives 2 and modeButton(2) gives 3. Zero means no mode is chosen.
        Assert.Equal(1, GameData.modeNum);
        Assert.True(home.IsShown("selectDialog1"));
        Assert.True(home.IsShown("backButton"));
        Assert.Equal("acct-linked", home.Host.PrefsStorage.Saved["userId"].String);

        home.Click("backButton");
        Assert.Equal(0, GameData.modeNum);
        Assert.False(home.IsShown("selectDialog1"));
        Assert.False(home.IsShown("backButton"));
    }

    [Theory]
    [InlineData("TrainingButton", "TrainingScene", 4, -1)]
    [InlineData("Time30Button", "Time30Scene", 0, 20)]
    public void Single_player_modes_set_their_switches_and_load_their_screen(string button, string scene, int quizNum, int classCode)
    {
        using var home = HomeScreen.Returning();
        home.WithScreen(scene);
        // Starting from -1 shows that the 20 in the Time30 row comes from the click, while
        // training has to end with -1.
        GameData.classCode = -1;
        home.Click("modeButton(0)");

        home.Click(button);
        home.Host.Frames(1);

        Assert.Equal(scene, home.Host.ActiveSceneName);
        Assert.Equal(quizNum, GameData.quizNum);
        Assert.Equal(classCode, GameData.classCode);
    }

    [Fact]
    public void Party_goes_straight_to_its_screen()
    {
        using var home = HomeScreen.Returning();
        home.WithScreen("PartyScene");

        home.Click("modeButton(2)");
        home.Host.Frames(1);

        Assert.Equal("PartyScene", home.Host.ActiveSceneName);
        Assert.Equal((3, 3), (GameData.modeNum, GameData.quizNum));
    }

    [Fact]
    public void The_complete_button_with_a_saved_run_asks_whether_to_continue()
    {
        // A saved run is stored under the playlist id plus "_s". No "PlaylistId" is saved here, so
        // the current playlist is the default 100000 and the key matches.
        using var home = HomeScreen.Returning(("100000_s", "{}"));
        home.WithScreen("CompScene");
        home.Click("modeButton(0)");

        home.Click("CompButton(0)");
        home.Host.Frames(1);

        // CompScene is registered, so staying on the home screen can only be due to the question
        // and not to a screen that could not open.
        Assert.Equal("HomeScene", home.Host.ActiveSceneName);
        Assert.True(home.IsShown("continueDialog"));
        Assert.Equal("全問コンプする", home.Text("infoText"));

        // CompButton takes 0 to start or ask, 1 to continue the saved run and 2 to start over.
        // Continuing sets isLoad and saveNum 1.
        home.Click("CompButton(1)");
        home.Host.Frames(1);
        Assert.Equal("CompScene", home.Host.ActiveSceneName);
        Assert.Equal((true, 1, 1, 20), (GameData.isLoad, GameData.saveNum, GameData.quizNum, GameData.classCode));
    }

    [Theory]
    [InlineData(false, "CompButton(0)")] // no save: starts at once
    [InlineData(true, "CompButton(2)")]  // a save, but the player starts over
    public void The_complete_mode_starts_a_new_run(bool saved, string button)
    {
        using var home = saved ? HomeScreen.Returning(("100000_s", "{}")) : HomeScreen.Returning();
        home.WithScreen("CompScene");
        // Values left from a resumed run. A new run has to clear both, or it would still be marked
        // as one to load.
        GameData.isLoad = true;
        GameData.saveNum = 1;
        home.Click("modeButton(0)");
        // With a save the first click only opens the question, and the row's CompButton(2) then
        // answers it. Without one the row's own CompButton(0) is the single click that starts the
        // run.
        if (saved) home.Click("CompButton(0)");

        home.Click(button);
        home.Host.Frames(1);

        Assert.Equal("CompScene", home.Host.ActiveSceneName);
        Assert.Equal((false, 0), (GameData.isLoad, GameData.saveNum));
    }

    [Fact]
    public void Closing_the_continue_dialog_restores_the_caption()
    {
        using var home = HomeScreen.Returning(("100000_s", "{}"));
        home.Click("modeButton(0)");
        home.Click("CompButton(0)");

        // Opening the question changed infoText to the complete mode's caption, so closing it has
        // to put the home caption back as well as hide the dialog.
        home.Click("SetContinueDialog(false)");

        Assert.False(home.IsShown("continueDialog"));
        Assert.Equal("早押し曲当てクイズ", home.Text("infoText"));
    }

    [Fact]
    public void Returning_from_a_single_player_mode_reopens_its_dialog()
    {
        var storage = new MemoryPrefsStorage(new[] { KeyValuePair.Create("Init", PrefValue.Of(1)) });
        using var home = HomeScreen.Start(storage, host => host.Register("TrainingScene", _ => new Node("Training")));
        home.Click("modeButton(0)");
        home.Click("TrainingButton");
        home.Host.Frames(1);
        Assert.Equal("TrainingScene", home.Host.ActiveSceneName);

        // Loading the scene again builds a new home screen, so the open dialog has to be restored
        // from state that outlives the first one.
        home.Host.LoadScene("HomeScene");
        home.Host.Frames(1);

        Assert.True(home.IsShown("selectDialog1"));
        Assert.True(home.IsShown("backButton"));
    }

    [Fact]
    public void Returning_after_the_battle_dialog_shows_the_plain_home()
    {
        using var home = HomeScreen.Returning();
        home.Click("modeButton(1)");
        Assert.True(home.IsShown("selectDialog2"));
        // The battle dialog leaves modeNum at 2. Unlike mode 1 after a single-player game, this
        // value must not reopen a dialog when the home screen loads again.
        Assert.Equal((2, 2), (GameData.modeNum, GameData.quizNum));

        home.Host.LoadScene("HomeScene");
        home.Host.Frames(1);

        Assert.False(home.IsShown("selectDialog1"));
        Assert.False(home.IsShown("selectDialog2"));
        Assert.False(home.IsShown("backButton"));
    }

    /// <summary>
    /// Each row overwrites modeNum with the other dialog's number: modeButton(1) sets 2 and the
    /// test makes it 1, modeButton(0) sets 1 and the test makes it 2. Closing by modeNum would
    /// therefore hide the wrong dialog and leave the open one up.
    /// </summary>
    [Theory]
    [InlineData("modeButton(1)", 1)]
    [InlineData("modeButton(0)", 2)]
    public void Back_closes_whichever_mode_dialog_is_open_whatever_mode_num_says(string open, int staleModeNum)
    {
        using var home = HomeScreen.Returning();
        home.Click(open);
        GameData.modeNum = staleModeNum;

        home.Click("backButton");

        Assert.False(home.IsShown("selectDialog1"));
        Assert.False(home.IsShown("selectDialog2"));
        Assert.False(home.IsShown("backButton"));
        Assert.Equal(0, GameData.modeNum);
    }

    [Fact]
    public void A_screen_that_does_not_exist_yet_shows_a_notice_and_one_registered_later_opens()
    {
        using var home = HomeScreen.Returning();

        home.Click("movePage(1)");
        home.Host.Frames(1);
        Assert.Equal("HomeScene", home.Host.ActiveSceneName);
        Assert.Equal("準備中", home.Notice);
        // Half a second past the notice's display time, so the check does not sit on the exact
        // moment it ends.
        home.Host.Advance(NoticeToast.ShowSeconds + 0.5);
        Assert.Null(home.Notice);

        // The same button on the same home screen now works, so whether a screen exists has to be
        // decided at the click and not once when the home screen is built.
        home.WithScreen("FindScene");
        home.Click("movePage(1)");
        home.Host.Frames(1);
        Assert.Equal("FindScene", home.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, "HomeScene")]
    [InlineData(2, "OnlineScene")]
    [InlineData(3, "LibraryScene")]
    [InlineData(4, "SettingScene")]
    [InlineData(5, "BattleScene")]
    public void The_tab_bar_stores_the_user_id_resets_the_mode_and_loads_its_screen(int num, string scene)
    {
        using var home = HomeScreen.Returning();
        home.WithScreen(scene);
        // Leaves modeNum at 2, so the 0 expected below proves a reset.
        home.Click("modeButton(1)");
        GameData.userId = "acct-9";
        // Counted after the mode click, so a save made by that click cannot pass for the one
        // movePage has to make.
        int saves = home.Host.PrefsStorage.SaveCount;

        // Calls the director's method directly, so this covers what movePage does with each number
        // and not the wiring of the tab buttons.
        home.Director.movePage(num);
        home.Host.Frames(1);

        Assert.Equal(scene, home.Host.ActiveSceneName);
        Assert.Equal(0, GameData.modeNum);
        Assert.Equal("acct-9", home.Host.PrefsStorage.Saved["userId"].String);
        Assert.True(home.Host.PrefsStorage.SaveCount > saves);
    }

    [Fact]
    public void The_ranking_panel_swaps_with_its_buttons()
    {
        using var home = HomeScreen.Returning();

        home.Click("rankingButton");
        Assert.True(home.IsShown("rankingScrollView"));
        Assert.True(home.IsShown("rankingCloseButton"));
        Assert.False(home.IsShown("rankingButton"));
        // infoText2 is shared by the playlist view and the ranking panel, so its caption has to
        // change with each swap.
        Assert.Equal("ランキング：30秒トライアル", home.Text("infoText2"));

        home.Click("rankingCloseButton");
        Assert.False(home.IsShown("rankingScrollView"));
        Assert.True(home.IsShown("rankingButton"));
        Assert.Equal("プレイリスト", home.Text("infoText2"));
    }

    [Fact]
    public void The_ranking_panel_lists_the_fetched_entries_and_says_when_there_are_none()
    {
        using var home = HomeScreen.Returning();
        home.Click("rankingButton");
        Assert.True(home.IsShown("rankingOffline"));   // no backend in this test: the read fails at once
        Assert.False(home.IsShown("rankingLoading"));

        // What the backend's continuation publishes once the read has finished.
        GameData.playerList = new List<PlayerData>
        {
            new() { NickName = "ドン太郎", Score = 21, Average = 1.234f },
            new() { NickName = "匿名希望", Score = 9, Average = 2.5f },
        };
        // The list is filled before the flag is raised, because the flag tells the screen that the
        // result is ready. The frames that follow let the screen build its rows.
        GameData.isRanking = true;
        home.Host.Frames(2);

        // Rows are named from Rank1 in list order. The average is shown with two decimals, so
        // 1.234 becomes 1.23.
        Assert.Equal("ドン太郎", home.Text("Rank1/NickName"));
        Assert.Equal("21問", home.Text("Rank1/Score"));
        Assert.Equal("平均1.23秒", home.Text("Rank1/Average"));
        Assert.Equal("images/img_rank_2", home.Sprite("Rank2/Image"));
        Assert.False(home.IsShown("rankingLoading"));
        Assert.False(home.IsShown("rankingNone"));

        home.Click("rankingCloseButton");
        // The second pass publishes an empty list after rows were shown, so the old Rank1 has to
        // be removed and not just covered by the "none" text.
        GameData.playerList = new List<PlayerData>();
        home.Click("rankingButton");
        GameData.isRanking = true;
        home.Host.Frames(2);
        Assert.Null(home.Host.Find("Rank1"));
        Assert.True(home.IsShown("rankingNone"));
    }

    [Fact]
    public void The_buzzer_plays_its_sound()
    {
        using var home = HomeScreen.Returning();
        var buzzer = home.Director.sources[0];
        // The screen's own sound, loaded from the assets, not one put there by the test.
        Assert.NotNull(buzzer.Clip);

        home.Click("DonButton");

        Assert.True(buzzer.IsPlaying);
    }

    [Theory]
    [InlineData("{\"favoriteList\":[5]}", "{\"favoriteList\":[5,201960]}")]
    [InlineData(null, "{\"favoriteList\":[201960]}")] // the only favourite: taking it away removes the key
    public void The_star_adds_and_removes_the_current_playlist(string? before, string added)
    {
        // A null row starts with no "favorite" key at all, which is a different state from a key
        // holding an empty list.
        using var home = before == null
            ? HomeScreen.Returning(("PlaylistId", 201960))
            : HomeScreen.Returning(("PlaylistId", 201960), ("favorite", before));

        home.Click("favoButton");
        Assert.Equal(FavoriteToggle.OnSprite, home.Sprite("favoButton"));
        Assert.True(home.Director.isFavorite);
        // The id is appended at the end, so [5] becomes [5,201960]. Taking it away again has to
        // give back the exact text the test began with.
        Assert.Equal(added, Prefs.GetString("favorite"));

        home.Click("favoButton");
        Assert.Equal(FavoriteToggle.OffSprite, home.Sprite("favoButton"));
        Assert.False(home.Director.isFavorite);
        Assert.Equal(before != null, Prefs.HasKey("favorite"));
        if (before != null) Assert.Equal(before, Prefs.GetString("favorite"));
    }

    [Fact]
    public void A_favourite_playlist_shows_its_star_lit()
    {
        // 100000 is the playlist used when none is saved, so the favourite list names the current
        // one.
        using var home = HomeScreen.Returning(("favorite", "{\"favoriteList\":[100000]}"));

        Assert.True(home.Director.isFavorite);
        Assert.Equal(FavoriteToggle.OnSprite, home.Sprite("favoButton"));
    }
}
