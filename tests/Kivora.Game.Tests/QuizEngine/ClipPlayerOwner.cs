using Kivora.Engine;
using Kivora.Game.Tests.Training;
using Kivora.Testing;

namespace Kivora.Game.Tests.QuizEngine;

/// <summary>A bare component owning a clip player for song 7, counting the answer-phase starts it is given.</summary>
public sealed class ClipPlayerOwner : Component
{
    public const string Host = "http://clips.test";

    public int timers;
    public QuizClipPlayer clips = null!;
    public Songs song = new() { id = 7 };

    protected override void Awake() => clips = new QuizClipPlayer(this, () => song, Timer);

    System.Collections.IEnumerator Timer()
    {
        timers++;
        yield break;
    }

    /// <summary>A host with the owner in a scene of its own, serving three-second clips for the songs given.</summary>
    public static (HeadlessHost, ClipPlayerOwner) Start(params int[] served)
    {
        var host = new HeadlessHost();
        GameSettings.Current = new GameSettings { ClipHostAddress = Host };
        ClipPlayerOwner owner = null!;
        host.Register("T", _ => owner = new Node("owner").AddComponent<ClipPlayerOwner>());
        host.LoadScene("T");
        foreach (int id in served.Length == 0 ? new[] { 7 } : served)
            host.Web.Serve(ClipAddress.Intro(Host, id), SilentMp3.Of(3)).Serve(ClipAddress.Chorus(Host, id), SilentMp3.Of(3));
        return (host, owner);
    }
}
