using System.Globalization;
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The complete mode's progress: "/ total" and a gauge bar filled to the share of the playlist answered.</summary>
public class TimerCompScript : Component
{
    /// <summary>The gauge frame, whose width is the full width, and the bar inside it.</summary>
    public Node? maxGauge;
    public Node? gauge;
    public int total;
    float fullWidth;
    Text? text;

    protected override void Awake()
    {
        text = Node.GetComponent<Text>();
        UpdateValue(1);
    }

    // Read on first use: the layout wires the frame after the component is added (and awake).
    float FullWidth => fullWidth > 0 ? fullWidth : fullWidth = maxGauge?.Rect.SizeDelta.X ?? 0;

    public void setMax(int i)
    {
        total = i;
        SongCard.Set(text, "/ " + i.ToString(CultureInfo.InvariantCulture));
    }

    public void setCurrent(int i)
    {
        if (total <= 0) return;
        UpdateValue((float)(total - i) / total);
    }

    /// <summary>t is the share still to go: the bar's width is the full width less t of it.</summary>
    public void UpdateValue(float t)
    {
        if (gauge == null) return;
        float full = FullWidth;
        float w = full + Math.Clamp(t, 0f, 1f) * (0 - full);
        gauge.Rect.SizeDelta = new Vector2(w, gauge.Rect.SizeDelta.Y);
    }

    public float FilledWidth => gauge?.Rect.SizeDelta.X ?? 0;
}
