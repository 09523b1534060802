/*
 * Tests how the lobby reports a room that could not be joined. The report hangs on the static
 * GameData.isJoinRoomFailed, which outlives the lobby and brings the dialog up each time it starts
 * in these tests. Tests set the flag through FailedJoin before loading, or cause it with a
 * LoopbackRoom that refuses the join. Closing the dialog leaves the flag set, so the tests go on
 * to a new try or to the home screen to see it cleared.
 */
using Kivora.Engine;

namespace Kivora.Game.Tests.Lobby;

public class LobbyJoinFailureTests
{
    /// <summary>
    /// Leaves GameData as after a refused guest, for whom room name and password are the same text.
    /// It must run before the lobby loads, as the dialog is decided at its start.
    /// </summary>
    static void FailedJoin()
    {
        GameData.aikotoba = "まちがい";
        GameData.roomName = "まちがい";
        GameData.isJoinRoomFailed = true;
    }

    [Fact]
    public void A_failed_join_is_reported_with_the_password_tried_and_closing_it_restores_the_caption()
    {
        using var lobby = LobbyScreen.Start(beforeLoad: FailedJoin);
        Assert.True(lobby.IsShown("joinRoomFailedDialog"));
        Assert.Equal(OnlineDirector.JoinFailedInfo, lobby.Info);
        Assert.Equal("まちがい", lobby.Text("aikotobaText2"));

        lobby.Click("SetJoinRoomFailedDialog(false)");
        Assert.False(lobby.IsShown("joinRoomFailedDialog"));
        Assert.Equal(OnlineDirector.DefaultInfo, lobby.Info);
        Assert.True(GameData.isJoinRoomFailed);          // only the match screen and home clear it
    }

    [Fact]
    public void A_join_the_match_screen_cannot_make_brings_the_player_back_to_the_report_and_a_new_try_clears_it()
    {
        // The room answers the join with a refusal, so the failure passes through the match scene
        // instead of being preset.
        var room = new FriendMatch.LoopbackRoom(Kivora.Rules.MatchProtocol.Guest) { RefuseWith = "noSuchRoom" };
        using var lobby = LobbyScreen.Start(room: room);
        lobby.Confirm(1, "だれもいない");
        Assert.Equal(OnlineDirector.MatchScene, lobby.Scene);
        // The player does nothing here: the match scene has to return to the lobby by itself.
        lobby.Host.RunUntil(() => lobby.Scene == OnlineDirector.SceneName, 10, "the way back to the lobby");
        lobby.Host.Frames(2);
        Assert.Contains("join だれもいない", room.Calls);
        Assert.True(lobby.IsShown("joinRoomFailedDialog"));
        Assert.Equal("だれもいない", lobby.Text("aikotobaText2"));

        lobby.Click("SetJoinRoomFailedDialog(false)");
        // The room accepts from now on, so the second join can go through and the flag is not
        // simply set again.
        room.RefuseWith = null;
        lobby.Confirm(1, "ともだち");
        Assert.False(GameData.isJoinRoomFailed);
        lobby.Host.RunUntil(() => room.Calls.Contains("join ともだち"), 5, "the second join");
    }

    [Fact]
    public void The_failure_comes_back_on_every_lobby_start_until_home_clears_it()
    {
        // The real home scene is needed, since its loading is what clears the flag at the end.
        using var lobby = LobbyScreen.Start(LobbyScreen.Stored(("Init", "1")), FailedJoin, realHome: true);
        lobby.Click("SetJoinRoomFailedDialog(false)");

        // Opens the lobby again from the lobby. The flag is still set, so the dialog closed a
        // moment ago returns.
        lobby.Click("movePage(2)");
        Assert.True(lobby.IsShown("joinRoomFailedDialog"));

        // Back from choosing a playlist both dialogs show, the failure on top where it can be closed.
        lobby.Click("SetJoinRoomFailedDialog(false)");
        lobby.Open(0);
        lobby.Click("aikotobaDialog1/Panel/SetAikotoba(true)");
        // Button 24 picks a fixed playlist, and the return to the lobby starts it again with the
        // flag still set.
        lobby.ChoosePlaylistOnFind(24);
        Assert.True(lobby.IsShown("playlistDialog"));
        Assert.True(lobby.IsShown("joinRoomFailedDialog"));
        Assert.Equal(OnlineDirector.JoinFailedInfo, lobby.Info);
        lobby.Click("SetJoinRoomFailedDialog(false)");
        // Closing the failure must take away just the top dialog and keep the playlist choice
        // beneath it.
        Assert.True(lobby.IsShown("playlistDialog"));

        lobby.Click("SetPlaylist(false)");
        lobby.Click("movePage(0)");
        // The flag is cleared while home loads its data, not at the click, so going back to the
        // lobby too early would show the report again.
        lobby.Host.RunUntil(() => !GameData.isJoinRoomFailed, 5, "home loads its saved data");
        lobby.Click("movePage(2)");
        Assert.Equal(OnlineDirector.SceneName, lobby.Scene);
        Assert.False(lobby.IsShown("joinRoomFailedDialog"));
        Assert.Equal(OnlineDirector.DefaultInfo, lobby.Info);
    }

    [Fact]
    public void The_home_tab_opens_the_lobby_with_the_players_nickname()
    {
        // The home tab opens the lobby by scene name, so the name has to be among the discovered
        // layouts.
        Assert.Contains(GameScenes.DiscoverLayouts(), l => l.SceneName == OnlineDirector.SceneName);

        using var lobby = LobbyScreen.Start(LobbyScreen.Stored(("Init", "1"), ("nickname", "ドン子")), realHome: true);
        // Goes to home first, so that the lobby checked below is one opened from the home tab and
        // not the one the test started with.
        lobby.Click("movePage(0)");
        Assert.Equal("HomeScene", lobby.Scene);
        lobby.Host.Frames(2);
        lobby.Click("movePage(2)");
        Assert.Equal(OnlineDirector.SceneName, lobby.Scene);
        Assert.Equal("ドン子", lobby.Text("nickNameText"));
        Assert.Equal(OnlineDirector.DefaultInfo, lobby.Info);
        // Catches exceptions thrown inside components, which would not fail the test by
        // themselves.
        Assert.Empty(lobby.Host.ComponentExceptions);
    }
}
