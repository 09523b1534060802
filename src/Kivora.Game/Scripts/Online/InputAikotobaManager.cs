using Kivora.Engine;

namespace Kivora.Game;

/// <summary>
/// The room password field of a lobby dialog. <see cref="inputValue"/> is shared by every password field: the text
/// last typed into any of them.
/// </summary>
public sealed class InputAikotobaManager : Component
{
    public const string PasswordKey = "aikotoba";

    public static string inputValue = "";

    public InputField inputField = null!;

    bool started;

    protected override void Awake()
    {
        inputField = Node.GetComponent<InputField>()
                     ?? throw new InvalidOperationException($"{Node.Name}: InputAikotobaManager needs an InputField on its node");
        inputField.CharacterLimit = AikotobaRules.MaxLength;
        inputField.AcceptsRune = AikotobaRules.IsAllowed;
        inputField.ValueChanged += _ => InputLogger();
        inputField.Refused += _ => NoticeToast.Show(AikotobaRules.RefusedNotice);
    }

    protected override void Start()
    {
        started = true;
        inputValue = Prefs.GetString(PasswordKey, "");
        inputField.Text = inputValue;
        // A stored text the field cuts short counts as what the field shows.
        InputLogger();
    }

    /// <summary>
    /// The other dialog's field may have changed <see cref="inputValue"/> while this one was closed; what this field
    /// shows again is what a confirm takes.
    /// </summary>
    protected override void OnEnable()
    {
        if (started) InputLogger();
    }

    /// <summary>Bound to the field's edit event.</summary>
    public void InputLogger() => inputValue = inputField.Text;

    /// <summary>Clears the field and gives it the keyboard focus.</summary>
    public void InitInputField()
    {
        inputField.Text = "";
        inputValue = "";
        inputField.Focus();
    }
}
