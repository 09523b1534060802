namespace Kivora.Game;

public enum RoundInputKind
{
    /// <summary>A buzz, <see cref="RoundInput.Seconds"/> after the buzzers opened.</summary>
    Buzz,
    /// <summary>An answer button picked.</summary>
    Answer,
    Pass,
}
