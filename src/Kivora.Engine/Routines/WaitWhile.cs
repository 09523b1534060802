namespace Kivora.Engine;

/// <summary>Resume on the first later frame on which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}
