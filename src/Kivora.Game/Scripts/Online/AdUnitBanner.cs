/*
 * Polls AdManager once a frame until it is ready, then creates a banner that appears when its load
 * succeeds. bannerView holds the one current view.
 */
using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>A banner at the bottom of its screen, loaded once the ads layer is ready.</summary>
public class AdUnitBanner : Component
{
    public IBannerView? bannerView;
    public string unitIDAndroid = "";
    public string unitIDIOS = "";

    public string UnitID => unitIDAndroid;

    public virtual void Initialize() { }

    protected override void Start() => StartRoutine(WaitForAds());

    IEnumerator WaitForAds()
    {
        while (!AdManager.IsReady) yield return null;
        ShowBanner();
    }

    public void ShowBanner()
    {
        // Comes before the settings check, so a call with ads turned off still removes an existing
        // banner.
        UnitDestroy();
        if (PlayerSettings.HouseAdsOff) return; // turned off in the settings
        var view = AdsSdk.Current.CreateBanner(UnitID, AdSize.AnchoredAdaptive(1080), AdPosition.Bottom);
        view.Loaded += () =>
        {
            // A load may finish after its view was replaced or destroyed; only the current one is
            // shown.
            if (bannerView == view) view.Show();
        };
        view.LoadFailed += e => Log.Info("banner failed to load: " + e);
        bannerView = view;
        view.Load(new AdRequest());
    }

    public void UnitDestroy()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    protected override void OnDestroy() => UnitDestroy();
}
