using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>The same colours as the game's Theme, as Skia colours, plus the class-ladder tiers.</summary>
public static class Palette
{
    public static readonly SKColor BgTop = Draw.Hex("#FF8A3D");
    public static readonly SKColor BgBottom = Draw.Hex("#FF3D7F");
    public static readonly SKColor Primary = Draw.Hex("#FF4F6D");
    public static readonly SKColor PrimaryDark = Draw.Hex("#C2185B");
    public static readonly SKColor Accent = Draw.Hex("#2EC4F1");
    public static readonly SKColor Red = Draw.Hex("#F2333F");
    public static readonly SKColor Blue = Draw.Hex("#2F6BF2");
    public static readonly SKColor Orange = Draw.Hex("#FF8A3D");
    public static readonly SKColor Yellow = Draw.Hex("#FFD23F");
    public static readonly SKColor Green = Draw.Hex("#3BC46B");
    public static readonly SKColor Purple = Draw.Hex("#8E5BE8");
    public static readonly SKColor Pink = Draw.Hex("#FF6FB5");
    public static readonly SKColor Grey = Draw.Hex("#9AA0AE");
    public static readonly SKColor Panel = SKColors.White;
    public static readonly SKColor PanelSoft = Draw.Hex("#FFF4E6");
    public static readonly SKColor PanelBorder = Draw.Hex("#FFB347");
    public static readonly SKColor Text = Draw.Hex("#2B2340");
    public static readonly SKColor Correct = Draw.Hex("#FF3B30");
    public static readonly SKColor Wrong = Draw.Hex("#2F6BF2");
    public static readonly SKColor Gold = Draw.Hex("#FFC107");
    public static readonly SKColor GoldDark = Draw.Hex("#9A6500");

    public static readonly string[] ClassNames =
    {
        "入門", "十級", "九級", "八級", "七級", "六級", "五級", "四級", "三級", "二級", "一級",
        "初段", "弐段", "参段", "四段", "五段", "六段", "七段", "八段", "九段", "十段",
    };

    private static readonly string[] TierHex =
    {
        "#3BC46B",
        "#5BC8F5", "#3BA8F0", "#2ED1B0", "#45C35A", "#9BCB2F", "#F5C21B", "#FF9F1C", "#FF6B3D", "#F2333F", "#E0307F",
        "#9B5BE8", "#8249DE", "#6C3DD0", "#5A36BE", "#4A32A8", "#3D2E92", "#33297C", "#2A2366", "#231D52", "#D9A300",
    };

    public static SKColor ClassColor(int code) => Draw.Hex(TierHex[Math.Clamp(code, 0, 20)]);
    public static bool IsDan(int code) => code >= 11;

    /// <summary>Highest song rank a class draws from: 0 for 入門..九級, 1 up to 三級, 2 up to 四段, 3 above.</summary>
    public static int DiffMax(int code) => code <= 2 ? 0 : code <= 8 ? 1 : code <= 14 ? 2 : 3;
}
