/*
 * Follows a friend match from the lobby to the match scene. A guest enters a password and goes
 * straight in, while a creator shares the password, picks a playlist on the find or library screen
 * and comes back to start. GameData carries the room name, password, playlist and isMatch across
 * those scene changes. LobbyScreen drives the clicks and records in Entered what the match scene
 * was given. Further tests cover the clipboard, the favourite star and the order in which the back
 * key closes dialogs.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Lobby;

public class LobbyMatchTests
{
    [Fact]
    public void A_guest_goes_straight_to_the_room_named_by_its_password()
    {
        // A playlist id from earlier play; it must pass through unchanged, since a guest does not
        // choose one.
        using var lobby = LobbyScreen.Start(beforeLoad: () => GameData.playlistId = 4242);
        lobby.Open(1);
        Assert.Equal(OnlineDirector.JoinInfo, lobby.Info);
        Assert.True(lobby.Director.isGuest);

        lobby.Click("aikotobaDialog2/Panel/Body/InitInputField");
        lobby.Host.Type("ねこ");
        lobby.Click("aikotobaDialog2/Panel/SetAikotoba(true)");

        Assert.Equal(OnlineDirector.MatchScene, lobby.Scene);
        // The entry holds room name, password, playlist id and title. For a guest the password
        // doubles as the room name, and the title stays null.
        Assert.Equal(new LobbyScreen.MatchEntry("ねこ", "ねこ", 4242, null), lobby.Entered);
        Assert.False(GameData.isMatch);
    }

    [Fact]
    public void A_creator_sees_the_password_to_share_over_its_dialog_and_copies_it_as_often_as_it_likes()
    {
        using var lobby = LobbyScreen.Start();
        lobby.Open(0);
        Assert.Equal(OnlineDirector.CreateInfo, lobby.Info);
        // Typed without clicking a field first, so the opened dialog must already have given its
        // box the focus.
        lobby.Host.Type("いぬ");
        lobby.Click("aikotobaDialog1/Panel/SetAikotoba(true)");

        // Unlike a guest, a creator stays in the lobby, because the password must be shared and a
        // playlist chosen first.
        Assert.Equal(OnlineDirector.SceneName, lobby.Scene);
        // The creator's room name is a fixed constant and the password is kept apart from it.
        Assert.Equal((OnlineDirector.CreatorRoomName, "いぬ"), (GameData.roomName, GameData.aikotoba));
        Assert.Equal(OnlineDirector.ShareInfo, lobby.Info);
        Assert.True(lobby.IsShown("shareDialog"));
        Assert.True(lobby.IsShown("aikotobaDialog1"));
        Assert.Equal("いぬ", lobby.Text("aikotobaText"));

        for (int i = 0; i < 2; i++)
        {
            // Emptied in each round, so the second press has to copy again and cannot pass on the
            // text left by the first.
            lobby.Host.Shell.ClipboardText = "";
            lobby.Click("ShareButton");
            Assert.Equal("【合言葉】いぬ", lobby.Host.Shell.ClipboardText);
            Assert.Equal(OnlineDirector.CopiedNotice, lobby.Notice);
        }

        // Closing the share dialog leaves the password dialog, which can be confirmed again.
        lobby.Click("ShareDialog(false)");
        Assert.True(lobby.IsShown("aikotobaDialog1"));
        lobby.Click("aikotobaDialog1/Panel/SetAikotoba(true)");
        Assert.True(lobby.IsShown("shareDialog"));
        Assert.Null(lobby.Entered);
    }

    /// <summary>
    /// Throws when text is put on the clipboard, which lets the test reach the copy's failure path.
    /// </summary>
    sealed class RefusingShell : ISystemShell
    {
        public bool OpenURL(string url) => false;
        public string ClipboardText { get => ""; set => throw new InvalidOperationException("clipboard owned by another window"); }
    }

    [Fact]
    public void A_clipboard_that_refuses_the_password_is_said_so_and_the_lobby_goes_on()
    {
        using var lobby = LobbyScreen.Start();
        // Replaced after the lobby is up, so the copy made by ShareButton meets the refusal.
        lobby.Host.App.Platform.Shell = new RefusingShell();
        lobby.Confirm(0, "とり");
        lobby.Click("ShareButton");
        Assert.Equal(OnlineDirector.CopyFailedNotice, lobby.Notice);
        // The failure has to reach the error log as well as the notice, without stopping the
        // lobby.
        Assert.Contains(lobby.Host.Errors, e => e.Contains("clipboard"));
        Assert.True(lobby.IsShown("shareDialog"));
        lobby.Click("SelectButton");
        Assert.Equal(FindDirector.SceneName, lobby.Scene);
    }

    /// <summary>
    /// Each row is a route with the id and title it ends in: button 24 on the find screen, or the
    /// first favourite in the library.
    /// </summary>
    public static TheoryData<string, int, string> Routes => new()
    {
        { "find", 201960, "1960年代ヒッツ" },
        { "library", 100001, "超ド定番" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_playlist_chosen_away_from_the_lobby_comes_back_to_it_and_starts_the_match(string route, int id, string title)
    {
        // The stored favourite serves the library route, where it becomes Playlist0; the find
        // route does not use it.
        using var lobby = LobbyScreen.Start(LobbyScreen.Stored(("favorite", "{\"favoriteList\":[100001]}")));
        lobby.Confirm(0, "うさぎ");
        if (route == "find") lobby.ChoosePlaylistOnFind(24);
        else
        {
            // The select button leads to the find screen first, so isMatch has to survive one more
            // scene change before the library returns to the lobby.
            lobby.Click("SelectButton");
            lobby.Click("movePage(3)");                   // the library, from the find screen's tab bar
            Assert.Equal(LibraryDirector.SceneName, lobby.Scene);
            lobby.Host.Frames(2);
            lobby.Click("Playlist0");
            lobby.Click("PlaylistButton");
            lobby.Host.Frames(2);
        }

        Assert.Equal(OnlineDirector.SceneName, lobby.Scene);
        // The flag has done its work once the lobby is back; left set, a later playlist choice
        // would return here instead of going home.
        Assert.False(GameData.isMatch);
        Assert.Equal(OnlineDirector.PlaylistInfo, lobby.Info);
        Assert.True(lobby.IsShown("playlistDialog"));
        // The lobby resumes at the playlist step; the password and share dialogs of the earlier
        // steps must not open again.
        Assert.False(lobby.IsShown("shareDialog"));
        Assert.False(lobby.IsShown("aikotobaDialog1"));
        Assert.Equal(title, lobby.Text("playlistTitle"));

        lobby.Click("SetPlaylist(true)");
        Assert.Equal(OnlineDirector.MatchScene, lobby.Scene);
        // The creator's entry keeps room name and password apart and carries the title of the
        // chosen playlist.
        Assert.Equal(new LobbyScreen.MatchEntry(OnlineDirector.CreatorRoomName, "うさぎ", id, title), lobby.Entered);
    }

    [Fact]
    public void The_playlist_can_be_chosen_again_or_put_off()
    {
        using var lobby = LobbyScreen.Start();
        lobby.Confirm(0, "かめ");
        lobby.ChoosePlaylistOnFind(24);
        // The full path picks this dialog's button, since the share dialog's button is also called
        // SelectButton.
        lobby.Click("playlistDialog/Panel/Body/SelectButton");
        Assert.True(GameData.isMatch);
        Assert.Equal(FindDirector.SceneName, lobby.Scene);
        lobby.Host.Frames(1);
        lobby.Click("movePage(2)");                       // the tab back to the lobby also ends the choice
        Assert.Equal(OnlineDirector.SceneName, lobby.Scene);
        Assert.False(GameData.isMatch);
        // No new playlist was picked on the second visit, so the earlier choice is still offered.
        Assert.Equal("1960年代ヒッツ", lobby.Text("playlistTitle"));

        lobby.Click("SetPlaylist(false)");
        Assert.False(lobby.IsShown("playlistDialog"));
        Assert.Null(lobby.Entered);
    }

    public static TheoryData<string?, bool, string?> Favourites => new()
    {
        // stored list, the playlist is a favourite when the dialog opens, stored list after one press
        { null, false, "[7]" },
        { "[3]", false, "[3,7]" },
        { "[3,7]", true, "[3]" },
        { "[7]", true, null },                            // the last one gone deletes the key
    };

    /// <summary>
    /// The match playlist is 7. From [3] a press appends it to give [3,7]; from [3,7] a press
    /// removes it and leaves [3].
    /// </summary>
    [Theory]
    [MemberData(nameof(Favourites))]
    public void The_star_flips_the_match_playlist_in_the_favourites(string? stored, bool starred, string? after)
    {
        // Doubled braces stand for single ones in an interpolated string, so [3] becomes
        // {"favoriteList":[3]}. A null row starts with no key at all.
        var storage = stored == null ? new MemoryPrefsStorage() : LobbyScreen.Stored(("favorite", $"{{\"favoriteList\":{stored}}}"));
        // With isMatch set before loading, the lobby starts as if back from a playlist choice,
        // with playlist 7 on show.
        using var lobby = LobbyScreen.Start(storage, () =>
        {
            GameData.playlistId = 7;
            GameData.playlistTitle = "七つの歌";
            GameData.isMatch = true;
        });
        Assert.Equal(starred, lobby.Director.isFavorite);
        Assert.Equal(starred ? FavoriteToggle.OnSprite : FavoriteToggle.OffSprite, Sprite(lobby));

        lobby.Click("favoButton");
        Assert.Equal(!starred, lobby.Director.isFavorite);
        Assert.Equal(!starred ? FavoriteToggle.OnSprite : FavoriteToggle.OffSprite, Sprite(lobby));
        if (after == null) Assert.False(Prefs.HasKey("favorite"));
        else Assert.Equal(after, Json.ToJson(PrefsUtils.GetObject<Favorite>("favorite").favoriteList));

        // The second press starts from what the first one stored, so the [7] row also checks that
        // a deleted key is created again.
        lobby.Click("favoButton");
        Assert.Equal(starred, lobby.Director.isFavorite);
    }

    static string? Sprite(LobbyScreen lobby) => lobby.Host.Find("favoButton")!.GetComponent<Image>()!.Sprite;

    [Fact]
    public void The_back_key_closes_the_topmost_dialog_first_and_with_none_open_asks_before_quitting()
    {
        using var lobby = LobbyScreen.Start();
        lobby.Confirm(0, "くま");
        // No text box holds the focus after confirming, so the Escape presses below are for the
        // dialogs.
        Assert.Null(Input.FocusedField);

        // The share dialog lies over the password dialog, so closing both takes two presses, the
        // top one first.
        lobby.Host.Key(Key.Escape);
        Assert.False(lobby.IsShown("shareDialog"));
        Assert.True(lobby.IsShown("aikotobaDialog1"));
        lobby.Host.Key(Key.Escape);
        Assert.False(lobby.IsShown("aikotobaDialog1"));
        Assert.False(lobby.IsShown("quitDialog"));

        // With no dialog left the same key asks about quitting; the request itself waits for the
        // confirming button.
        lobby.Host.Key(Key.Escape);
        Assert.True(lobby.IsShown("quitDialog"));
        lobby.Click("QuitButton(false)");
        Assert.False(lobby.Host.App.QuitRequested);
        // Declining must leave the key working, so the question can be opened again and accepted.
        lobby.Host.Key(Key.Escape);
        lobby.Click("QuitButton(true)");
        Assert.True(lobby.Host.App.QuitRequested);
    }
}
