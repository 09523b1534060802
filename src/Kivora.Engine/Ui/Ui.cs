namespace Kivora.Engine;

/// <summary>
/// Builders for laying screens out in code. Every helper returns the node it made; the node's name is the name
/// game code and tests look it up by. Positions are in the parent's space with the given anchor (default top-left).
/// </summary>
public static class Ui
{
    /// <summary>A root node that fills the canvas.</summary>
    public static Node Root(string name)
    {
        var n = new Node(name);
        n.Rect.Stretch();
        return n;
    }

    /// <summary>An empty node (with a plain coloured panel when <paramref name="color"/> is given).</summary>
    public static Node Panel(Node? parent, string name, float x, float y, float w, float h, Color? color = null, Anchor anchor = Anchor.TopLeft, float cornerRadius = 0)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h, anchor);
        if (color is { } c)
        {
            var img = n.AddComponent<Image>();
            img.Color = c;
            img.CornerRadius = cornerRadius;
        }
        return n;
    }

    /// <summary>A node filling its parent (a full-screen dialog layer, a backdrop), with a panel colour when given.</summary>
    public static Node Panel(Node? parent, string name, Color? color = null)
    {
        var n = new Node(name, parent);
        n.Rect.Stretch();
        if (color is { } c) n.AddComponent<Image>().Color = c;
        return n;
    }

    public static Node Image(Node? parent, string name, string? sprite, float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h, anchor);
        n.AddComponent<Image>().Sprite = sprite;
        return n;
    }

    public static Node Text(Node? parent, string name, string text, float size, float x, float y, float w, float h,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, Anchor anchor = Anchor.TopLeft, bool bold = false)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h, anchor);
        SetText(n, text, size, color, align, bold);
        return n;
    }

    /// <summary>A text filling its parent.</summary>
    public static Node Text(Node? parent, string name, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var n = new Node(name, parent);
        n.Rect.Stretch();
        SetText(n, text, size, color, align, bold);
        return n;
    }

    static void SetText(Node n, string text, float size, Color? color, TextAnchor align, bool bold)
    {
        var t = n.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Color.Black;
        t.Alignment = align;
        t.Bold = bold;
    }

    /// <summary>A button with a picture, an optional centred label (child "Text") and a click handler.</summary>
    public static Node Button(Node? parent, string name, string? sprite, string? label, Action? onClick,
        float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft, float fontSize = 40, Color? labelColor = null)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h, anchor);
        n.AddComponent<Image>().Sprite = sprite;
        var b = n.AddComponent<Button>();
        if (onClick != null) b.AddListener(onClick);
        if (label != null) Text(n, "Text", label, fontSize, labelColor ?? Color.Black);
        return n;
    }

    /// <summary>A button drawn as a plain rounded panel of <paramref name="color"/>.</summary>
    public static Node Button(Node? parent, string name, Color color, string? label, Action? onClick,
        float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft, float fontSize = 40, Color? labelColor = null, float cornerRadius = 16)
    {
        var n = Button(parent, name, (string?)null, label, onClick, x, y, w, h, anchor, fontSize, labelColor);
        var img = n.GetComponent<Image>()!;
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return n;
    }

    /// <summary>An input field with children "Text" and "Placeholder".</summary>
    public static Node Input(Node? parent, string name, string placeholder, float x, float y, float w, float h,
        float fontSize = 40, int characterLimit = 0, Anchor anchor = Anchor.TopLeft)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h, anchor);
        var bg = n.AddComponent<Image>();
        bg.Color = Color.White;
        bg.CornerRadius = 8;
        bg.BorderColor = Color.Gray;
        bg.BorderWidth = 2;
        var text = Text(n, "Text", "", fontSize, Color.Black, TextAnchor.MiddleLeft);
        text.Rect.Stretch(16, 0, 16, 0);
        var ph = Text(n, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f), TextAnchor.MiddleLeft);
        ph.Rect.Stretch(16, 0, 16, 0);
        var f = n.AddComponent<InputField>();
        f.Placeholder = placeholder;
        f.CharacterLimit = characterLimit;
        f.TextComponent = text.GetComponent<Text>();
        f.PlaceholderComponent = ph.GetComponent<Text>();
        text.GetComponent<Text>()!.Wrap = false;
        return n;
    }

    /// <summary>A vertical scroll list: a clipping viewport with a child "Content" that stacks its rows.</summary>
    public static Node Scroll(Node? parent, string name, float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft, float spacing = 0)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h, anchor);
        var content = new Node("Content", n);
        content.Rect.Place(0, 0, w, 0);
        content.AddComponent<VerticalLayout>().Spacing = spacing;
        var sv = n.AddComponent<ScrollView>();
        sv.Content = content;
        return n;
    }

    /// <summary>Puts <paramref name="n"/> at a fixed rect and returns it.</summary>
    public static Node At(this Node n, float x, float y, float w, float h, Anchor anchor = Anchor.TopLeft)
    {
        n.Rect.Place(x, y, w, h, anchor);
        return n;
    }
}
