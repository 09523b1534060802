using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The find screen's search box: ending the edit with a word searches; an empty box changes nothing.</summary>
public sealed class SearchManager : Component
{
    public InputField inputField = null!;
    /// <summary>Mirrors what is typed.</summary>
    public Text? txt;

    protected override void Awake()
    {
        inputField = Node.GetComponent<InputField>()
                     ?? throw new MissingControlException($"{nameof(SearchManager)} on {Node.Path} is not on an input field");
        txt ??= inputField.TextComponent;
        inputField.ValueChanged += _ => InputOnValueChange();
        inputField.EndEdit += _ => InputLogger();
    }

    public void InputOnValueChange()
    {
        if (txt != null) txt.Value = inputField.Text;
    }

    public void InputLogger()
    {
        string word = inputField.Text ?? "";
        // An empty box keeps the last word too, so switching tabs afterwards still lists that search, not everything.
        if (word.Length == 0) return;
        GameData.searchword = word;
        Scenes.FindComponent<FindDirector>()?.SearchBox();
    }
}
