using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The top bar of a screen: a round back button on the left and the current playlist's title.</summary>
public sealed class HeaderBar
{
    public Node Root { get; }
    public Button Back { get; }
    public Text Title { get; }
    public Text Caption { get; }

    HeaderBar(Node root, Button back, Text title, Text caption)
    {
        Root = root; Back = back; Title = title; Caption = caption;
    }

    /// <param name="backName">the back button's node name, as scripts and tests address it</param>
    /// <param name="titleName">the title text's node name (the screens call it <c>playlistTitle</c>)</param>
    public static HeaderBar Build(Node canvas, string backName, Action onBack, string titleName, string title,
                                  string caption = "プレイリスト")
    {
        float h = Theme.HeaderHeight;
        var root = UiParts.Node(canvas, "headerBar", 0, 0, 1080, h);
        var back = root.AddComponent<Image>();
        back.Sprite = Theme.HeaderBar;
        back.RaycastTarget = true;

        var button = GameButton.Icon(root, backName, Theme.ButtonBack, 28, (h - 120) / 2, 120, 120, onBack);
        var captionText = UiParts.Label(root, "Caption", caption, Theme.SmallSize, Theme.Highlight, 176, 20, 860, 44,
                                        TextAnchor.MiddleLeft, bold: true);
        var titleText = UiParts.Label(root, titleName, title, Theme.HeadingSize, Theme.TextOnDark, 176, 62, 860, 86,
                                      TextAnchor.MiddleLeft, bold: true);
        titleText.BestFit = true;
        titleText.Wrap = false;
        titleText.OutlineColor = Theme.Outline;
        titleText.OutlineWidth = Theme.OutlineWidth;
        return new HeaderBar(root, button, titleText, captionText);
    }
}
