namespace Kivora.Game;

/// <summary>How a side's question ended, before a mode turns it into points and a result code.</summary>
public enum Verdict
{
    Correct,
    Wrong,
    /// <summary>The pass control, or the question's clock reaching its limit unbuzzed.</summary>
    Pass,
    /// <summary>The answer count after a buzz ran out.</summary>
    AnswerTimeOut,
    /// <summary>The run's budget ran out during the question.</summary>
    TimeUp,
}
