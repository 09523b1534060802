using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The nickname input field. <see cref="inputValue"/> is the last text read from any nickname field.</summary>
public sealed class InputManager : Component
{
    public static string? inputValue;

    public InputField inputField = null!;

    protected override void Awake()
    {
        inputField = Node.GetComponent<InputField>()
                     ?? throw new InvalidOperationException($"{Node.Name}: InputManager needs an InputField on its node");
        inputField.CharacterLimit = NicknameRules.MaxLength;
        inputField.ValueChanged += _ => InputLogger();
        inputField.AcceptsRune = NicknameRules.IsAllowed;
        inputField.Refused += _ => NoticeToast.Show(NicknameRules.RefusedNotice);
    }

    protected override void Start()
    {
        inputValue = Prefs.GetString("nickname", "");
        inputField.Text = inputValue;
    }

    /// <summary>Bound to the field's edit event: keeps <see cref="inputValue"/> equal to what is typed.</summary>
    public void InputLogger() => inputValue = inputField.Text;

    /// <summary>Clears the field and gives it the focus.</summary>
    public void InitInputField()
    {
        inputField.Text = "";
        inputValue = "";
        inputField.Focus();
    }
}
