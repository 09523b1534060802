namespace Kivora.Rules;

/// <summary>
/// What a friend-match screen does when <see cref="MatchProtocol"/> decides: the writes to the room, the judge
/// steps and the opponent's marks. Called on the thread that feeds the protocol its reports.
/// </summary>
public interface IMatchSteps
{
    /// <summary>The own match clock: seconds since this phone's buzzer opened, standing still while paused.</summary>
    float ClipTime { get; }

    /// <summary>Sends the own player table (all eight keys).</summary>
    void Write(IReadOnlyDictionary<string, object?> table);

    /// <summary>Sends the own table again, unchanged, so the opponent compares with a later clip time.</summary>
    void Resend(IReadOnlyDictionary<string, object?> table);

    /// <summary>0 take the answer, 1 locked out, 2 judging, 3 chance, 4 the opponent's chance.</summary>
    void SetJudge(int step);

    /// <summary>The reveal of the question.</summary>
    void SetCorrectAnswer();

    /// <summary>The info caption; <paramref name="plainBalloon"/> puts the balloon back to normal first.</summary>
    void Caption(string text, bool plainBalloon);

    /// <summary>The opponent buzzed (Part 1), or buzzed after this phone's miss or pass (Part 2).</summary>
    void OpponentBuzzed(float pTime, bool afterMiss);

    void OpponentRight();

    void OpponentWrong(int answerNum);

    /// <summary>The opponent's answer countdown digit and its pick as it stands.</summary>
    void OpponentAnswering(string count, string answer);

    void OpponentPassed();

    /// <summary>The own clock shows full (the opponent passed after this phone's miss).</summary>
    void SetPass();

    /// <summary>The opponent left while answering: its answer card and count go.</summary>
    void HideOpponentAnswer();

    /// <summary>Leave the service (the results were on screen when the opponent left).</summary>
    void Disconnect();
}
