/*
 * Drives a step routine written as an iterator: Step runs it until it yields a wait, and Resume,
 * called once per frame, checks that wait and calls Step again when it is over. A yielded
 * enumerator runs as a nested routine while its callers wait on a stack. The end of the outermost
 * enumerator, an exception or Stop leads to Finish, which disposes what is left and tells the
 * owner.
 */
using System.Collections;

namespace Kivora.Engine;

/// <summary>A running step routine. Keep it to stop the routine or to wait for it.</summary>
public sealed class RoutineHandle
{
    enum WaitKind : byte { Frame, Seconds, Until, While, Routine }

    readonly Component owner;
    IEnumerator top;
    Stack<IEnumerator>? outer;
    WaitKind waitKind;
    long resumeAtTicks;
    Func<bool>? condition;
    RoutineHandle? waitingFor;
    /// <summary>
    /// Frame of the latest Step; it keeps Resume from stepping the routine twice in one frame.
    /// </summary>
    long lastStepFrame = -1;
    /// <summary>
    /// disposed is separate from IsRunning because Stop can clear IsRunning before Finish has run.
    /// </summary>
    bool stepping, disposed;

    internal RoutineHandle(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        top = routine;
        IsRunning = true;
    }

    public bool IsRunning { get; private set; }

    public Component Owner => owner;

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Step(EngineApp app)
    {
        lastStepFrame = GameTime.FrameCount;
        while (IsRunning)
        {
            bool moved;
            stepping = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                stepping = false;
                app.ReportException(e, owner, "routine");
                Finish();
                return;
            }
            stepping = false;
            // The step itself called Stop, which left the cleanup to this point; whatever it
            // yielded is ignored.
            if (!IsRunning) { Finish(); return; }
            if (!moved)
            {
                (top as IDisposable)?.Dispose();
                if (outer == null || outer.Count == 0) { Finish(); return; }
                // The caller goes on in the same frame in which its nested routine ended.
                top = outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    waitKind = WaitKind.Frame;
                    return;
                case WaitForSeconds s:
                    waitKind = WaitKind.Seconds;
                    // Zero seconds still waits for a later frame, since only Resume checks the
                    // time.
                    resumeAtTicks = GameTime.NowTicks + s.Ticks;
                    return;
                case WaitUntil u:
                    waitKind = WaitKind.Until;
                    condition = u.Condition;
                    return;
                case WaitWhile w:
                    waitKind = WaitKind.While;
                    condition = w.Condition;
                    return;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(top);
                    top = nested;
                    continue;
                case RoutineHandle h:
                    waitKind = WaitKind.Routine;
                    // Waiting for itself would never end, so a routine that yields its own handle
                    // waits one frame.
                    waitingFor = h == this ? null : h;
                    return;
                default:
                    waitKind = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>Resumes the routine if its wait is over; called once per frame by the engine.</summary>
    internal void Resume(EngineApp app)
    {
        if (!IsRunning || lastStepFrame == GameTime.FrameCount) return;
        bool ready;
        try
        {
            ready = waitKind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => GameTime.NowTicks >= resumeAtTicks,
                WaitKind.Until => condition!(),
                WaitKind.While => !condition!(),
                _ => waitingFor == null || !waitingFor.IsRunning,
            };
        }
        catch (Exception e)
        {
            app.ReportException(e, owner, "routine wait condition");
            Finish();
            return;
        }
        // The condition may itself have stopped the routine, so IsRunning is checked again.
        if (ready && IsRunning)
        {
            // Cleared before Step, which may set them for the next wait.
            condition = null;
            waitingFor = null;
            Step(app);
        }
    }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // A routine stopping itself is finished once its current step returns.
        if (!stepping) Finish();
    }

    internal void Finish()
    {
        IsRunning = false;
        if (disposed) return;
        disposed = true;
        condition = null;
        waitingFor = null;
        // Innermost first, so a nested routine's finally blocks run before its caller's.
        DisposeQuietly(top);
        if (outer != null)
            while (outer.Count > 0) DisposeQuietly(outer.Pop());
        owner.RoutineEnded(this);
    }

    void DisposeQuietly(IEnumerator e)
    {
        // Catching here lets the remaining enumerators be disposed and the owner be told even when
        // one Dispose throws.
        try { (e as IDisposable)?.Dispose(); }
        catch (Exception ex)
        {
            if (EngineApp.CurrentOrNull is { } app) app.ReportException(ex, owner, "routine cleanup");
        }
    }
}
