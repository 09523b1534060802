using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A count-up shown with two decimals that reports a time-out at 10 s. It adds the unscaled frame time, but can be
/// started and stopped at exact clock times (the moment a clip became audible, the moment of a press), so a reading
/// is exact to the hundredth however long the frames are.
/// </summary>
public abstract class CountUpTimer : Component
{
    public const double Limit = 10.0;

    bool running;
    double elapsed;
    /// <summary>Clock time up to which <see cref="elapsed"/> has been counted.</summary>
    double countedUpTo;
    Text? text;

    /// <summary>True while counting. Setting it starts or stops counting at this frame's time.</summary>
    public bool prevPausing
    {
        get => running;
        set
        {
            if (value && !running) countedUpTo = GameTime.Now;
            running = value;
        }
    }

    public float countTime
    {
        get => (float)elapsed;
        set => elapsed = value;
    }

    /// <summary>The count in clock seconds, without the rounding of <see cref="countTime"/>.</summary>
    public double Elapsed => elapsed;

    protected override void Awake() => text = Node.GetComponent<Text>();

    protected override void Start() => elapsed = 0;

    public void Reset()
    {
        SetText(Format(0));
        elapsed = 0;
    }

    public void Pause() => prevPausing = false;

    public void Resume() => prevPausing = true;

    public float getCount() => countTime;

    /// <summary>Starts counting as if it had started at <paramref name="clockTime"/> (which may be a little in the past or future).</summary>
    public void ResumeFrom(double clockTime)
    {
        running = true;
        countedUpTo = clockTime;
    }

    /// <summary>Stops counting at <paramref name="clockTime"/>, the time stamp of the press that stopped it.</summary>
    public void PauseAt(double clockTime)
    {
        if (running) elapsed = Math.Max(0, elapsed + (clockTime - countedUpTo));
        running = false;
        SetText(Format(elapsed));
    }

    protected override void Update()
    {
        if (!running) return;
        double now = GameTime.Now;
        if (now > countedUpTo)
        {
            elapsed += now - countedUpTo;
            countedUpTo = now;
        }
        SetText(Format(elapsed));
        if (elapsed >= Limit)
        {
            SetText(Format(Limit));
            FindReceiver()?.TimeOut();
        }
    }

    /// <summary>The screen told about the time-out; null calls nothing.</summary>
    protected abstract ITimeOutReceiver? FindReceiver();

    /// <summary>Two decimals, as <c>ToString("F2")</c> prints them. Readings up to the limit come from one table of
    /// strings, so a clock shown every frame allocates nothing and an unchanged reading is the same string.</summary>
    public static string Format(double seconds)
    {
        double x = seconds * 100;
        // Off a rounding boundary (by far more than the product's error) rounding x matches rounding the exact value.
        if (x >= 0 && x < Shown.Length - 0.5 && Math.Abs(x - Math.Floor(x) - 0.5) > 1e-6)
            return Shown[(int)Math.Round(x)];
        return seconds.ToString("F2", CultureInfo.InvariantCulture);
    }

    static readonly string[] Shown = MakeShown((int)(Limit * 100) + 1);

    static string[] MakeShown(int count)
    {
        var table = new string[count];
        for (int k = 0; k < count; k++)
            table[k] = (k / 100).ToString(CultureInfo.InvariantCulture) + "." + (k % 100).ToString("00", CultureInfo.InvariantCulture);
        return table;
    }

    void SetText(string s)
    {
        // Same reading, same string: the text keeps its layout.
        if (text != null && !ReferenceEquals(text.Value, s)) text.Value = s;
    }

    /// <summary>The receiver component on the scene object with this name.</summary>
    protected static ITimeOutReceiver? ReceiverNamed(string name)
        => Scenes.Find(name) is { } node ? ReceiverOn(node) : null;

    static ITimeOutReceiver? ReceiverOn(Node node)
    {
        foreach (var c in node.Components)
            if (c is ITimeOutReceiver r) return r;
        return null;
    }
}
