namespace Kivora.Game;

/// <summary>One settled question as the mode scored it: what the record and the replay compare.</summary>
public sealed class QuestionResult
{
    /// <summary>The question's number in the run, from 0.</summary>
    public int question;
    /// <summary>Pool index of the question's song.</summary>
    public int song;
    /// <summary>The side that settled it (0 for a one-side round).</summary>
    public int side;
    public Verdict verdict;
    /// <summary>The button picked, or −1.</summary>
    public int button = -1;
    /// <summary>The side's clock at the buzz (or at the end of the question).</summary>
    public double seconds;
    public int points;
    /// <summary>The mode's result code, as written to the per-question record.</summary>
    public int code;
    public string recordText = "";

    public bool Same(QuestionResult o)
        => question == o.question && song == o.song && side == o.side && verdict == o.verdict && button == o.button
           && points == o.points && code == o.code && recordText == o.recordText;

    public override string ToString() => $"q{question} song {song} side {side} {verdict} b{button} {recordText} {points}p code {code}";
}
