namespace Kivora.Game;

/// <summary>The friend match screen's own control names, beside the match screens' <see cref="MatchControls"/>.</summary>
public static class FriendMatchControls
{
    /// <summary>The blinking caption while the creator waits for the opponent (or the guest joins).</summary>
    public const string WaitingText = "waitingText";
    public const string WaitingPassword = "waitingAikotoba";
    /// <summary>Both clock readings after a race, and who took the answer.</summary>
    public const string FairnessReceipt = "fairnessReceipt";
    public const string FairnessText = "fairnessText";
    public const string ReturnButton = "returnButton";
    /// <summary>The results' words ("Way to go!" …) under the versus cards.</summary>
    public const string OutcomeText = "outcomeText";
}
