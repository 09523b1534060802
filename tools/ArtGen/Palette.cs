/*
 * Supplies the colours for the drawing code: the game's theme colours converted once into Skia's
 * byte form, next to fixed ones for art alone. It also describes the 21 classes by a code from 0
 * to 20, which indexes both the names and the tier colours.
 */
using Kivora.Game;
using SkiaSharp;

namespace Kivora.ArtGen;

/// <summary>The game's Theme colours as Skia colours, plus the colours and class-ladder tiers only the art uses.</summary>
public static class Palette
{
    /// <summary>
    /// Scales channels from 0..1 to 0..255, rounding so that float error cannot drop a step. Values
    /// outside 0..1 are not clamped before the byte cast.
    /// </summary>
    static SKColor FromTheme(Kivora.Engine.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));

    public static readonly SKColor BgTop = FromTheme(Theme.BackgroundTop);
    public static readonly SKColor BgBottom = FromTheme(Theme.BackgroundBottom);
    public static readonly SKColor Primary = FromTheme(Theme.Primary);
    public static readonly SKColor PrimaryDark = FromTheme(Theme.PrimaryDark);
    public static readonly SKColor Accent = FromTheme(Theme.Accent);
    public static readonly SKColor Red = FromTheme(Theme.RedTeam);
    public static readonly SKColor Blue = FromTheme(Theme.BlueTeam);
    public static readonly SKColor Orange = Draw.Hex("#FF8A3D");
    public static readonly SKColor Yellow = Draw.Hex("#FFD23F");
    public static readonly SKColor Green = Draw.Hex("#3BC46B");
    public static readonly SKColor Purple = Draw.Hex("#8E5BE8");
    public static readonly SKColor Pink = Draw.Hex("#FF6FB5");
    public static readonly SKColor Grey = Draw.Hex("#9AA0AE");
    public static readonly SKColor Panel = FromTheme(Theme.Panel);
    public static readonly SKColor PanelSoft = FromTheme(Theme.PanelSoft);
    public static readonly SKColor PanelBorder = FromTheme(Theme.PanelBorder);
    public static readonly SKColor Text = FromTheme(Theme.Text);
    public static readonly SKColor Correct = FromTheme(Theme.Correct);
    public static readonly SKColor Wrong = FromTheme(Theme.Wrong);
    public static readonly SKColor Gold = Draw.Hex("#FFC107");
    public static readonly SKColor GoldDark = Draw.Hex("#9A6500");

    /// <summary>
    /// The index is the class code: 0 is 入門, 10 is 一級, 11 is 初段, 20 is 十段. Order and length must
    /// match TierHex.
    /// </summary>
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

    /// <summary>
    /// Codes out of range take the nearest end, so -1 gives the colour of 0 and 25 that of 20. The
    /// limit 20 must follow the table's length.
    /// </summary>
    public static SKColor ClassColor(int code) => Draw.Hex(TierHex[Math.Clamp(code, 0, 20)]);
    /// <summary>
    /// 11 is the index of 初段, the first dan grade in ClassNames.
    /// </summary>
    public static bool IsDan(int code) => code >= 11;

    /// <summary>Highest song rank a class draws from: 0 for 入門..九級, 1 up to 三級, 2 up to 四段, 3 above.</summary>
    public static int DiffMax(int code) => code <= 2 ? 0 : code <= 8 ? 1 : code <= 14 ? 2 : 3;
}
