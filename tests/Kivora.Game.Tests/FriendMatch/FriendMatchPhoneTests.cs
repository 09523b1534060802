/*
 * Runs one phone's match in a headless host whose room is a loopback, with the test writing the
 * opponent's side. A test builds a FriendMatchPhone as creator or guest, calls Match to get both
 * sides into the room, and then WaitBuzzer before any press. Opponent replaces the other player's
 * whole table, so fields not passed fall back to their defaults. The phone reacts on later frames,
 * which is why Frames, Advance or RunUntil stands between a write and its checks. Outcomes are
 * read from the recorded room writes, the screen, and the static GameData lists.
 */
using Kivora.Engine;
using Kivora.Rules;
using Xunit;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>One phone of a friend match against a scripted opponent: what it writes, when, and what it shows.</summary>
public sealed class FriendMatchPhoneTests
{
    [Fact]
    public void The_creator_makes_the_room_publishes_a_question_and_opens_it_from_its_own_report()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Host.RunUntil(() => phone.Room.InRoom, 5, "the room");
        // Compared as a whole list before the opponent enters, so any extra room call or a
        // different order fails here.
        Assert.Equal(new[] { "connect 1.0", "create " + FriendMatchPhone.Password }, phone.Room.Calls);
        Assert.Equal(5, GameData.userId.Length);
        Assert.All(GameData.userId, c => Assert.Contains(c, FriendMatchDirector.chars));
        Assert.Equal(GameData.userId, phone.Room.UserId);

        phone.Room.OtherEnters();
        phone.Host.Frames(2);
        // Once the second player is in, the room is closed and hidden so that nobody else can
        // join.
        Assert.Contains("state open=False visible=False", phone.Room.Calls);
        phone.WaitBuzzer(0);

