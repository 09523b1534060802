using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>
/// Our own ads layer: banners and interstitials made from the game's own promotions. It starts and loads off the
/// main thread, like a real ad network, and raises its events on the main thread when asked to.
/// </summary>
public sealed class HouseAdsSdk : IAdsSdk
{
    readonly HouseAdsMode mode;
    readonly TimeSpan latency;
    readonly object gate = new();
    readonly Random random;
    IReadOnlyList<HouseAdContent>? catalog;
    volatile bool onMainThread;

    /// <param name="latency">start-up and load time in <see cref="HouseAdsMode.On"/>; <see cref="HouseAdsMode.Slow"/> takes 20 times as long</param>
    public HouseAdsSdk(HouseAdsMode mode, TimeSpan? latency = null, int? seed = null)
    {
        this.mode = mode;
        var baseLatency = latency ?? TimeSpan.FromMilliseconds(150);
        this.latency = mode == HouseAdsMode.Slow ? baseLatency * 20 : baseLatency;
        random = seed is { } s ? new Random(s) : new Random();
    }

    public HouseAdsMode Mode => mode;

    public static HouseAdsMode ParseMode(string? text) => (text ?? "").Trim().ToLowerInvariant() switch
    {
        "off" or "none" or "false" or "0" => HouseAdsMode.Off,
        "slow" => HouseAdsMode.Slow,
        "failing" or "fail" => HouseAdsMode.Failing,
        _ => HouseAdsMode.On,
    };

    public void SetRaiseAdEventsOnMainThread(bool onMainThread) => this.onMainThread = onMainThread;

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        var status = mode switch
        {
            HouseAdsMode.Off => new AdInitStatus(false, "house ads: off"),
            HouseAdsMode.Failing => new AdInitStatus(true, "house ads: ready (every load fails)"),
            _ => new AdInitStatus(true, "house ads: ready"),
        };
        Later(mode == HouseAdsMode.Off ? TimeSpan.Zero : latency, () => onComplete(status));
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBannerView(this, size, position);

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        LoadContent((content, error) =>
        {
            if (content == null) onLoaded(null, error);
            else onLoaded(new HouseInterstitialAd(this, content), null);
        });
    }

    /// <summary>A rewarded house ad: a promotion with a countdown; watched to its end it grants one reward.</summary>
    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        LoadContent((content, error) =>
        {
            if (content == null) onLoaded(null, error);
            else onLoaded(new HouseRewardedAd(this, content, RewardSeconds), null);
        });
    }

    /// <summary>How long a rewarded ad runs before its reward is earned.</summary>
    public double RewardSeconds { get; init; } = 5;

    /// <summary>Picks a promotion off the main thread and hands it back as an event.</summary>
    internal void LoadContent(Action<HouseAdContent?, AdError?> done)
    {
        switch (mode)
        {
            case HouseAdsMode.Off:
                Later(TimeSpan.Zero, () => done(null, new AdError("ads are off")));
                return;
            case HouseAdsMode.Failing:
                Later(latency, () => done(null, new AdError("no fill (house ads set to fail)")));
                return;
        }
        // The catalogue is read from resources, which belongs to the main thread; the wait stands in for the network.
        var items = Catalog();
        HouseAdContent? pick;
        lock (gate) pick = items.Count == 0 ? null : items[random.Next(items.Count)];
        Later(latency, () => done(pick, pick == null ? new AdError("no promotions to show") : null));
    }

    IReadOnlyList<HouseAdContent> Catalog() => catalog ??= HouseAdCatalog.Load();

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> on a worker, raised on the main thread when asked.</summary>
    internal void Later(TimeSpan delay, Action action)
    {
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            Raise(action);
        });
    }

    internal void Raise(Action action)
    {
        if (onMainThread) MainThread.Post(action);
        else
        {
            try { action(); }
            catch (Exception e) { Log.Error("house ads: event handler failed: " + e.Message); }
        }
    }
}
