/*
 * Runs two complete game instances, A as creator and B as guest, against the real room service and
 * checks that both reach the same outcome. Every test starts a fresh pair with StartAsync, sets
 * delays before Open, and then moves both peers forward together through RunUntil and Advance.
 * Presses go in through BuzzAt, which aims at a reading of that peer's own clock. Results come
 * back through on-screen texts and through FriendMatchProbe methods that run inside the peer. Time
 * passes only inside these waits, so a negative check needs an Advance before it.
 */
using Kivora.Rules;
using Xunit;

namespace Kivora.Game.Tests.FriendMatch;

/// <summary>Two game instances play friend matches through the real room service on 127.0.0.1.</summary>
public sealed class FriendMatchPairTests
{
    [Fact]
    public async Task Both_phones_show_the_same_question_and_a_race_goes_to_the_faster_own_clock_whatever_the_clip_delay()
    {
        await using var m = await FriendMatchPairs.StartAsync();
        m.B.ClipLatency = 0.3;
        m.Open();
        m.WaitBuzzers(0);
        // QuestionShown lists the answer first and then the four button titles in order, so
        // equality also covers the button layout.
        Assert.Equal(m.Probe<string[]>(m.A, nameof(FriendMatchProbe.QuestionShown)), m.Probe<string[]>(m.B, nameof(FriendMatchProbe.QuestionShown)));

        // The worked race: the creator at 2.10 s of its clip, the guest at 1.95 s of a clip started 0.3 s later.
        m.BuzzAt(m.A, 2.10);
        // On shared time B presses last: its clip started 0.3 s later, so its 1.95 falls at about
        // 2.25 against A's 2.10. B can win only if own-clock readings are compared, not arrival
        // order.
        m.BuzzAt(m.B, 1.95);
        m.Pair.RunUntil(() => m.Answering(m.B), 3, "the guest's answers");
        // Gives a late grant to A time to show up before the check that A has no answers.
        m.Pair.Advance(0.2);
        Assert.False(m.Answering(m.A));
        Assert.Equal("相手が回答中...", m.A.Text("infoText"));
        Assert.Equal("あなた 2.10秒 / あいて 1.95秒\n早く押したあいてに回答権", m.A.Text(FriendMatchControls.FairnessText));
        Assert.Equal("あなた 1.95秒 / あいて 2.10秒\n早く押したあなたに回答権", m.B.Text(FriendMatchControls.FairnessText));
    }

    [Fact]
    public async Task A_whole_match_to_five_points_ends_with_both_phones_showing_their_results_and_the_same_record()
    {
        await using var m = await FriendMatchPairs.StartAsync();
        m.Open();
        for (int q = 0; q < MatchScore.WinPoints; q++)
        {
            m.WaitBuzzers(q);
            m.BuzzAt(m.A, 0.50);
            m.Answer(m.A, right: true);
            // After the fifth point there is no next question to wait for, so A's results screen
            // ends the wait too.
            m.Pair.RunUntil(() => m.Question(m.A) > q || m.Results(m.A), 12, $"question {q + 1} to end");
        }
        m.Pair.RunUntil(() => m.A.Text(FriendMatchControls.OutcomeText) == "Way to go!" && m.B.Text(FriendMatchControls.OutcomeText) == "Never mind!", 5, "the results");
        Assert.Equal(new[] { 5, 0 }, m.Probe<int[]>(m.A, nameof(FriendMatchProbe.Points)));
        Assert.Equal(new[] { 0, 5 }, m.Probe<int[]>(m.B, nameof(FriendMatchProbe.Points)));
        Assert.Equal(Enumerable.Repeat("0.50", 5), m.Probe<string[]>(m.A, nameof(FriendMatchProbe.Record)));
        Assert.Equal(Enumerable.Repeat("×", 5), m.Probe<string[]>(m.B, nameof(FriendMatchProbe.Record)));
        // Only A's list is cut to five, so the creator may have drawn a further song, while the
        // guest must hold exactly the five played.
        Assert.Equal(m.Probe<int[]>(m.A, nameof(FriendMatchProbe.SongIndex)).Take(5), m.Probe<int[]>(m.B, nameof(FriendMatchProbe.SongIndex)));
        Assert.True(m.A.IsShown(FriendMatchControls.ReturnButton) && m.B.IsShown(FriendMatchControls.ReturnButton));
    }

    [Fact]
    public async Task A_buzz_while_the_other_phone_is_still_loading_is_sent_again_until_its_clock_has_passed()
    {
        await using var m = await FriendMatchPairs.StartAsync();
        m.B.ClipLatency = 2.0;
        m.Open();
        // Waits for A alone. WaitBuzzers would hold until B's clip had started too, and the
        // two-second gap under test would be gone.
        m.Pair.RunUntil(() => m.BuzzerOpen(m.A, 0), 20, "A's buzzer");
        m.BuzzAt(m.A, 0.30);
        // A's clock is now near 0.80 but B's clip is still loading, so B could yet buzz below 0.30
        // and A must not be granted the answer.
        m.Pair.Advance(0.5);
        Assert.False(m.Answering(m.A));
        Assert.Equal("早押しタイム判定中...", m.A.Text("infoText"));
        m.Pair.RunUntil(() => m.Answering(m.A), 6, "A's answers once B's clock passed 0.30");
        Assert.Equal("相手が回答中...", m.B.Text("infoText"));
        Assert.Empty(m.Pair.SettleMisses);
    }

