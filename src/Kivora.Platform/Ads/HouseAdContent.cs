namespace Kivora.Platform.Ads;

/// <summary>One promotion: a picture from the game's art, a headline and a line of text.</summary>
public sealed record HouseAdContent(string Picture, string Headline, string Body, string Action);
