namespace Kivora.Game;

/// <summary>A loaded rewarded ad: shown full screen; its reward is granted once it has been watched to the end.</summary>
public interface IRewardedAd
{
    event Action? FullScreenContentClosed;
    event Action<AdError>? FullScreenContentFailed;
    /// <summary>What the ads layer says about where the ad came from.</summary>
    string ResponseInfo { get; }
    bool CanShowAd();
    /// <summary>Shows the ad; <paramref name="onReward"/> is told when the player has earned the reward.</summary>
    void Show(Action<AdReward> onReward);
    void Destroy();
}
