namespace Kivora.Game;

/// <summary>
/// What the select dialog's groups call; a group whose handler is null is not built (the exam and the thirty-second
/// mode have no level, order or count groups).
/// </summary>
public sealed record SelectDialogHandlers(Action<bool> Quiz, Action<int> Start, Action Ok)
{
    public Action<int>? Level { get; init; }
    public Action<int>? Sort { get; init; }
    public Action<bool>? QuestionCount { get; init; }
}
