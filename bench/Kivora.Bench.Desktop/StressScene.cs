/*
 * Builds a fixed layout for measuring frame cost under load. Build lays out pictures and texts in
 * grids under one canvas, then hands a subset of both to a StressDriver, which alters them each
 * frame. Looks and positions derive from the index, so runs are comparable.
 */
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Bench.Desktop;

/// <summary>A heavy screen: 300 pictures (some turning) and 100 texts (some changing every frame).</summary>
public static class StressScene
{
    public const string Name = "StressScene";
    public const int Pictures = 300;
    public const int Texts = 100;

    private static readonly string[] Sprites =
        { "images/img_don", "images/btn_red", "images/btn_blue", "images/btn_green", "images/panel_card", "images/btn_purple" };

    private static readonly string[] Lines =
        { "曲名がわかったら早押しドン！", "正解　+2点!!", "ランキングを見る", "30秒トライアル", "全問コンプ", "プレイリスト", "Kivora 1234567890" };

    public static void Build(Scene scene)
    {
        var root = new Node("StressCanvas");
        root.Rect.Stretch();
        var bg = new Node("background", root);
        bg.Rect.Stretch();
        bg.AddComponent<Image>().Color = Color.Hex("#203050");

        var turning = new List<Node>();
        for (int i = 0; i < Pictures; i++)
        {
            // Fifteen columns by twenty rows: picture 47 lands in column 2, row 3.
            int col = i % 15, row = i / 15;
            var n = new Node($"pic{i}", root);
            n.Rect.Place(20 + col * 70 + 32, 20 + row * 90 + 40, 64, 80);
            n.Rect.Pivot = new Vector2(0.5f, 0.5f);
            var img = n.AddComponent<Image>();
            img.Sprite = Sprites[i % Sprites.Length];
            // Alpha cycles through 0.6, 0.8 and 1.0.
            img.Color = new Color(1, 1, 1, 0.6f + 0.4f * (i % 3) / 2f);
            // Picks 50 of the 300; the six sprites repeat in step, so the turning ones share the
            // first sprite.
            if (i % 6 == 0) turning.Add(n);
        }
        var changing = new List<Text>();
        for (int i = 0; i < Texts; i++)
        {
            int col = i % 4, row = i / 4;
            var n = new Node($"text{i}", root);
            n.Rect.Place(10 + col * 268, 1850 - 25 - row * 72, 260, 64);
            var t = n.AddComponent<Text>();
            t.Value = Lines[i % Lines.Length];
            t.FontSize = 26 + i % 5 * 2;
            t.Color = Color.White;
            t.Bold = i % 2 == 0;
            if (i % 10 == 0) { t.OutlineColor = Color.Black; t.OutlineWidth = 2; }
            // Ten texts, 5, 15 and so on up to 95; none of them is outlined or bold.
            if (i % 10 == 5) changing.Add(t);
        }
        var driver = root.AddComponent<StressDriver>();
        driver.Turning = turning;
        driver.Changing = changing;
    }
}
