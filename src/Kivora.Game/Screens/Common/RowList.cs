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
