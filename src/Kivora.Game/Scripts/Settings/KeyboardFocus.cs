using System.Numerics;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Keyboard reach for every screen: Tab and Shift+Tab move a visible ring over the buttons and fields in reading
/// order, Enter presses the one under the ring. While a dialog (anything the back key closes) is shown, the ring
/// stays inside the topmost one, as the back key does; a field under the ring takes the typing.
/// </summary>
public sealed class KeyboardFocus : Component
{
    public const string RingName = "focusRing";

    readonly List<Component> candidates = new();
    static readonly List<Node> roots = new();
    Node? ring;
    Node? scope;

    /// <summary>The button or field under the ring, or null when the ring is hidden.</summary>
    public Component? Focused { get; private set; }

    public static KeyboardFocus? Current => Scenes.Find(DesktopKeys.NodeName)?.GetComponent<KeyboardFocus>();

    protected override void Awake()
    {
        ring = new Node(RingName);
        var image = ring.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        image.BorderColor = Theme.Highlight;
        image.BorderWidth = 8;
        image.CornerRadius = 28;
        image.RaycastTarget = false;
        ring.DontDestroyOnLoad();
        ring.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ring is { IsDestroyed: false }) ring.Destroy();
    }

    protected override void Update()
    {
        var top = TopDialog();
        if (top != scope) { scope = top; Focused = null; }
        if (Focused != null && !Reachable(Focused)) Focused = null;
        // A field clicked or opened with the focus is where the ring stands, so Tab goes on from it.
        if (Input.FocusedField is { } typing && typing != Focused && Reachable(typing)) Focused = typing;

        bool forward = Input.GetKeyDown(Key.Tab), back = Input.GetKeyDown(Key.BackTab);
        if (forward || back) Move(back ? -1 : 1);
        else if (Input.GetKeyDown(Key.Enter) && Focused is Button b && Input.FocusedField == null) b.Click();
        PlaceRing();
    }

    /// <summary>Every button and field the ring can reach now, in reading (building) order.</summary>
    public IReadOnlyList<Component> Candidates()
    {
        candidates.Clear();
        if (scope != null) Collect(scope);
        else if (EngineApp.CurrentOrNull is { } app)
        {
            app.GetRenderRoots(roots);
            foreach (var root in roots)
                if (root.Name != RingName) Collect(root);
        }
        return candidates;
    }

    /// <summary>Moves the ring one step forward (1) or back (-1), wrapping round.</summary>
    public void Move(int step)
    {
        var list = Candidates();
        if (list.Count == 0) { Focused = null; return; }
        int at = Focused == null ? (step > 0 ? -1 : 0) : IndexOf(list, Focused);
        if (at < 0 && Focused != null) at = step > 0 ? -1 : 0;
        var next = list[((at + step) % list.Count + list.Count) % list.Count];
        if (Focused is InputField old && old != next) old.Blur();
        Focused = next;
        if (next is InputField field) field.Focus();
        if (Ancestor<ScrollView>(next.Node) is { } scroll) scroll.ScrollTo(next.Node);
    }

    static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    void Collect(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (n.GetComponent<Button>() is { } b && b.IsInteractableInHierarchy && CanvasGroup.EffectiveAlpha(n) > 0) candidates.Add(b);
        else if (n.GetComponent<InputField>() is { } f && f.IsInteractableInHierarchy) candidates.Add(f);
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i]);
    }

    bool Reachable(Component c)
    {
        if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return false;
        if (c is Button b ? !b.IsInteractableInHierarchy : c is InputField f && !f.IsInteractableInHierarchy) return false;
        if (scope == null) return true;
        for (var x = c.Node; x != null; x = x.Parent) if (x == scope) return true;
        return false;
    }

    /// <summary>The topmost shown dialog or node the back key would close (drawn last); null with none.</summary>
    public static Node? TopDialog()
    {
        Node? top = null;
        if (EngineApp.CurrentOrNull is not { } app) return null;
        // Asked every frame: the reused list keeps the frame free of an iterator.
        app.GetRenderRoots(roots);
        foreach (var root in roots) FindTop(root, ref top);
        return top;
    }

    static void FindTop(Node n, ref Node? top)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        if (n.GetComponent<BackKeyHandler>() is { Enabled: true } || n.GetComponent<DialogRoot>() != null) top = n;
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) FindTop(ch[i], ref top);
    }

    static T? Ancestor<T>(Node n) where T : Component
    {
        for (var x = n.Parent; x != null; x = x.Parent)
            if (x.GetComponent<T>() is { } c) return c;
        return null;
    }

    void PlaceRing()
    {
        if (ring == null) return;
        if (Focused == null) { ring.SetActive(false); return; }
        var r = Focused.Node.Rect.WorldBounds;
        const float pad = 10;
        ring.Rect.Place(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        ring.SetActive(true);
        ring.SetAsLastSibling();
    }
}
