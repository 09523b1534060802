using System.Globalization;
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The question clock of the head-to-head screens: counts unscaled real time from the moment the buzzers open,
/// shows it with two decimals and a growing bar, fires the computer opponent's buzz on the exam screen and the
/// 10-second time-out. Each tick tests the opponent's buzz time before the limit, and a tick in which both fall
/// gives only the buzz. Starts and stops at exact clock times, so readings do not depend on frame length.
/// </summary>
public class MatchTimerScript : Component, IRoundClock
{
    public const double Limit = 10.0;
    public const string TrialScene = "TrialScene";

    /// <summary>The screen told about the time-out, by the scene it runs in.</summary>
    static readonly Dictionary<string, string> Receivers = new()
    {
        [TrialScene] = "TrialDirector",
        ["FriendMatchScene"] = "FriendMatchDirector",
    };

    ExactCount count;
    Text? text;

    /// <summary>The growing bar and the full-length frame.</summary>
    public Image? gauge, maxGauge;
    public RectTransform? rt, mrt;
    /// <summary>The full bar width, the frame's.</summary>
    public float maxValue;
    /// <summary>Remaining fraction of the 10 s.</summary>
    public float t = 1;

    /// <summary>Clock time at which the count reached the opponent's buzz time: the opponent's press stamp.</summary>
    public double ReachedAt { get; private set; }

    public bool prevPausing
    {
        get => count.Running;
        set => count.SetRunning(value, GameTime.Now);
    }

    public float countTime
    {
        get => (float)count.Elapsed;
        set => count.Set(value);
    }

    public double Elapsed => count.Elapsed;

    public bool IsRunning => count.Running;

    protected override void Awake()
    {
        text = Node.GetComponent<Text>();
        t = 1;
    }

    protected override void Start()
    {
        FindGauge();
        count.Set(0);
    }

    /// <summary>The bar's full width is the frame's; the layout gives both after the clock is made.</summary>
    void FindGauge()
    {
        if (mrt != null || maxGauge == null) return;
        rt = gauge?.Node.Rect;
        mrt = maxGauge.Node.Rect;
        maxValue = mrt.Width;
    }

    public void Reset()
    {
        count.Set(0);
        SetBar(0);
        SetText("0.00");
    }

    public void Pause() => prevPausing = false;

    public void Resume() => prevPausing = true;

    public void ResumeFrom(double clockTime) => count.ResumeFrom(clockTime);

    public void PauseAt(double clockTime)
    {
        count.PauseAt(clockTime);
        Show();
    }

    /// <summary>Stops with the bar full and "10.00".</summary>
    public void SetPass()
    {
        count.SetRunning(false, GameTime.Now);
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
            OpponentReceiver()?.VsCountUp();
            if (!count.Running) return;
        }
        if (count.Reaches(Limit, now, out _))
        {
            SetPass();
            count.Set(Limit);
            TimeOutReceiver()?.TimeOut();
            return;
        }
        count.Tick(now);
        Show();
    }

    void Show()
    {
        t = (float)((Limit - count.Elapsed) / Limit);
        SetBar(1 - Math.Clamp(t, 0, 1));
        SetText(Format(count.Elapsed));
    }

    void SetBar(float fraction)
    {
        FindGauge();
        if (rt == null) return;
        rt.SizeDelta = new Vector2(maxValue * fraction, rt.SizeDelta.Y);
        if (gauge != null) gauge.Node.SetActive(fraction > 0);
    }

    public static string Format(double seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture);

    void SetText(string s)
    {
        if (text != null) text.Value = s;
    }

    static T? OnDirector<T>(string scene) where T : class
    {
        if (!Receivers.TryGetValue(scene, out var name) || Scenes.Find(name) is not { } node) return null;
        foreach (var c in node.Components)
            if (c is T r) return r;
        return null;
    }

    static IOpponentBuzzReceiver? OpponentReceiver() => OnDirector<IOpponentBuzzReceiver>(Scenes.ActiveSceneName);

    static ITimeOutReceiver? TimeOutReceiver() => OnDirector<ITimeOutReceiver>(Scenes.ActiveSceneName);
}
