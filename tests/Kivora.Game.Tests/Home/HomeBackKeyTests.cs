/*
 * Checks what the Escape key does on the home screen, from closing one dialog to asking before
 * quitting. Most tests drive a HomeScreen, either returning or on its first run, and compare which
 * nodes are shown after each press. The last test builds a bare HeadlessHost instead, because it
 * needs its own preference storage, and follows the storage warning across a scene change.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Home;

public class HomeBackKeyTests
{
    /// <summary>
    /// One press must close only the opened item: the quit dialog stays hidden, and the ranking
    /// button showing with the back button hidden proves the home screen is back in its plain
    /// state.
    /// </summary>
    [Theory]
    [InlineData("modeButton(0)", "selectDialog1")]
    [InlineData("modeButton(1)", "selectDialog2")]
    [InlineData("rankingButton", "rankingScrollView")]
    public void The_back_key_closes_what_is_open_before_it_asks_to_quit(string open, string shown)
    {
        using var home = HomeScreen.Returning();
        home.Click(open);
        Assert.True(home.IsShown(shown));

        home.Host.Key(Key.Escape);
        Assert.False(home.IsShown(shown));
        Assert.False(home.IsShown("quitDialog"));
        Assert.False(home.Host.App.QuitRequested);
        Assert.True(home.IsShown("rankingButton"));
        Assert.False(home.IsShown("backButton"));
    }

    /// <summary>
    /// Three presses unwind two layers: the level dialog, then the selection dialog under it, and
    /// only the third press reaches the quit question.
    /// </summary>
    [Fact]
    public void Stacked_things_close_topmost_first()
    {
        using var home = HomeScreen.Returning();
        home.Click("modeButton(0)");
        home.Click("AiMatchButton(true)");
        Assert.True(home.IsShown("levelDialog"));

        home.Host.Key(Key.Escape);
        Assert.False(home.IsShown("levelDialog"));
        Assert.True(home.IsShown("selectDialog1"));
        home.Host.Key(Key.Escape);
        Assert.False(home.IsShown("selectDialog1"));
        home.Host.Key(Key.Escape);
        Assert.True(home.IsShown("quitDialog"));
    }

    /// <summary>
    /// Goes through all three answers in turn, the back key, "no" and "yes". QuitRequested must
    /// stay false until the last, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void With_nothing_open_the_game_asks_before_quitting()
    {
        using var home = HomeScreen.Returning();
        home.Host.Key(Key.Escape);
        Assert.True(home.IsShown("quitDialog"));
        Assert.False(home.Host.App.QuitRequested);

        home.Host.Key(Key.Escape);                    // the back key answers "no"
        Assert.False(home.IsShown("quitDialog"));
        Assert.False(home.Host.App.QuitRequested);

        home.Host.Key(Key.Escape);
        home.Click("QuitButton(false)");
        Assert.False(home.IsShown("quitDialog"));
        Assert.False(home.Host.App.QuitRequested);

        home.Host.Key(Key.Escape);
        home.Click("QuitButton(true)");
        Assert.True(home.Host.App.QuitRequested);
    }

    [Fact]
    public void On_the_first_run_the_terms_text_closes_but_the_questions_that_must_be_answered_only_ask_to_quit()
    {
        using var home = HomeScreen.Start();
        home.Click("onRR(true)");
        home.Host.Key(Key.Escape);
        Assert.True(home.IsShown("initDialog"));
        Assert.False(home.IsShown("rRDialog"));

        home.Host.Key(Key.Escape);
        Assert.True(home.IsShown("quitDialog"));
        Assert.True(home.IsShown("initDialog"));      // still there once the question is answered "no"
        home.Click("QuitButton(false)");
        Assert.True(home.IsShown("initDialog"));
    }

    /// <summary>
    /// The first press only takes the focus from the field, and the second asks to quit. The typed
    /// name must survive both, since confirming the welcome dialog afterwards shows it as the
    /// nickname.
    /// </summary>
    [Fact]
    public void While_typing_the_nickname_the_back_key_leaves_the_field_and_the_dialog_comes_back()
    {
        using var home = HomeScreen.Start();
        home.Click("OnAgree(true)");
        home.Click("nickNameInput");
        home.Host.Type("テスト");
        Assert.NotNull(Input.FocusedField);

        home.Host.Key(Key.Escape);
        Assert.Null(Input.FocusedField);
        Assert.True(home.IsShown("welcomeDialog"));
        Assert.False(home.IsShown("quitDialog"));

        home.Host.Key(Key.Escape);
        Assert.True(home.IsShown("quitDialog"));
        home.Click("QuitButton(false)");
        home.Click("WelcomeOkButton");
        Assert.Equal("テスト", home.Text("nickNameText"));
        Assert.False(home.Host.App.QuitRequested);
    }

    /// <summary>
    /// Fails every load and counts saves instead of storing anything, so the test can tell that no
    /// write was attempted.
    /// </summary>
    sealed class UnreadableStorage : IPrefsStorage
    {
        public int Saves;

        public IDictionary<string, PrefValue> Load() => throw new PrefsUnreadableException("prefs.json cannot be read", new UnauthorizedAccessException());
        public void Save(IReadOnlyDictionary<string, PrefValue> values) => Saves++;
    }

    [Fact]
    public void Unreadable_records_are_reported_once_and_nothing_is_written_over_them()
    {
        var storage = new UnreadableStorage();
        using var host = new Kivora.Testing.HeadlessHost(storage: storage);
        host.Register("HomeScene", new HomeSceneLayout().Build);
        // An empty scene, there only so that the home scene can be left and loaded a second time.
        host.Register("Other", _ => new Node("other"));
        host.LoadScene("HomeScene");
        host.Frames(2);
        Assert.True(host.IsShown("storageProblemDialog"));
        Assert.True(host.IsShown("initDialog"));       // plays on as a fresh install, in memory

        host.Key(Key.Escape);
        Assert.False(host.IsShown("storageProblemDialog"));
        // Accepting the terms, then pausing and resuming, gives the game occasions to save; the
        // count checked at the end covers these as well as the scene changes.
        host.Click("OnAgree(true)");
        host.Pause(true);
        host.Pause(false);

        // The second load of the home scene happens in the same host, so a warning tied to the
        // scene rather than to the session would show again here.
        host.LoadScene("Other");
        host.LoadScene("HomeScene");
        host.Frames(2);
        Assert.False(host.IsShown("storageProblemDialog"));   // said once
        Assert.Equal(0, storage.Saves);
    }
}
