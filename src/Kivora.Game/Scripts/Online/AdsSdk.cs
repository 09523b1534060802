namespace Kivora.Game;

/// <summary>The ads layer the game runs with; the host installs one at boot (none means no ads).</summary>
public static class AdsSdk
{
    public static IAdsSdk Current { get; set; } = new NoAdsSdk();
}
