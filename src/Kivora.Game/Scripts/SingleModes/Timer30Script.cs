using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The thirty-second budget: counts down only while running (listening and choosing), shows the seconds left and
/// a bar, and tells <see cref="Time30Director"/> when it is used up. It starts and stops at exact clock times like
/// the answer timer, so the two agree on when listening began.
/// </summary>
public class Timer30Script : Component
{
    public const float Budget = 30;

    /// <summary>Seconds left of the running screen's budget.</summary>
    public static float currentTime;

    public float countTime = Budget;
    /// <summary>Fraction of the budget left.</summary>
    public float t = 1;
    /// <summary>The bar's full width, read when the component wakes.</summary>
    public float maxValue;
    public RectTransform? rt;

    ExactCount used;
    Text? text;

    /// <summary>True while counting. Setting it starts or stops counting at this frame's time.</summary>
    public bool prevPausing
    {
        get => used.Running;
        set => used.SetRunning(value, GameTime.Now);
    }

    /// <summary>The budget used, in clock seconds.</summary>
    public double Used => used.Elapsed;

    protected override void Awake()
    {
        text = Node.GetComponent<Text>();
        var gauge = Node.Parent?.FindDeep(Time30Controls.Gauge) ?? Node.FindDeep(Time30Controls.Gauge);
        rt = gauge?.Rect;
        maxValue = rt?.SizeDelta.X ?? 0;
    }

    protected override void Start() => SetUp();

    void SetUp()
    {
        countTime = Budget;
        used = default;
        Show(Budget);
    }

    public void Pause() => prevPausing = false;

    public void Resume() => prevPausing = true;

    /// <summary>Starts counting from <paramref name="clockTime"/>, the moment the buzzer opened.</summary>
    public void ResumeFrom(double clockTime) => used.ResumeFrom(clockTime);

    public void Reset()
    {
        SetText("0.00");
        SetUp();
    }

    /// <summary>The budget used.</summary>
    public float getCount() => Budget - currentTime;

    protected override void Update()
    {
        if (!used.Running) return;
        double now = GameTime.Now;
        used.Tick(now);
        if (used.Elapsed < countTime)
        {
            Show((float)(countTime - used.Elapsed));
            return;
        }
        // Exactly used up, however long the last frame was; stopped here so it is told once.
        used.PauseAt(now);
        used.Set(countTime);
        Show(0);
        (Scenes.Find(Time30Director.ObjectName)?.GetComponent<Time30Director>())?.TimeUp();
    }

    void Show(float left)
    {
        currentTime = Math.Max(0, left);
        GameData.current = currentTime;
        // From the shared reading table: a running budget allocates nothing per frame.
        SetText(CountUpTimer.Format(currentTime));
        t = Math.Clamp(currentTime / countTime, 0, 1);
        if (rt != null) rt.SizeDelta = new System.Numerics.Vector2(t * maxValue, rt.SizeDelta.Y);
    }

    void SetText(string s)
    {
        if (text != null && !ReferenceEquals(text.Value, s)) text.Value = s;
    }
}
