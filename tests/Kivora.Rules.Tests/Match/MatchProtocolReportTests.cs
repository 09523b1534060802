/*
 * Feeds one MatchProtocol player tables by hand and compares the exact steps it asks for, which
 * RecordingSteps keeps as text joined by " | ". Phone builds the pair, Table makes the opponent's
 * write, Read delivers a report and returns only what it caused, and Own hands the phone its own
 * table back, as a room echoes a write. Times are readings of each phone's own clip clock, so the
 * smaller one wins whichever report comes first, and a tie goes to the creator. Many tests set
 * parts and times directly to start in the middle of a question.
 */
using Kivora.Rules;

namespace Kivora.Rules.Tests.Match;

/// <summary>One phone's protocol fed reports by hand: what each report makes it do.</summary>
public class MatchProtocolReportTests
{
    const int C = MatchProtocol.Creator, G = MatchProtocol.Guest;

    /// <summary>
    /// The 7 and the title are the same values that Table writes, so both phones describe one
    /// playlist.
    /// </summary>
    static (MatchProtocol p, RecordingSteps s) Phone(int actor = C)
    {
        var s = new RecordingSteps();
        return (new MatchProtocol(actor, s, 7, "テスト"), s);
    }

    /// <summary>A whole player table as the other phone writes it.</summary>
    static Dictionary<string, object?> Table(int part, double pTime = 0, double cTime = 0, string answer = "",
                                              int answerNum = 4, int count = 3) => new(StringComparer.Ordinal)
    {
        [PlayerTable.PlaylistId] = 7,
        [PlayerTable.PlaylistTitle] = "テスト",
        [PlayerTable.Part] = part,
        [PlayerTable.PTime] = pTime,
        [PlayerTable.CTime] = cTime,
        [PlayerTable.Answer] = answer,
        [PlayerTable.AnswerNum] = answerNum,
        [PlayerTable.Count] = count,
    };

    /// <summary>
    /// Clears the log first, so the returned text holds this report's steps alone. It also requires
    /// the report to be accepted; refusals are tested by calling OnPlayerReport directly.
    /// </summary>
    static string Read(MatchProtocol p, RecordingSteps s, int from, IReadOnlyDictionary<string, object?> table)
    {
        s.Calls.Clear();
        Assert.True(p.OnPlayerReport(from, table));
        return s.Log;
    }

    /// <summary>
    /// Passes the live table as it stands, so fields a test has set beforehand decide the answer.
    /// </summary>
    static string Own(MatchProtocol p, RecordingSteps s) => Read(p, s, p.actorNumber, p.Table);

    /// <summary>
    /// The opponent's 1.95 beats the own 2.10, so own 1 against 1 gives "judge 1". Against 0 there
    /// is no reading to compare yet, so "judge 2" waits. Against 4 or 6 the opponent is out and the
    /// answer is taken at once.
    /// </summary>
    [Theory]
    // Own buzz (myTime 2.10) against an opponent still listening (no reading yet), buzzed at 1.95, answering...
    [InlineData(1, 0, false, "judge 2")]
    [InlineData(1, 1, false, "judge 1")]
    [InlineData(1, 5, false, "judge 1")]
    [InlineData(1, 4, false, "write 5 | judge 0")]
    [InlineData(1, 6, false, "write 5 | judge 0")]
    [InlineData(1, 2, false, "")]
    [InlineData(1, 3, false, "")]
    [InlineData(1, 7, false, "")]
    [InlineData(2, 4, false, "write 5 | judge 0")]
    [InlineData(3, 5, false, "reveal")]
    [InlineData(4, 0, false, "judge 4")]
    [InlineData(4, 1, false, "judge 4")]
    [InlineData(4, 4, false, "caption ともに不正解 (plain) | reveal")]
    [InlineData(4, 6, false, "caption 不正解！相手はパス!! (plain) | reveal")]
    [InlineData(6, 0, false, "caption パス！")]
    [InlineData(6, 1, false, "caption パス！")]
    [InlineData(6, 5, false, "caption パス！")]
    [InlineData(6, 4, false, "caption パス！相手は不正解!! | reveal")]
    [InlineData(6, 6, false, "caption ともにパス!! | reveal")]
    [InlineData(6, 6, true, "")]
    [InlineData(6, 3, false, "")]
    [InlineData(7, 0, false, "write 0")]
    [InlineData(0, 1, false, "")]
    [InlineData(5, 1, false, "")]
    public void The_own_write_coming_back_is_answered_by_the_own_part_and_the_opponent_last_part(int own, int vs, bool buzzed, string expected)
    {
        var (p, s) = Phone();
        p.myPart = own;
        p.vsPart = vs;
        p.myTime = 2.10f;
        p.vsTime = 1.95f;
        p.isPass = buzzed;
        Assert.Equal(expected, Own(p, s));
        // Part 7 is passed through: its echo makes the phone write 0 and return to listening.
        if (own == 7) Assert.Equal(0, p.myPart);
    }

