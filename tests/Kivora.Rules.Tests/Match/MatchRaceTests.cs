/*
 * Plays whole questions between two phones whose tables pass through a simulated room, MatchRelay,
 * with a delay for each link and a real-time start for each clip. Tests plan presses as readings
 * of a phone's own clock, let Run play out what is pending, and then read each phone's log and its
 * Took and Locked flags. Run can follow each further action, so a question may continue through
 * answers, passes or a player leaving. The rule under test is that the smaller own reading
 * answers, whatever the delays and starts.
 */
using Kivora.Rules;

namespace Kivora.Rules.Tests.Match;

/// <summary>Two phones' protocols wired through a relayed room with chosen delays and clip starts.</summary>
public class MatchRaceTests
{
    /// <summary>
    /// Checks all four flags, so two winners, two locked phones or a race left open fail as well.
    /// The logs go into the messages to show how it went.
    /// </summary>
    static void AssertWinner(RelayedPhone winner, RelayedPhone loser, string because = "")
    {
        Assert.True(winner.Took, because + " winner: " + winner.Log);
        Assert.False(winner.Locked, because + " winner: " + winner.Log);
        Assert.True(loser.Locked, because + " loser: " + loser.Log);
        Assert.False(loser.Took, because + " loser: " + loser.Log);
    }

