/*
 * Turns the frame's queued events into clicks, scrolling, text edits and key state. Dispatch
 * handles events in order and stamps CurrentEventTime for each; pointer events go to the node
 * FindTarget picks, and key presses go to a back handler, the focused field or the down and held
 * tables. A press is remembered in pressed and dragScroll from PointerDown until a release or a
 * drag settles it. EndFrame must run after game code has read the frame's presses, since it wipes
 * down.
 */
using System.Numerics;

namespace Kivora.Engine;

/// <summary>Routes queued pointer, key and text events to buttons, scroll views and the focused input field.</summary>
internal sealed class InputDispatcher
{
    const float DragThreshold = 16;
    const float WheelStep = 120;

    readonly EngineApp app;
    readonly bool[] down = new bool[(int)Key.BackTab + 1];
    readonly bool[] held = new bool[(int)Key.BackTab + 1];
    readonly double[] downTime = new double[(int)Key.BackTab + 1];
    Button? pressed;
    ScrollView? dragScroll;
    Vector2 pressPos, lastPos;
    bool pointerDown, dragging;

    public InputDispatcher(EngineApp app) => this.app = app;

    public InputField? Focused { get; private set; }
    public double? CurrentEventTime { get; private set; }
    public Button? Pressed => pressed;

    /// <summary>
    /// The unsigned cast turns a negative key into a huge number, so one comparison rejects both
    /// ends.
    /// </summary>
    public bool IsKeyDown(Key k) => (uint)k < (uint)down.Length && down[(int)k];
    public bool IsKeyHeld(Key k) => (uint)k < (uint)held.Length && held[(int)k];

    /// <summary>Clock time of this frame's press of <paramref name="k"/>, if it was pressed this frame.</summary>
    public double? KeyDownTime(Key k) => IsKeyDown(k) ? downTime[(int)k] : null;

    /// <summary>Runs <paramref name="action"/> as if it were handling the event stamped <paramref name="time"/>.</summary>
    public void RunAsEventAt(double time, Action action)
    {
        // Putting the old stamp back, even when the action throws, lets these calls nest inside a
        // running event.
        var before = CurrentEventTime;
        CurrentEventTime = time;
        try { action(); }
        finally { CurrentEventTime = before; }
    }

    /// <summary>
    /// Only presses last one frame; held stays set until KeyUp arrives.
    /// </summary>
    public void EndFrame() => Array.Clear(down);

