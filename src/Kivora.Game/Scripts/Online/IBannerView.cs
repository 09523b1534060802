namespace Kivora.Game;

/// <summary>A banner placed on the screen by the ads layer.</summary>
public interface IBannerView
{
    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    void Load(AdRequest request);
    void Show();
    void Destroy();
}