    [Theory]
    [InlineData(0.10, 0.10)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.30, 0.0)]
    [InlineData(0.0, 0.30)]
    [InlineData(0.25, 0.05)]
    public void The_guest_reading_1_95_beats_the_creator_reading_2_10_on_a_clip_started_later_whatever_the_delays(double creatorDelay, double guestDelay)
    {
        // The guest's clip starts 0.3 s late, so its 1.95 falls at 2.25 s of real time, after the
        // creator's press at 2.10 s. Arrival order and reading order disagree on purpose.
        var room = new MatchRelay(creatorDelay, guestDelay, creatorClockAt: 0, guestClockAt: 0.3);
        room.Creator.PlanBuzz(2.10f);
        room.Guest.PlanBuzz(1.95f);
        room.Run();
        AssertWinner(room.Guest, room.Creator);
        // The guest's press is later in real time (2.25 s against 2.10 s); the room saw the creator's first
        // wherever the guest's link is not much quicker.
        if (creatorDelay <= guestDelay) Assert.Equal(MatchProtocol.Creator, room.FirstBuzzInRoom());
    }

    [Fact]
    public void The_later_clip_winning_shows_judging_then_lock_on_the_creator_and_a_direct_win_on_the_guest()
    {
        var room = new MatchRelay(0.10, 0.10, creatorClockAt: 0, guestClockAt: 0.3);
        room.Creator.PlanBuzz(2.10f);
        room.Guest.PlanBuzz(1.95f);
        room.Run();
        // The creator's echo finds no reading from the guest, so it shows "judge 2" until the
        // guest's 1.95 arrives and beats its 2.10. The guest hears of the 2.10 before its own echo
        // returns, so it wins without a waiting step.
        Assert.Equal("write 1 | judge 2 | opponent buzzed 1.95 | judge 1 | opponent answering 3", room.Creator.Log);
        Assert.Equal("write 1 | opponent buzzed 2.10 | write 5 | judge 0", room.Guest.Log);
    }

    [Theory]
    [InlineData(0.3)] // listening, its clock 0.3 s behind
    [InlineData(3.0)] // still loading its clip when the buzz arrives
    public void A_buzz_is_re_sent_until_the_other_phone_clock_passes_it_and_only_then_answers(double guestClockAt)
    {
        var room = new MatchRelay(0.05, 0.05, creatorClockAt: 0, guestClockAt: guestClockAt);
        room.Creator.PlanBuzz(2.10f);
        room.Run();
        AssertWinner(room.Creator, room.Guest);

        // Each write of the listening guest carries its clock, so this list is the series of
        // readings the creator was waiting on.
        var replies = room.Guest.Writes.Select(w => PlayerTable.ToSeconds(w[PlayerTable.CTime])!.Value).ToList();
        Assert.True(replies.Count >= 2, room.Guest.Log);
        // Readings short of 2.10 must bring a further reply, and the first one at or past it must
        // be the last.
        Assert.All(replies[..^1], c => Assert.True(c < 2.10f, string.Join(", ", replies)));
        Assert.True(replies[^1] >= 2.10f);
        // The guest's clock reaches 2.10 only at its start plus 2.10: for a start of 3.0 the
        // creator may not answer before 5.10 s.
        Assert.True(room.Creator.TookAt >= guestClockAt + 2.10, $"took at {room.Creator.TookAt}");
        Assert.Contains("resend", room.Creator.Calls);
        // Paced: at most one table per interval while it waits, plus the buzz itself.
        double waited = room.Creator.TookAt!.Value - 2.10;
        // The wait is counted from 2.10 s of real time, which equals the creator's reading because
        // its clip starts at 0.
        Assert.InRange(room.Creator.Sent, 2, 2 + (int)(waited / RelayedPhone.ResendInterval) + 1);
    }

    /// <summary>
    /// The rows include a guest whose clip starts 0.5 s earlier and who therefore presses first in
    /// real time; the tie must still go to the creator, and both phones must agree on it.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 0.0, 0.0)]
    [InlineData(0.30, 0.0, 0.0, 0.5)]
    [InlineData(0.0, 0.30, 0.5, 0.0)]
    [InlineData(0.20, 0.20, 0.3, 0.3)]
    [InlineData(0.0, 0.30, 0.0, 0.0)]
    public void Equal_own_readings_go_to_the_creator_on_both_phones(double creatorDelay, double guestDelay, double creatorClockAt, double guestClockAt)
    {
        var room = new MatchRelay(creatorDelay, guestDelay, creatorClockAt, guestClockAt);
        room.Creator.PlanBuzz(2.10f);
        room.Guest.PlanBuzz(2.10f);
        room.Run();
        AssertWinner(room.Creator, room.Guest);
    }

    [Fact]
    public void Whatever_the_delays_and_clip_starts_the_smaller_own_reading_answers_and_the_other_is_locked_out()
    {
        // A fixed seed repeats the same 300 races on each run, so the race number in a failure
        // message is enough to find it again.
        var draw = new SeededRandom(2026);
        double Ms(int max) => draw.Range(0, max + 1) / 1000.0;
        for (int race = 0; race < 300; race++)
        {
            float a = draw.Range(50, 800) / 100f;
            // A draw of 0 makes an exact tie; the rest differ by up to half a second. The floor of
            // 0.3 keeps the press off the very start: 0.50 with -0.50 becomes 0.30.
            float b = draw.Range(0, 10) == 0 ? a : Math.Max(0.3f, a + draw.Range(-50, 51) / 100f);
            double ca = Ms(500), ga = Ms(500);
            // Every message draws its own delay; the links still keep their order.
            var room = new MatchRelay(() => Ms(300), () => Ms(300), ca, ga);
            room.Creator.PlanBuzz(a);
            room.Guest.PlanBuzz(b);
            room.Run();
            // Equal readings count for the creator, hence <= and not <.
            var (winner, loser) = a <= b ? (room.Creator, room.Guest) : (room.Guest, room.Creator);
            AssertWinner(winner, loser, $"race {race}: creator {a} from {ca}, guest {b} from {ga}:");
        }
    }

    [Fact]
    public void After_the_race_winner_misses_the_beaten_buzzer_answers_at_once_and_two_misses_end_the_question()
    {
        // The guest presses at 1.10 before the creator's 1.00 reaches it, so it is beaten with its buzz pressed.
        var room = new MatchRelay(0.05, 0.30, 0, 0.2);
        // The guest's 1.10 falls at 1.30 s of real time, since its clip starts at 0.2.
        room.Creator.PlanBuzz(1.00f);
        room.Guest.PlanBuzz(1.10f);
        room.Run();
        AssertWinner(room.Creator, room.Guest);

        room.Creator.Answer(right: false, button: 2);
        room.Run();
        Assert.Contains("judge 4", room.Creator.Calls);
        Assert.Contains("opponent wrong 2", room.Guest.Calls);
        // The beaten buzz still stands, so the creator's miss hands the answer to the guest
        // without a second press, and only once.
        Assert.Equal(1, room.Guest.Calls.Count(c => c == "judge 0"));
        Assert.Equal(MatchProtocol.Answering, room.Guest.Protocol.myPart);

        room.Guest.Answer(right: false, button: 1);
        room.Run();
        // The captions differ by one mark: the creator closes on the opponent's report of a miss,
        // the guest on its own write coming back.
        Assert.EndsWith("caption ともに不正解！ (plain) | reveal", room.Creator.Log);
        Assert.EndsWith("caption ともに不正解 (plain) | reveal", room.Guest.Log);
    }

    [Fact]
    public void A_phone_locked_while_listening_gets_its_chance_and_its_late_buzz_takes_the_answer_without_a_race()
    {
        var room = new MatchRelay(0.08, 0.08, 0, 0.4);
        room.Creator.PlanBuzz(1.00f);
        room.Run();
        AssertWinner(room.Creator, room.Guest);
        // Kept to compare with the later press, which shows whether the clock went on after the
        // lock.
        float lockedAt = room.Guest.ClipTime;

        room.Creator.Answer(right: false, button: 3);
        room.Run();
        // The guest has not buzzed, so the miss opens a chance with "judge 3" instead of giving it
        // the answer.
        Assert.Contains("judge 3", room.Guest.Calls);
        Assert.Contains("judge 4", room.Creator.Calls);
        Assert.Equal(MatchProtocol.Wrong, room.Guest.Protocol.vsPart);

        room.At(room.Now + 0.5, room.Guest.BuzzNow);
        room.Run();
        // The press comes 0.5 s after the run settled; asking for 0.4 leaves room for frame steps.
        Assert.True(room.Guest.Protocol.myTime > lockedAt + 0.4f, "the clock ran again during the chance");
        // A buzz after a miss is written as part 2 and its echo takes the answer directly, with no
        // "judge 2" in between.
        Assert.EndsWith("write 2 | write 5 | judge 0", room.Guest.Log);
        Assert.DoesNotContain("judge 2", room.Guest.Calls);
        Assert.Contains("opponent buzzed after", room.Creator.Log);

        room.Guest.Answer(right: true);
        room.Run();
        Assert.EndsWith("opponent right | reveal", room.Creator.Log);
        Assert.EndsWith("reveal", room.Guest.Log);
    }

    [Theory]
    [InlineData(0.3)] // the guest passes after the creator's pass has arrived
    [InlineData(0.0)] // the two passes cross in the room
    public void When_both_pass_each_phone_says_both_passed_and_reveals(double guestClockAt)
    {
        var room = new MatchRelay(0.1, 0.1, 0, guestClockAt);
        room.At(10.0, room.Creator.Pass);
        // Ten seconds on the guest's own clip. With a start of 0.0 both passes happen at the same
        // instant, and neither phone knows of the other's when it writes.
        room.At(guestClockAt + 10.0, room.Guest.Pass);
        room.Run();
        foreach (var phone in new[] { room.Creator, room.Guest })
        {
            Assert.Contains("caption ともにパス!!", phone.Calls);
            Assert.Contains("reveal", phone.Calls);
            // A pass must neither take the answer nor lock the phone.
            Assert.False(phone.Took || phone.Locked, phone.Log);
        }
    }

    [Fact]
    public void The_guest_leaving_while_it_answers_lets_the_creator_finish_the_question_alone()
    {
        var room = new MatchRelay(0.05, 0.05, 0, 0);
        room.Creator.PlanBuzz(2.00f);
        room.Guest.PlanBuzz(1.00f);
        room.Run();
        AssertWinner(room.Guest, room.Creator);
        // The creator was locked at the guest's 1.00, before its planned 2.00, so it has no buzz
        // of its own. It must clear the guest's answer and reveal rather than start answering.
        room.Leave(MatchProtocol.Guest);
        room.Run();
        Assert.EndsWith("hide opponent answer | caption 相手が棄権しました!! | reveal", room.Creator.Log);
    }

    [Fact]
    public void A_chance_buzz_after_the_opponent_missed_and_left_still_takes_the_answer()
    {
        var room = new MatchRelay(0.05, 0.05, 0, 0);
        room.Guest.PlanBuzz(1.00f);
        room.Run();
        room.Guest.Answer(right: false, button: 1);
        room.Run();
        Assert.Contains("judge 3", room.Creator.Calls);
        // Leaving after a miss causes no step on a listening phone, so the creator's chance stays
        // open until it presses.
        room.Leave(MatchProtocol.Guest);
        room.Run();
        room.Creator.BuzzNow();
        room.Run();
        Assert.EndsWith("write 2 | write 5 | judge 0", room.Creator.Log);
    }

    [Fact]
    public void The_guest_ready_releases_the_creator_and_the_guest_goes_back_to_listening()
    {
        var room = new MatchRelay(0.05, 0.2, 0, 0);
        // The creator has to be in the question first, so that the guest's ready is what sets its
        // isPhase.
        room.Creator.Protocol.BeginQuestion();
        room.Guest.Protocol.WriteReady();
        room.Run();
        Assert.True(room.Creator.Protocol.isPhase);
        // The echo of 7 makes the guest write 0. Both writes reach the creator in order, which is
        // why it ends up seeing Listening.
        Assert.Equal("write 7 | write 0", room.Guest.Log);
        Assert.Equal(MatchProtocol.Listening, room.Creator.Protocol.vsPart);
    }

    [Fact]
    public void Scripted_players_always_bring_a_question_to_its_reveal_with_one_phone_answering_at_a_time()
    {
        var draw = new SeededRandom(20);
        double Ms(int max) => draw.Range(0, max + 1) / 1000.0;
        // A draw of 0 gives null, a player without a planned press; the others press between 0.30
        // and 9.50 on their own clock.
        float? Press() => draw.Range(0, 5) == 0 ? null : draw.Range(30, 950) / 100f;
        for (int q = 0; q < 400; q++)
        {
            var room = new MatchRelay(() => Ms(300), () => Ms(300), Ms(500), Ms(500));
            var creator = new ScriptedPlayer(room, room.Creator, draw, Press());
            var guest = new ScriptedPlayer(room, room.Guest, draw, Press());
            // Some questions lose a player, either of the two, at a random moment within the first
            // 9 s.
            ScriptedPlayer? leaver = draw.Range(0, 8) == 0 ? (draw.Range(0, 2) == 0 ? creator : guest) : null;
            double leaveAt = Ms(9000);
            if (leaver != null)
                room.At(leaveAt, () =>
                {
                    // A player whose question is already revealed stays, so leaving is tested only
                    // inside a running question.
                    if (leaver.Revealed) return;
                    // Marks the player as excused from the reveal that is required below of
                    // everyone who stays.
                    leaver.Left = true;
                    room.Leave(leaver == creator ? MatchProtocol.Creator : MatchProtocol.Guest);
                });
            room.Run();
            // Gathers both logs, so a failure in any of the 400 questions can be followed from its
            // message.
            string story = $"question {q}: creator {room.Creator.Log}\n guest {room.Guest.Log}";
            foreach (var p in new[] { creator, guest })
            {
                Assert.True(p.Faults.Count == 0, string.Join("; ", p.Faults) + "\n" + story);
                Assert.True(p.Left || p.Revealed, "no reveal\n" + story);
                // Zero is allowed because nobody may press, or the other player may answer; a
                // second take by one player in the same question is an error.
                Assert.InRange(p.Takes, 0, 1);
            }
        }
    }
}
