using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game;

/// <summary>
/// The four answer buttons of one side: the drawn choices (see <see cref="ChoiceDraw"/>), put on the buttons when
/// the side buzzes, and which one is correct. Two sides of one question share one draw.
/// </summary>
public sealed class AnswerChoices
{
    public const int ButtonCount = ChoiceDraw.ButtonCount;

    /// <summary>The draw these buttons show; shared when two sides answer the same question.</summary>
    public ChoiceDraw draw;
    public bool[] correct = new bool[4];

    readonly Button?[] buttons = new Button?[ButtonCount];
    readonly Text?[] labels = new Text?[ButtonCount];

    public AnswerChoices(ChoiceDraw? shared = null) => draw = shared ?? new ChoiceDraw();

    // The draw's working state under the names the screens use.
    public int diffNum => draw.diffNum;
    public int[] diffNum2 => draw.diffNum2;
    public string[] choicesName => draw.choicesName;
    public int[] choiceArray => draw.choiceArray;
    public string[] answerName => draw.answerName;
    public int[] initialArray => draw.initialArray;

    /// <summary>Finds the buttons and labels by the side's control names.</summary>
    public void Bind(Func<string, Node?> find, SideControls names)
    {
        for (int k = 0; k < ButtonCount; k++)
        {
            buttons[k] = SideControls.Require(find, names.AnswerButton(k)).GetComponent<Button>()
                         ?? throw new MissingControlException(names.AnswerButton(k) + " has no button");
            labels[k] = SideControls.Require(find, names.AnswerText(k)).GetComponent<Text>();
        }
    }

    /// <summary>Finds answerButton1..4 and answerText1..4 by name.</summary>
    public void Bind(Func<string, Node?> find) => Bind(find, SideControls.Single);

    public Button? ButtonAt(int k) => k >= 0 && k < ButtonCount ? buttons[k] : null;

    /// <summary>Draws the choices for <paramref name="answer"/> from the pool with the engine's random numbers.</summary>
    public void Draw(List<string> answerList, string answer) => draw.Draw(answerList, answer, EngineRandom.Instance);

    /// <summary>Puts the four choices on the buttons, marks the correct one and opens them.</summary>
    public void SetAnswerButton(string answer)
    {
        for (int k = 0; k < ButtonCount; k++)
        {
            buttons[k]?.Node.SetActive(true);
            if (labels[k] != null) labels[k]!.Value = draw.TextOn(k);
        }
        MarkCorrect(answer);
        for (int k = 0; k < ButtonCount; k++)
            if (buttons[k] != null) buttons[k]!.Interactable = true;
    }

    /// <summary>Which button is right, without showing anything (a side that answers unseen, as a computer opponent).</summary>
    public void MarkCorrect(string answer)
    {
        for (int k = 0; k < ButtonCount; k++) setCorrect(k, answer == draw.TextOn(k));
    }

    public void setCorrect(int i, bool b) => correct[i] = b;

    /// <summary>The button showing the correct text.</summary>
    public int CorrectButton => Array.IndexOf(correct, true);

    /// <summary>The pressed button stays shown but closed; the other three go.</summary>
    public void KeepOnly(int num)
    {
        for (int k = 0; k < ButtonCount; k++)
        {
            if (buttons[k] == null) continue;
            if (k == num) buttons[k]!.Interactable = false;
            else buttons[k]!.Node.SetActive(false);
        }
    }

    public void HideAll()
    {
        foreach (var b in buttons) b?.Node.SetActive(false);
    }

    /// <summary>Closes one button (an opponent's wrong pick cannot be picked again).</summary>
    public void Close(int k)
    {
        if (ButtonAt(k) is { } b) b.Interactable = false;
    }

    public void Hide(int k) => ButtonAt(k)?.Node.SetActive(false);

    /// <summary>Whether button k is open for a pick (what a key press checks before acting as a click).</summary>
    public bool IsOpen(int k) => ButtonAt(k) is { } b && b.Node.ActiveInHierarchy && b.Interactable;

    public bool AnyOpen
    {
        get
        {
            for (int k = 0; k < ButtonCount; k++)
                if (IsOpen(k)) return true;
            return false;
        }
    }
}
