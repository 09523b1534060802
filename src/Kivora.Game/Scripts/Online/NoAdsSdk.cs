namespace Kivora.Game;

/// <summary>The ads layer when none is installed: it starts at once and every load fails, so screens run without ads.</summary>
public sealed class NoAdsSdk : IAdsSdk
{
    internal static readonly AdError Off = new("ads are off");

    public void SetRaiseAdEventsOnMainThread(bool onMainThread) { }

    public void Initialize(Action<AdInitStatus> onComplete) => onComplete(new AdInitStatus(false, "ads off"));

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new NoAdsBanner();

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) => onLoaded(null, Off);

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) => onLoaded(null, Off);
}
