namespace Kivora.Rules;

/// <summary>
/// The draw of one question's four answers: the song's answer text and three wrong texts from the run's answer pool,
/// always distinct from each other and from the answer, in a random button order. The fields are the working state
/// of the draw, kept for inspection.
/// </summary>
public sealed class ChoiceDraw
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

    /// <summary>The text on button k.</summary>
    public string TextOn(int k) => choicesName[choiceArray[k]];

    /// <summary>The button showing the correct text.</summary>
    public int CorrectButton => Array.IndexOf(choiceArray, 0);

    /// <summary>
    /// Draws the choices for <paramref name="answer"/> from <paramref name="answerList"/>. The pool is left holding the
    /// same texts, the restored copies at its end. Needs at least four distinct texts in the pool.
    /// </summary>
    public void Draw(List<string> answerList, string answer, IRandomSource random)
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
            index = random.Range(0, answerList.Count - 1);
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
        for (int k = 0; k < ButtonCount; k++) numbers2.Add(k);
        for (int k = 0; k < ButtonCount; k++)
        {
            index2 = random.Range(0, cnt2);
            choiceArray[k] = numbers2[index2];
            numbers2.RemoveAt(index2);
            cnt2--;
        }
    }

    /// <summary>Sets the four texts as received (the correct one first), in that button order, without drawing.</summary>
    public void SetReceived(IReadOnlyList<string> texts, int correctButton)
    {
        if (texts.Count != ButtonCount) throw new ArgumentException("four texts are needed", nameof(texts));
        if (correctButton < 0 || correctButton >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(correctButton));
        // Button k shows texts[k]; choicesName keeps the correct text at entry 0.
        int next = 1;
        for (int k = 0; k < ButtonCount; k++)
        {
            if (k == correctButton)
            {
                choicesName[0] = texts[k];
                choiceArray[k] = 0;
            }
            else
            {
                choicesName[next] = texts[k];
                choiceArray[k] = next++;
            }
        }
    }
}
