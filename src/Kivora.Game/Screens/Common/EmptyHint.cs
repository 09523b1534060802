using Kivora.Engine;

namespace Kivora.Game;

/// <summary>Shows a placeholder ("まだ記録なし", "読み込み中…") exactly while its condition holds.</summary>
public sealed class EmptyHint : Component
{
    /// <summary>The placeholder, a child of this component's node.</summary>
    public Node hint = null!;
    public Func<bool> showWhen = () => false;

    protected override void Update()
    {
        bool show = showWhen();
        if (hint.ActiveSelf != show) hint.SetActive(show);
    }

    public static EmptyHint Attach(Node holder, Node hint, Func<bool> showWhen)
    {
        var component = holder.AddComponent<EmptyHint>();
        component.hint = hint;
        component.showWhen = showWhen;
        hint.SetActive(showWhen());
        return component;
    }

    /// <summary>A hint that stands in for <paramref name="watched"/> while it is hidden.</summary>
    public static EmptyHint WhileHidden(Node holder, Node hint, Node watched)
        => Attach(holder, hint, () => !watched.ActiveSelf);
}