    /// <summary>
    /// With an own buzz at 2.10, a listening opponent at 1.80 has not got that far and the table is
    /// sent again; at 2.30 it has passed the buzz and the answer is taken. When the opponent buzzes
    /// at 1.95 against a listening phone, a clock of 1.50 only replies, while 2.40 locks with
    /// "judge 1" and then replies.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1.80, 0, "resend")]
    [InlineData(1, 0, 0, 2.30, 0, "write 5 | judge 0")]
    [InlineData(0, 0, 0, 1.80, 0, "")]
    [InlineData(4, 0, 0, 1.80, 0, "")]
    [InlineData(1, 1, 1.95, 0, 0, "opponent buzzed 1.95 | judge 1")]
    [InlineData(1, 1, 2.30, 0, 0, "opponent buzzed 2.30 | write 5 | judge 0")]
    [InlineData(0, 1, 1.95, 0, 1.50, "opponent buzzed 1.95 | write 0")]
    [InlineData(0, 1, 1.95, 0, 2.40, "opponent buzzed 1.95 | judge 1 | write 0")]
    [InlineData(4, 1, 1.95, 0, 0, "opponent buzzed 1.95")]
    [InlineData(4, 2, 1.95, 0, 0, "opponent buzzed after 1.95")]
    [InlineData(0, 3, 0, 0, 0, "opponent right | reveal")]
    [InlineData(1, 4, 0, 0, 0, "opponent wrong 2 | write 5 | judge 0")]
    [InlineData(0, 4, 0, 0, 0, "opponent wrong 2 | judge 3")]
    [InlineData(4, 4, 0, 0, 0, "opponent wrong 2 | caption ともに不正解！ (plain) | reveal")]
    [InlineData(6, 4, 0, 0, 0, "opponent wrong 2 | caption 相手は不正解！自分はパス!! (plain) | reveal")]
    [InlineData(0, 5, 0, 0, 0, "opponent answering 2 曲1")]
    [InlineData(6, 6, 0, 0, 0, "opponent passed | caption ともにパス!! | reveal")]
    [InlineData(4, 6, 0, 0, 0, "opponent passed | caption 相手はパス！自分は不正解!! | set pass | reveal")]
    [InlineData(1, 6, 0, 0, 0, "opponent passed | write 5 | judge 0")]
    [InlineData(0, 6, 0, 0, 0, "opponent passed")]
    [InlineData(0, 7, 0, 0, 0, "")]
    public void The_opponent_write_is_answered_by_its_part_and_the_own_part(int own, int part, double pTime, double cTime, float clock, string expected)
    {
        var (p, s) = Phone();
        p.myPart = own;
        // Only a phone that has buzzed holds a reading; the other rows keep 0.
        p.myTime = own == 1 ? 2.10f : 0;
        s.clock = clock;
        Assert.Equal(expected, Read(p, s, G, Table(part, pTime, cTime, answer: "曲1", answerNum: 2, count: 2)));
        // Once it concedes, the phone counts the opponent as answering without waiting for its
        // part 5. Otherwise the reported part is stored as it came.
        Assert.Equal(expected.Contains("judge 1") ? MatchProtocol.Answering : part, p.vsPart);
    }

    [Fact]
    public void A_reading_from_the_last_question_does_not_decide_the_next()
    {
        var (p, s) = Phone(C);
        // After the reveal, the opponent answers a stale re-send with its clock at 6.00.
        Read(p, s, G, Table(0, cTime: 6.00));
        Assert.Equal(6.00f, p.vsCurrentTime);
        // Must drop the 6.00 kept from the last question. If it stayed, a buzz at 2.10 would seem
        // already passed by the opponent and take the answer at once, instead of waiting with
        // "judge 2".
        p.BeginQuestion();
        Assert.Equal(0, p.Table[PlayerTable.CTime]);
        p.Buzz(2.10f);
        Assert.Equal("judge 2", Own(p, s));
    }

    [Fact]
    public void A_phone_told_of_a_buzz_while_listening_replies_with_its_own_clock_and_locks_only_once_past_it()
    {
        var (p, s) = Phone(G);
        s.clock = 1.50f;
        Read(p, s, C, Table(1, pTime: 2.10));
        // Compared to six decimals, because the clock is a float widened to double. At 1.50 the
        // phone is short of the buzz at 2.10, so it reports its reading and goes on listening.
        Assert.Equal(1.50, (double)s.LastWrite[PlayerTable.CTime]!, 6);
        Assert.Equal(0, PlayerTable.ToInt(s.LastWrite[PlayerTable.Part]));
        Assert.False(s.Locked);

        s.clock = 2.20f;
        Read(p, s, C, Table(1, pTime: 2.10));
        Assert.Equal(2.20, (double)s.LastWrite[PlayerTable.CTime]!, 6);
        Assert.True(s.Locked);
        // Locked out, the phone cannot buzz into the answer: it writes nothing and stays locked.
        s.Calls.Clear();
        // The log was just cleared, so this "judge 1" comes from the refused press itself: it
        // repeats the lock and sends no table.
        Assert.False(p.Buzz(2.30f));
        Assert.Equal("judge 1", s.Log);
    }

