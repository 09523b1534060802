namespace Kivora.Server.Backend.Runs;

/// <summary>The thirty-second mode's timing, as the game plays it, that a submitted run must fit.</summary>
public static class RunRules
{
    /// <summary>The play-time budget: listening and choosing together.</summary>
    public const double Budget = 30;

    /// <summary>The 3-2-1 count-in before the first question: five steps of 0.8 s.</summary>
    public const double CountIn = 4.0;

    /// <summary>Each question's reveal, during which the budget stands still.</summary>
    public const double Reveal = 7.0;

    /// <summary>No one buzzes sooner than this after the buzzer opened.</summary>
    public const double FastestBuzz = 0.1;

    /// <summary>A run whose median correct buzz is faster than this is kept but logged for review.</summary>
    public const double ReviewMedian = 0.4;

    /// <summary>An unbuzzed question passes itself when its timer reaches this.</summary>
    public const double QuestionLimit = 10;

    /// <summary>Slack for the frame the clocks stop on.</summary>
    public const double Tolerance = 0.05;

    /// <summary>More questions than 30 s of 0.1 s buzzes could ask is no run.</summary>
    public const int MaxQuestions = 400;

    /// <summary>Room for the longest run's questions; larger than the database writes' limit.</summary>
    public const int MaxBodyBytes = 64 * 1024;
}
