namespace Kivora.Game;

/// <summary>What a watched rewarded ad grants: an amount of a kind.</summary>
public sealed record AdReward(double Amount, string Type);