    /// <summary>
    /// The four paths settle the race on the own echo or on the opponent's report, against a buzz
    /// time or a mere clock reading. At 2.10 each the creator takes and the guest does not; a
    /// listening creator has to reach 2.11 before the guest's 2.10 wins.
    /// </summary>
    [Theory]
    [InlineData(C, "own, opponent listening", 2.10f, 2.30f, true)]
    [InlineData(C, "own, opponent listening", 2.10f, 2.10f, true)]
    [InlineData(G, "own, opponent listening", 2.10f, 2.10f, false)]
    [InlineData(G, "own, opponent listening", 2.10f, 2.11f, true)]
    [InlineData(C, "own, opponent buzzed", 2.10f, 2.10f, true)]
    [InlineData(G, "own, opponent buzzed", 2.10f, 2.10f, false)]
    [InlineData(G, "own, opponent buzzed", 1.95f, 2.10f, true)]
    [InlineData(C, "opponent buzzed", 2.10f, 1.95f, false)]
    [InlineData(C, "opponent buzzed", 2.10f, 2.10f, true)]
    [InlineData(G, "opponent buzzed", 2.10f, 2.10f, false)]
    [InlineData(C, "opponent reading", 2.10f, 2.10f, true)]
    [InlineData(G, "opponent reading", 2.10f, 2.10f, false)]
    [InlineData(G, "opponent reading", 2.10f, 2.40f, true)]
    public void A_race_goes_to_the_smaller_own_reading_and_an_exact_tie_to_the_creator(int actor, string path, float mine, float theirs, bool takes)
    {
        var (p, s) = Phone(actor);
        // Gives the other of the two actor numbers, whichever one this phone has.
        int other = C + G - actor;
        p.Buzz(mine);
        switch (path)
        {
            case "own, opponent listening":
                p.vsCurrentTime = theirs;
                Own(p, s);
                break;
            case "own, opponent buzzed":
                p.vsPart = MatchProtocol.Buzzed;
                p.vsTime = theirs;
                Own(p, s);
                break;
            case "opponent buzzed":
                Read(p, s, other, Table(1, pTime: theirs));
                break;
            case "opponent reading":
                Read(p, s, other, Table(0, cTime: theirs));
                break;
        }
        Assert.Equal(takes, s.Took);
        // A phone that does not take stays at Buzzed, so its press still stands if the winner
        // misses.
        Assert.Equal(takes ? MatchProtocol.Answering : MatchProtocol.Buzzed, p.myPart);
    }

    /// <summary>
    /// Parts 4 and 6 put the opponent out of the question, so the late buzz is written as 2 and
    /// needs no race; after 0 or 1 it is written as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    public void A_buzz_writes_part_1_before_the_opponent_answered_and_part_2_after_its_miss_or_pass(int vs, int part)
    {
        var (p, s) = Phone(G);
        p.vsPart = vs;
        Assert.True(p.Buzz(3.25f));
        Assert.Equal("write " + part, s.Log);
        Assert.Equal(3.25f, PlayerTable.ToSeconds(s.LastWrite[PlayerTable.PTime]));
        // A buzz also sets isPass, the flag that silences the echo of a pass in the table of own
        // parts above.
        Assert.Equal((part, 3.25f, true), (p.myPart, p.myTime, p.isPass));
        // The write carries the full set of keys, not only the changed ones, so a reader can rely
        // on one report alone.
        Assert.Equal(PlayerTable.Keys.Order(), s.LastWrite.Keys.Order());
    }

