using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The window keys that work on every screen: M mutes, F11 switches fullscreen (Tab, Enter: <see cref="KeyboardFocus"/>). Neither acts while a text field
/// has the focus (M is a letter there), and no mode uses them for its own keys.
/// </summary>
public sealed class DesktopKeys : Component
{
    public const string NodeName = "desktopKeys";
    /// <summary>Set by the host from its key map; these defaults serve headless runs.</summary>
    public static Key MuteKey = Key.M;
    public static Key FullscreenKey = Key.F11;

    public const string MutedNotice = "ミュートしました";
    public const string UnmutedNotice = "ミュートを解除しました";

    /// <summary>Puts the keys on the keep-alive scene once; every screen that can come first calls this.</summary>
    public static void Ensure()
    {
        if (Scenes.Find(NodeName) != null) return;
        var node = new Node(NodeName);
        node.DontDestroyOnLoad();
        node.AddComponent<DesktopKeys>();
        node.AddComponent<KeyboardFocus>();
    }

    protected override void Awake() => PlayerSettings.ApplySound();

    protected override void Update()
    {
        if (Input.FocusedField != null) return;
        if (Input.GetKeyDown(MuteKey))
        {
            PlayerSettings.ToggleMute();
            NoticeToast.Show(PlayerSettings.Muted ? MutedNotice : UnmutedNotice);
        }
        if (Input.GetKeyDown(FullscreenKey)) PlayerSettings.ToggleFullscreen();
    }
}
