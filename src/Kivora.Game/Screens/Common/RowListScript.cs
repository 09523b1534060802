using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// A list component over a <see cref="RowList"/>: while shown it fills rows cloned from <see cref="template"/> into
/// <see cref="content_"/> (one a frame unless told otherwise), and when hidden it stops and removes them. A list
/// says how many rows, their names and what each shows.
/// </summary>
public abstract class RowListScript : Component
{
    /// <summary>The list's container; rows are clones of <see cref="template"/> placed in it.</summary>
    public Node? content_;
    public Node? template;
    readonly RowList list = new();

    public bool isRunning => list.IsFilling;

    public IReadOnlyList<Node> Rows => list.Rows;

    protected abstract int RowCount { get; }

    protected virtual string RowName(int i) => "Row" + i;

    protected abstract void FillRow(Node row, int i);

    /// <summary>Rows are added one a frame; a list may add them all at once instead.</summary>
    protected virtual bool OnePerFrame => true;

    /// <summary>What runs before the first row (nothing here).</summary>
    protected virtual IEnumerator? BeforeRows() => null;

    protected override void OnEnable()
    {
        if (content_ == null || template == null) return;
        list.Container = content_;
        list.Template = template;
        list.Fill(this, () => RowCount, RowName, FillRow, OnePerFrame, BeforeRows());
    }

    protected override void OnDisable() => list.Clear();
}
