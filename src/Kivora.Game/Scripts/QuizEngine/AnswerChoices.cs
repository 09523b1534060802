using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The four answers of a question: the song's answer text and three wrong texts drawn from the run's answer pool,
/// always distinct from each other and from the answer, in a random button order.
/// </summary>
public sealed class AnswerChoices
{
    public const int ButtonCount = 4;

    public int beforeCount, afterCount;
    /// <summary>Copies of the correct text taken out of the pool.</summary>
    public int diffNum;
    /// <summary>Candidates left for the wrong-choice draw.</summary>
    public int cnt;
    public int index;
    /// <summary>The three pool positions drawn (in the pool as it stood at each draw).</summary>
    public int[] initialArray = new int[3];
    public string[] answerName = new string[3];
    public int beforeCount2, afterCount2;
    public int[] diffNum2 = new int[4];
    /// <summary>Entry 0 the correct text, 1 to 3 the wrong texts.</summary>
    public string[] choicesName = new string[4];
    public int cnt2;
    public List<int> numbers2 = new(4);
    public int index2;
    /// <summary>Button k shows <c>choicesName[choiceArray[k]]</c>.</summary>
    public int[] choiceArray = new int[4];
    public bool[] correct = new bool[4];

    readonly Button?[] buttons = new Button?[ButtonCount];
    readonly Text?[] labels = new Text?[ButtonCount];

    /// <summary>Finds answerButton1..4 and answerText1..4 by name.</summary>
    public void Bind(Func<string, Node?> find)
    {
        for (int k = 0; k < ButtonCount; k++)
        {
            buttons[k] = find("answerButton" + (k + 1))?.GetComponent<Button>();
            labels[k] = find("answerText" + (k + 1))?.GetComponent<Text>();
        }
    }

    public Button? ButtonAt(int k) => k >= 0 && k < ButtonCount ? buttons[k] : null;

    /// <summary>
    /// Draws the choices for answer <paramref name="answer"/> from <paramref name="answerList"/>. The pool is left holding
    /// the same texts, the restored copies at its end. Needs at least four distinct texts in the pool.
    /// </summary>
    public void Draw(List<string> answerList, string answer)
    {
        beforeCount = answerList.Count;
        answerList.RemoveAll(t => t == answer);
        afterCount = cnt = answerList.Count;
        diffNum = beforeCount - afterCount;
        cnt2 = ButtonCount;

        // Each pick takes every copy of its text out before the next pick, so the three always differ. The range
        // stops one short of the pool's end, which the restore below changes from question to question.
        for (int i = 0; i < 3; i++)
        {
            if (answerList.Count == 0) throw new InvalidOperationException("the answer pool has fewer than four distinct texts");
            index = Rand.Range(0, answerList.Count - 1);
            initialArray[i] = index;
            answerName[i] = answerList[index];
            beforeCount2 = answerList.Count;
            var picked = answerName[i];
            answerList.RemoveAll(t => t == picked);
            afterCount2 = answerList.Count;
            diffNum2[i] = beforeCount2 - afterCount2;
            cnt = afterCount2;
        }

        choicesName[0] = answer;
        for (int i = 0; i < 3; i++) choicesName[i + 1] = answerName[i];

        for (int n = 0; n < diffNum; n++) answerList.Add(answer);
        for (int i = 0; i < 3; i++)
            for (int n = 0; n < diffNum2[i]; n++) answerList.Add(answerName[i]);

        numbers2.Clear();
        numbers2.AddRange(new[] { 0, 1, 2, 3 });
        for (int k = 0; k < ButtonCount; k++)
        {
            index2 = Rand.Range(0, cnt2);
            choiceArray[k] = numbers2[index2];
            numbers2.RemoveAt(index2);
            cnt2--;
        }
    }

    /// <summary>Puts the four choices on the buttons, marks the correct one and opens them.</summary>
    public void SetAnswerButton(string answer)
    {
        for (int k = 0; k < ButtonCount; k++)
        {
            buttons[k]?.Node.SetActive(true);
            if (labels[k] != null) labels[k]!.Value = choicesName[choiceArray[k]];
        }
        for (int k = 0; k < ButtonCount; k++) setCorrect(k, answer == choicesName[choiceArray[k]]);
        for (int k = 0; k < ButtonCount; k++)
            if (buttons[k] != null) buttons[k]!.Interactable = true;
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

    /// <summary>Whether button k is open for a pick (what a key press checks before acting as a click).</summary>
    public bool IsOpen(int k) => ButtonAt(k) is { } b && b.Node.ActiveInHierarchy && b.Interactable;
}