        // Single also proves that the question went out only once by the time the buzzer opened.
        var q = Assert.Single(phone.Room.RoomWrites);
        Assert.Equal(new[] { "NickName", "Phase", "QNum", "A1", "A2", "A3", "A4" }, q.Keys);
        Assert.Equal(1, q["Phase"]);
        int qNum = (int)q["QNum"]!;
        // QNum is an index into the playlist, and that song's title has to be among the four
        // published answers.
        Assert.Contains(phone.Songs[qNum].trackName, RoomTable.AnswerKeys.Select(k => (string)q[k]!));
        Assert.Equal(phone.Songs[qNum].trackName, phone.Round.Answer);
        Assert.Equal("第 1 問", phone.Find<Text>(MatchControls.QNumText).Value);
    }

    [Fact]
    public void A_buzz_against_a_listening_opponent_is_judged_then_taken_once_its_clock_has_passed()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.BuzzAt(1.50);
        phone.Host.Frames(2);
        // No opponent table has arrived since the press, so the phone reports its buzz and reading
        // but does not yet take the answer.
        Assert.Equal(MatchProtocol.Buzzed, PlayerTable.ToInt(phone.LastWrite[PlayerTable.Part]));
        Assert.Equal(1.5f, PlayerTable.ToSeconds(phone.LastWrite[PlayerTable.PTime])!.Value, 3);
        Assert.Equal("早押しタイム判定中...", phone.Info);

        // The opponent was still behind (0.8 s): the table goes again, held to the re-send interval.
        int before = phone.Room.PlayerWrites.Count;
        phone.Opponent(MatchProtocol.Listening, cTime: 0.8);
        phone.Host.Frames(1);
        phone.Opponent(MatchProtocol.Listening, cTime: 0.9);
        phone.Host.Advance(0.2);
        // Two opponent updates arrived, both behind 1.50. At least one re-send must follow, but no
        // more than two in this short span, so writes are not made on each frame.
        Assert.InRange(phone.Room.PlayerWrites.Count - before, 1, 2);
        Assert.Null(phone.Round.answering);

        // At 1.6 the opponent's clock is past 1.50 and it is still listening, so it can no longer
        // have an earlier reading and the buzz is granted.
        phone.Opponent(MatchProtocol.Listening, cTime: 1.6);
        phone.Host.Frames(2);
        Assert.Equal(MatchProtocol.Answering, PlayerTable.ToInt(phone.LastWrite[PlayerTable.Part]));
        Assert.Same(phone.Me, phone.Round.answering);
        Assert.True(phone.Me.choices.AnyOpen);
    }

    [Fact]
    public void A_right_answer_is_told_after_its_pause_then_the_reveal_resets_and_the_creator_waits_for_the_guest()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.BuzzAt(1.20);
        phone.Opponent(MatchProtocol.Listening, cTime: 1.30);
        phone.Host.RunUntil(() => phone.Me.choices.AnyOpen, 2, "the answers");
        // CorrectButton counts from 0 while the button names count from 1, so index 2 is
        // "answerButton3".
        phone.Host.Click("answerButton" + (phone.Me.choices.CorrectButton + 1));
        Assert.Equal(phone.Round.Answer, phone.LastWrite[PlayerTable.Answer]);
        phone.Host.Advance(0.75);
        // The chosen title is written at once, but the verdict is held back: not yet sent at 0.75
        // s after the click, sent by 0.85 s.
        Assert.NotEqual(MatchProtocol.Right, phone.PartsWritten[^1]);
        phone.Host.Advance(0.1);
        Assert.Equal(MatchProtocol.Right, phone.PartsWritten[^1]);

        phone.Host.RunUntil(() => phone.Round.State == RoundState.Revealed, 2, "the reveal");
        phone.Host.Advance(0.5);
        // After the reveal the phone clears its own part and press time, so the old buzz cannot
        // carry into the next question.
        Assert.Equal(0, phone.PartsWritten[^1]);
        Assert.Equal(0, phone.LastWrite[PlayerTable.PTime]);
        Assert.Equal(new[] { "1.20" }, GameData.correctTime);
        Assert.Equal(new[] { MatchScore.CodeCorrect }, GameData.numnums);
        Assert.Equal(1, phone.Rules.myHitsNum);
        Assert.Equal("images/img_num_c", phone.Find<Image>(MatchControls.MyNumPrefix + 0).Sprite);

        // The next question waits for the guest's ready.
        phone.Host.Advance(7.5);
        // The counter already stands on the second question, index 1, yet only the first has been
        // published. The second goes out after the guest writes Ready.
        Assert.Equal(1, phone.Round.songCnt2);
        Assert.Single(phone.Room.RoomWrites);
        phone.Opponent(MatchProtocol.Ready);
        phone.Host.Frames(3);
        Assert.Equal(2, phone.Room.RoomWrites.Count);
    }

    [Fact]
    public void The_guest_plays_the_creators_playlist_and_the_question_it_publishes()
    {
        using var phone = new FriendMatchPhone(creator: false);
        phone.Match();
        Assert.Equal(new[] { "connect 1.0", "join " + FriendMatchPhone.Password }, phone.Room.Calls);
        // The guest began with playlist 100000, so this value can only have come from the
        // creator's table.
        Assert.Equal(FriendMatchPhone.PlaylistId, GameData.playlistId);
        Assert.Equal("あいて", phone.Find<Text>(MatchControls.VsNickName).Value);

        phone.Room.OtherPublishes(phone.Question(7, correct: 2));
        phone.WaitBuzzer(0);
        Assert.Equal(phone.Songs[7].trackName, phone.Round.Answer);
        Assert.Equal(new[] { 7 }, GameData.songIndex);
        // The title stays on button index 2 as published, so the guest keeps the creator's layout
        // and does not shuffle its own.
        Assert.Equal(2, phone.Me.choices.draw.CorrectButton);
    }

    [Fact]
    public void A_published_question_without_its_songs_title_is_refused_with_a_message_and_the_lobby()
    {
        using var phone = new FriendMatchPhone(creator: false);
        phone.Match();
        var broken = phone.Question(3);
        // Question puts the right title on the first button by default, so overwriting A1 leaves
        // song 3's title on none of the four.
        broken["A1"] = "知らない曲";
        phone.Room.OtherPublishes(broken);
        phone.Host.Frames(3);
        Assert.Equal("問題を受け取れませんでした", phone.Info);
        phone.Host.Advance(3);
        Assert.Equal(FriendMatchDirector.LobbyScene, phone.Host.ActiveSceneName);
        Assert.Contains("disconnect", phone.Room.Calls);
    }

    [Fact]
    public void The_guest_wins_the_worked_race_and_both_readings_show_on_its_receipt()
    {
        using var phone = new FriendMatchPhone(creator: false);
        phone.Match();
        phone.Room.OtherPublishes(phone.Question(4, correct: 1));
        phone.WaitBuzzer(0);
        phone.BuzzAt(1.95);
        // cTime stays 0 here. The opponent's own reading of 2.10 is enough to settle the race
        // against 1.95, with no wait for its clock to pass.
        phone.Opponent(MatchProtocol.Buzzed, pTime: 2.10);
        phone.Host.Frames(3);
        Assert.Equal(MatchProtocol.Answering, phone.PartsWritten[^1]);
        Assert.Same(phone.Me, phone.Round.answering);
        Assert.True(phone.Host.Find(FriendMatchControls.FairnessReceipt)!.ActiveInHierarchy);
        Assert.Equal("あなた 1.95秒 / あいて 2.10秒\n早く押したあなたに回答権", phone.Find<Text>(FriendMatchControls.FairnessText).Value);
    }

    [Fact]
    public void A_phone_that_loses_the_race_is_locked_out_and_records_a_miss_when_the_opponent_is_right()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.BuzzAt(2.10);
        phone.Opponent(MatchProtocol.Buzzed, pTime: 1.95);
        phone.Host.Frames(3);
        Assert.Equal("相手が回答中...", phone.Info);
        Assert.False(phone.Me.stage.DonOpen);
        Assert.Equal("あなた 2.10秒 / あいて 1.95秒\n早く押したあいてに回答権", phone.Find<Text>(FriendMatchControls.FairnessText).Value);

        // Count and answer are mirrored while the opponent picks: 2 selects the countdown image
        // and the title appears as its choice.
        phone.Opponent(MatchProtocol.Answering, pTime: 1.95, count: 2, answer: "曲9");
        phone.Host.Frames(2);
        Assert.Equal("images/img_count_2", phone.Me.stage.countImage!.Sprite);
        Assert.Equal("曲9", phone.Find<Text>(MatchControls.VsAnswerText).Value);
        phone.Opponent(MatchProtocol.Right, pTime: 1.95, answer: phone.Round.Answer);
        phone.Host.Frames(2);
        Assert.Equal("相手が正解！", phone.Info);
        Assert.Equal(1, phone.Rules.vsHitsNum);
        // This phone did buzz, at 2.10, but losing the race to a right answer is recorded as a
        // miss and not as its time.
        Assert.Equal(new[] { "×" }, GameData.correctTime);
        Assert.Equal(new[] { MatchScore.CodeWrong }, GameData.numnums);
        phone.Host.RunUntil(() => phone.Round.State == RoundState.Revealed, 2, "the reveal");
    }

    [Fact]
    public void The_opponents_wrong_title_stays_closed_when_this_phone_takes_the_chance()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.Opponent(MatchProtocol.Buzzed, pTime: 0.30);
        phone.Host.Frames(2);
        // Takes the button after the correct one, wrapping at four: a correct button 3 gives 0, so
        // the pick is wrong for any layout.
        int wrong = (phone.Me.choices.draw.CorrectButton + 1) % 4;
        phone.Opponent(MatchProtocol.Wrong, pTime: 0.30, answer: phone.Me.choices.draw.TextOn(wrong), answerNum: wrong);
        phone.Host.Frames(2);
        Assert.Equal("チャンス！", phone.Info);
        Assert.True(phone.Me.stage.DonOpen);
        // The clock has kept running, so the press is set 0.5 s ahead of its current reading.
        phone.BuzzAt(phone.Timer.Elapsed + 0.5);
        phone.Host.Frames(3);
        // With the opponent already out there is no race to judge, so BuzzedAfter is followed
        // directly by Answering.
        Assert.Equal(new[] { MatchProtocol.BuzzedAfter, MatchProtocol.Answering }, phone.PartsWritten.TakeLast(2));
        Assert.False(phone.Me.choices.IsOpen(wrong));
        Assert.True(phone.Me.choices.IsOpen(phone.Me.choices.CorrectButton));
    }

    [Fact]
    public void Both_passing_records_a_pass_and_says_so()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.Opponent(MatchProtocol.Passed);
        // The opponent passed at once, but this phone's pass is recorded only when its own
        // listening time runs out, so the wait is long.
        phone.Host.RunUntil(() => GameData.numnums.Count > 0, 12, "the own pass");
        phone.Host.Frames(3);
        Assert.Equal("ともにパス!!", phone.Info);
        Assert.Equal(new[] { "--" }, GameData.correctTime);
        Assert.Equal(new[] { FriendMatchRules.CodePass }, GameData.numnums);
        Assert.Equal("PASS", phone.Find<Text>(MatchControls.MyTimeText).Value);
        phone.Host.RunUntil(() => phone.Round.State == RoundState.Revealed, 2, "the reveal");
    }

    [Fact]
    public void Letting_the_answer_count_run_out_counts_as_a_miss_and_hands_the_opponent_its_chance()
    {
        using var phone = new FriendMatchPhone(creator: true);
        phone.Match();
        phone.WaitBuzzer(0);
        phone.BuzzAt(0.80);
        phone.Opponent(MatchProtocol.Listening, cTime: 1.20);
        phone.Host.RunUntil(() => phone.Me.choices.AnyOpen, 2, "the answers");
        var counts = new List<object?>();
        phone.Host.RunUntil(() => phone.Info == "タイムアウト！", 5, "the time-out");
        counts.AddRange(phone.Room.PlayerWrites.Select(w => w[PlayerTable.Count]));
        // The filter drops the starting count of 3, leaving one write for each step down: 2, 1, 0.
        // A repeated or skipped step would fail.
        Assert.Equal(new object?[] { 2, 1, 0 }, counts.Where(c => c is int i && i < 3).ToArray());
        Assert.False(phone.Me.choices.AnyOpen);
        phone.Host.Advance(0.9);
        // No button was clicked, yet after a pause the phone reports Wrong, which is what gives
        // the opponent its chance. Its own record keeps the separate time-out code.
        Assert.Equal(MatchProtocol.Wrong, phone.PartsWritten[^1]);
        Assert.Equal(new[] { "×" }, GameData.correctTime);
        Assert.Equal(new[] { MatchScore.CodeAnswerTimeOut }, GameData.numnums);
        Assert.Equal(0, phone.Rules.myHitsNum);
        Assert.Equal("相手のチャンス！", phone.Info);
    }
}
