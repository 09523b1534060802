namespace Kivora.Game;

/// <summary>What an ad load asks for; the game always sends an empty one.</summary>
public sealed class AdRequest
{
}
