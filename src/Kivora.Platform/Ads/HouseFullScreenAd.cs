using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>
/// A loaded house ad that covers the whole screen, over every scene change, until its close button is pressed:
/// the promotion card both the interstitial and the rewarded ad show.
/// </summary>
internal abstract class HouseFullScreenAd
{
    public const string CloseButtonName = "adCloseButton";

    protected readonly HouseAdsSdk sdk;
    protected readonly HouseAdContent content;
    Node? overlay;
    bool shown;
    bool destroyed;

    protected HouseFullScreenAd(HouseAdsSdk sdk, HouseAdContent content)
    {
        this.sdk = sdk;
        this.content = content;
    }

    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    /// <summary>The overlay's node name.</summary>
    protected abstract string NodeName { get; }

    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>Draws the overlay; a failure to draw it is reported as the ad failing, not thrown.</summary>
    protected void ShowOverlay(Action<Node> addToCard)
    {
        if (!CanShowAd()) return;
        shown = true;
        try
        {
            overlay = Build(addToCard);
        }
        catch (Exception e)
        {
            Log.Error("house ads: " + NodeName + " could not be drawn: " + e.Message);
            overlay?.DestroyImmediate();
            overlay = null;
            sdk.Raise(() => FullScreenContentFailed?.Invoke(new AdError(e.Message)));
        }
    }

    /// <summary>Forgets the ad. One already on screen stays until the player closes it.</summary>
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

    Node Build(Action<Node> addToCard)
    {
        const float W = 1080, H = 1920;
        var root = UiParts.Node(null!, NodeName, 0, 0, W, H);
        root.DontDestroyOnLoad();
        BackKeyHandler.On(root, Close);   // the back key closes the ad as its close button does
        var shade = UiParts.Box(root, "Shade", 0, 0, W, H, new Color(0.06f, 0.04f, 0.12f, 0.88f));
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
        addToCard(c);

        GameButton.Icon(root, CloseButtonName, Theme.ButtonClose, 890, 250, 140, 140, Close);
        return root;
    }
}
