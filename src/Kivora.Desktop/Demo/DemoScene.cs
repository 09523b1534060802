/*
 * Builds the demo screen's node tree, laid out for a canvas of 1080 by 1920. Register hands Build
 * to the engine under Name; Build then creates the widgets, mostly through small helpers that make
 * a node, place it and add its components. A DemoDirector on the canvas node does the moving
 * parts: Build gives it the nodes and components it works on and adds its methods as button
 * listeners. Nothing here runs per frame.
 */
using System.Numerics;
using Kivora.Engine;
using EngineImage = Kivora.Engine.Image;

namespace Kivora.Desktop.Demo;

/// <summary>
/// A screen that exercises what the window draws: Japanese texts with outline and shadow, an input field,
/// a button that starts a step routine, a disabled button, clipboard copy and paste, a turning picture, a flipping
/// card and a clipped list.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";
    public const string Title = "曲名がわかったら早押しドン！";
    public const string Score = "正解　+2点!!";

    public static void Register(EngineApp app) => app.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var canvas = new Node("DemoCanvas");
        canvas.Rect.Stretch();
        Panel(canvas, "background", 0, 0, 1080, 1920, Color.Hex("#1B2A4A"), 0);

        var title = Label(canvas, "titleText", Title, 60, 40, 140, 1000, 120, Color.White, bold: true);
        title.OutlineColor = Color.Hex("#E0463C"); title.OutlineWidth = 3;

        var score = Label(canvas, "scoreText", Score, 96, 40, 290, 1000, 140, Color.Yellow, bold: true);
        score.ShadowColor = new Color(0, 0, 0, 0.6f); score.ShadowOffset = new Vector2(5, 5);

        // Nickname entry.
        var fieldNode = new Node("nameField", canvas);
        fieldNode.Rect.Place(140, 480, 800, 120);
        var fieldBack = fieldNode.AddComponent<EngineImage>();
        fieldBack.Color = Color.White; fieldBack.CornerRadius = 24; fieldBack.BorderColor = Color.Hex("#3C78D8"); fieldBack.BorderWidth = 6;
        var field = fieldNode.AddComponent<InputField>();
        field.CharacterLimit = 10;
        field.Placeholder = "ニックネームを入力";
        // Placeholder and typed text share one rectangle inside the field, 30 in from either side:
        // 30 + 740 + 30 = 800. Both start empty and are handed to the InputField below.
        var placeholder = Label(fieldNode, "Placeholder", "", 48, 30, 0, 740, 120, new Color(0.55f, 0.55f, 0.6f), alignment: TextAnchor.MiddleLeft);
        var typed = Label(fieldNode, "Text", "", 48, 30, 0, 740, 120, Color.Black, alignment: TextAnchor.MiddleLeft);
        typed.Wrap = false;
        field.TextComponent = typed; field.PlaceholderComponent = placeholder;

        var status = Label(canvas, "statusText", "ボタンを押してね", 44, 40, 640, 1000, 80, Color.White);

        // Created before the spinner and card exist, so those two are assigned further down, once
        // their nodes are made.
        var director = canvas.AddComponent<DemoDirector>();
        var se = canvas.AddComponent<AudioSource>();
        // Without the sound the clip stays unset, and OnStart then skips playing it.
        if (Resources.Exists("sounds/se_don")) se.Clip = Resources.LoadAudio("sounds/se_don");
        director.Sound = se;
        director.Status = status;
        director.Field = field;

        var start = ButtonNode(canvas, "startButton", "スタート", 140, 760, 380, 140, Color.Hex("#E0463C"));
        start.AddListener(director.OnStart);
        var disabled = ButtonNode(canvas, "disabledButton", "押せません", 560, 760, 380, 140, Color.Hex("#3C78D8"));
        disabled.Interactable = false;

        // The system clipboard: copy the typed name, paste it back.
        ButtonNode(canvas, "copyButton", "コピー", 140, 940, 380, 110, Color.Hex("#4E9A5B")).AddListener(director.OnCopy);
        ButtonNode(canvas, "pasteButton", "貼り付け", 560, 940, 380, 110, Color.Hex("#4E9A5B")).AddListener(director.OnPaste);

        // Turning picture and flipping card.
        var spinnerNode = new Node("spinner", canvas);
        // Given by its centre: 430 ± 130 covers 300 to 560 across, and 1210 ± 130 covers 1080 to
        // 1340 down.
        PlaceCentred(spinnerNode, 430, 1210, 260, 260);
        var spinner = spinnerNode.AddComponent<EngineImage>();
        spinner.Sprite = "images/img_don"; spinner.PreserveAspect = true;
        director.Spinner = spinnerNode;

        var card = Panel(canvas, "card", 660, 1100, 220, 220, Color.Hex("#F2C14E"), 28);
        // Panel placed the card by its corner; this places it again by its centre over the same
        // square, as 660 + 110 = 770 and 1100 + 110 = 1210, so that the flip turns about its
        // middle.
        PlaceCentred(card.Node, 770, 1210, 220, 220);
        var cardLabel = Label(card.Node, "cardText", "正解", 64, 0, 0, 220, 220, Color.Hex("#1B2A4A"), bold: true);
        cardLabel.Node.Rect.Stretch();
        director.Card = card.Node;

        // A short list in a clipped viewport.
        var viewport = new Node("listView", canvas);
        viewport.Rect.Place(140, 1420, 800, 360);
        var vpBack = viewport.AddComponent<EngineImage>();
        vpBack.Color = new Color(1, 1, 1, 0.12f); vpBack.CornerRadius = 16;
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        // Ten rows at a pitch of 110 make the content 1100 high in a viewport of 360, which leaves
        // 740 to scroll. The 10 here has to match the row count of the loop below.
        content.Rect.Place(0, 0, 800, 10 * 110);
        scroll.Content = content;
        for (int i = 0; i < 10; i++)
        {
            // Row i starts at 10 + 110i and is 96 high, leaving a gap of 14. The last one, i = 9,
            // runs from 1000 to 1096 and so still fits the content's 1100.
            var row = Panel(content, $"row{i}", 10, 10 + i * 110, 780, 96, i % 2 == 0 ? Color.Hex("#2E4A7D") : Color.Hex("#27406C"), 12);
            // Made-up standings that fall by 37 points a row: rank 1 has 1000 points, rank 10 has
            // 1000 - 333 = 667.
            var t = Label(row.Node, "rowText", $"{i + 1}位　ゲスト{i + 1:000}　{1000 - i * 37}点", 40, 24, 0, 740, 96, Color.White, alignment: TextAnchor.MiddleLeft);
            t.Node.Rect.Place(24, 0, 740, 96);
        }
    }

    /// <summary>Turns and flips happen about the pivot: keep it in the middle.</summary>
    private static void PlaceCentred(Node n, float cx, float cy, float w, float h)
    {
        n.Rect.Place(cx, cy, w, h);
        // With this pivot, cx and cy above mean the middle of the node rather than its corner.
        n.Rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static EngineImage Panel(Node parent, string name, float x, float y, float w, float h, Color color, float radius)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h);
        var img = n.AddComponent<EngineImage>();
        // Panels are backdrops and take no pointer hits; ButtonNode makes its own image, without
        // this setting, because a button has to be hit.
        img.Color = color; img.CornerRadius = radius; img.RaycastTarget = false;
        return img;
    }

    private static Text Label(Node parent, string name, string value, float size, float x, float y, float w, float h, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h);
        var t = n.AddComponent<Text>();
        t.Value = value; t.FontSize = size; t.Color = color; t.Bold = bold; t.Alignment = alignment;
        return t;
    }

    private static Button ButtonNode(Node parent, string name, string label, float x, float y, float w, float h, Color color)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, w, h);
        var img = n.AddComponent<EngineImage>();
        img.Color = color; img.CornerRadius = 36;
        var b = n.AddComponent<Button>();
        var t = Label(n, "label", label, 52, 0, 0, w, h, Color.White, bold: true);
        // The label follows the button's rectangle from here on, so the size passed to Label is
        // just a starting value.
        t.Node.Rect.Stretch();
        return b;
    }
}
