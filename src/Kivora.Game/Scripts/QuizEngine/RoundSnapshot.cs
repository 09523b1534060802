namespace Kivora.Game;

/// <summary>
/// A run between questions, as plain fields: where it stands, its order and draws, its records and the mode's
/// flags. Restored into a new screen it asks the same next question with the same choices.
/// </summary>
public sealed class RoundSnapshot
{
    public int playlistId;
    public int choicesValue;
    public int sortNum;
    public bool isQNum;
    public bool isIntroQuiz;
    public int diffMin, diffMax;

    public long seed;
    /// <summary>Numbers drawn before the next question's choices.</summary>
    public long draws;
    /// <summary>The question number to ask next, from 0.</summary>
    public int question;
    /// <summary>The pass order and position, with the position already on the next question.</summary>
    public int[] songNum = Array.Empty<int>();
    public int songCnt;
    /// <summary>The answer pool as the next question's draw finds it.</summary>
    public string[] answerList = Array.Empty<string>();
    /// <summary>True when the next question starts a new pass (drawn on restore, from the same random position).</summary>
    public bool newPass;

    public int[] songIndex = Array.Empty<int>();
    public int[] numnums = Array.Empty<int>();
    public string[] correctTime = Array.Empty<string>();
    public string[] correctTime2 = Array.Empty<string>();
    public List<QuestionResult> results = new();
    /// <summary>Each side's points as shown.</summary>
    public int[] points = Array.Empty<int>();
    /// <summary>Each side's correct answers.</summary>
    public int[] hits = Array.Empty<int>();
    /// <summary>Whatever else the mode keeps (its flags), by name.</summary>
    public Dictionary<string, string> flags = new();
}
