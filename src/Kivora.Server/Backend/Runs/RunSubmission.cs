namespace Kivora.Server.Backend.Runs;

/// <summary>What a client sends when a run ends: the name to rank under, the score it claims and each question.</summary>
public sealed record RunSubmission(string NickName, int Score, int ChoicesValue, IReadOnlyList<SubmittedQuestion> Questions);
