/*
 * Asks the SDK for a promotion and draws it as a strip across the 1080 by 1920 canvas. Load stores
 * the content when the SDK's callback brings it and raises Loaded, or LoadFailed when there is
 * none; Show then builds the node tree from that content. Show does nothing until content has
 * arrived and a scene is active. Destroy sets a flag that makes late callbacks and further Show
 * calls do nothing.
 */
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>A house banner: a strip at the bottom (or top) of the screen with a promotion.</summary>
internal sealed class HouseBannerView : IBannerView
{
    public const string NodeName = "HouseAdBanner";
    const float CanvasWidth = 1080, CanvasHeight = 1920;

    readonly HouseAdsSdk sdk;
    readonly AdSize size;
    readonly AdPosition position;
    HouseAdContent? content;
    Node? node;
    bool destroyed;

    public HouseBannerView(HouseAdsSdk sdk, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        this.size = size;
        this.position = position;
    }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;

    public Node? View => node;

    public void Load(AdRequest request)
    {
        sdk.LoadContent((c, error) =>
        {
            if (destroyed) return;
            if (c == null)
            {
                LoadFailed?.Invoke(error ?? new AdError("no ad"));
                return;
            }
            content = c;
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (destroyed || content == null || Scenes.Active == null) return;
        // A repeated Show replaces the earlier strip instead of stacking a second one over it.
        node?.DestroyImmediate();
        float w = Math.Min(size.Width, CanvasWidth), h = size.Height;
        // Y counts down from the top: a bottom strip 150 high starts at 1770, a top one at 0.
        float y = position == AdPosition.Bottom ? CanvasHeight - h : 0;
        var root = UiParts.Node(null!, NodeName, (CanvasWidth - w) / 2, y, w, h);
        var back = UiParts.Box(root, "Back", 0, 0, w, h, Color.Hex("#FFFFFFF2"));
        back.RaycastTarget = true;
        UiParts.Box(root, "Rule", 0, position == AdPosition.Bottom ? 0 : h - 6, w, 6, Theme.Primary);
        float pic = h - 24;
        UiParts.Picture(root, "Picture", content.Picture, 20, 12, pic * 1.6f, pic);
        // For h = 168 the picture is 144 high and 230.4 wide, so text starts at 270.4; the 150
        // kept free on the right holds the tag.
        float textX = 40 + pic * 1.6f;
        var head = UiParts.Label(root, "Headline", content.Headline, 40, Theme.Text, textX, 14, w - textX - 150, h * 0.5f,
                                 TextAnchor.MiddleLeft, bold: true);
        head.BestFit = true;
        head.Wrap = false;
        var body = UiParts.Label(root, "Body", content.Body, 28, Theme.TextMuted, textX, h * 0.52f, w - textX - 150, h * 0.4f,
                                 TextAnchor.UpperLeft);
        body.BestFit = true;
        var tag = UiParts.Box(root, "Tag", w - 120, 16, 96, 48, Theme.Highlight, 12);
        UiParts.Label(tag.Node, "TagText", "広告", 28, Theme.Text, 0, 0, 96, 48, bold: true);
        node = root;
    }

    public void Destroy()
    {
        destroyed = true;
        if (node != null && !node.IsDestroyed) node.DestroyImmediate();
        node = null;
    }
}
