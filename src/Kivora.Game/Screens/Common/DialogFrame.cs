using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A modal dialog: a dimmed backdrop that swallows clicks, a panel with a title ribbon, a body area and an
/// OK / cancel row. The root node carries the dialog's name, so screens show and hide it with SetActive.
/// </summary>
public sealed class DialogFrame
{
    public const float ButtonHeight = 140;
    const float Pad = 56;
    const float RibbonHeight = 130;

    public Node Root { get; }
    public Node Panel { get; }
    public Text Title { get; }
    /// <summary>The area between the ribbon and the button row.</summary>
    public Node Body { get; }
    public float BodyWidth { get; }
    public float BodyHeight { get; }
    public Button? Ok { get; private set; }
    public Button? Cancel { get; private set; }

    readonly float panelW, panelH;
    readonly bool hasButtons;

    DialogFrame(Node root, Node panel, Text title, Node body, float w, float h, float bodyW, float bodyH, bool buttons)
    {
        Root = root; Panel = panel; Title = title; Body = body;
        panelW = w; panelH = h; BodyWidth = bodyW; BodyHeight = bodyH; hasButtons = buttons;
    }

    /// <summary>Builds a dialog over the whole of <paramref name="canvas"/>, hidden unless <paramref name="active"/>.</summary>
    /// <param name="buttons">whether the panel keeps room for the OK / cancel row</param>
    /// <param name="centreY">vertical centre of the panel on the canvas</param>
    public static DialogFrame Build(Node canvas, string name, string title, float width = 940, float height = 1000,
                                    bool buttons = true, bool active = false, float centreY = 960)
    {
        var root = UiParts.Fill(canvas, name);
        root.AddComponent<DialogRoot>();
        var dim = root.AddComponent<Image>();
        dim.Color = Theme.Shade;
        dim.RaycastTarget = true;

        float x = (1080 - width) / 2, y = centreY - height / 2;
        var panel = UiParts.Node(root, "Panel", x, y, width, height);
        var face = panel.AddComponent<Image>();
        face.Sprite = Theme.DialogPanel;
        face.Slice = new Vector4(Theme.DialogSlice);
        face.RaycastTarget = true;
        var pop = panel.AddComponent<PopTween>();
        pop.From = 0.9f;
        pop.Peak = 1.03f;
        pop.Duration = 0.2f;

        float ribbonW = Math.Min(width - 20, 820);
        var ribbon = UiParts.Picture(panel, "Ribbon", Theme.DialogTitle, (width - ribbonW) / 2, -RibbonHeight / 2,
                                     ribbonW, RibbonHeight);
        ribbon.PreserveAspect = false;
        var titleText = UiParts.Label(ribbon.Node, "Title", title, 54, Theme.TextOnDark, 0, 0, ribbonW, RibbonHeight,
                                      bold: true);
        titleText.Node.Rect.Stretch(60, 0, 60, 10);
        titleText.BestFit = true;
        titleText.Wrap = false;
        titleText.OutlineColor = Theme.Outline;
        titleText.OutlineWidth = Theme.OutlineWidth;

        float bodyTop = RibbonHeight / 2 + 40;
        float bodyBottom = buttons ? height - Pad - ButtonHeight - 32 : height - Pad;
        float bodyW = width - 2 * Pad, bodyH = bodyBottom - bodyTop;
        var body = UiParts.Node(panel, "Body", Pad, bodyTop, bodyW, bodyH);
        root.SetActive(active);
        return new DialogFrame(root, panel, titleText, body, width, height, bodyW, bodyH, buttons);
    }

    /// <summary>Adds the OK button; with a cancel button as well the two share the row, OK on the right.</summary>
    public Button AddOk(string name, string label, Action onClick, string sprite = Theme.ButtonRed)
    {
        Ok = GameButton.Primary(Panel, name, label, 0, 0, 1, ButtonHeight, onClick, sprite);
        LayoutButtons();
        return Ok;
    }

    public Button AddCancel(string name, string label, Action onClick)
    {
        Cancel = GameButton.Secondary(Panel, name, label, 0, 0, 1, ButtonHeight, onClick);
        LayoutButtons();
        return Cancel;
    }

    /// <summary>What the back key does while this dialog is the topmost thing shown (usually its close or cancel).</summary>
    public DialogFrame ClosesOnBack(Action close)
    {
        BackKeyHandler.On(Root, close);
        return this;
    }

    /// <summary>A wrapped text filling the body.</summary>
    public Text AddMessage(string name, string message, float size = Theme.BodySize,
                           TextAnchor align = TextAnchor.MiddleCenter)
    {
        var text = UiParts.Label(Body, name, message, size, Theme.Text, 0, 0, BodyWidth, BodyHeight, align);
        text.Wrap = true;
        return text;
    }

    /// <summary>A scrolling, wrapped text filling the body (terms, long notes).</summary>
    public Text AddScrollingMessage(string name, string message, float size = Theme.SmallSize)
    {
        var scroll = UiParts.Scroll(Body, name + "Scroll", 0, 0, BodyWidth, BodyHeight);
        var text = UiParts.Label(scroll.Content, name, message, size, Theme.Text, 0, 0, BodyWidth,
                                 WrappedHeight(message, size, BodyWidth, 1.5f), TextAnchor.UpperLeft);
        text.LineSpacing = 1.5f;
        text.Wrap = true;
        return text;
    }

    /// <summary>Height a wrapped text needs, counting a full-width character as one em and others as half.</summary>
    public static float WrappedHeight(string text, float size, float width, float lineSpacing)
    {
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            float ems = 0;
            foreach (char c in line) ems += c < 0x2000 ? 0.55f : 1f;
            lines += Math.Max(1, (int)Math.Ceiling(ems * size / width));
        }
        return lines * size * lineSpacing + size;
    }

    void LayoutButtons()
    {
        if (!hasButtons) throw new InvalidOperationException($"dialog {Root.Name} was built without a button row");
        float y = panelH - Pad - ButtonHeight;
        float full = panelW - 2 * Pad;
        if (Ok != null && Cancel != null)
        {
            float half = (full - 32) / 2;
            Cancel.Node.Rect.Place(Pad, y, half, ButtonHeight);
            Ok.Node.Rect.Place(Pad + half + 32, y, half, ButtonHeight);
        }
        else (Ok ?? Cancel)!.Node.Rect.Place(Pad, y, full, ButtonHeight);
    }
}
