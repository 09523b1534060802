/*
 * Supplies a playable two-side scene for the round tests. Build lays out the nodes and attaches
 * the screen; Start then binds both halves by their control names and creates the round that
 * TwoSideRules steers. The buttons reach the round through the screen field, so they work only
 * after Start.
 */
using Kivora.Engine;
using Kivora.Rules;

namespace Kivora.Game.Tests.Round;

/// <summary>Two halves built from the shared layout pieces, red below and blue above, played by one round.</summary>
public sealed class TwoSideScreen : Component
{
    public const string SceneName = "TwoSideScene";
    public static readonly SideControls Red = new("r"), Blue = new("b");

    /// <summary>
    /// The fixed seed makes two loads of this scene ask the same questions, which the replay test
    /// depends on.
    /// </summary>
    public TwoSideRules rules = new() { seed = 4242 };
    public QuizRound round = null!;

    public static void Build(Scene scene)
    {
        var canvas = new Node("TwoSideCanvas");
        canvas.Rect.Stretch();
        var directorNode = new Node("TwoSideDirector", canvas);
        QuizLayout.Sounds(directorNode, TrainingSceneLayout.SoundNames, "two sides");
        var screen = directorNode.AddComponent<TwoSideScreen>();
        var red = UiParts.Node(canvas, "redHalf", 0, 960, 1080, 960);
        var blue = UiParts.Node(canvas, "blueHalf", 0, 0, 1080, 960);
        Half(red, Red, screen, 0);
        Half(blue, Blue, screen, 1);
    }

    static void Half(Node half, SideControls names, TwoSideScreen screen, int index)
    {
        QuizLayout.Balloon(half, names, 60, 0, 960, 160, "");
        var timer = UiParts.Label(half, names.Timer, "0.00", 60, Color.Black, 800, 170, 240, 80);
        timer.Node.AddComponent<TimerScript>();
        // The lambda looks up screen.round at the press, not here, because the round does not
        // exist while the scene is being built. Input.EventTime passes on the stamp of the press
        // rather than the frame's time.
        QuizLayout.Stage(half, names, 200, () => screen.round.Buzz(screen.round.sides[index], Input.EventTime), null, farSide: index == 1, height: 400);
        QuizLayout.Answers(half, names, 200, 120, k => screen.round.Judge(screen.round.sides[index], k));
        QuizLayout.Judge(half, names, 200, 400);
        QuizLayout.SongCard(half, names, 700, compact: true);
    }

    protected override void Start()
    {
        var sounds = QuizStage.SoundsOn(Node);
        // Both sides share one draw, so they work from the same set of choices.
        var draw = new ChoiceDraw();
        var red = RoundSide.Bind(0, Scenes.Find, Red, sounds, draw);
        var blue = RoundSide.Bind(1, Scenes.Find, Blue, sounds, draw);
        // The place in this array must equal the index given to Bind: the button handlers and
        // TwoSideRules find a side by it.
        round = new QuizRound(this, rules, new[] { red, blue });
        // A number outside the timer's table, so a running timer calls no director on time out.
        GameData.quizNum = -1;
        GameData.isIntroQuiz = true;
        GameData.setNumnums();
        GameData.setCorrectTime();
        GameData.setCorrectTime2();
        round.run.SetPlaylist();
    }
}