    [Fact]
    public async Task When_both_pass_each_phone_records_a_pass_and_says_so()
    {
        await using var m = await FriendMatchPairs.StartAsync();
        m.Open();
        m.WaitBuzzers(0);
        // Nobody presses, so both passes come from the question running out. Both texts must be up
        // at the same moment for the wait to end.
        m.Pair.RunUntil(() => m.A.Text("infoText") == "ともにパス!!" && m.B.Text("infoText") == "ともにパス!!", 13, "both passes");
        foreach (var p in m.Pair.Peers)
        {
            Assert.Equal(new[] { "--" }, m.Probe<string[]>(p, nameof(FriendMatchProbe.Record)));
            Assert.Equal(new[] { FriendMatchRules.CodePass }, m.Probe<int[]>(p, nameof(FriendMatchProbe.Codes)));
        }
        m.WaitBuzzers(1, 15);
    }

    [Fact]
    public async Task When_the_guest_goes_to_the_background_mid_question_the_creator_finishes_with_the_opponent_left_results()
    {
        await using var m = await FriendMatchPairs.StartAsync();
        m.Open();
        m.WaitBuzzers(0);
        m.B.Pause(true);
        // Waiting for the disconnect first keeps a guest that never left from being mistaken for a
        // creator that never finished.
        m.Pair.RunUntil(() => !m.B.Connected, 5, "the guest to leave");
        m.Pair.RunUntil(() => m.Results(m.A), 25, "the creator's results");
        Assert.Equal(FriendMatchRules.OpponentLeftEnd, m.A.Text("infoText"));
    }

    [Fact]
    public async Task When_the_creator_leaves_the_guest_goes_back_to_the_lobby()
    {
        await using var m = await FriendMatchPairs.StartAsync();
        m.Open();
        m.WaitBuzzers(0);
        m.Pair.Kill(m.A);
        // A killed socket is noticed by the service within its heartbeat time, which runs in real time.
        m.Pair.RunUntil(() =>
        {
            // The sleep lets real time go by while the pair's own clock runs. Without it the 120
            // seconds could be used up before the service's heartbeat lapses.
            Thread.Sleep(2);
            return !m.B.Connected;
        }, 120, "the guest to disconnect");
        Assert.False(m.Results(m.B));
    }

    [Fact]
    public async Task A_playlist_shorter_than_the_match_keeps_both_record_lists_in_step()
    {
        await using var m = await FriendMatchPairs.StartAsync(songCount: 5);
        m.Open();
        // Right answers taken in turn, so nobody reaches five before the songs wrap.
        for (int q = 0; q < 8; q++)
        {
            // Even questions go to A and odd ones to B, so eight questions give four points each,
            // one short of the win.
            var p = q % 2 == 0 ? m.A : m.B;
            m.WaitBuzzers(q);
            m.BuzzAt(p, 0.40);
            m.Answer(p, right: true);
            m.Pair.RunUntil(() => m.Question(m.A) > q && m.Question(m.B) > q, 15, $"question {q + 1} to end");
        }
        var a = m.Probe<int[]>(m.A, nameof(FriendMatchProbe.SongIndex));
        var b = m.Probe<int[]>(m.B, nameof(FriendMatchProbe.SongIndex));
        // The creator's list may already hold a song the guest has not received, so only the part
        // both share is compared.
        Assert.Equal(a.Take(b.Length), b);
        Assert.True(b.Length >= 8);
        Assert.Equal(8, m.Probe<string[]>(m.A, nameof(FriendMatchProbe.Record)).Length);
        Assert.Equal(8, m.Probe<string[]>(m.B, nameof(FriendMatchProbe.Record)).Length);
        // Each pass over the five songs asks every one once.
        Assert.Equal(5, a.Take(5).Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Network_delay_on_one_side_does_not_change_who_wins_a_race(bool delayTheFaster)
    {
        await using var m = await FriendMatchPairs.StartAsync();
        var delayed = delayTheFaster ? m.B : m.A;
        // 0.2 s each way adds 0.4 s to a round trip, more than the 0.15 s between the readings
        // 1.95 and 2.10, so judging by arrival could pick the wrong winner.
        delayed.InboundDelay = 0.2;
        delayed.OutboundDelay = 0.2;
        m.Open();
        m.WaitBuzzers(0, 40);
        m.BuzzAt(m.B, 1.95);
        m.BuzzAt(m.A, 2.10);
        m.Pair.RunUntil(() => m.Answering(m.B), 5, "the faster guest's answers");
        m.Pair.Advance(1);
        Assert.False(m.Answering(m.A));
    }

    [Fact]
    public async Task A_wrong_password_brings_the_guest_back_to_the_lobby_saying_so_and_the_right_one_then_joins()
    {
        await using var m = await FriendMatchPairs.StartAsync(guestPassword: "kv-wrong");
        m.Open();
        m.Pair.RunUntil(() => m.B.Scene == OnlineDirector.SceneName && m.B.IsShown("joinRoomFailedDialog"), 10, "the lobby's failure dialog");
        Assert.Contains("kv-wrong", m.B.Text("aikotobaText2"));
        Assert.True(m.B.Field<bool>("isJoinRoomFailed"));
        // The creator still waits for its friend, who tries again with the right password on a new connection.
        Assert.True(m.A.InRoom);
        Assert.Equal(FriendMatchDirector.SceneName, m.A.Scene);
        // StartAsync left "JoinRoom" as the room name and the wrong password in place, so both
        // fields are replaced before the second try.
        m.B.Set("aikotoba", FriendMatchPairs.Password).Set("roomName", FriendMatchPairs.Password);
        m.B.Call(nameof(FriendMatchProbe), nameof(FriendMatchProbe.Open), FriendMatchDirector.SceneName);
        m.WaitBuzzers(0, 40);
        // The flag was true after the failed join, so this shows that the successful one does not
        // carry it over.
        Assert.False(m.B.Field<bool>("isJoinRoomFailed"));
    }
}
