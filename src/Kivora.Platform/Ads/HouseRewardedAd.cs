using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>
/// A loaded house rewarded ad: a promotion with a visible countdown. The reward is earned when the countdown
/// reaches zero; the close button works at any time, and closing early earns nothing.
/// </summary>
internal sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    public const string Name = "HouseAdRewarded";
    public const string CountdownName = "rewardCountdown";

    readonly double seconds;

    public HouseRewardedAd(HouseAdsSdk sdk, HouseAdContent content, double seconds) : base(sdk, content) => this.seconds = seconds;

    protected override string NodeName => Name;

    public string ResponseInfo => "house ad \"" + content.Headline + "\"";

    public void Show(Action<AdReward> onReward) => ShowOverlay(card =>
    {
        var countdown = UiParts.Label(card, CountdownName, "", 44, Theme.Primary, 50, 1000, 800, 120, bold: true);
        var timer = card.AddComponent<RewardCountdown>();
        timer.Seconds = seconds;
        timer.Label = countdown;
        timer.Earned = () => sdk.Raise(() => onReward(new AdReward(1, "continue")));
    });
}
