/*
 * Builds the player's name strip and returns its node; the name is reached through the
 * nickNameText node.
 */
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The white pill under the top bar that names the player (<c>nickNameText</c>).</summary>
public static class PlayerPill
{
    public const float Top = 190;
    public const float Height = 92;

    public static Node Build(Node canvas, float margin)
    {
        // The margin applies to both sides, so 40 leaves a width of 1000. The name box ends at
        // 940, which fits only for margins up to 70.
        var pill = UiParts.Box(canvas, "playerPill", margin, Top, 1080 - 2 * margin, Height, new Color(1, 1, 1, 0.85f), 46);
        UiParts.Label(pill.Node, "playerCaption", "プレイヤー", Theme.SmallSize, Theme.TextMuted, 40, 0, 220, Height,
                      TextAnchor.MiddleLeft, bold: true);
        var nick = UiParts.Label(pill.Node, "nickNameText", NicknameRules.Anonymous, 46, Theme.Text, 240, 0, 700, Height,
                                 TextAnchor.MiddleLeft, bold: true);
        nick.Wrap = false;
        nick.BestFit = true;
        return pill.Node;
    }
}
