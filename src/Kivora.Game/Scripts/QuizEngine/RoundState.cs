namespace Kivora.Game;

/// <summary>Where the current question stands.</summary>
public enum RoundState
{
    /// <summary>The select dialog or the count-in: no question yet.</summary>
    NotStarted,
    WaitingForClip,
    Listening,
    Choosing,
    Judged,
    Revealed,
    Finished,
}
