/*
 * Gives the find screen its category table: FindDirector.CategoryButton looks an entry up by the
 * pressed button's number, and Picture uses that same number for the button's image path.
 */
namespace Kivora.Game;

/// <summary>The 27 category buttons of the find screen, in button order; button n shows "images/cat_" + n.</summary>
public static class CategoryButtons
{
    /// <summary>
    /// Position is the button number, so inserting or reordering entries shifts the buttons and
    /// pictures after them. For example, index 24 is a fixed playlist, so pressing it sets
    /// playlistId 201960 and selectNum 1.
    /// </summary>
    public static readonly IReadOnlyList<CategoryEntry> All = new CategoryEntry[]
    {
        new("TOPソング", true, 100000, 1),
        new("超ド定番", true, 100001, 1),
        new("ボカロP", false, 5),
        new("TikTok", false, 19),
        new("アニメ", false, 300),
        new("YouTuber/VTuber", false, 7),
        new("J-Pop", false, 1),
        new("K-Pop", false, 8),
        new("洋楽", false, 900),
        new("アイドル", false, 6),
        new("ロック", false, 2),
        new("ヒップホップ/ラップ", false, 3),
        new("歌謡曲", false, 4),
        new("ドラマ", false, 200),
        new("特撮ヒーロー", false, 400),
        new("令和", false, 33),
        new("平成", false, 22),
        new("昭和", false, 11),
        new("2020年代", false, 20),
        new("2010年代", false, 10),
        new("2000年代", false, 0),
        new("1990年代", false, 90),
        new("1980年代", false, 80),
        new("1970年代", false, 70),
        new("1960年代ヒッツ", true, 201960, 1),
        new("おかあさんといっしょ", true, 15534, 0),
        new("童謡・唱歌", true, 510000, 0),
    };

    public static string Picture(int num) => Theme.CategoryPrefix + num;
}
