using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The answer timer; its time-out goes to the screen picked by <see cref="GameData.quizNum"/>.</summary>
public class TimerScript : CountUpTimer
{
    static readonly string[] Receivers = { "Time30Director", "CompDirector", "BattleDirector", "PartyDirector", "TrainingDirector" };

    protected override ITimeOutReceiver? FindReceiver()
    {
        int n = GameData.quizNum;
        return n >= 0 && n < Receivers.Length ? ReceiverNamed(Receivers[n]) : null;
    }
}