    [Fact]
    public void The_answer_is_taken_once_per_question_and_the_reveal_writes_the_cleared_table()
    {
        var (p, s) = Phone();
        p.Buzz(1.0f);
        p.WriteCount(2);
        p.TakeAnswer();
        // The second call must add nothing to the log. The write of the answer shows a count of 3
        // although 2 was written just before.
        p.TakeAnswer();
        Assert.Equal("write 1 | write 1 | write 5 | judge 0", s.Log);
        Assert.Equal(3, PlayerTable.ToInt(s.LastWrite[PlayerTable.Count]));

        p.WritePick("曲2", wrongButton: 2);
        p.WriteResult(MatchProtocol.Wrong);
        p.WriteReveal();
        var reveal = s.LastWrite;
        Assert.Equal((0, 0, 0, "", 3), (reveal[PlayerTable.Part], reveal[PlayerTable.PTime], reveal[PlayerTable.CTime], reveal[PlayerTable.Answer], reveal[PlayerTable.Count]));
        // The phone's own fields are cleared along with the table, so no part or reading reaches
        // the next question.
        Assert.Equal((0, 0, 0f, 0f, 0f, 0f), (p.myPart, p.vsPart, p.myTime, p.vsTime, p.myCurrentTime, p.vsCurrentTime));

        s.Calls.Clear();
        // The reveal clears the parts but not the mark that the answer was taken; only
        // NextQuestion lets TakeAnswer work again.
        p.TakeAnswer();
        Assert.Equal("", s.Log);
        p.NextQuestion();
        p.TakeAnswer();
        Assert.Equal("write 5 | judge 0", s.Log);
    }

    [Fact]
    public void A_report_without_a_part_is_refused_and_changes_nothing_while_other_value_kinds_are_read()
    {
        var (p, s) = Phone();
        p.vsPart = MatchProtocol.Buzzed;
        // Part 4 would normally replace the stored Buzzed and cause steps. Without its part the
        // table is refused before anything is stored.
        var broken = Table(4);
        broken.Remove(PlayerTable.Part);
        Assert.False(p.OnPlayerReport(G, broken));
        Assert.Empty(s.Calls);
        Assert.Equal(MatchProtocol.Buzzed, p.vsPart);

        // A part as a long or as text, a time as an int 0, as another client's serialiser may send them.
        var t = Table(1);
        t[PlayerTable.Part] = 1L;
        t[PlayerTable.PTime] = 0;
        s.clock = 0.5f;
        // The int 0 is read as 0.00, which a clock of 0.5 has already passed, so the phone locks
        // and then replies.
        Assert.Equal("opponent buzzed 0.00 | judge 1 | write 0", Read(p, s, G, t));
        t[PlayerTable.Part] = "6";
        Assert.Equal("opponent passed", Read(p, s, G, t));
    }

    /// <summary>
    /// From the results the phone just disconnects. Otherwise own parts 4 and 6 end in a reveal,
    /// and 1 and 2 take the answer. Own part 0 depends on the opponent: at 1 or 5 the question
    /// ends, while at 0 or 4 nothing happens and the player may still buzz.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 1, "disconnect")]
    [InlineData(false, 6, 0, "caption パス！相手は棄権しました!! | reveal")]
    [InlineData(false, 4, 0, "caption 不正解！相手は棄権しました!! | reveal")]
    [InlineData(false, 1, 0, "write 5 | judge 0")]
    [InlineData(false, 2, 4, "write 5 | judge 0")]
    [InlineData(false, 0, 5, "hide opponent answer | caption 相手が棄権しました!! | reveal")]
    [InlineData(false, 0, 1, "caption 相手が棄権しました!! | reveal")]
    [InlineData(false, 0, 0, "")]
    [InlineData(false, 0, 4, "")]
    public void The_opponent_leaving_disconnects_from_the_results_and_otherwise_settles_by_the_own_part(bool results, int own, int vs, string expected)
    {
        var (p, s) = Phone();
        p.myPart = own;
        p.vsPart = vs;
        p.OnOpponentLeft(results);
        Assert.Equal(expected, s.Log);
        // Both flags are set in every row, even where no step is asked for. isPhase is the one the
        // guest's ready also sets, so a phone waiting on it is released.
        Assert.True(p.isOtherPlayerLeftRoom && p.isPhase);
    }

    [Theory]
    [InlineData(C, 1, "write 5 | judge 0")]
    [InlineData(C, 2, "write 5 | judge 0")]
    [InlineData(C, 3, "reveal")]
    [InlineData(C, 4, "caption 不正解！相手は棄権しました!! | reveal")]
    [InlineData(C, 6, "caption パス！相手は棄権しました!! | reveal")]
    [InlineData(C, 0, "")]
    [InlineData(C, 5, "")]
    // A report of the opponent's still in flight when it left counts only by the own part too.
    [InlineData(G, 4, "caption 不正解！相手は棄権しました!! | reveal")]
    [InlineData(G, 5, "")]
    public void After_the_opponent_left_every_report_counts_only_by_the_own_part(int from, int own, string expected)
    {
        var (p, s) = Phone();
        // Called before the parts are set, so it only marks the opponent as gone; Read then clears
        // any steps it caused.
        p.OnOpponentLeft(resultsShown: false);
        p.myPart = own;
        // Answering would change the outcome if it still counted: own 1 against 5 gives "judge 1"
        // with the opponent present, but here the answer is taken.
        p.vsPart = MatchProtocol.Answering;
        Assert.Equal(expected, Read(p, s, from, from == C ? p.Table : Table(3)));
    }
}
