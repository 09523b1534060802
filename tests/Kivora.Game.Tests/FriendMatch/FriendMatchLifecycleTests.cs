/*
 * Plays one phone of a friend match, with the test acting for the room and the other phone, and
 * checks how the match ends. FriendMatchPhone is built as creator or guest; Match starts play,
 * WaitBuzzer moves to a question, and Room or Opponent then brings in a refusal, a drop, a
 * departure or a message. The roles differ when the other phone leaves mid-match: the creator goes
 * on to the results, while the guest returns to the lobby.
 */
using Kivora.Engine;
using Kivora.Rules;
using Xunit;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>How a friend match ends when a room cannot be made or joined, a phone leaves or the connection goes.</summary>
public sealed class FriendMatchLifecycleTests
{
    [Theory]
    [InlineData(true, FriendMatchDirector.CreateFailed)]
    [InlineData(false, null)]
    public void A_refused_create_or_join_ends_in_the_lobby(bool creator, string? message)
    {
        using var phone = new FriendMatchPhone(creator);
        phone.Room.RefuseWith = "nameInUse";
        phone.Host.Advance(0.5);
        if (message != null) Assert.Equal(message, phone.Info);
        // The notice stays up for NoticeSeconds, and the extra half second carries the host past
        // the change of scene.
        phone.Host.Advance(FriendMatchDirector.NoticeSeconds + 0.5);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
        Assert.Contains("disconnect", phone.Room.Calls);
        // Only a refused join is the lobby's failure dialog; a refused create was said here.
        Assert.Equal(!creator, GameData.isJoinRoomFailed);
    }

    [Fact]
    public void A_connection_lost_mid_match_says_so_keeps_nothing_and_opens_the_lobby()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.Room.Drop();
        phone.Host.Frames(2);
        Assert.Equal(FriendMatchDirector.ConnectionLost, phone.Info);
        // The clip's object must be gone, so nothing plays on while the notice is shown.
        Assert.Null(phone.Round.clips.AudioObj);
        phone.Host.Advance(FriendMatchDirector.NoticeSeconds + 0.2);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
        Assert.False(GameData.isJoinRoomFailed);
    }

    [Fact]
    public void When_the_guest_leaves_mid_question_the_creator_finishes_it_alone_and_shows_the_results()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.Host.Advance(1);
        // The opponent has buzzed at 0.40 but leaves before answering, so this phone must not go
        // on waiting for that answer.
        phone.Opponent(MatchProtocol.Buzzed, pTime: 0.40);
        phone.Host.Frames(2);
        Assert.Equal("相手が回答中...", phone.Info);
        phone.Room.OtherLeaves();
        phone.Host.Frames(2);
        Assert.Equal("相手が棄権しました!!", phone.Info);
        phone.Host.RunUntil(() => phone.Rules.isScore, 15, "the results");
        Assert.Equal(FriendMatchRules.OpponentLeftEnd, phone.Info);
        // The question still has its record entry.
        Assert.Equal(new[] { "--" }, GameData.correctTime);
        phone.Host.Advance(1.2);
        Assert.Equal("Next time!", phone.Find<Text>(FriendMatchControls.OutcomeText).Value);
        Assert.True(phone.Host.Find(FriendMatchControls.ReturnButton)!.ActiveInHierarchy);
        // The creator stays in the room while the results are up; here the return button is what
        // leads to the lobby.
        Assert.DoesNotContain("disconnect", phone.Room.Calls);

        phone.Host.Click(FriendMatchControls.ReturnButton);
        phone.Host.Frames(2);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
    }

    [Fact]
    public void When_the_creator_leaves_the_guest_disconnects_and_goes_back_to_the_lobby_without_results()
    {
        using var phone = new FriendMatchPhone(creator: false);
        phone.Match();
        // A guest gets its questions from the creator, so the test publishes one in that role.
        phone.Room.OtherPublishes(phone.Question(2));
        phone.WaitBuzzer(0);
        phone.Room.OtherLeaves();
        phone.Host.Frames(3);
        Assert.Contains("disconnect", phone.Room.Calls);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("background")]
    public void Leaving_while_waiting_for_the_opponent_disconnects_then_opens_the_lobby(string how)
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Host.RunUntil(() => phone.Room.InRoom, 5, "the room");
        if (how == "back") phone.Host.Click(MatchControls.BackButton);
        else phone.Host.Pause(true);
        phone.Host.Frames(2);
        // Taking the last call checks that nothing more is asked of the room after the disconnect.
        Assert.Equal("disconnect", phone.Room.Calls[^1]);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
    }

    [Fact]
    public void Five_right_answers_win_and_an_opponent_leaving_the_results_disconnects_this_phone_too()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        for (int q = 0; q < MatchScore.WinPoints; q++)
        {
            // From the second question on, the other phone reports ready before the buzzer is
            // awaited.
            if (q > 0) phone.Opponent(MatchProtocol.Ready);
            phone.WaitBuzzer(q);
            // The buzz times step from 0.50 to 0.90, which makes the entries in correctTime
            // distinct and shows their order.
            phone.BuzzAt(0.50 + q * 0.1);
            phone.Opponent(MatchProtocol.Listening, cTime: 2.0);
            phone.Host.RunUntil(() => phone.Me.choices.AnyOpen, 2, "the answers");
            phone.Host.Click("answerButton" + (phone.Me.choices.CorrectButton + 1));
            phone.Host.RunUntil(() => phone.Round.State == RoundState.Revealed, 3, "the reveal");
            // The fifth right answer ends the match without a further question, so the wait also
            // accepts isScore.
            phone.Host.RunUntil(() => phone.Round.songCnt2 > q || phone.Rules.isScore, 9, "the next question");
        }
        phone.Host.RunUntil(() => phone.Find<Text>(FriendMatchControls.OutcomeText).Value == "Way to go!", 3, "the win");
        Assert.Equal("対戦結果!!", phone.Info);
        Assert.Equal(new[] { "0.50", "0.60", "0.70", "0.80", "0.90" }, GameData.correctTime);
        Assert.True(phone.Host.Find(MatchControls.MyHanamaruImage)!.ActiveInHierarchy);
        Assert.Equal(MatchScore.WinPoints, phone.Rules.myHits);

        phone.Room.OtherLeaves();
        phone.Host.Frames(3);
        // With the match already decided the creator does disconnect when the guest goes, whereas
        // after a departure mid-question it stays in the room for its results.
        Assert.Contains("disconnect", phone.Room.Calls);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
    }

    /// <summary>
    /// Points and departure are read together. Leading 3 to 1 wins either way, with a different
    /// text if the opponent left. Trailing 1 to 3 after a departure is shown with the draw picture
    /// and sets neither Win nor Lose, while 1 to 5 with the opponent still there is a loss.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false, "images/img_battle_win", "Way to go!")]
    [InlineData(3, 1, true, "images/img_battle_win", "That’s good!")]
    [InlineData(1, 3, true, "images/img_battle_draw2", "Next time!")]
    [InlineData(2, 2, false, "images/img_battle_draw2", "Next time!")]
    [InlineData(2, 2, true, "images/img_battle_draw2", "Next time!")]
    [InlineData(1, 5, false, "images/img_battle_lose2", "Never mind!")]
    public void The_results_read_by_points_and_whether_the_opponent_stayed(int mine, int theirs, bool left, string picture, string text)
    {
        var o = FriendMatchRules.Outcome(mine, theirs, left);
        Assert.Equal((picture, text), (o.Picture, o.Text));
        Assert.Equal(mine > theirs, o.Win);
        Assert.Equal(mine < theirs && !left, o.Lose);
    }
}
