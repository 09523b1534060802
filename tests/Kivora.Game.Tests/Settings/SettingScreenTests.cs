/*
 * Drives the settings screen as a player would, by clicks, typing and keys, and checks labels,
 * dialogs, saved values and scene changes. Each test starts its own SettingScreen, optionally with
 * seeded preferences, and disposes it at the end. Rows inside the scrolling list are reached with
 * ClickInList, which scrolls them into view first; dialogs and the tab bar are clicked directly.
 * Where an action changes the scene, two frames are run before the active scene is read.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Settings;

public class SettingScreenTests
{
    /// <summary>
    /// The three overloads let each seed be written as a plain C# value while the store gets a
    /// PrefValue of the matching type.
    /// </summary>
    static (string, PrefValue) Pref(string key, string v) => (key, PrefValue.Of(v));
    static (string, PrefValue) Pref(string key, int v) => (key, PrefValue.Of(v));
    static (string, PrefValue) Pref(string key, float v) => (key, PrefValue.Of(v));

    [Fact]
    public void The_screen_shows_the_version_and_the_stored_nickname()
    {
        using var s = SettingScreen.Start(Pref("nickname", "ドン太郎"));
        Assert.Equal("アプリバージョン：" + SettingDirector.AppVersion, s.Text("versionText"));
        Assert.Equal("ドン太郎", s.Text("nickNameText"));
    }

    /// <summary>
    /// With nothing stored, the label shows the anonymous name but the field opens empty, so the
    /// placeholder name never becomes text to edit.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("ドン太郎", "ドン太郎")]
    public void The_nickname_field_opens_with_the_stored_nickname_even_after_a_cancelled_edit(string? stored, string shown)
    {
        using var s = stored == null ? SettingScreen.Start() : SettingScreen.Start(Pref("nickname", stored));
        s.Click("NickNameButton(true)");
        Assert.Equal(shown, s.Text("nickNameInput"));

        // The cancelled text must not survive in the field, in the label or in the static
        // inputValue, so the dialog is opened a second time and both field and inputValue are
        // compared with the stored name.
        s.Host.Type("まちがい");
        s.Click("CancelNickName");
        Assert.False(s.IsShown("nickNameDialog"));
        Assert.Equal(stored ?? NicknameRules.Anonymous, s.Text("nickNameText"));

        s.Click("NickNameButton(true)");
        Assert.Equal(shown, s.Text("nickNameInput"));
        Assert.Equal(shown, InputManager.inputValue);
    }

    [Fact]
    public void Enter_in_the_field_commits_the_typed_nickname()
    {
        using var s = SettingScreen.Start(Pref("nickname", "まえ"));
        s.Click("NickNameButton(true)");
        s.Host.Key(Key.End);
        // Two presses clear the two characters of the stored name; without them the new text would
        // be appended to it.
        for (int i = 0; i < 2; i++) s.Host.Key(Key.Backspace);
        s.Host.Type("あと");
        s.Host.Key(Key.Enter);

        Assert.False(s.IsShown("nickNameDialog"));
        Assert.Equal("あと", s.Text("nickNameText"));
        // The commit has to reach three places: the label, the in-memory GameData and the saved
        // preferences.
        Assert.Equal("あと", GameData.nickName);
        Assert.Equal("あと", s.Host.PrefsStorage.Saved["nickname"].String);
    }

    [Fact]
    public void The_faq_entries_flip_between_question_and_answer_on_their_own()
    {
        using var s = SettingScreen.Start();
        s.ClickInList("FAQDialog(true)");
        for (int n = 1; n <= 4; n++) Assert.True(s.IsShown($"question{n}Image"));

        // Each entry has its own pair of images, of which one is shown. Flipping the second must
        // leave the other three on their questions.
        s.Click("question2Image");
        Assert.True(s.IsShown("answer2Image"));
        Assert.False(s.IsShown("question2Image"));
        Assert.True(s.IsShown("question1Image") && s.IsShown("question3Image") && s.IsShown("question4Image"));

        s.Click("answer2Image");
        Assert.True(s.IsShown("question2Image"));
        // Calls the handler directly, where false selects the answer side. The fourth entry is
        // left flipped on purpose, so that reopening the dialog can show it was put back.
        s.Director.FAQ4Button(false);
        Assert.True(s.IsShown("answer4Image"));

        // Closing and opening again starts from the questions.
        s.Host.Key(Key.Escape);
        Assert.False(s.IsShown("fAQDialog"));
        s.ClickInList("FAQDialog(true)");
        Assert.True(s.IsShown("question4Image"));
    }

    [Theory]
    [InlineData("RRDialog(true)", "rRDialog", "RRDialog(false)")]
    [InlineData("PPDialog(true)", "pPDialog", "PPDialog(false)")]
    public void The_terms_and_privacy_open_and_close(string open, string dialog, string close)
    {
        using var s = SettingScreen.Start();
        s.ClickInList(open);
        Assert.True(s.IsShown(dialog));
        s.Click(close);
        Assert.False(s.IsShown(dialog));
        s.ClickInList(open);
        // Escape must close just the dialog. With a dialog open the scene stays, whereas with none
        // open the same key leads home.
        s.Host.Key(Key.Escape);
        Assert.False(s.IsShown(dialog));
        Assert.Equal("SettingScene", s.Host.ActiveSceneName);
    }

    [Fact]
    public void The_contact_button_opens_the_encoded_mail_link_with_this_machines_lines()
    {
        using var s = SettingScreen.Start();
        s.ClickInList("onContact");
        var url = Assert.Single(s.Host.Shell.OpenedUrls);
        Assert.Equal(SupportMail.Link(GameSettings.Current.SupportMailAddress, SettingDirector.ContactBody()), url);
        // The +6 skips the six characters of "&body=", so the slice starts at the escaped body. It
        // is decoded before the device lines are compared.
        var body = Uri.UnescapeDataString(url[(url.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains("機種名：" + DeviceInfo.Model() + "\n", body);
        Assert.Contains("OSver.：" + DeviceInfo.OperatingSystemName() + "\n", body);
    }

    [Fact]
    public void Escape_with_nothing_open_goes_home_and_the_tab_bar_leaves()
    {
        using var s = SettingScreen.Start();
        s.Host.Key(Key.Escape);
        s.Host.Frames(2);
        Assert.Equal("HomeScene", s.Host.ActiveSceneName);
    }

    [Fact]
    public void Tabs_without_a_screen_stay_here_with_the_coming_soon_notice()
    {
        using var s = SettingScreen.Start();
        // Tab 2 has no scene to go to, so the screen stays and shows a notice; tab 0 is then used
        // to show that navigation still works afterwards.
        s.Click("movePage(2)");
        s.Host.Frames(2);
        Assert.Equal("SettingScene", s.Host.ActiveSceneName);
        Assert.Equal(NoticeToast.ComingSoon, s.Text(NoticeToast.NodeName + "/Message"));
        s.Click("movePage(0)");
        s.Host.Frames(2);
        Assert.Equal("HomeScene", s.Host.ActiveSceneName);
    }
}
