using Kivora.Engine;

namespace Kivora.Game.Tests.Home;

public class HomeModeTests
{
    [Fact]
    public void TheSinglePlayerDialogOpensWithTheBackButtonAndStoresTheUserId()
    {
        using var home = HomeScreen.Returning(("userId", "acct-7"));
        GameData.userId = "acct-linked";

        home.Click("modeButton(0)");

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
    public void SinglePlayerModesSetTheirSwitchesAndLoadTheirScreen(string button, string scene, int quizNum, int classCode)
    {
        using var home = HomeScreen.Returning();
        home.WithScreen(scene);
        GameData.classCode = -1;
        home.Click("modeButton(0)");

        home.Click(button);
        home.Host.Frames(1);

        Assert.Equal(scene, home.Host.ActiveSceneName);
        Assert.Equal(quizNum, GameData.quizNum);
        Assert.Equal(classCode, GameData.classCode);
    }

    [Fact]
    public void PartyGoesStraightToItsScreen()
    {
        using var home = HomeScreen.Returning();
        home.WithScreen("PartyScene");

        home.Click("modeButton(2)");
        home.Host.Frames(1);

        Assert.Equal("PartyScene", home.Host.ActiveSceneName);
        Assert.Equal((3, 3), (GameData.modeNum, GameData.quizNum));
    }

    [Fact]
    public void TheCompleteButtonWithASavedRunAsksWhetherToContinue()
    {
        using var home = HomeScreen.Returning(("100000_s", "{}"));
        home.WithScreen("CompScene");
        home.Click("modeButton(0)");

        home.Click("CompButton(0)");
        home.Host.Frames(1);

        Assert.Equal("HomeScene", home.Host.ActiveSceneName);
        Assert.True(home.IsShown("continueDialog"));
        Assert.Equal("全問コンプする", home.Text("infoText"));

        home.Click("CompButton(1)");
        home.Host.Frames(1);
        Assert.Equal("CompScene", home.Host.ActiveSceneName);
        Assert.Equal((true, 1, 1, 20), (GameData.isLoad, GameData.saveNum, GameData.quizNum, GameData.classCode));
    }

    [Theory]
    [InlineData(false, "CompButton(0)")] // no save: starts at once
    [InlineData(true, "CompButton(2)")]  // a save, but the player starts over
    public void TheCompleteModeStartsANewRun(bool saved, string button)
    {
        using var home = saved ? HomeScreen.Returning(("100000_s", "{}")) : HomeScreen.Returning();
        home.WithScreen("CompScene");
        GameData.isLoad = true;
        GameData.saveNum = 1;
        home.Click("modeButton(0)");
        if (saved) home.Click("CompButton(0)");

        home.Click(button);
        home.Host.Frames(1);

        Assert.Equal("CompScene", home.Host.ActiveSceneName);
        Assert.Equal((false, 0), (GameData.isLoad, GameData.saveNum));
    }

    [Fact]
    public void ClosingTheContinueDialogRestoresTheCaption()
    {
        using var home = HomeScreen.Returning(("100000_s", "{}"));
        home.Click("modeButton(0)");
        home.Click("CompButton(0)");

        home.Click("SetContinueDialog(false)");

        Assert.False(home.IsShown("continueDialog"));
        Assert.Equal("早押し曲当てクイズ", home.Text("infoText"));
    }

    [Fact]
    public void ReturningFromASinglePlayerModeReopensItsDialog()
    {
        var storage = new MemoryPrefsStorage(new[] { KeyValuePair.Create("Init", PrefValue.Of(1)) });
        using var home = HomeScreen.Start(storage, host => host.Register("TrainingScene", _ => new Node("Training")));
        home.Click("modeButton(0)");
        home.Click("TrainingButton");
        home.Host.Frames(1);
        Assert.Equal("TrainingScene", home.Host.ActiveSceneName);

        home.Host.LoadScene("HomeScene");
        home.Host.Frames(1);

        Assert.True(home.IsShown("selectDialog1"));
        Assert.True(home.IsShown("backButton"));
    }

    [Fact]
    public void ReturningAfterTheBattleDialogShowsThePlainHome()
    {
        using var home = HomeScreen.Returning();
        home.Click("modeButton(1)");
        Assert.True(home.IsShown("selectDialog2"));
        Assert.Equal((2, 2), (GameData.modeNum, GameData.quizNum));

        home.Host.LoadScene("HomeScene");
        home.Host.Frames(1);

        Assert.False(home.IsShown("selectDialog1"));
        Assert.False(home.IsShown("selectDialog2"));
        Assert.False(home.IsShown("backButton"));
    }

    [Theory]
    [InlineData("modeButton(1)", 1)]
    [InlineData("modeButton(0)", 2)]
    public void BackClosesWhicheverModeDialogIsOpenWhateverModeNumSays(string open, int staleModeNum)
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
    public void AScreenThatDoesNotExistYetShowsANoticeAndOneRegisteredLaterOpens()
    {
        using var home = HomeScreen.Returning();

        home.Click("movePage(1)");
        home.Host.Frames(1);
        Assert.Equal("HomeScene", home.Host.ActiveSceneName);
        Assert.Equal("準備中", home.Notice);
        home.Host.Advance(NoticeToast.ShowSeconds + 0.5);
        Assert.Null(home.Notice);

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
    public void TheTabBarStoresTheUserIdResetsTheModeAndLoadsItsScreen(int num, string scene)
    {
        using var home = HomeScreen.Returning();
        home.WithScreen(scene);
        home.Click("modeButton(1)");
        GameData.userId = "acct-9";
        int saves = home.Host.PrefsStorage.SaveCount;

        home.Director.movePage(num);
        home.Host.Frames(1);

        Assert.Equal(scene, home.Host.ActiveSceneName);
        Assert.Equal(0, GameData.modeNum);
        Assert.Equal("acct-9", home.Host.PrefsStorage.Saved["userId"].String);
        Assert.True(home.Host.PrefsStorage.SaveCount > saves);
    }

    [Fact]
    public void TheRankingPanelSwapsWithItsButtons()
    {
        using var home = HomeScreen.Returning();

        home.Click("rankingButton");
        Assert.True(home.IsShown("rankingScrollView"));
        Assert.True(home.IsShown("rankingCloseButton"));
        Assert.False(home.IsShown("rankingButton"));
        Assert.Equal("ランキング：30秒トライアル", home.Text("infoText2"));

        home.Click("rankingCloseButton");
        Assert.False(home.IsShown("rankingScrollView"));
        Assert.True(home.IsShown("rankingButton"));
        Assert.Equal("プレイリスト", home.Text("infoText2"));
    }

    [Fact]
    public void TheRankingPanelListsTheFetchedEntriesAndSaysWhenThereAreNone()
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
        GameData.isRanking = true;
        home.Host.Frames(2);

        Assert.Equal("ドン太郎", home.Text("Rank1/NickName"));
        Assert.Equal("21問", home.Text("Rank1/Score"));
        Assert.Equal("平均1.23秒", home.Text("Rank1/Average"));
        Assert.Equal("images/img_rank_2", home.Sprite("Rank2/Image"));
        Assert.False(home.IsShown("rankingLoading"));
        Assert.False(home.IsShown("rankingNone"));

        home.Click("rankingCloseButton");
        GameData.playerList = new List<PlayerData>();
        home.Click("rankingButton");
        GameData.isRanking = true;
        home.Host.Frames(2);
        Assert.Null(home.Host.Find("Rank1"));
        Assert.True(home.IsShown("rankingNone"));
    }

    [Fact]
    public void TheBuzzerPlaysItsSound()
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
    public void TheStarAddsAndRemovesTheCurrentPlaylist(string? before, string added)
    {
        using var home = before == null
            ? HomeScreen.Returning(("PlaylistId", 201960))
            : HomeScreen.Returning(("PlaylistId", 201960), ("favorite", before));

        home.Click("favoButton");
        Assert.Equal(FavoriteToggle.OnSprite, home.Sprite("favoButton"));
        Assert.True(home.Director.isFavorite);
        Assert.Equal(added, Prefs.GetString("favorite"));

        home.Click("favoButton");
        Assert.Equal(FavoriteToggle.OffSprite, home.Sprite("favoButton"));
        Assert.False(home.Director.isFavorite);
        Assert.Equal(before != null, Prefs.HasKey("favorite"));
        if (before != null) Assert.Equal(before, Prefs.GetString("favorite"));
    }

    [Fact]
    public void AFavouritePlaylistShowsItsStarLit()
    {
        using var home = HomeScreen.Returning(("favorite", "{\"favoriteList\":[100000]}"));

        Assert.True(home.Director.isFavorite);
        Assert.Equal(FavoriteToggle.OnSprite, home.Sprite("favoButton"));
    }
}
