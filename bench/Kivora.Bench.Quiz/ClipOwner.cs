using System.Collections;
using Kivora.Engine;
using Kivora.Game;

namespace Kivora.Bench.Quiz;

/// <summary>A bare screen that runs the clip routines for one song at a time.</summary>
public sealed class ClipOwner : Component
{
    public QuizClipPlayer clips = null!;
    public Songs song = new();
    public bool timerStarted;

    protected override void Awake() => clips = new QuizClipPlayer(this, () => song, TimerStarted);

    IEnumerator TimerStarted()
    {
        timerStarted = true;
        yield break;
    }
}
