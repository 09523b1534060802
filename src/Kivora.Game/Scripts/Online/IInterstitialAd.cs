/*
 * Lets a caller show the interstitial that IAdsSdk.LoadInterstitial's callback delivers, null when
 * loading fails.
 */
namespace Kivora.Game;

/// <summary>A loaded full-screen ad.</summary>
public interface IInterstitialAd
{
    event Action? FullScreenContentClosed;
    event Action<AdError>? FullScreenContentFailed;
    bool CanShowAd();
    void Show();
    void Destroy();
}
