namespace Kivora.Game;

/// <summary>The answer timer; its time-out goes to the screen picked by <see cref="GameData.quizNum"/>.</summary>
public class TimerScript : CountUpTimer
{
    protected override ITimeOutReceiver? FindReceiver()
    {
        int n = GameData.quizNum;
        return n >= 0 && n < QuizKind.Receivers.Length ? ReceiverNamed(QuizKind.Receivers[n]) : null;
    }
}
