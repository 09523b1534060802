namespace Kivora.Engine;

/// <summary>What a step routine can yield. A plain <c>null</c> also waits one frame.</summary>
public static class Wait
{
    public static WaitFrame Frame => WaitFrame.Instance;

    public static WaitForSeconds Seconds(double s) => new(s);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
