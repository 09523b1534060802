/*
 * Turns a player's actions into host input for a QuizRound. WaitListening, Buzz and Pick are the
 * single steps a test calls in that order, and Replay builds the same steps from a logged list of
 * inputs. A buzz carries its own time stamp, so the seconds a round records do not depend on where
 * the frames fall.
 */
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Game.Tests.Round;

/// <summary>Plays a round in a headless host the way players would: presses the sides' buzzers at exact times, clicks answers.</summary>
public sealed class RoundDriver
{
    readonly HeadlessHost host;
    /// <summary>
    /// Asked afresh at each use, so the driver follows whatever round the screen holds at that
    /// moment.
    /// </summary>
    readonly Func<QuizRound> round;

    public RoundDriver(HeadlessHost host, Func<QuizRound> round)
    {
        this.host = host;
        this.round = round;
    }

    QuizRound R => round();

    public void WaitListening(int question)
        => host.RunUntil(() => R.State == RoundState.Listening && R.songCnt2 == question, 30, $"question {question} to listen");

    /// <summary>Presses a side's buzzer <paramref name="seconds"/> after its buzzers opened.</summary>
    public void Buzz(RoundSide side, double seconds)
    {
        // The press time counts from the opening of the buzzers: if they opened at 5.0, 0.8
        // seconds means a stamp of 5.8. Frames run until that moment is at most one frame away,
        // then the press is queued with the exact stamp and one more frame handles it.
        double at = R.ListeningSince + seconds;
        while (host.Clock.Now + 1.0 / HeadlessHost.FramesPerSecond < at) host.Frames(1);
        var p = host.Find(side.Names.DonButton)!.Rect.WorldCenter;
        host.App.Input.PointerDown(p.X, p.Y, at);
        host.App.Input.PointerUp(p.X, p.Y, at);
        host.Frames(1);
    }

    public void Pick(RoundSide side, int button) => host.Click(side.Names.AnswerButton(button));

    /// <summary>Plays logged inputs again, question by question, each once its question listens.</summary>
    public void Replay(IReadOnlyList<RoundInput> inputs, int questions)
    {
        for (int q = 0; q < questions; q++)
        {
            // Keeps the logged order within a question, which matters when one side misses and the
            // other then buzzes.
            foreach (var input in inputs.Where(i => i.Question == q))
            {
                var side = R.sides[input.Side];
                switch (input.Kind)
                {
                    case RoundInputKind.Buzz:
                        // Also covers the second buzz of a question, as the round returns to
                        // listening under the same number after a miss.
                        WaitListening(q);
                        Buzz(side, input.Seconds);
                        break;
                    case RoundInputKind.Answer:
                        // The answer button can be clicked only once it is open, which comes some
                        // time after the buzz.
                        host.RunUntil(() => side.choices.IsOpen(input.Button), 10, "the answers");
                        Pick(side, input.Button);
                        break;
                    case RoundInputKind.Pass:
                        WaitListening(q);
                        host.Click(side.Names.PassButton);
                        break;
                }
            }
            // Without this wait the next question's inputs could run against a round that has not
            // settled this one.
            host.RunUntil(() => R.results.Count > q, 30, $"question {q} to settle");
        }
    }
}
