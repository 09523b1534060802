/*
 * Follows a nickname from the input field to the account on a real backend server supplied by the
 * class fixture. Each signed-in test creates its own BackendClient, signs in anonymously and puts
 * the client in the static BackendHandler.Service before the screen starts. The screen's commit
 * leaves its request in BackendHandler.pendingProfile, which the test awaits before reading the
 * client's user. The static service is cleared again in a finally block, so a failed assertion
 * cannot leave a disposed client behind for later tests.
 */
using Kivora.Engine;
using Kivora.Game.Tests.Online;
using Kivora.Platform.Backend;

namespace Kivora.Game.Tests.Settings;

public sealed class SettingNicknameBackendTests : IClassFixture<BackendServerFixture>
{
    readonly BackendServerFixture server;

    public SettingNicknameBackendTests(BackendServerFixture server) => this.server = server;

    [Fact]
    public void Committing_an_empty_nickname_stores_shows_and_sends_the_anonymous_name()
    {
        using var client = new BackendClient(server.Address);
        BackendScene.Await(client.SignInAnonymouslyAsync());
        // Gives the account a non-anonymous name first, so that the final check can only pass if
        // the commit really sent a new one.
        BackendScene.Await(client.UpdateUserProfileAsync("まえの名前"));
        BackendHandler.Service = client;
        try
        {
            using var s = SettingScreen.Start(new MemoryPrefsStorage(new[] { KeyValuePair.Create("nickname", PrefValue.Of("まえの名前")) }));
            s.Click("NickNameButton(true)");
            // The caret goes to the end first because Backspace deletes to its left. Five presses
            // remove the five characters of the stored name, which the check on inputValue
            // confirms.
            s.Host.Key(Key.End);
            for (int i = 0; i < 5; i++) s.Host.Key(Key.Backspace);
            Assert.Equal("", InputManager.inputValue);
            s.Click("NickNameButton(false)");

            Assert.False(s.IsShown("nickNameDialog"));
            Assert.Equal(NicknameRules.Anonymous, s.Text("nickNameText"));
            Assert.Equal(NicknameRules.Anonymous, s.Host.PrefsStorage.Saved["nickname"].String);
            // The commit returns before the server has answered, so the display name can be read
            // only after this wait.
            BackendScene.Await(BackendHandler.pendingProfile);
            s.Host.Frames(1);
            // The client's user is what the server answered to the profile request.
            Assert.Equal(NicknameRules.Anonymous, client.CurrentUser!.DisplayName);
            Assert.Contains("ユーザープロフィールが正常に更新されました。", s.Host.Logs.Select(l => l.Message));
        }
        finally
        {
            BackendHandler.Service = null;
        }
    }

    [Fact]
    public void Signed_out_a_commit_still_stores_the_nickname_and_sends_nothing()
    {
        // A null service is the signed-out state; the commit must then still reach local storage
        // without logging an error.
        BackendHandler.Service = null;
        using var s = SettingScreen.Start();
        s.Click("NickNameButton(true)");
        s.Host.Type("ひとり");
        s.Click("NickNameButton(false)");
        Assert.Equal("ひとり", s.Host.PrefsStorage.Saved["nickname"].String);
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_welcome_nickname_reaches_an_account_signed_in_while_the_terms_were_shown()
    {
        using var client = new BackendClient(server.Address);
        BackendScene.Await(client.SignInAnonymouslyAsync());
        // The account must start without a display name, otherwise the match at the end would
        // prove nothing about the welcome dialog.
        Assert.True(string.IsNullOrEmpty(client.CurrentUser!.DisplayName));
        BackendHandler.Service = client;
        try
        {
            using var home = Kivora.Game.Tests.Home.HomeScreen.Start();
            home.Click("OnAgree(true)");
            home.Click("nickNameInput");
            home.Host.Type("はじめまして");
            home.Click("WelcomeOkButton");
            BackendScene.Await(BackendHandler.pendingProfile);
            home.Host.Frames(1);
            Assert.Equal("はじめまして", client.CurrentUser!.DisplayName);
        }
        finally
        {
            BackendHandler.Service = null;
        }
    }
}
