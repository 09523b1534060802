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
        fullWidth = maxGauge?.Rect.SizeDelta.X ?? 0;
        UpdateValue(1);
    }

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
        float w = fullWidth + Math.Clamp(t, 0f, 1f) * (0 - fullWidth);
        gauge.Rect.SizeDelta = new Vector2(w, gauge.Rect.SizeDelta.Y);
    }

    public float FilledWidth => gauge?.Rect.SizeDelta.X ?? 0;
}
