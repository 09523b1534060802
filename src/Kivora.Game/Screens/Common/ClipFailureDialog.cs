using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// Said when a question's clip has not come for a while: the clips cannot be loaded, with "もう一度" (fetch again
/// now) and "ホームへ". Built on the screen the first time it is needed; fetching goes on behind it, and a clip that
/// arrives closes it.
/// </summary>
public static class ClipFailureDialog
{
    public const string Name = "clipErrorDialog";
    public const string RetryName = "clipRetryButton";
    public const string HomeName = "clipHomeButton";
    public const string Message = "曲を読み込めませんでした\n通信状態を確認してください";

    /// <summary>Shows the dialog on the screen of <paramref name="owner"/>, building it once.</summary>
    public static Node Show(Node owner, Action retry, Action home)
    {
        var root = RootOf(owner);
        var dialog = root.FindDeep(Name);
        if (dialog == null)
        {
            var frame = DialogFrame.Build(root, Name, "通信エラー", 900, 760);
            frame.AddMessage("clipErrorText", Message);
            frame.AddOk(RetryName, "もう一度", retry);
            frame.AddCancel(HomeName, "ホームへ", home);
            // The back key closes it as a retry does: fetching goes on and it comes back after another wait.
            frame.ClosesOnBack(retry);
            dialog = frame.Root;
        }
        dialog.SetActive(true);
        return dialog;
    }

    public static void Hide(Node owner) => RootOf(owner).FindDeep(Name)?.SetActive(false);

    static Node RootOf(Node node)
    {
        while (node.Parent != null) node = node.Parent;
        return node;
    }
}
