using Kivora.Rules;

namespace Kivora.Rules.Tests.Match;

/// <summary>
/// One phone on a <see cref="MatchRelay"/>: its protocol, its match clock (running from its buzzer's opening,
/// standing still while buzzed or locked out) and the screen's re-send pacing.
/// </summary>
public sealed class RelayedPhone : RecordingSteps
{
    /// <summary>As the screen paces it: a re-sent table waits this long after the last write.</summary>
    public const double ResendInterval = 0.1;

    readonly MatchRelay relay;
    public readonly MatchProtocol Protocol;
    public readonly double ClockStartsAt;

    double accumulated;
    double? runningSince;
    bool buzzerOpen;
    double lastSentAt = double.NegativeInfinity;
    int resendPlan;

    /// <summary>Tables that went up this phone's link, re-sends included.</summary>
    public int Sent { get; private set; }

    /// <summary>When this phone took the answer, on the relay's clock.</summary>
    public double? TookAt { get; private set; }

    public bool BuzzerOpen => buzzerOpen;

    /// <summary>Whether the results are on screen (the opponent leaving then disconnects).</summary>
    public bool ResultsShown;

    public RelayedPhone(MatchRelay relay, int player, double clockStartsAt)
    {
        this.relay = relay;
        ClockStartsAt = clockStartsAt;
        Protocol = new MatchProtocol(player, this, 7, "テスト");
        relay.At(clockStartsAt, () =>
        {
            if (Locked) return;
            runningSince = relay.Now;
            buzzerOpen = true;
        });
    }

    public override float ClipTime => (float)(accumulated + (runningSince is { } s ? relay.Now - s : 0));

    /// <summary>Presses at own clip time <paramref name="at"/>, unless the buzzer has closed by then.</summary>
    public void PlanBuzz(float at) => relay.At(ClockStartsAt + at, () =>
    {
        if (buzzerOpen && runningSince != null) Press(at);
    });

    public void BuzzNow() => Press(ClipTime);

    void Press(float at)
    {
        accumulated = at;
        runningSince = null;
        buzzerOpen = false;
        Protocol.Buzz(at);
    }

    /// <summary>The pick now; its verdict is written 0.8 s later, as the screen does.</summary>
    public void Answer(bool right, int button = 0)
    {
        Protocol.WritePick("曲" + button, right ? null : button);
        relay.At(relay.Now + 0.8, () => Protocol.WriteResult(right ? MatchProtocol.Right : MatchProtocol.Wrong));
    }

    /// <summary>The clip timer's 10 s while listening.</summary>
    public void Pass()
    {
        buzzerOpen = false;
        runningSince = null;
        Protocol.WriteResult(MatchProtocol.Passed);
    }

    public override void Write(IReadOnlyDictionary<string, object?> table)
    {
        base.Write(table);
        Send(table);
    }

    public override void Resend(IReadOnlyDictionary<string, object?> table)
    {
        base.Resend(table);
        if (relay.Now - lastSentAt >= ResendInterval)
        {
            Send(table);
            return;
        }
        int plan = ++resendPlan;
        relay.At(lastSentAt + ResendInterval, () =>
        {
            if (plan == resendPlan) Send(Protocol.Table);
        });
    }

    void Send(IReadOnlyDictionary<string, object?> table)
    {
        resendPlan++;
        lastSentAt = relay.Now;
        Sent++;
        relay.Send(Protocol.actorNumber, new Dictionary<string, object?>(table, StringComparer.Ordinal));
    }

    public override void SetJudge(int step)
    {
        base.SetJudge(step);
        switch (step)
        {
            case 0:
                TookAt ??= relay.Now;
                break;
            case 1:
                Stop();
                buzzerOpen = false;
                break;
            case 3:
                Resume();
                buzzerOpen = true;
                break;
            case 4:
                if (Protocol.vsPart != MatchProtocol.Buzzed) Resume();
                break;
        }
    }

    void Stop()
    {
        if (runningSince is { } s) accumulated += relay.Now - s;
        runningSince = null;
    }

    void Resume()
    {
        if (runningSince == null && relay.Now >= ClockStartsAt) runningSince = relay.Now;
    }

    internal void Receive(int from, Dictionary<string, object?> table) => Protocol.OnPlayerReport(from, table);

    internal void OpponentLeft() => Protocol.OnOpponentLeft(ResultsShown);
}
