/*
 * Checks what the stored house-ads setting switches off, by running one scene that holds a manager
 * and all three kinds of ad unit. `CountingSdk` wraps `FakeAdsSdk` and adds the banner count the
 * fake lacks, while the fake's own counters cover the rest. The setting is in the preferences
 * before the host is built, so the units meet it from their first frame.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Ads;

public class HouseAdsSwitchTests
{
    sealed class CountingSdk : IAdsSdk
    {
        readonly FakeAdsSdk inner = new();
        public int Banners;
        public FakeAdsSdk Inner => inner;
        public void SetRaiseAdEventsOnMainThread(bool onMainThread) => inner.SetRaiseAdEventsOnMainThread(onMainThread);
        public void Initialize(Action<AdInitStatus> onComplete) => inner.Initialize(onComplete);
        public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
        {
            Banners++;
            return inner.CreateBanner(unitId, size, position);
        }
        public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
            => inner.LoadInterstitial(unitId, request, onLoaded);
        public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
            => inner.LoadRewarded(unitId, request, onLoaded);
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    public void Turning_house_ads_off_stops_banners_and_interstitials_but_not_rewarded_ads(bool off, int banners, int shows)
    {
        var sdk = new CountingSdk();
        AdsSdk.Current = sdk;
        // The key is written only for the "off" case; the other case starts with empty preferences
        // and so also checks that a missing key leaves the ads on.
        var prefs = new MemoryPrefsStorage(off ? new[] { KeyValuePair.Create(PlayerSettings.HouseAdsOffKey, PrefValue.Of(1)) } : []);
        using var host = new HeadlessHost(prefs: prefs);
        AdUnitInterstitial? unit = null;
        AdUnitReward? reward = null;
        host.Register("A", _ =>
        {
            new Node("AdManager").AddComponent<AdManager>();
            unit = new Node("gObjAd").AddComponent<AdUnitInterstitial>();
            new Node("banner").AddComponent<AdUnitBanner>();
            reward = new Node("reward").AddComponent<AdUnitReward>();
        });
        host.LoadScene("A");
        host.Frames(3);

        // Called in both cases, so zero shows must come from the setting.
        unit!.ShowAd();
        Assert.Equal(banners, sdk.Banners);
        Assert.Equal(shows, sdk.Inner.Shows);
        // Set only when a rewarded load was asked for and filled, which must happen whichever way
        // the setting stands.
        Assert.NotNull(sdk.Inner.LastRewarded);
        Assert.NotNull(reward);
    }
}
