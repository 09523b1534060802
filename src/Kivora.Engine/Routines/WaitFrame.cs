namespace Kivora.Engine;

/// <summary>Resume on the next frame.</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
    WaitFrame() { }
}
