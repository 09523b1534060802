/*
 * Lets ad tests steer each step by hand. `Fill` decides whether a load succeeds, `HoldInit` parks
 * the start-up callback until `FinishInit`, and a fake ad closes or pays out only when the test
 * calls `Close` or `Earn`. Each fake ad keeps a reference to the SDK object that made it, so
 * showings of both kinds add up in one `Shows` counter.
 */
namespace Kivora.Game.Tests.Ads;

/// <summary>An ads layer that answers at once, on the caller's thread; it counts what the game asked of it.</summary>
public sealed class FakeAdsSdk : IAdsSdk
{
    public bool Fill = true;
    /// <summary>
    /// `Loads` counts interstitial and rewarded requests together, including those answered with
    /// "no fill".
    /// </summary>
    public int Initialized, Loads, Shows;
    public bool EventsOnMainThread;
    public Action<AdInitStatus>? PendingInit;
    /// <summary>Hold the start-up until <see cref="FinishInit"/>.</summary>
    public bool HoldInit;

    public void SetRaiseAdEventsOnMainThread(bool onMainThread) => EventsOnMainThread = onMainThread;

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        Initialized++;
        if (HoldInit) PendingInit = onComplete;
        else onComplete(new AdInitStatus(true, "fake ready"));
    }

    /// <summary>
    /// Does nothing unless a start-up was held. The callback stays stored, so a second call runs it
    /// again.
    /// </summary>
    public void FinishInit() => PendingInit?.Invoke(new AdInitStatus(true, "fake ready"));

    /// <summary>
    /// Banners are passed to `NoAdsSdk` and not counted here.
    /// </summary>
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new NoAdsSdk().CreateBanner(unitId, size, position);

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        Loads++;
        if (Fill) onLoaded(new FakeInterstitial(this), null);
        else onLoaded(null, new AdError("no fill"));
    }

    /// <summary>
    /// The latest rewarded ad handed out; a load without fill leaves it as it was.
    /// </summary>
    public FakeRewarded? LastRewarded;

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        Loads++;
        if (!Fill)
        {
            onLoaded(null, new AdError("no fill"));
            return;
        }
        LastRewarded = new FakeRewarded(this);
        onLoaded(LastRewarded, null);
    }

    /// <summary>A rewarded ad the test watches to the end (<see cref="Earn"/>) and closes.</summary>
    public sealed class FakeRewarded : IRewardedAd
    {
        readonly FakeAdsSdk sdk;
        Action<AdReward>? reward;
        public FakeRewarded(FakeAdsSdk sdk) => this.sdk = sdk;
        public event Action? FullScreenContentClosed;
        /// <summary>
        /// The empty accessors drop their handlers, so this fake never reports a failed showing.
        /// </summary>
        public event Action<AdError>? FullScreenContentFailed { add { } remove { } }
        public bool Destroyed, Showing;
        public string ResponseInfo => "fake";
        /// <summary>
        /// `Showing` is not reset by `Close`, so one rewarded ad can be shown only once.
        /// </summary>
        public bool CanShowAd() => !Destroyed && !Showing;
        public void Show(Action<AdReward> onReward)
        {
            sdk.Shows++;
            Showing = true;
            reward = onReward;
        }
        /// <summary>
        /// Pays out only after `Show` has stored the callback, and leaves the ad open.
        /// </summary>
        public void Earn() => reward?.Invoke(new AdReward(1, "coin"));
        public void Close() => FullScreenContentClosed?.Invoke();
        public void Destroy() => Destroyed = true;
    }

    public sealed class FakeInterstitial : IInterstitialAd
    {
        readonly FakeAdsSdk sdk;
        public FakeInterstitial(FakeAdsSdk sdk) => this.sdk = sdk;
        public event Action? FullScreenContentClosed;
        public event Action<AdError>? FullScreenContentFailed { add { } remove { } }
        public bool Destroyed;
        public bool CanShowAd() => !Destroyed;
        public void Show() => sdk.Shows++;
        /// <summary>
        /// Only raises the event. `Destroyed` therefore turns true only if the subscriber calls
        /// `Destroy`, which lets a test check that clean-up.
        /// </summary>
        public void Close() => FullScreenContentClosed?.Invoke();
        public void Destroy() => Destroyed = true;
    }
}
