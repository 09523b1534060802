using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>A loaded house interstitial: a promotion over the whole screen with its call to action.</summary>
internal sealed class HouseInterstitialAd : HouseFullScreenAd, IInterstitialAd
{
    public const string Name = "HouseAdInterstitial";

    public HouseInterstitialAd(HouseAdsSdk sdk, HouseAdContent content) : base(sdk, content) { }

    protected override string NodeName => Name;

    public void Show() => ShowOverlay(card =>
    {
        var action = UiParts.Box(card, "Action", 210, 1000, 480, 120, Theme.Primary, 60);
        UiParts.Label(action.Node, "ActionText", content.Action, 46, Color.White, 0, 0, 480, 120, bold: true);
    });
}
