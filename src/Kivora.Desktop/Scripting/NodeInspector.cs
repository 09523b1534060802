using System.Numerics;
using Kivora.Engine;
using EngineImage = Kivora.Engine.Image;

namespace Kivora.Desktop.Scripting;

/// <summary>What a script may ask about nodes: is it shown, what is on top at a point, what does the screen hold.</summary>
public static class NodeInspector
{
    /// <summary>A node by name or path; "@name" is a target the game registered (<see cref="ScriptTargets"/>).</summary>
    public static Node? Find(string name) => name.StartsWith('@') ? ScriptTargets.Resolve(name) : Scenes.Find(name);

    /// <summary>Null when shown; otherwise why not.</summary>
    public static string? WhyNotShown(Node node)
    {
        if (node.IsDestroyed) return "it was destroyed";
        if (!node.ActiveInHierarchy)
        {
            for (var p = node; p != null; p = p.Parent)
                if (!p.ActiveSelf) return p == node ? "it is inactive" : $"its parent '{p.Name}' is inactive";
            return "it is inactive";
        }
        if (GroupAlpha(node) <= 0) return "it is fully transparent";
        if (node.GetComponent<Button>() is { } b && (!b.Interactable || !b.Enabled)) return "the button is not interactable";
        if (node.GetComponent<InputField>() is { } f && (!f.Interactable || !f.Enabled)) return "the input field is not interactable";
        // A button a group has switched off looks shown but takes no press: waitfor must not pass on it.
        if ((node.GetComponent<Button>() != null || node.GetComponent<InputField>() != null) && !GroupInteractable(node))
            return "a canvas group above it is not interactable";
        if (node.GetComponent<Button>() == null)
        {
            if (node.GetComponent<EngineImage>() is { Enabled: true } img && img.Color.A <= 0 && node.Children.Count == 0) return "its picture is fully transparent";
            if (node.GetComponent<Text>() is { Enabled: true } txt && txt.Color.A <= 0) return "its text is fully transparent";
        }
        return null;
    }

    public static float GroupAlpha(Node node) => CanvasGroup.EffectiveAlpha(node);

    private static bool GroupInteractable(Node node) => CanvasGroup.AllowsInteraction(node);

    /// <summary>Null when a press at the node's centre reaches it; otherwise what is in the way.</summary>
    public static string? WhyNotClickable(Node node, EngineApp app, out Vector2 centre)
    {
        centre = node.Rect.WorldCenter;
        if (WhyNotShown(node) is { } why) return why;
        if (!GroupInteractable(node)) return "a canvas group above it is not interactable";
        var top = app.HitTest(centre);
        if (top == null) return $"nothing takes a press at its centre ({centre.X:0},{centre.Y:0})";
        if (top == node || IsAncestor(node, top) || (IsAncestor(top, node) && (top.GetComponent<Button>() != null || top.GetComponent<ScrollView>() != null))) return null;
        return $"it is covered by '{top.Path}' at ({centre.X:0},{centre.Y:0})";
    }

    private static bool IsAncestor(Node ancestor, Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    public static List<NodeDump> Dump(IEnumerable<Node> roots)
    {
        var list = new List<NodeDump>();
        foreach (var r in roots) DumpNode(r, list);
        return list;
    }

    private static void DumpNode(Node n, List<NodeDump> list)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        string? text = n.GetComponent<InputField>()?.Text ?? n.GetComponent<Text>()?.Value;
        var img = n.GetComponent<EngineImage>();
        var colour = img?.Color ?? n.GetComponent<Text>()?.Color;
        bool? interactable = n.GetComponent<Button>() is { } btn ? btn.Interactable && btn.Enabled
            : n.GetComponent<InputField>() is { } field ? field.Interactable && field.Enabled : null;
        list.Add(new NodeDump(n.Name, n.Path, text, img?.Sprite, colour is { } col ? Hex(col) : null,
            interactable == null ? null : interactable.Value && GroupInteractable(n)));
        foreach (var c in n.Children) DumpNode(c, list);
    }

    public static string Hex(Kivora.Engine.Color c)
    {
        static int B(float v) => Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        return $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }
}
