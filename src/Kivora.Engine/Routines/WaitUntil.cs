namespace Kivora.Engine;

/// <summary>Resume on the first later frame on which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}
