using System.Globalization;
using System.Text;

namespace Kivora.Engine;

/// <summary>
/// A one-line text entry. Typed text goes in at the caret; Backspace/Delete edit; Enter or focus loss ends the edit.
/// Setting <see cref="Text"/> from code raises no events.
/// </summary>
public sealed class InputField : Component
{
    string text = "";
    int caret;

    public string Placeholder = "";

    /// <summary>Most characters (text elements) the field holds; 0 means no limit.</summary>
    public int CharacterLimit;

    public bool Interactable = true;
    public Text? TextComponent;
    public Text? PlaceholderComponent;

    /// <summary>Which typed or pasted characters the field takes (beside dropping controls); null takes all.</summary>
    public Func<Rune, bool>? AcceptsRune;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    /// <summary>Enter was pressed in the field (it ends the edit too): a form commits here, not on every focus loss.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised with the characters a typing or paste left out because <see cref="AcceptsRune"/> refused them.</summary>
    public event Action<string>? Refused;

    public bool IsFocused { get; private set; }

    /// <summary>Caret position in UTF-16 units, 0..Text.Length.</summary>
    public int CaretIndex
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Clock time the caret last moved, so a renderer can restart its blink.</summary>
    public double CaretMovedAt { get; private set; }

    /// <summary>Whether a renderer should show the caret now (focused, blinking twice a second).</summary>
    public bool CaretVisible => IsFocused && ((GameTime.Now - CaretMovedAt) % 1.0) < 0.5;

    public string Text
    {
        get => text;
        set
        {
            text = Limit(value ?? "");
            caret = Math.Min(caret, text.Length);
            SyncDisplay();
        }
    }

    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public void Focus()
    {
        if (!IsActiveAndEnabled) return;
        if (EngineApp.CurrentOrNull is { } app) app.Dispatcher.Focus(this);
        else SetFocused(true);
        CaretIndex = text.Length;
    }

    public void Blur()
    {
        if (!IsFocused) return;
        if (EngineApp.CurrentOrNull is { } app) app.Dispatcher.Unfocus(this);
        else SetFocused(false);
    }

    internal void SetFocused(bool on)
    {
        if (IsFocused == on) return;
        IsFocused = on;
        CaretMovedAt = GameTime.Now;
        if (!on) Raise(EndEdit, "end-edit handler");
    }

    internal void InsertText(string s)
    {
        var sb = new StringBuilder(s.Length);
        StringBuilder? refused = null;
        foreach (var rune in s.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (AcceptsRune != null && !AcceptsRune(rune)) { (refused ??= new StringBuilder()).Append(rune.ToString()); continue; }
            sb.Append(rune.ToString());
        }
        if (refused != null) Raise(Refused, refused.ToString(), "refused-text handler");
        if (sb.Length == 0) return;
        string next = text[..caret] + sb + text[caret..];
        string limited = Limit(next);
        if (limited == text) return;
        int added = limited.Length - text.Length;
        text = limited;
        caret = Math.Clamp(caret + added, 0, text.Length);
        Changed();
    }

    internal void EditKey(Key k)
    {
        switch (k)
        {
            case Key.Backspace when caret > 0:
            {
                int start = PreviousBoundary(caret);
                text = text[..start] + text[caret..];
                caret = start;
                Changed();
                break;
            }
            case Key.Delete when caret < text.Length:
            {
                int end = NextBoundary(caret);
                text = text[..caret] + text[end..];
                Changed();
                break;
            }
            case Key.Left: caret = PreviousBoundary(caret); CaretMovedAt = GameTime.Now; break;
            case Key.Right: caret = NextBoundary(caret); CaretMovedAt = GameTime.Now; break;
            case Key.Home: caret = 0; CaretMovedAt = GameTime.Now; break;
            case Key.End: caret = text.Length; CaretMovedAt = GameTime.Now; break;
            case Key.Enter: Raise(Submitted, "submit handler"); break;
        }
    }

    int PreviousBoundary(int i)
    {
        if (i <= 0) return 0;
        int prev = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext() && e.ElementIndex < i) prev = e.ElementIndex;
        return prev;
    }

    int NextBoundary(int i)
    {
        if (i >= text.Length) return text.Length;
        return i + StringInfo.GetNextTextElementLength(text, i);
    }

    string Limit(string s)
    {
        if (CharacterLimit <= 0) return s;
        var si = new StringInfo(s);
        return si.LengthInTextElements <= CharacterLimit ? s : si.SubstringByTextElements(0, CharacterLimit);
    }

    void Changed()
    {
        CaretMovedAt = GameTime.Now;
        SyncDisplay();
        Raise(ValueChanged, "value-changed handler");
    }

    void Raise(Action<string>? handlers, string what) => Raise(handlers, text, what);

    void Raise(Action<string>? handlers, string value, string what)
    {
        if (handlers == null) return;
        try { handlers(value); }
        catch (Exception e) when (EngineApp.CurrentOrNull != null)
        {
            EngineApp.Current.ReportException(e, this, what);
        }
    }

    void SyncDisplay()
    {
        if (TextComponent != null) TextComponent.Value = text;
        if (PlaceholderComponent != null)
        {
            if (Placeholder.Length > 0) PlaceholderComponent.Value = Placeholder;
            PlaceholderComponent.Enabled = text.Length == 0;
        }
    }

    protected override void Start() => SyncDisplay();

    protected override void OnDisable() => Blur();
}
