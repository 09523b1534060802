namespace Kivora.Game;

/// <summary>
/// A quiz screen that can name its right (or a wrong) answer button while its player is choosing, so a scripted run
/// of the real window can play a run to a known result. The game itself never asks.
/// </summary>
public interface IAnswerKey
{
    /// <summary>The control name of the right answer button (or of a wrong one), or null when no answer is open.</summary>
    string? AnswerControl(bool right);
}
