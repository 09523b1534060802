using System.Collections;
using Kivora.Engine;

namespace Kivora.Game;

/// <summary>A short message that floats above the tab bar for a moment and never takes a click.</summary>
public sealed class NoticeToast : Component
{
    public const string NodeName = "noticeToast";
    public const string ComingSoon = "準備中";
    public const double ShowSeconds = 1.8;

    static readonly Color ToastColor = new(0.17f, 0.14f, 0.25f, 0.92f);

    Text? message;
    CanvasGroup? group;
    RoutineHandle? showing;

    /// <summary>The text last shown, or null while hidden.</summary>
    public string? Current => Node.ActiveSelf ? message?.Value : null;

    /// <summary>Shows <paramref name="text"/> on the active screen, creating the toast the first time.</summary>
    public static NoticeToast Show(string text)
    {
        var toast = Scenes.Find(NodeName)?.GetComponent<NoticeToast>() ?? Create();
        toast.Node.SetAsLastSibling();
        toast.Node.SetActive(true);
        toast.Display(text);
        return toast;
    }

    static NoticeToast Create()
    {
        var root = new Node(NodeName);
        root.Rect.Place(190, 1180, 700, 150);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        UiParts.Box(root, "Face", 0, 0, 700, 150, ToastColor, 75).Node.Rect.Stretch();
        var text = UiParts.Label(root, "Message", "", 54, Theme.TextOnDark, 0, 0, 700, 150, bold: true);
        text.Node.Rect.Stretch(30, 0, 30, 0);
        var toast = root.AddComponent<NoticeToast>();
        toast.message = text;
        toast.group = group;
        return toast;
    }

    void Display(string text)
    {
        message!.Value = text;
        StopRoutine(showing);
        showing = StartRoutine(FadeOut());
    }

    IEnumerator FadeOut()
    {
        group!.Alpha = 1;
        yield return Wait.Seconds(ShowSeconds);
        for (int i = 1; i <= 10; i++)
        {
            group.Alpha = 1 - i / 10f;
            yield return Wait.Frame;
        }
        Node.SetActive(false);
    }
}
