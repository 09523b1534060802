using System.Collections;
using System.Globalization;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The complete mode's rewarded ad: loaded when the ads layer is ready, shown from the save and continue dialogs,
/// and granting, when it is closed after being watched to the end, a continue or the save. The earned flag is
/// cleared for every showing, so a later ad closed early earns nothing.
/// </summary>
public class AdUnitReward : Component
{
    public IRewardedAd? rewardedAd;
    public bool IsEarnReward;
    public string unitIDAndroid = "";
    public string unitIDIOS = "";
    public Text? showAdButtonText, showAdButtonText2, showAdButtonText3;
    public Node? saveButton;
    /// <summary>The notice shown when no ad is ready.</summary>
    public Node? readyDialog;
    /// <summary>The object carrying the complete mode's director.</summary>
    public Node? director;
    public CompDirector? compDirector;

    public const double SaveDelay = 2;

    public string UnitID => unitIDAndroid;

    protected override void Start() => StartRoutine(WaitForAds());

    IEnumerator WaitForAds()
    {
        while (!AdManager.IsReady) yield return null;
        compDirector = director?.GetComponent<CompDirector>();
        LoadAd();
    }

    public void LoadAd()
    {
        UnitDestroy();
        AdsSdk.Current.LoadRewarded(UnitID, new AdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error.Message);
                return;
            }
            if (ad == null)
            {
                Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
                return;
            }
            if (Node.IsDestroyed)
            {
                ad.Destroy();
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            rewardedAd = ad;
            ad.FullScreenContentClosed += ChkEarnReward;
            ad.FullScreenContentFailed += e => Log.Error("rewarded ad failed to show: " + e.Message);
        });
    }

    /// <summary>Shows the loaded ad, or the not-ready notice; the dialog that asked stays as it was.</summary>
    public void ShowAd()
    {
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            Log.Info("Showing rewarded ad.");
            IsEarnReward = false;
            rewardedAd.Show(reward =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
                IsEarnReward = true;
            });
            return;
        }
        Log.Error("Rewarded ad is not ready yet.");
        readyDialog?.SetActive(true);
    }

    /// <summary>The ad was closed: grant what it was watched for, then load the next one.</summary>
    public void ChkEarnReward()
    {
        UnitDestroy();
        if (IsEarnReward)
        {
            Log.Info("OK");
            IsEarnReward = false;
            if (GameData.isContinue) compDirector?.OnContinue();
            else
            {
                SongCard.Set(showAdButtonText, "セーブ完了しました！");
                SongCard.Set(showAdButtonText2, "視聴ありがとうございました");
                GameData.saveNum = 1;
                saveButton?.SetActive(false);
                StartRoutine(SaveLater());
            }
        }
        else Log.Info("NG");
        if (!Node.IsDestroyed) LoadAd();
    }

    IEnumerator SaveLater()
    {
        yield return Wait.Seconds(SaveDelay);
        compDirector?.SaveMasters();
    }

    public void OkButton() => readyDialog?.SetActive(false);

    public void UnitDestroy()
    {
        if (rewardedAd == null) return;
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    protected override void OnDestroy() => UnitDestroy();
}
