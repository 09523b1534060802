namespace Kivora.Server.Backend.Runs;

/// <summary>The outcome of checking a run: accepted with its score and average buzz, or refused with the reason.</summary>
public sealed record RunVerdict(bool Accepted, string Reason, int Score, double Average, bool NeedsReview)
{
    public static RunVerdict Refuse(string reason) => new(false, reason, 0, 0, false);
}
