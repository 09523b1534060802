using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A list of rows cloned from a template into a container: filled when its list is shown — one row a frame, or all
/// at once — and emptied when it is hidden. The ranking, record and class lists and the browse screens' lists use it.
/// </summary>
public sealed class RowList
{
    readonly List<Node> rows = new();
    RoutineHandle? filling;
    Component? owner;

    /// <summary>The list's container; rows are clones of <see cref="Template"/> placed in it.</summary>
    public Node? Container;
    public Node? Template;

    public IReadOnlyList<Node> Rows => rows;

    /// <summary>True while rows are still being added.</summary>
    public bool IsFilling { get; private set; }

    /// <summary>
    /// Starts filling: first <paramref name="before"/> (a wait, or a wait for data), then <paramref name="count"/>()
    /// rows, each named by <paramref name="name"/> and filled by <paramref name="fill"/>, one a frame when
    /// <paramref name="onePerFrame"/>; then <paramref name="after"/>.
    /// </summary>
    public void Fill(Component by, Func<int> count, Func<int, string> name, Action<Node, int> fill, bool onePerFrame,
                     IEnumerator? before = null, Action? after = null)
    {
        Clear();
        if (Container == null || Template == null)
        {
            Log.Error(by.GetType().Name + " has no list container or row template");
            return;
        }
        owner = by;
        IsFilling = true;
        filling = by.StartRoutine(Run(count, name, fill, onePerFrame, before, after));
    }

    IEnumerator Run(Func<int> count, Func<int, string> name, Action<Node, int> fill, bool onePerFrame, IEnumerator? before, Action? after)
    {
        if (before != null) yield return before;
        int n = count();
        for (int i = 0; i < n && IsFilling; i++)
        {
            var row = Template!.Clone(Container);
            row.Name = name(i);
            row.SetActive(true);
            rows.Add(row);
            fill(row, i);
            if (onePerFrame) yield return null;
        }
        IsFilling = false;
        filling = null;
        after?.Invoke();
    }

    /// <summary>Stops filling and removes every row.</summary>
    public void Clear()
    {
        IsFilling = false;
        if (filling != null && owner != null) owner.StopRoutine(filling);
        filling = null;
        foreach (var r in rows)
            if (!r.IsDestroyed) r.Destroy();
        rows.Clear();
        if (slots != null && Container != null && !Container.IsDestroyed)
        {
            if (Container.GetComponent<VerticalLayout>() is { } stack) stack.Enabled = true;
            if (Container.GetComponent<RowWindow>() is { } window) window.list = null;
        }
        slots = null;
        shownFirst = shownLast = -1;
    }

    // ---- rows made only where the view shows them ----

    Node?[]? slots;
    ScrollView? view;
    Func<int, string>? slotName;
    Action<Node, int>? slotFill;
    float rowHeight, rowSpacing;
    int shownFirst = -1, shownLast = -1;

    /// <summary>Rows kept beyond each edge of the view, so a small scroll shows rows already made.</summary>
    public int MarginRows = 2;

    /// <summary>How many rows the list holds; in the in-view mode, also the rows not made yet.</summary>
    public int Count => slots?.Length ?? rows.Count;

    /// <summary>Rows that are made and active (in view or within the margin).</summary>
    public int ShownCount => slots == null ? rows.Count : shownLast < shownFirst ? 0 : shownLast - shownFirst + 1;

    /// <summary>True when rows are made as they scroll into view.</summary>
    public bool IsInView => slots != null;

    /// <summary>
    /// Holds <paramref name="count"/> rows of a fixed height but makes (clones and fills) a row only when it comes
    /// within <see cref="MarginRows"/> of <paramref name="scroll"/>'s view, and hides the rows that leave it, so a
    /// long list costs what its visible rows cost. Rows stack top to bottom; the container's own stacking is paused.
    /// </summary>
    public void FillInView(ScrollView scroll, int count, Func<int, string> name, Action<Node, int> fill,
                           float height, float spacing = 0)
    {
        Clear();
        if (Container == null || Template == null)
        {
            Log.Error("an in-view list has no container or row template");
            return;
        }
        view = scroll;
        slotName = name;
        slotFill = fill;
        rowHeight = height;
        rowSpacing = spacing;
        slots = new Node?[Math.Max(0, count)];
        if (Container.GetComponent<VerticalLayout>() is { } stack) stack.Enabled = false;
        Container.GetOrAddComponent<RowWindow>().list = this;
        scroll.VerticalNormalizedPosition = 1;
        PlaceRows();
    }

    /// <summary>Row <paramref name="i"/>, made now if it was not (a test or a jump to a row reads it).</summary>
    public Node? RowAt(int i)
    {
        if (slots == null) return i >= 0 && i < rows.Count ? rows[i] : null;
        if (i < 0 || i >= slots.Length) return null;
        return slots[i] ?? Make(i, active: false);
    }

    float Step => rowHeight + rowSpacing;

    /// <summary>Sizes the container for every row and makes or hides rows for the view's position; once a frame.</summary>
    internal void PlaceRows()
    {
        if (slots == null || view == null || Container == null || Container.IsDestroyed) return;
        int n = slots.Length;
        float total = n == 0 ? 0 : n * Step - rowSpacing;
        Container.Rect.Size = new System.Numerics.Vector2(Container.Rect.Size.X, total);
        float viewH = view.Rect.Size.Y;
        float range = MathF.Max(0, total - viewH);
        float top = (1 - view.VerticalNormalizedPosition) * range;
        int first = Math.Max(0, (int)MathF.Floor(top / Step) - MarginRows);
        int last = Math.Min(n - 1, (int)MathF.Floor((top + viewH) / Step) + MarginRows);
        if (first == shownFirst && last == shownLast) return;
        for (int i = Math.Max(0, shownFirst); i <= shownLast && i < n; i++)
            if ((i < first || i > last) && slots[i] is { } old) old.SetActive(false);
        for (int i = first; i <= last; i++)
        {
            if (slots[i] is { } row) row.SetActive(true);
            else Make(i, active: true);
        }
        shownFirst = first;
        shownLast = last;
    }

    Node Make(int i, bool active)
    {
        var row = Template!.Clone(Container);
        row.Name = slotName!(i);
        var r = row.Rect;
        r.AnchorMin = r.AnchorMax = System.Numerics.Vector2.Zero;
        r.Pivot = System.Numerics.Vector2.Zero;
        r.SizeDelta = new System.Numerics.Vector2(Container!.Rect.Size.X, rowHeight);
        r.AnchoredPosition = new System.Numerics.Vector2(0, i * Step);
        row.SetActive(active);
        slots![i] = row;
        rows.Add(row);
        slotFill!(row, i);
        return row;
    }

    /// <summary>Sets a text child of a row by name.</summary>
    public static void SetText(Node row, string name, string value)
    {
        if (row.FindDeep(name)?.GetComponent<Text>() is { } t) t.Value = value;
    }

    /// <summary>Sets a picture child of a row by name; a null picture hides it.</summary>
    public static void SetPicture(Node row, string name, string? sprite)
    {
        if (row.FindDeep(name)?.GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        image.Node.SetActive(sprite != null);
    }
}
