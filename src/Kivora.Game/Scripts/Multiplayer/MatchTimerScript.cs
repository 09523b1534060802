using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The question clock of the head-to-head screens: counts unscaled real time from the moment the buzzers open,
/// shows it with two decimals and a growing bar, fires the computer opponent's buzz on the exam screen and the
/// 10-second time-out. Each tick tests the opponent's buzz time before the limit, and a tick in which both fall
/// gives only the buzz. Starts and stops at exact clock times, as the answer timer does.
/// </summary>
public class MatchTimerScript : CountUpTimer
{
    public const string TrialScene = "TrialScene";

    /// <summary>The screen told about the time-out, by the scene it runs in.</summary>
    static readonly Dictionary<string, string> Receivers = new()
    {
        [TrialScene] = "TrialDirector",
        ["FriendMatchScene"] = "FriendMatchDirector",
    };

    /// <summary>The growing bar and the full-length frame.</summary>
    public Image? gauge, maxGauge;
    public RectTransform? rt, mrt;
    /// <summary>The full bar width, the frame's.</summary>
    public float maxValue;
    /// <summary>Remaining fraction of the 10 s.</summary>
    public float t = 1;

    /// <summary>Clock time at which the count reached the opponent's buzz time: the opponent's press stamp.</summary>
    public double ReachedAt { get; private set; }

    protected override void Start()
    {
        FindGauge();
        base.Start();
    }

    /// <summary>The bar's full width is the frame's; the layout gives both after the clock is made.</summary>
    void FindGauge()
    {
        if (mrt != null || maxGauge == null) return;
        rt = gauge?.Node.Rect;
        mrt = maxGauge.Node.Rect;
        maxValue = mrt.Width;
    }

    public override void Reset()
    {
        base.Reset();
        SetBar(0);
    }

    public override void PauseAt(double clockTime)
    {
        base.PauseAt(clockTime);
        SetBar(Fraction);
    }

    /// <summary>Stops with the bar full and "10.00".</summary>
    public void SetPass()
    {
        prevPausing = false;
        SetBar(1);
        SetText("10.00");
    }

    public float GetCount() => countTime;

    protected override void Update()
    {
        if (!count.Running) return;
        double now = GameTime.Now;
        if (Scenes.ActiveSceneName == TrialScene && GameData.vsTurn && count.Reaches(GameData.vsTime, now, out double at))
        {
            // A buzz time already behind the count (never drawn so) fires now.
            ReachedAt = count.Elapsed >= GameData.vsTime ? now : at;
            OnDirector<IOpponentBuzzReceiver>()?.VsCountUp();
            if (!count.Running) return;
        }
        if (count.Reaches(Limit, now, out _))
        {
            SetPass();
            count.Set(Limit);
            FindReceiver()?.TimeOut();
            return;
        }
        count.Tick(now);
        SetText(Format(count.Elapsed));
        SetBar(Fraction);
    }

    float Fraction
    {
        get
        {
            t = (float)((Limit - count.Elapsed) / Limit);
            return 1 - Math.Clamp(t, 0, 1);
        }
    }

    void SetBar(float fraction)
    {
        FindGauge();
        if (rt == null) return;
        rt.SizeDelta = new Vector2(maxValue * fraction, rt.SizeDelta.Y);
        gauge?.Node.SetActive(fraction > 0);
    }

    protected override ITimeOutReceiver? FindReceiver() => OnDirector<ITimeOutReceiver>();

    static T? OnDirector<T>() where T : class
    {
        if (!Receivers.TryGetValue(Scenes.ActiveSceneName, out var name) || Scenes.Find(name) is not { } node) return null;
        foreach (var c in node.Components)
            if (c is T r) return r;
        return null;
    }
}
