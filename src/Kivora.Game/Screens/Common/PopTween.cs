using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Pops its node in when it is shown: from <see cref="From"/> up past 1 to <see cref="Peak"/> and back to 1 over
/// <see cref="Duration"/>. It can pop again when a watched picture or text changes (a count-in digit, a new score).
/// Never starts below 0.85, so a click in the first frames still lands; scale is 1 again when it ends or the node hides.
/// </summary>
public sealed class PopTween : Component
{
    public float From = 0.88f;
    public float Peak = 1.06f;
    public float Duration = 0.18f;
    /// <summary>Seconds held at <see cref="From"/> before the pop starts (staggered rows).</summary>
    public float Delay;
    /// <summary>Pops again whenever this picture's sprite changes.</summary>
    public Image? WatchSprite;
    /// <summary>Pops again whenever this text's value changes.</summary>
    public Text? WatchText;
    /// <summary>Sprites starting with this pop bigger (<see cref="BigFrom"/> → <see cref="BigPeak"/>).</summary>
    public string? BigSpritePrefix;
    public float BigFrom = 0.85f;
    public float BigPeak = 1.16f;
    public float BigDuration = 0.3f;

    const float MinFrom = 0.85f;
    const float RiseShare = 0.6f;

    CentredScale? scaler;
    double elapsed;
    bool playing;
    float from, peak, duration;
    string? lastSprite;
    string? lastText;

    public bool IsPlaying => playing;
    public float CurrentScale => scaler?.Current ?? 1;

    CentredScale Scaler => scaler ??= new CentredScale(Rect);

    protected override void OnEnable()
    {
        lastSprite = WatchSprite?.Sprite;
        lastText = WatchText?.Value;
        Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    // A copy scales its own node; the watched parts are not remapped, so a row template should set them after cloning.
    protected override Component Clone()
    {
        var copy = (PopTween)base.Clone();
        copy.scaler = null;
        copy.playing = false;
        return copy;
    }

    /// <summary>Starts the pop from the beginning.</summary>
    public void Play()
    {
        bool big = BigSpritePrefix != null && WatchSprite?.Sprite is { } s && s.StartsWith(BigSpritePrefix, StringComparison.Ordinal);
        from = Math.Max(MinFrom, big ? BigFrom : From);
        peak = big ? BigPeak : Peak;
        duration = Math.Max(0.01f, big ? BigDuration : Duration);
        elapsed = -Delay;
        playing = true;
        Scaler.Apply(from);
    }

    /// <summary>Ends the pop at once at scale 1.</summary>
    public void Stop()
    {
        playing = false;
        scaler?.Restore();
    }

    protected override void Update()
    {
        if (WatchSprite != null && WatchSprite.Sprite != lastSprite)
        {
            lastSprite = WatchSprite.Sprite;
            Play();
        }
        if (WatchText != null && WatchText.Value != lastText)
        {
            lastText = WatchText.Value;
            Play();
        }
        if (!playing) return;
        elapsed += GameTime.UnscaledDeltaTime;
        if (elapsed >= duration)
        {
            Stop();
            return;
        }
        Scaler.Apply(ScaleAt((float)(elapsed / duration), from, peak));
    }

    /// <summary>Scale at progress <paramref name="u"/> (0..1): eases out up to the peak, then settles on 1.</summary>
    public static float ScaleAt(float u, float from, float peak)
    {
        if (u <= 0) return from;
        if (u >= 1) return 1;
        if (u < RiseShare)
        {
            float a = u / RiseShare;
            return from + (peak - from) * (1 - (1 - a) * (1 - a));
        }
        float b = (u - RiseShare) / (1 - RiseShare);
        return peak + (1 - peak) * (b * b * (3 - 2 * b));
    }
}
