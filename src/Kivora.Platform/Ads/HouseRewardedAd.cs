using System.Globalization;
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>
/// A loaded house rewarded ad: a full-screen promotion with a visible countdown. The reward is earned when the
/// countdown reaches zero; the close button works at any time, and closing early earns nothing.
/// </summary>
internal sealed class HouseRewardedAd : IRewardedAd
{
    public const string NodeName = "HouseAdRewarded";
    public const string CloseButtonName = "adCloseButton";
    public const string CountdownName = "rewardCountdown";

    readonly HouseAdsSdk sdk;
    readonly HouseAdContent content;
    readonly double seconds;
    Node? overlay;
    bool shown, destroyed;

    public HouseRewardedAd(HouseAdsSdk sdk, HouseAdContent content, double seconds)
    {
        this.sdk = sdk;
        this.content = content;
        this.seconds = seconds;
    }

    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public string ResponseInfo => "house ad \"" + content.Headline + "\"";

    public bool CanShowAd() => !shown && !destroyed;

    public void Show(Action<AdReward> onReward)
    {
        if (!CanShowAd()) return;
        shown = true;
        try
        {
            overlay = Build(onReward);
        }
        catch (Exception e)
        {
            Log.Error("house ads: rewarded ad could not be drawn: " + e.Message);
            overlay?.DestroyImmediate();
            overlay = null;
            sdk.Raise(() => FullScreenContentFailed?.Invoke(new AdError(e.Message)));
        }
    }

    public void Destroy()
    {
        destroyed = true;
        FullScreenContentClosed = null;
        FullScreenContentFailed = null;
    }

    void Close()
    {
        if (overlay != null && !overlay.IsDestroyed) overlay.Destroy();
        overlay = null;
        var closed = FullScreenContentClosed;
        if (closed != null) sdk.Raise(closed);
    }

    Node Build(Action<AdReward> onReward)
    {
        const float W = 1080, H = 1920;
        var root = UiParts.Node(null!, NodeName, 0, 0, W, H);
        root.DontDestroyOnLoad();
        var shade = UiParts.Box(root, "Shade", 0, 0, W, H, new Color(0.06f, 0.04f, 0.12f, 0.92f));
        shade.RaycastTarget = true;

        var card = UiParts.Picture(root, "Card", Theme.DialogPanel, 90, 330, 900, 1180);
        card.PreserveAspect = false;
        card.Slice = new System.Numerics.Vector4(Theme.DialogSlice);
        card.RaycastTarget = true;
        var c = card.Node;
        var tag = UiParts.Box(c, "Tag", 50, 50, 130, 60, Theme.Highlight, 14);
        UiParts.Label(tag.Node, "TagText", "広告", 34, Theme.Text, 0, 0, 130, 60, bold: true);
        UiParts.Label(c, "Sponsor", "Kivora からのおしらせ", 32, Theme.TextMuted, 200, 50, 500, 60, TextAnchor.MiddleLeft);
        UiParts.Picture(c, "Picture", content.Picture, 150, 150, 600, 460);
        var head = UiParts.Label(c, "Headline", content.Headline, 62, Theme.Text, 50, 650, 800, 170, bold: true);
        head.BestFit = true;
        UiParts.Label(c, "Body", content.Body, 40, Theme.TextMuted, 70, 830, 760, 130);
        var countdown = UiParts.Label(c, CountdownName, "", 44, Theme.Primary, 50, 1000, 800, 120, bold: true);

        var timer = root.AddComponent<RewardCountdown>();
        timer.Seconds = seconds;
        timer.Label = countdown;
        timer.Earned = () => sdk.Raise(() => onReward(new AdReward(1, "continue")));

        GameButton.Icon(root, CloseButtonName, Theme.ButtonClose, 890, 250, 140, 140, Close);
        return root;
    }
}
