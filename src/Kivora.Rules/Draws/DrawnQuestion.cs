namespace Kivora.Rules;

/// <summary>One question as drawn: the pool index of its song, the four button texts and the correct button.</summary>
public readonly record struct DrawnQuestion(int PoolIndex, string[] Buttons, int CorrectButton)
{
    public bool Same(DrawnQuestion other)
        => PoolIndex == other.PoolIndex && CorrectButton == other.CorrectButton && Buttons.SequenceEqual(other.Buttons);
}
