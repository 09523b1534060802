namespace Kivora.Server.Backend.Runs;

/// <summary>One question of a submitted run as the client reports it.</summary>
/// <param name="SongId">the song the client was asked</param>
/// <param name="Answer">the answer button picked (0 to 3), or −1 for a pass or the budget running out</param>
/// <param name="Correct">whether the client says the pick was right</param>
/// <param name="Listening">seconds from the buzzer opening to the buzz (or to the pass, or the end of the budget)</param>
/// <param name="Choosing">seconds from the buzz to the pick (0 for a pass)</param>
public sealed record SubmittedQuestion(int SongId, int Answer, bool Correct, double Listening, double Choosing);
