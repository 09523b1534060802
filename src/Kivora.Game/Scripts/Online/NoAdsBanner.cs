namespace Kivora.Game;

/// <summary>The banner of <see cref="NoAdsSdk"/>: it never loads.</summary>
internal sealed class NoAdsBanner : IBannerView
{
    public event Action? Loaded { add { } remove { } }
    public event Action<AdError>? LoadFailed;
    public void Load(AdRequest request) => LoadFailed?.Invoke(NoAdsSdk.Off);
    public void Show() { }
    public void Destroy() { }
}
