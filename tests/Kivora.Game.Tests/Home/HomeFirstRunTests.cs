/*
 * Walks a new player through the home screen's first run in a headless host: the terms in
 * initDialog, then the nickname in welcomeDialog. The store starts without an "Init" entry, and
 * that is what makes the screen open the terms. Each test clicks nodes by name and then compares
 * the preference store, the static GameData fields and the texts on screen. The last test hands
 * one store to two screens in turn to show what survives a restart.
 */
namespace Kivora.Game.Tests.Home;

public class HomeFirstRunTests
{
    [Fact]
    public void First_start_shows_the_terms_and_loads_no_saved_data()
    {
        // The store holds saved values but no "Init" entry, so that absence alone has to keep them
        // out: playlistId stays 0 instead of becoming 7.
        using var home = HomeScreen.Start(("PlaylistId", 7), ("PlaylistTitle", "保存済み"), ("nickname", "前の名前"));

        Assert.True(home.IsShown("initDialog"));
        Assert.Equal(0, GameData.playlistId);
        Assert.Null(GameData.nickName);
        Assert.NotEqual("保存済み", home.Text("playlistTitle"));
        Assert.NotEqual("前の名前", home.Text("nickNameText"));
    }

    [Fact]
    public void The_terms_cannot_be_passed_without_agreeing()
    {
        using var home = HomeScreen.Start();

        home.Click("onRR(true)");
        Assert.True(home.IsShown("rRDialog"));
        Assert.False(home.IsShown("initDialog"));
        home.Click("onRR(false)");
        Assert.True(home.IsShown("initDialog"));

        home.Click("onPP(true)");
        Assert.True(home.IsShown("pPDialog"));
        home.Click("onPP(false)");

        home.Click("OnAgree(false)");
        Assert.True(home.IsShown("disagreeDialog"));
        Assert.False(home.IsShown("initDialog"));
        home.Click("closeDisagree");
        Assert.True(home.IsShown("initDialog"));
        Assert.False(home.IsShown("disagreeDialog"));

        // Reading both documents and refusing must leave no mark behind, or the next start would
        // skip the terms.
        Assert.False(home.Host.PrefsStorage.Saved.ContainsKey("Init"));
        Assert.False(home.IsShown("welcomeDialog"));
    }

    [Fact]
    public void Agreeing_stores_the_first_run_mark_at_once_and_asks_for_a_nickname()
    {
        using var home = HomeScreen.Start();

        home.Click("OnAgree(true)");

        Assert.Equal(1, home.Host.PrefsStorage.Saved["Init"].Int);
        Assert.True(home.IsShown("welcomeDialog"));
        Assert.False(home.IsShown("initDialog"));
        Assert.Equal("", home.Text("nickNameInput"));
    }

    /// <summary>
    /// The stored name is the normalized one, not the raw input. Outer blanks go, including the
    /// full-width space, a blank name becomes the default, and the 17 characters of the last row
    /// are cut to 12.
    /// </summary>
    [Theory]
    [InlineData("", "匿名希望")]
    [InlineData("　 ", "匿名希望")]
    [InlineData("  テスト名前 ", "テスト名前")]
    [InlineData("とても長いニックネームを付けてみた", "とても長いニックネームを")]
    public void The_welcome_nickname_is_stored_and_shown_as_typed(string typed, string stored)
    {
        using var home = HomeScreen.Start();
        home.Click("OnAgree(true)");
        // The field has the focus as soon as the dialog opens.
        if (typed.Length > 0) home.Host.Type(typed);

        home.Click("WelcomeOkButton");

        Assert.Equal(stored, home.Host.PrefsStorage.Saved["nickname"].String);
        Assert.Equal(stored, GameData.nickName);
        Assert.Equal(stored, home.Text("nickNameText"));
        Assert.False(home.IsShown("welcomeDialog"));
        // At the terms playlistId was still 0, so closing the welcome dialog is what has to bring
        // in the default playlist.
        Assert.Equal(100000, GameData.playlistId);
        Assert.Equal("トップ100", GameData.playlistTitle);
        Assert.Equal(1, GameData.selectNum);
        Assert.Equal(10f, GameData.average);
        Assert.True(GameData.isIntroQuiz);
    }

    [Fact]
    public void After_the_first_run_the_next_start_goes_straight_home()
    {
        // The storage is created outside both screens, so it outlives the first host and the
        // second one reads what the first wrote.
        var storage = new Kivora.Engine.MemoryPrefsStorage();
        using (var first = HomeScreen.Start(storage))
        {
            first.Click("OnAgree(true)");
            first.Click("nickNameInput");
            first.Host.Type("ドン太郎");
            first.Click("WelcomeOkButton");
        }

        using var second = HomeScreen.Start(storage);
        Assert.False(second.IsShown("initDialog"));
        Assert.Equal("ドン太郎", second.Text("nickNameText"));
    }
}
