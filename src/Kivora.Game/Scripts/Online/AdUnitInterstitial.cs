using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The full-screen ad a quiz screen may show when the player leaves; the next one loads after each showing.</summary>
public class AdUnitInterstitial : Component
{
    public IInterstitialAd? interstitialAd;
    public string unitIDAndroid = "";
    public string unitIDIOS = "";

    public string UnitID => unitIDAndroid;

    protected override void Start() => StartRoutine(WaitForAds());

    IEnumerator WaitForAds()
    {
        while (!AdManager.IsReady) yield return null;
        LoadAd();
    }

    public void LoadAd()
    {
        UnitDestroy();
        AdsSdk.Current.LoadInterstitial(UnitID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Info("interstitial failed to load: " + (error?.Message ?? "no ad"));
                return;
            }
            if (Node.IsDestroyed)
            {
                ad.Destroy();
                return;
            }
            ad.FullScreenContentClosed += HandleOnAdClosed;
            ad.FullScreenContentFailed += _ => HandleOnAdClosed();
            interstitialAd = ad;
        });
    }

    /// <summary>Shows the loaded ad if it can be shown; the caller goes on at once either way.</summary>
    public void ShowAd()
    {
        if (PlayerSettings.HouseAdsOff)
        {
            Log.Info("interstitial skipped: turned off in the settings");
            return;
        }
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            Log.Info("インタースティシャル広告を表示しています。");
            interstitialAd.Show();
        }
        else Log.Error("インタースティシャル広告はまだ準備ができていません。");
    }

    /// <summary>On leaving a quiz: 9 chances in 10 of asking for the ad.</summary>
    public void RandomAd()
    {
        if (Rand.Range(0, 10) < 9) ShowAd();
    }

    public void HandleOnAdClosed()
    {
        UnitDestroy();
        if (!Node.IsDestroyed) LoadAd();
    }

    public void UnitDestroy()
    {
        if (interstitialAd == null) return;
        Log.Info("Destroying banner view.");
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    protected override void OnDestroy() => UnitDestroy();
}