    public void ResetPointer()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
        dragScroll = null;
        pointerDown = dragging = false;
        Focused = null;
    }

    public void Dispatch(List<InputEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            CurrentEventTime = e.Time;
            // Caught per event, so one failing handler does not cost the frame its remaining
            // events.
            try { Handle(e); }
            catch (Exception ex) { app.ReportException(ex, null, "input handler"); }
        }
        CurrentEventTime = null;
        events.Clear();
        // A handler may have destroyed or hidden the field, and later keys must not go to it.
        if (Focused != null && (Focused.IsDestroyed || !Focused.IsActiveAndEnabled)) Focused = null;
    }

    void Handle(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: PointerDown(e.Position); break;
            case InputEventKind.PointerMove: PointerMove(e.Position); break;
            case InputEventKind.PointerUp: PointerUp(e.Position); break;
            case InputEventKind.Wheel:
                // Scrolls the nearest enabled scroll view at or above the hit node; a WheelDelta
                // of -1 becomes -120 on y.
                if (FindTarget(e.Position) is { } t && Ancestor<ScrollView>(t) is { } sv)
                    sv.ScrollBy(new Vector2(0, e.WheelDelta * WheelStep));
                break;
            case InputEventKind.KeyDown: KeyDown(e.Key, e.Time); break;
            case InputEventKind.KeyUp:
                if ((uint)e.Key < (uint)held.Length) held[(int)e.Key] = false;
                break;
            case InputEventKind.Text:
                if (Focused != null && e.Text != null) Focused.InsertText(e.Text);
                break;
        }
    }

    void PointerDown(Vector2 p)
    {
        pointerDown = true;
        dragging = false;
        pressPos = lastPos = p;
        var target = FindTarget(p);
        dragScroll = target == null ? null : Ancestor<ScrollView>(target);
        // A field on the hit node wins. Higher up, the search ends at an enabled button, so a
        // button placed inside a field is pressed instead of focusing the field.
        var field = target == null ? null : target.GetComponent<InputField>() ?? AncestorField(target);
        if (Focused != null && Focused != field) Blur();
        if (field != null && field.IsInteractableInHierarchy)
        {
            Focused = field;
            field.SetFocused(true);
            field.CaretIndex = field.Text.Length;
            // No button is pressed, but dragScroll is already set, so a drag that starts on a
            // field still scrolls.
            return;
        }
        var button = target == null ? null : Ancestor<Button>(target);
        if (button == null || !button.IsInteractableInHierarchy) return;
        pressed = button;
        button.IsPressed = true;
        // PointerUp skips FireOnPress buttons, so this is their one click per press.
        if (button.FireOnPress) button.Click();
    }

    void PointerMove(Vector2 p)
    {
        if (!pointerDown) return;
        var delta = p - lastPos;
        lastPos = p;
        if (dragScroll == null) return;
        if (!dragging && Vector2.Distance(p, pressPos) < DragThreshold) return;
        if (!dragging)
        {
            dragging = true;
            // The first scroll covers the whole way from the press: pressed at y 0, a move to 10
            // is ignored, a move to 20 scrolls 20, then 25 scrolls 5.
            delta = p - pressPos;
            // The press became a drag, so its release must not click.
            if (pressed != null && !pressed.FireOnPress)
            {
                pressed.IsPressed = false;
                pressed = null;
            }
        }
        dragScroll.ScrollBy(delta);
    }

    void PointerUp(Vector2 p)
    {
        pointerDown = false;
        dragging = false;
        dragScroll = null;
        var b = pressed;
        // Cleared before Click, so a handler that throws leaves no press behind.
        pressed = null;
        if (b == null) return;
        b.IsPressed = false;
        if (b.FireOnPress || b.IsDestroyed || !b.IsInteractableInHierarchy) return;
        // Tested again because the click counts only when the release is over the same button.
        var target = FindTarget(p);
        if (target != null && Ancestor<Button>(target) == b) b.Click();
    }

    void KeyDown(Key k, double time)
    {
        if ((uint)k >= (uint)down.Length) return;
        if (k == Key.Escape && BackKeyTaken()) return;
        // Relies on the order of Key: with a field focused, keys before F1 go to the field, while
        // F1 and later, such as the Shift keys and BackTab, still reach the game.
        if (Focused != null && k != Key.Escape && k != Key.Tab && k < Key.F1)
        {
            // Keys typed into a field are not game keys.
            Focused.EditKey(k);
            if (k == Key.Enter) Blur();
            return;
        }
        // A repeat within the frame keeps the first press time.
        if (!down[(int)k]) downTime[(int)k] = time;
        down[(int)k] = true;
        held[(int)k] = true;
    }

    /// <summary>
    /// The back key closes the topmost thing first: a focused field drawn over (or inside) the topmost shown
    /// <see cref="BackKeyHandler"/> loses focus, else that handler runs. True when one of them took the key.
    /// </summary>
    bool BackKeyTaken()
    {
        held[(int)Key.Escape] = true;
        BackKeyHandler? top = null;
        // Orders count shown nodes in drawing order and -1 means none found. A field inside a
        // dialog has the larger number and loses focus first; on the same node the numbers tie and
        // the handler runs.
        int topOrder = -1, fieldOrder = -1, order = 0;
        var focused = Focused != null && Focused.IsActiveAndEnabled ? Focused : null;
        if (app.ActiveScene is { } s)
            for (int i = 0; i < s.roots.Count; i++) FindBack(s.roots[i], focused, ref order, ref top, ref topOrder, ref fieldOrder);
        for (int i = 0; i < app.KeepAlive.roots.Count; i++)
            FindBack(app.KeepAlive.roots[i], focused, ref order, ref top, ref topOrder, ref fieldOrder);
        if (Focused != null && fieldOrder > topOrder)
        {
            Blur();
            return true;
        }
        if (top == null) return false;
        try { top.OnBack?.Invoke(); }
        catch (Exception ex) { app.ReportException(ex, top, "back key"); }
        return true;
    }

    static void FindBack(Node n, InputField? focused, ref int order, ref BackKeyHandler? top, ref int topOrder, ref int fieldOrder)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        int mine = order++;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled) continue;
            // Later nodes overwrite earlier ones, which leaves the last drawn handler.
            if (comps[i] is BackKeyHandler h) { top = h; topOrder = mine; }
            else if (ReferenceEquals(comps[i], focused)) fieldOrder = mine;
        }
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) FindBack(ch[i], focused, ref order, ref top, ref topOrder, ref fieldOrder);
    }

    void Blur()
    {
        var f = Focused;
        // Cleared first, so a call to Unfocus from within SetFocused finds nothing to do.
        Focused = null;
        f?.SetFocused(false);
    }

    internal void Focus(InputField f)
    {
        if (Focused == f) return;
        Blur();
        Focused = f;
        f.SetFocused(true);
    }

    internal void Unfocus(InputField f)
    {
        if (Focused == f) Blur();
    }

    static T? Ancestor<T>(Node n) where T : Component
    {
        for (Node? x = n; x != null; x = x.Parent)
            if (x.GetComponent<T>() is { Enabled: true } c) return c;
        return null;
    }

    static InputField? AncestorField(Node n)
    {
        for (Node? x = n; x != null; x = x.Parent)
        {
            if (x.GetComponent<Button>() is { Enabled: true }) return null;
            if (x.GetComponent<InputField>() is { Enabled: true } f) return f;
        }
        return null;
    }

    /// <summary>The topmost node under p that takes pointer input, honouring canvas groups and scroll clipping.</summary>
    public Node? HitTest(Vector2 p) => FindTarget(p);

    Node? FindTarget(Vector2 p)
    {
        Node? hit = null;
        var noClip = new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
        if (app.ActiveScene is { } s)
            for (int i = 0; i < s.roots.Count; i++) Visit(s.roots[i], p, 1f, noClip, ref hit);
        for (int i = 0; i < app.KeepAlive.roots.Count; i++) Visit(app.KeepAlive.roots[i], p, 1f, noClip, ref hit);
        return hit;
    }

    /// <summary>
    /// Parents are visited before children and siblings in order, so the last match is the topmost.
    /// alpha and clip are passed by value and thus affect only this subtree.
    /// </summary>
    static void Visit(Node n, Vector2 p, float alpha, Rect clip, ref Node? hit)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var comps = n.components;
        bool control = false;
        float imageAlpha = 0;
        ScrollView? scroll = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup g)
            {
                // Returning here leaves out the whole subtree, children included.
                if (!g.BlocksRaycasts) return;
                alpha *= g.Alpha;
            }
            else if (c is Button or InputField) control = true;
            else if (c is ScrollView sv0) { control = true; scroll = sv0; }
            else if (c is Image img && img.RaycastTarget) imageAlpha = MathF.Max(imageAlpha, img.Color.A);
        }
        // Controls take clicks even when see-through; a plain picture blocks only where it is visible.
        if ((control || imageAlpha * alpha > 0) && clip.Contains(p) && n.Rect.ContainsWorldPoint(p))
            hit = n;
        // Done after the node's own test: the view itself is bound by the outer clip, its children
        // by both.
        if (scroll != null) clip = clip.Intersect(scroll.ClipRect);
        var ch = n.Children;
        for (int i = 0; i < ch.Count; i++) Visit(ch[i], p, alpha, clip, ref hit);
    }
}
