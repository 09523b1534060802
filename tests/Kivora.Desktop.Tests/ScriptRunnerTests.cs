/*
 * Runs parsed scripts against a real scene in a headless host and checks what they did, what they
 * wrote and why they failed. Each frame follows the order a ScriptRunner needs: BeforeTick with
 * the current time, one host frame, then AfterRender, or ShotTaken when a screenshot is pending. A
 * game that asks to quit is reported through GameQuit instead. The scene's okButton and the tests
 * share _clicks and _quitOnClick, and dumped files land in a temporary folder removed at the end.
 */
using Kivora.Desktop.Scripting;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Desktop.Tests;

public class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _out = Directory.CreateTempSubdirectory("kivora-script-").FullName;
    /// <summary>
    /// Counted by okButton's listener; besides proving that clicks arrive, a zero shows that a
    /// failed script went no further.
    /// </summary>
    private int _clicks;
    /// <summary>
    /// Read when the click happens and not when the scene is built, so a test can set it after the
    /// constructor has loaded the scene.
    /// </summary>
    private bool _quitOnClick;
    private InputField _field = null!;

    public ScriptRunnerTests()
    {
        // The name has to be registered before it can be loaded.
        _host.Register("ScriptTest", BuildScene);
        _host.LoadScene("ScriptTest");
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_out, recursive: true);
    }

    /// <summary>
    /// Gives each way a step can succeed or fail its own node: covered, disabled, shown late, never
    /// shown, or locked by a group above.
    /// </summary>
    private void BuildScene(Scene scene)
    {
        var root = new Node("Root");
        root.Rect.Stretch();
        var ok = AddButton(root, "okButton", 100, 100);
        ok.AddListener(() => { _clicks++; if (_quitOnClick) App.Quit(); });
        AddButton(root, "coveredButton", 100, 400);
        var cover = new Node("cover", root);
        // Spans 50..650 by 350..650 and so encloses coveredButton at 100..500 by 400..550. Its
        // half-transparent image still blocks the click.
        cover.Rect.Place(50, 350, 600, 300);
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        AddButton(root, "disabledButton", 100, 800).Interactable = false;

        var fieldNode = new Node("nameField", root);
        fieldNode.Rect.Place(100, 1100, 600, 100);
        fieldNode.AddComponent<Image>();
        _field = fieldNode.AddComponent<InputField>();
        var textNode = new Node("Text", fieldNode);
        textNode.Rect.Stretch();
        _field.TextComponent = textNode.AddComponent<Text>();

        var later = new Node("later", root);
        later.Rect.Place(100, 1300, 200, 100);
        later.AddComponent<Button>();
        later.SetActive(false);
        // The component gets the hidden node as its target; the waiting test expects it to show
        // between 0.5 and 0.6 s after the start.
        root.AddComponent<ShowLater>().Target = later;

        var never = new Node("hiddenForever", root);
        never.SetActive(false);

        var locked = new Node("lockedPanel", root);
        locked.Rect.Stretch();
        // Only the group is switched off; lockedButton's own flag is left alone, so a refusal must
        // come from looking at its ancestors.
        locked.AddComponent<CanvasGroup>().Interactable = false;
        AddButton(locked, "lockedButton", 600, 1500);
    }

    private static Button AddButton(Node parent, string name, float x, float y)
    {
        var n = new Node(name, parent);
        n.Rect.Place(x, y, 400, 150);
        n.AddComponent<Image>();
        return n.AddComponent<Button>();
    }

    /// <summary>
    /// Plays a script to its end, one host frame per step, and returns the runner with the text it
    /// printed. The frame limit turns a script that hangs into a failed assertion.
    /// </summary>
    private (ScriptRunner Runner, string Output) Run(string script, int maxFrames = 600)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptParser.Parse(script), _out, _host.App, output);
        for (int i = 0; i < maxFrames && !runner.Finished; i++)
        {
            runner.BeforeTick(_host.Clock.Now);
            _host.Frames(1);
            // A pending screenshot is answered as taken although no picture is written, which lets
            // the script move on.
            if (runner.PendingShot != null) runner.ShotTaken(true);
            else runner.AfterRender();
        }
        Assert.True(runner.Finished, "script did not finish");
        return (runner, output.ToString());
    }

    [Fact]
    public void Drives_the_scene_with_real_pointer_keyboard_and_text_events()
    {
        var (runner, output) = Run("click okButton\nclick okButton\nwaitfor later 2\nclick later\nclick nameField\ntype テスト名前\nkey Backspace\ndump\ndump nodes\nquit");
        Assert.Null(runner.Failure);
        Assert.Equal(2, _clicks);
        // Backspace removed the last of the five typed characters.
        Assert.Equal("テスト名", _field.Text);
        Assert.Contains("scene: ScriptTest", output);
        Assert.Contains("Root/nameField/Text text=\"テスト名\"", output);
        var json = File.ReadAllText(Path.Combine(_out, "nodes.json"));
        Assert.Contains("\"テスト名\"", json);
        Assert.DoesNotContain("hiddenForever", json);   // only shown nodes are listed
        // ToDictionary throws on a repeated key, so the names of the shown nodes must stay unique
        // in this scene.
        var nodes = System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("nodes").EnumerateArray()
            .ToDictionary(n => n.GetProperty("name").GetString()!, n => n.GetProperty("interactable"));
        Assert.True(nodes["nameField"].GetBoolean());
        Assert.False(nodes["lockedButton"].GetBoolean());
        Assert.False(nodes["disabledButton"].GetBoolean());
        // Null, not false: the cover has an image but no control that could be interactable.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, nodes["cover"].ValueKind);
    }

    /// <summary>
    /// A null failure means the script passed. waitgone is met at once by a node that is inactive
    /// or does not exist, while okButton stays shown and runs into the timeout.
    /// </summary>
    [Theory]
    [InlineData("click okButton\nexpectquit 1", true, null)]
    [InlineData("click okButton\nwait 1\nquit", true, "line 2 (wait 1): the game quit before the script ended")]
    [InlineData("wait 0\nexpectquit 0.2", false, "line 2 (expectquit 0.2): the game did not quit within 0.2 s")]
    [InlineData("waitgone hiddenForever 0.2\nwaitgone nosuch 0.2", false, null)]
    [InlineData("waitgone okButton 0.2", false, "line 1 (waitgone okButton 0.2): still shown after 0.2 s")]
    public void Quitting_is_expected_only_where_the_script_says_so(string script, bool quitOnClick, string? failure)
    {
        // Has to be set before the first frame, as the script's first step may already be the
        // click.
        _quitOnClick = quitOnClick;
        var runner = new ScriptRunner(ScriptParser.Parse(script), _out, _host.App, new StringWriter());
        for (int i = 0; i < 600 && !runner.Finished; i++)
        {
            runner.BeforeTick(_host.Clock.Now);
            _host.Frames(1);
            // As the desktop loop does: a game that asked to quit ends the run.
            if (_host.App.QuitRequested) { runner.GameQuit(); break; }
            runner.AfterRender();
        }
        Assert.True(runner.Finished);
        if (failure == null) Assert.Null(runner.Failure);
        else Assert.Contains(failure, runner.Failure);
    }

    [Fact]
    public void Waits_use_the_clock_and_waitfor_returns_as_soon_as_the_node_shows()
    {
        double start = _host.Clock.Now;
        var (runner, _) = Run("waitfor later 5");
        Assert.Null(runner.Failure);
        // The upper bound shows that the wait ended when the node appeared and did not use up its
        // 5 s.
        Assert.InRange(_host.Clock.Now - start, 0.5, 0.6);

        // The second script runs on the same host, whose clock has moved on, so the start is taken
        // again.
        start = _host.Clock.Now;
        Run("wait 0.25");
        Assert.InRange(_host.Clock.Now - start, 0.25, 0.3);
    }

    [Theory]
    [InlineData("click coveredButton", "covered by 'Root/cover'")]
    [InlineData("click nosuch", "no node named 'nosuch'")]
    [InlineData("click disabledButton", "not interactable")]
    [InlineData("click later", "inactive")]
    [InlineData("waitfor hiddenForever 0.2", "not shown after 0.2 s")]
    [InlineData("waitfor lockedButton 0.2", "canvas group above it is not interactable")]
    [InlineData("waitfor disabledButton 0.2", "not interactable")]
    public void A_step_that_cannot_be_done_fails_the_script_saying_why(string line, string reason)
    {
        var (runner, _) = Run("wait 0\n" + line + "\nclick okButton");
        Assert.NotNull(runner.Failure);
        Assert.Contains("line 2", runner.Failure);
        Assert.Contains(reason, runner.Failure);
        Assert.Equal(0, _clicks);   // nothing after the failing step ran
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_script()
    {
        // Driven by hand because Run reports every screenshot as taken.
        var runner = new ScriptRunner(ScriptParser.Parse("shot home\nquit"), _out, _host.App, TextWriter.Null);
        runner.BeforeTick(_host.Clock.Now);
        Assert.Equal(Path.Combine(_out, "home.png"), runner.PendingShot);
        runner.ShotTaken(false, "disk full");
        // The failure ends the script at once, with quit still waiting.
        Assert.True(runner.Finished);
        Assert.Contains("disk full", runner.Failure);
    }
}
