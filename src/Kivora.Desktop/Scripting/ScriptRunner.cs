/*
 * Steps through a list of commands against a live EngineApp, sending input, waiting on nodes and
 * writing dumps. The host calls BeforeTick ahead of each engine frame and AfterRender once it is
 * drawn; while PendingShot is set it owes a call to ShotTaken, and GameQuit tells the runner that
 * the game ended by itself. The index, phase and step start hold the place in the script, and Next
 * moves them on together. Once Finished is true no further step runs, and Failure tells a failed
 * run from a good one.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kivora.Engine;

namespace Kivora.Desktop.Scripting;

/// <summary>
/// Plays a script against the running game, one step per frame where a step needs the engine to react
/// (press then release, key down then up); screenshots and dumps are taken after the frame is drawn.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly string _outDir;
    private readonly EngineApp _app;
    private readonly TextWriter _out;
    private int _index;
    /// <summary>
    /// Stays 0 until a click or key step has sent its press, then 1 while the release is still
    /// owed.
    /// </summary>
    private int _phase;
    /// <summary>
    /// Time at which the current step was first tried. NaN marks a step not yet tried, since 0
    /// could be a real clock time.
    /// </summary>
    private double _stepStart = double.NaN;
    /// <summary>
    /// Kept from press to release, so both land on the same point even if the node moves or goes
    /// away in between.
    /// </summary>
    private System.Numerics.Vector2 _pressAt;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, string outDir, EngineApp app, TextWriter output)
    {
        _commands = commands; _outDir = outDir; _app = app; _out = output;
    }

    public bool Finished { get; private set; }

    /// <summary>The script reached its <c>quit</c> line.</summary>
    public bool EndedByQuit { get; private set; }
    public string? Failure { get; private set; }
    public ScriptCommand? Current => _index < _commands.Count ? _commands[_index] : null;

    /// <summary>Set while a screenshot is due: the host saves the drawn frame there and calls <see cref="ShotTaken"/>.</summary>
    public string? PendingShot { get; private set; }

    /// <summary>Before the engine's frame: push this frame's input.</summary>
    public void BeforeTick(double now)
    {
        int guard = 0;
        // Steps that complete at once share a frame, up to 64 per call, and the rest carry on next
        // frame. A pending shot holds back later steps until ShotTaken clears it.
        while (!Finished && PendingShot == null && guard++ < 64)
        {
            var cmd = Current;
            // Running out of commands ends the script without a failure and leaves EndedByQuit
            // false.
            if (cmd == null) { Finished = true; return; }
            // Next clears the start time, so a step reached later in this loop is timed from the
            // same now.
            if (double.IsNaN(_stepStart)) _stepStart = now;
            bool done;
            try { done = Step(cmd, now); }
            catch (ScriptException e) { Fail(e.Message); return; }
            if (!done) return;
            Next();
            // Press/release and key steps need a frame between them; the rest may share one.
            if (cmd.Kind is ScriptCommandKind.Click or ScriptCommandKind.ClickAt or ScriptCommandKind.Key) return;
        }
    }

    /// <summary>After the frame was drawn: run the dump that was waiting for it.</summary>
    public void AfterRender()
    {
        // BeforeTick leaves the index on a dump step, so finding one here means its turn has come.
        // At most one dump runs per call.
        if (Finished || PendingShot != null || Current is not { Kind: ScriptCommandKind.Dump } cmd) return;
        try { Dump(cmd); Next(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail($"script line {cmd.Line} ({cmd.Source}): {e.Message}"); }
    }

    /// <summary>
    /// Call only while PendingShot is set: the index still points at the shot step then, so Current
    /// is not null.
    /// </summary>
    public void ShotTaken(bool ok, string? error = null)
    {
        var cmd = Current!;
        PendingShot = null;
        if (!ok) { Fail($"script line {cmd.Line} ({cmd.Source}): screenshot failed: {error}"); return; }
        _out.WriteLine($"shot {Path.Combine(_outDir, cmd.Target)}");
        Next();
    }

    /// <summary>
    /// The game quit by itself: what an <c>expectquit</c> line waits for, and a failure anywhere else, so a script
    /// cannot pass by quitting before its end.
    /// </summary>
    public void GameQuit()
    {
        // A quit step has already set Finished when the game closes because of it, so that close
        // is not a failure.
        if (Finished) return;
        if (Current is { Kind: ScriptCommandKind.ExpectQuit })
        {
            _out.WriteLine($"quit as expected at line {Current.Line}");
            Next();
            // Ends the run here even if more lines follow the expectquit line.
            Finished = true;
            return;
        }
        var cmd = Current;
        Fail(cmd == null ? "the game quit" : $"script line {cmd.Line} ({cmd.Source}): the game quit before the script ended");
    }

    public void Fail(string message)
    {
        // Keeps the first message, so a later failure cannot hide the cause.
        Failure ??= message;
        Finished = true;
    }

    private void Next()
    {
        _index++;
        _phase = 0;
        _stepStart = double.NaN;
    }

    /// <summary>
    /// Returns true when the step is complete and false to keep it current for another frame.
    /// Timeouts and impossible clicks throw ScriptException, which BeforeTick turns into Failure.
    /// </summary>
    private bool Step(ScriptCommand cmd, double now)
    {
        var input = _app.Input;
        switch (cmd.Kind)
        {
            case ScriptCommandKind.Wait:
                // With Seconds 0.5 and a first try at 10.0, this completes on the first frame
                // whose now is 10.5 or more; 0 seconds completes at once.
                return now - _stepStart >= cmd.Seconds;

            case ScriptCommandKind.WaitFor:
            {
                var node = NodeInspector.Find(cmd.Target);
                // Null means found and shown; otherwise this is the reason quoted on timeout. It
                // is checked before the time limit, so a node that appears on a late, slow frame
                // still passes.
                string? why = node == null ? $"no node named '{cmd.Target}' in scene '{Scenes.ActiveSceneName}'" : NodeInspector.WhyNotShown(node);
                if (why == null) return true;
                if (now - _stepStart > cmd.Seconds)
                    throw new ScriptException(cmd.Line, cmd.Source, $"not shown after {cmd.Seconds:0.##} s: {why}");
                return false;
            }

            case ScriptCommandKind.WaitGone:
            {
                var node = NodeInspector.Find(cmd.Target);
                // A missing node counts as gone, just like one that exists but is not shown.
                if (node == null || NodeInspector.WhyNotShown(node) != null) return true;
                if (now - _stepStart > cmd.Seconds)
                    throw new ScriptException(cmd.Line, cmd.Source, $"still shown after {cmd.Seconds:0.##} s");
                return false;
            }

            case ScriptCommandKind.ExpectQuit:
                // Only GameQuit can complete this step; here it can just run out of time.
                if (now - _stepStart > cmd.Seconds)
                    throw new ScriptException(cmd.Line, cmd.Source, $"the game did not quit within {cmd.Seconds:0.##} s");
                return false;

            case ScriptCommandKind.Click:
                // The node is looked up and checked for the press only, so a click that removes
                // its own node can still be released.
                if (_phase == 0)
                {
                    var node = NodeInspector.Find(cmd.Target)
                        ?? throw new ScriptException(cmd.Line, cmd.Source, $"no node named '{cmd.Target}' in scene '{Scenes.ActiveSceneName}'");
                    if (NodeInspector.WhyNotClickable(node, _app, out var centre) is { } why)
                        throw new ScriptException(cmd.Line, cmd.Source, $"cannot click '{node.Path}': {why}");
                    _pressAt = centre;
                }
                return PressThenRelease(now);

            case ScriptCommandKind.ClickAt:
                if (_phase == 0) _pressAt = new System.Numerics.Vector2(cmd.X, cmd.Y);
                return PressThenRelease(now);

            case ScriptCommandKind.Key:
                if (_phase == 0) { input.KeyDown(cmd.Key, now); _phase = 1; return false; }
                input.KeyUp(cmd.Key, now);
                return true;

            case ScriptCommandKind.Type:
                // Sending whole runes keeps a character made of two UTF-16 units, such as an
                // emoji, in one input event.
                foreach (var rune in cmd.Text.EnumerateRunes()) input.Text(rune.ToString(), now);
                return true;

            case ScriptCommandKind.Shot:
                PendingShot = Path.Combine(_outDir, cmd.Target);
                // False keeps the shot step current, because ShotTaken needs its line and target
                // and then calls Next itself.
                return false;

            case ScriptCommandKind.Dump:
                return false; // runs in AfterRender, once this frame has been handled

            case ScriptCommandKind.Quit:
                Finished = true;
                EndedByQuit = true;
                return false;
        }
        return true;
    }

    /// <summary>Press this frame, release the next, at <see cref="_pressAt"/>.</summary>
    private bool PressThenRelease(double now)
    {
        var input = _app.Input;
        if (_phase == 0)
        {
            input.PointerMove(_pressAt.X, _pressAt.Y, now);
            input.PointerDown(_pressAt.X, _pressAt.Y, now);
            _phase = 1;
            return false;
        }
        input.PointerUp(_pressAt.X, _pressAt.Y, now);
        return true;
    }

    /// <summary>The window's size and fullscreen state for dumps; null where there is no window (tests).</summary>
    public Func<(int Width, int Height, bool Fullscreen)>? WindowState { get; set; }

    private void Dump(ScriptCommand cmd)
    {
        var nodes = NodeInspector.Dump(_app.RenderRoots());
        if (cmd.Target.Length > 0)
        {
            var path = Path.Combine(_outDir, cmd.Target);
            var w = WindowState?.Invoke();
            // Without a window state the JSON holds a null window instead of made-up sizes.
            var window = w is { } v ? new { width = v.Width, height = v.Height, fullscreen = v.Fullscreen } : null;
            var json = JsonSerializer.Serialize(new { scene = Scenes.ActiveSceneName, window, nodes },
                new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
            // Written as UTF-8 without a byte order mark.
            File.WriteAllText(path, json, new UTF8Encoding(false));
            _out.WriteLine($"dump {path}");
            return;
        }
        _out.WriteLine($"scene: {Scenes.ActiveSceneName}");
        foreach (var n in nodes)
        {
            var sb = new StringBuilder("  ").Append(n.Path);
            // Line feeds become a visible \n so that a multi-line text does not break the
            // one-line-per-node listing.
            if (n.Text != null) sb.Append(" text=\"").Append(n.Text.Replace("\n", "\\n")).Append('"');
            if (n.Picture != null) sb.Append(" picture=").Append(n.Picture);
            if (n.Interactable != null) sb.Append(" interactable=").Append(n.Interactable.Value ? "yes" : "no");
            _out.WriteLine(sb.ToString());
        }
    }
}
