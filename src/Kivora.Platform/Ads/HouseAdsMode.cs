namespace Kivora.Platform.Ads;

/// <summary>How the house ads behave: serving, turned off, slow to start and load, or failing every load.</summary>
public enum HouseAdsMode
{
    On,
    Off,
    Slow,
    Failing,
}
