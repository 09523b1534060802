/*
 * Animates the demo screen and answers its buttons. Update sets both rotations from the game clock
 * each time it runs, while OnStart, OnCopy and OnPaste are called as button listeners and report
 * through Status. The public fields are filled in from outside and may be null, in which case the
 * step that needs them is skipped.
 */
using System.Collections;
using System.Numerics;
using Kivora.Engine;

namespace Kivora.Desktop.Demo;

/// <summary>Drives the demo screen: the turning picture, the flipping card and the countdown routine.</summary>
public sealed class DemoDirector : Component
{
    public Text? Status;
    public InputField? Field;
    public Node? Spinner;
    public Node? Card;
    public AudioSource? Sound;
    private RoutineHandle? _countdown;

    protected override void Update()
    {
        float t = (float)GameTime.Now;
        if (Spinner != null) Spinner.Rect.EulerAngles = new Vector3(0, 0, -t * 60f % 360f);
        if (Card != null) Card.Rect.EulerAngles = new Vector3(0, t * 90f % 360f, 0);
    }

    public void OnStart()
    {
        if (Sound?.Clip != null) Sound.Play();
        // Ends a countdown still running, or two would write to Status in turn.
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    public void OnCopy()
    {
        Clipboard.Text = Field?.Text ?? "";
        if (Status != null) Status.Value = "コピーしました";
    }

    public void OnPaste()
    {
        string pasted = Clipboard.Text;
        if (Field != null) Field.Text = pasted;
        if (Status != null) Status.Value = pasted.Length == 0 ? "クリップボードは空です" : $"貼り付けました：{pasted}";
    }

    private IEnumerator Countdown()
    {
        // Read once, so edits during the countdown don't change the name shown.
        string who = string.IsNullOrEmpty(Field?.Text) ? "ゲスト" : Field!.Text;
        for (int i = 3; i > 0; i--)
        {
            if (Status != null) Status.Value = $"{who}さん、{i}…";
            yield return Wait.Seconds(0.5);
        }
        if (Status != null) Status.Value = $"{who}さん、スタート！";
    }
}
