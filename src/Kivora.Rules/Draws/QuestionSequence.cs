namespace Kivora.Rules;

/// <summary>
/// The order in which a run asks its pool and the answers each question offers, drawn from one random source in a
/// fixed order: a pass over the pool (shuffled, or in list order for a date order's first pass), then the choices of
/// each question as it opens. Given the same pool, order and seed, the game and the server draw the same run.
/// </summary>
public sealed class QuestionSequence
{
    readonly IReadOnlyList<string> texts;
    readonly IRandomSource random;

    /// <param name="answerTexts">the answer text of each song of the pool, in pool order</param>
    /// <param name="random">the run's random source</param>
    public QuestionSequence(IReadOnlyList<string> answerTexts, IRandomSource random)
    {
        texts = answerTexts;
        this.random = random;
    }

    /// <summary>The question order of the current pass: entry k is the pool index of its k-th question.</summary>
    public int[] songNum = Array.Empty<int>();
    /// <summary>Position of the current question in <see cref="songNum"/>.</summary>
    public int songCnt;
    /// <summary>The answer pool the wrong choices come from; each pass appends the pool's texts again.</summary>
    public List<string> answerList = new();

    public int PoolSize => texts.Count;

    /// <summary>Passes made so far (the first included).</summary>
    public int Passes { get; private set; }

    /// <summary>Pool index of the current question.</summary>
    public int Current => songNum[songCnt];

    public string CurrentAnswer => texts[Current];

    /// <summary>A new pass over the pool: shuffled (Fisher–Yates, from the last position down) or in pool order.</summary>
    public int[] NewPass(bool shuffle)
    {
        songCnt = 0;
        int n = texts.Count;
        songNum = new int[n];
        for (int i = 0; i < n; i++) songNum[i] = i;
        if (shuffle)
        {
            for (int i = n - 1; i >= 1; i--)
            {
                int j = random.Range(0, i + 1);
                (songNum[i], songNum[j]) = (songNum[j], songNum[i]);
            }
        }
        answerList.AddRange(texts);
        Passes++;
        return songNum;
    }

    /// <summary>Draws the current question's four answers into <paramref name="into"/>.</summary>
    public void DrawChoices(ChoiceDraw into) => into.Draw(answerList, CurrentAnswer, random);

    /// <summary>
    /// Moves to the next question; when the pass is used up a new shuffled pass starts (whatever the first order was)
    /// and its order is returned, otherwise null.
    /// </summary>
    public int[]? Advance()
    {
        songCnt++;
        return songCnt >= songNum.Length ? NewPass(shuffle: true) : null;
    }
}
