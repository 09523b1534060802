namespace Kivora.Game;

/// <summary>One thing a player did in a round, enough to play the round again from its seed.</summary>
public readonly record struct RoundInput(int Question, RoundInputKind Kind, int Side, int Button, double Seconds)
{
    public override string ToString() => $"q{Question} {Kind} side {Side} b{Button} at {Seconds:F3}";
}
