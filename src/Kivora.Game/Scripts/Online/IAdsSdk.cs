namespace Kivora.Game;

/// <summary>The ads layer the game talks to: start-up, banners, interstitials and rewarded ads.</summary>
public interface IAdsSdk
{
    /// <summary>Asks for every ad event and callback to be raised on the main thread (between frames).</summary>
    void SetRaiseAdEventsOnMainThread(bool onMainThread);

    /// <summary>Starts the layer; <paramref name="onComplete"/> is told the status once it is ready.</summary>
    void Initialize(Action<AdInitStatus> onComplete);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the callback gets the ad, or an error.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded ad; the callback gets the ad, or an error.</summary>
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}
