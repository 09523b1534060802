/*
 * Checks when routines run, wait, stop and fail. A scene with one bare component gives them an
 * owner; StartRoutine runs the first step at once, and later steps run as the host advances
 * frames. Routines append to a shared log or set captured variables, and the tests compare these
 * after an exact number of frames. The host's frames last 1/60 s, which is where the frame counts
 * come from.
 */
using System.Collections;
using Kivora.Engine;
using Kivora.Testing;

namespace Kivora.Engine.Tests;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// Routines need a component to own them; this one adds no behaviour that could disturb the
    /// log.
    /// </summary>
    sealed class Probe : Component { }

    readonly HeadlessHost host = new();
    readonly Probe probe;
    readonly List<string> log = new();

    public RoutineTests()
    {
        host.Register("S", _ => new Node("probe").AddComponent<Probe>());
        host.LoadScene("S");
        probe = host.Find("probe")!.GetComponent<Probe>()!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void First_step_runs_at_once_and_seconds_wait_resumes_on_first_frame_at_or_after()
    {
        // The value -1 marks "not resumed yet", since a clock reading or frame number would not be
        // negative.
        double started = 0, resumed = -1;
        long resumedFrame = -1;
        IEnumerator R()
        {
            started = GameTime.Now;
            log.Add("first");
            yield return Wait.Seconds(0.8);
            resumed = GameTime.Now;
            resumedFrame = GameTime.FrameCount;
        }
        long startFrame = GameTime.FrameCount;
        probe.StartRoutine(R());
        Assert.Equal(["first"], log);
        // 0.8 s is 48 frames at 60 fps, so after 47 frames, about 0.783 s, the routine must still
        // be waiting.
        host.Frames(47);
        Assert.Equal(-1, resumed);
        host.Frames(1);
        Assert.Equal(startFrame + 48, resumedFrame);
        Assert.Equal(0.8, resumed - started, 9);
    }

    [Fact]
    public void Many_short_waits_do_not_drift()
    {
        // 100 waits of 0.1 s at 60 fps: each must end on the 6th frame, so the sum is exactly 10 s.
        double end = 0;
        IEnumerator R()
        {
            // If rounding errors pushed each wait to a 7th frame, the loop would need about 11.7
            // s, and end would still be 0 after the 10 s advanced below.
            for (int i = 0; i < 100; i++) yield return Wait.Seconds(0.1);
            end = GameTime.Now;
        }
        double start = GameTime.Now;
        probe.StartRoutine(R());
        host.Advance(10);
        Assert.Equal(10.0, end - start, 9);
    }

    [Fact]
    public void Seconds_wait_with_uneven_frames_resumes_at_or_after_deadline()
    {
        double resumedAt = -1;
        IEnumerator R()
        {
            yield return Wait.Seconds(0.25);
            resumedAt = GameTime.Now;
        }
        double start = GameTime.Now;
        probe.StartRoutine(R());
        // The deadline lies between the two advances: at 0.24 s nothing has happened, and the next
        // 0.01 s reaches it exactly.
        host.Advance(0.24);
        Assert.Equal(-1, resumedAt);
        host.Advance(0.01);
        Assert.Equal(0.25, resumedAt - start, 9);
    }

    /// <summary>
    /// Holds names instead of the wait objects, so each case reads clearly in the test list; the
    /// test turns the name into the value to yield.
    /// </summary>
    public static TheoryData<string, int> FrameWaits => new()
    {
        { "null", 1 },
        { "Wait.Frame", 1 },
        { "Wait.Until (true at once)", 1 },
        { "Wait.While (false at once)", 1 },
        { "Wait.Seconds(0)", 1 },
        { "unknown object", 1 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void Any_yield_resumes_on_a_later_frame_never_the_same_one(string kind, int frames)
    {
        // "unknown object" has no arm of its own and falls to the default, which yields a plain
        // string. The routine treats it as a wait of one frame.
        object? y = kind switch
        {
            "null" => null,
            "Wait.Frame" => Wait.Frame,
            "Wait.Until (true at once)" => Wait.Until(() => true),
            "Wait.While (false at once)" => Wait.While(() => false),
            "Wait.Seconds(0)" => Wait.Seconds(0),
            _ => "text",
        };
        bool after = false;
        IEnumerator R()
        {
            yield return y;
            after = true;
        }
        probe.StartRoutine(R());
        // Even a condition that already holds does not let the routine continue inside
        // StartRoutine. This keeps a loop that yields a finished wait from running forever within
        // one frame.
        Assert.False(after);
        host.Frames(frames);
        Assert.True(after);
    }

    [Fact]
    public void Until_while_nested_and_handle_waits()
    {
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return Wait.Until(() => flag);
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer after inner");
            yield return Wait.While(() => flag);
            log.Add("outer after while");
        }
        var outer = probe.StartRoutine(Outer());
        Assert.Equal(["inner start"], log); // a nested routine runs at once, like a call
        IEnumerator Waiter()
        {
            // Yielding a handle waits for that routine to end, without starting it again.
            yield return outer;
            log.Add("waiter");
        }
        probe.StartRoutine(Waiter());
        host.Frames(5);
        Assert.Equal(["inner start"], log);
        flag = true;
        host.Frames(1);
        // In a single frame the inner routine ends and the outer one carries on to its next yield.
        // It then waits there, because flag is still true.
        Assert.Equal(["inner start", "inner end", "outer after inner"], log);
        host.Frames(3);
        flag = false;
        host.Frames(1);
        Assert.False(outer.IsRunning);
        // Leaves the waiter a frame to notice that the outer routine has ended. Only the order of
        // the last two entries is checked, not the frame in which the waiter resumed.
        host.Frames(1);
        Assert.Equal(["outer after while", "waiter"], log[^2..]);
    }

    /// <summary>
    /// Logs one numbered entry per step and never ends by itself. An iterator suspended at a yield
    /// runs its finally block only when it is disposed, so the "finally" entry proves that stopping
    /// disposes it.
    /// </summary>
    IEnumerator Counting(string name)
    {
        try
        {
            for (int i = 0; ; i++)
            {
                log.Add($"{name} {i}");
                yield return null;
            }
        }
        finally { log.Add($"{name} finally"); }
    }

    [Fact]
    public void Stopped_routine_never_resumes_and_runs_its_finally()
    {
        var h = probe.StartRoutine(Counting("r"));
        host.Frames(2);
        probe.StopRoutine(h);
        Assert.False(h.IsRunning);
        // No frame has run since StopRoutine, so the finally block ran inside that call.
        Assert.Equal("r finally", log[^1]);
        int count = log.Count;
        host.Frames(10);
        Assert.Equal(count, log.Count);
        probe.StopRoutine(h); // stopping twice is harmless
        probe.StopRoutine(null);
    }

    [Fact]
    public void Routine_stopping_itself_ends_after_that_step()
    {
        RoutineHandle? self = null;
        IEnumerator R()
        {
            try
            {
                log.Add("a");
                yield return null;
                // The routine is in the middle of a step here, so the stop cannot cut it short:
                // "b" is still logged, and the finally block runs once the step reaches its next
                // yield.
                probe.StopRoutine(self);
                log.Add("b");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        self = probe.StartRoutine(R());
        host.Frames(5);
        Assert.Equal(["a", "b", "finally"], log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Routine_stopping_another_in_the_same_frame_keeps_it_from_running()
    {
        RoutineHandle? victim = null;
        IEnumerator Killer()
        {
            yield return null;
            probe.StopRoutine(victim);
        }
        // The killer is started first and so steps first in the next frame. It reads victim only
        // then, after the assignment below. In the other order "v 1" would be logged before the
        // stop.
        probe.StartRoutine(Killer());
        victim = probe.StartRoutine(Counting("v"));
        host.Frames(3);
        Assert.Equal(["v 0", "v finally"], log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    [InlineData("disable parent")]
    public void Routines_end_with_their_node(string how)
    {
        // The owner sits on a child node so that the default case can switch off the parent and
        // leave the child's own active flag alone.
        var child = new Node("child", probe.Node);
        var owner = child.AddComponent<Probe>();
        var h = owner.StartRoutine(Counting("r"));
        host.Frames(1);
        switch (how)
        {
            case "deactivate": child.SetActive(false); break;
            case "destroy": child.Destroy(); break;
            case "stop all": owner.StopAllRoutines(); break;
            default: probe.Node.SetActive(false); break;
        }
        host.Frames(3);
        Assert.False(h.IsRunning);
        // "r 0" comes from the start and "r 1" from the one frame. There is no "r 2" in any case,
        // not even for destroy, so the routine ends before it can step again.
        Assert.Equal(["r 0", "r 1", "r finally"], log);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        var h = probe.StartRoutine(Counting("r"));
        // Unlike deactivating the node, this leaves the routine alive: two more frames add "r 1"
        // and "r 2".
        probe.Enabled = false;
        host.Frames(2);
        Assert.True(h.IsRunning);
        Assert.Equal(["r 0", "r 1", "r 2"], log);
    }

    [Fact]
    public void Throwing_routine_is_logged_and_ends()
    {
        // With rethrowing on, the exception would come out of Frames and fail the test before the
        // log could be checked.
        host.RethrowComponentExceptions = false;
        IEnumerator R()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var h = probe.StartRoutine(R());
        host.Frames(2);
        Assert.False(h.IsRunning);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Invoke_calls_later_unless_stopped()
    {
        int calls = 0;
        probe.Invoke(() => calls++, 0.5);
        // Adds 100 so that a call that should have been stopped shows up as 101 instead of passing
        // for the expected one.
        var stopped = probe.Invoke(() => calls += 100, 0.5);
        probe.StopRoutine(stopped);
        host.Advance(0.49);
        Assert.Equal(0, calls);
        // The total is now 0.51 s, just past the 0.5 s delay.
        host.Advance(0.02);
        Assert.Equal(1, calls);
    }
}
