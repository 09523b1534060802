/*
 * Builds the pool that a house ad is picked from: the fixed mode promotions first, then up to 40
 * made from the playlist index. HouseAdsSdk loads it on first need and reuses the list, so later
 * loads don't read the index again.
 */
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Platform.Ads;

/// <summary>The promotions the house ads draw from: the game's modes and its playlists.</summary>
public static class HouseAdCatalog
{
    static readonly HouseAdContent[] Modes =
    {
        new("images/btn_don", "30秒モードでランキングに挑戦！", "30秒で何曲わかる？ 全国のライバルと競おう", "30秒モードへ"),
        new("images/img_class_20", "段位認定で十段をめざそう", "プレイリストごとに21の段位。あいてに5ポイント先取で合格！", "段位認定へ"),
        new("images/img_grade_8", "コンプリートモード", "プレイリストの全曲に挑戦。途中から再開もできる", "コンプリートへ"),
        new("images/img_player_vs", "友達とオンライン対戦", "合言葉を決めて、離れた友達と早押し勝負", "オンラインへ"),
        new("images/img_hanamaru", "パーティーモードでみんなで", "ひとりが出題者になって、みんなで曲当て", "パーティーへ"),
    };

    /// <summary>Mode promotions and "playlist" promotions made from the playlist index (when it can be read).</summary>
    public static IReadOnlyList<HouseAdContent> Load()
    {
        // Copies the shared array, so playlists added below never grow Modes itself.
        var all = new List<HouseAdContent>(Modes);
        try
        {
            var lists = JsonHelper.FromJson<Playlists>(Resources.LoadText("json/playlists"));
            // Filtering comes before the cap, so untitled entries use up no places: 50 playlists
            // with 15 untitled give 35 promotions, 40 with the modes.
            if (lists != null)
                foreach (var p in lists.Where(p => p != null && !string.IsNullOrEmpty(p.title)).Take(40))
                    all.Add(new HouseAdContent(
                        Theme.Logo,
                        "プレイリスト「" + p.title + "」",
                        "新しいプレイリストで早押し曲当てクイズ！",
                        "あそんでみる"));
        }
        catch (Exception e) when (e is ResourceMissingException or JsonDataException)
        {
            // The mode promotions are already in the list, so ads can still be served.
            Log.Info("house ads: playlist promotions unavailable: " + e.Message);
        }
        return all;
    }
}
