using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The question the back key asks on a screen where it would quit the game: "もどる" and the back key answer no,
/// "終了する" quits. Both buttons call the screen's <c>QuitButton(bool)</c>.
/// </summary>
public static class QuitDialog
{
    public const string Name = "quitDialog";

    public static DialogFrame Build(Node canvas, Action<bool> quitButton)
    {
        var dialog = DialogFrame.Build(canvas, Name, "終了の確認", 860, 640).ClosesOnBack(() => quitButton(false));
        dialog.AddMessage("quitMessage", "ゲームを終了しますか？");
        dialog.AddCancel("QuitButton(false)", "もどる", () => quitButton(false));
        dialog.AddOk("QuitButton(true)", "終了する", () => quitButton(true));
        return dialog;
    }
}
