using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The bottom tab bar of the browse screens; each tab calls the screen's <c>movePage(num)</c>.</summary>
public static class TabBar
{
    static readonly string[] Icons = { Theme.TabHome, Theme.TabFind, Theme.TabOnline, Theme.TabLibrary, Theme.TabSettings };

    /// <summary>The screen of tab <paramref name="num"/> (0 home, 1 find, 2 online, 3 library, 4 settings), or null.</summary>
    public static string? PageScene(int num) => num switch
    {
        0 => "HomeScene",
        1 => "FindScene",
        2 => "OnlineScene",
        3 => "LibraryScene",
        4 => "SettingScene",
        _ => null,
    };

    /// <summary>Builds the bar along the bottom of <paramref name="canvas"/>; tab <paramref name="current"/> is lit.</summary>
    /// <remarks>The tabs are named "movePage(0)" … "movePage(4)" so scripts and tests address them by the call.</remarks>
    public static Node Build(Node canvas, int current, Action<int> movePage)
    {
        float h = Theme.TabBarHeight;
        var bar = UiParts.Node(canvas, "tabBar", 0, 1920 - h, 1080, h);
        var back = bar.AddComponent<Image>();
        back.Sprite = Theme.TabBar;
        back.RaycastTarget = true;
        float w = 1080f / Icons.Length;
        for (int i = 0; i < Icons.Length; i++)
        {
            int num = i;
            string icon = Icons[i] + (i == current ? Theme.TabOnSuffix : "");
            GameButton.Icon(bar, $"movePage({i})", icon, i * w + (w - 150) / 2, (h - 150) / 2, 150, 150,
                            () => movePage(num));
        }
        return bar;
    }
}
