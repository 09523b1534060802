/*
 * Counts down from Seconds in unscaled time, rewrites Label when the whole second changes, and
 * invokes Earned in the frame that brings the remainder to zero.
 */
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Platform.Ads;

/// <summary>Counts the ad down on screen and grants the reward once, at zero.</summary>
internal sealed class RewardCountdown : Component
{
    public double Seconds;
    public Text? Label;
    public Action? Earned;
    double left = double.NaN;
    int shown = -1;

    protected override void Update()
    {
        // NaN marks a countdown not yet started, so Seconds can be assigned after the component is
        // added.
        if (double.IsNaN(left)) left = Seconds;
        if (left <= 0) return;
        left -= GameTime.UnscaledDeltaTime;
        int whole = (int)Math.Ceiling(Math.Max(0, left));
        if (whole != shown && Label != null)
        {
            shown = whole;
            Label.Value = whole > 0 ? "あと " + whole.ToString(CultureInfo.InvariantCulture) + " 秒で特典がもらえます" : "特典を獲得しました！ ×で閉じる";
        }
        if (left <= 0) Earned?.Invoke();
    }
}
