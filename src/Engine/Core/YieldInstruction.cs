/*
 * Drives iterator-based routines: a body yields a wait object and the scheduler resumes it when
 * that wait is over. Start runs a body at once up to its first wait and keeps it only if it is
 * unfinished. Tick, called once per phase, asks Ready whether each wait is over and lets Advance
 * run the body to its next wait. Each routine is held both in its owner's list and in the
 * scheduler's; stopping removes it from the owner's list at once, while the scheduler drops it at
 * the end of a Tick.
 */
using System.Collections;

namespace Showroom.Engine;

/// <summary>Something a routine can yield to wait on. Instances carry no per-wait state and can be cached.</summary>
public abstract class YieldInstruction { }

/// <summary>Runs routines and repeated calls for the frame (step 7), the physics step and the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    /// <summary>
    /// Snapshot that Tick walks, so bodies can start routines and grow _running during the pass.
    /// </summary>
    private readonly List<Routine> _scratch = new();
    private readonly EngineRuntime _rt;

    internal RoutineScheduler(EngineRuntime rt) { _rt = rt; }

    /// <summary>
    /// Still counts routines that finished or were stopped since the last Tick's cleanup.
    /// </summary>
    internal int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator? body)
    {
        var r = new Routine(owner, body ?? Empty());
        if (owner.IsDestroyed || !owner.sceneObject.live || !owner.sceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routines: '{owner.sceneObject?.Path}' ({owner.GetType().Name}) is inactive, the routine was not started");
            r.IsDone = true;
            return r;
        }
        (owner.routines ??= new List<Routine>()).Add(r);
        Advance(r); // runs synchronously up to the first wait
        // A routine started from inside a Tick is not in that pass's snapshot, so its next check
        // comes with a later Tick.
        if (!r.IsDone) { _running.Add(r); r.inList = true; }
        return r;
    }

    private static IEnumerator Empty() { yield break; }

    internal void Stop(Behaviour owner, Routine? r)
    {
        if (r is null || !ReferenceEquals(r.owner, owner) || r.IsDone) return;
        Finish(r);
    }

    internal void Stop(Behaviour owner, IEnumerator? it)
    {
        if (it is null || owner.routines is null) return;
        // Iterates over a copy because Finish removes entries from this same list. Matching is by
        // reference, so calling the iterator method again gives an object that matches nothing.
        foreach (var r in owner.routines.ToArray())
            if (ReferenceEquals(r.root, it)) Finish(r);
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var r = list[i];
            r.stopped = true;
            r.IsDone = true;
        }
        list.Clear();
    }

    private static void Finish(Routine r)
    {
        r.stopped = true;
        r.IsDone = true;
        r.owner.routines?.Remove(r);
    }

    internal enum Phase { Frame, EndOfFrame, FixedStep }

    /// <summary>Resumes every routine whose wait is over in this phase.</summary>
    internal void Tick(Phase phase)
    {
        if (_running.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var r in _scratch)
        {
            // A routine resumed earlier in this pass may have stopped this one.
            if (r.IsDone) continue;
            if (!Ready(r, phase)) continue;
            Advance(r);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private bool Ready(Routine r, Phase phase)
    {
        var ts = _rt.TimeState;
        switch (r.waitingOn)
        {
            case WaitEndOfFrame:
                return phase == Phase.EndOfFrame;
            case WaitFixedStep:
                return phase == Phase.FixedStep;
            default:
                if (phase != Phase.Frame) return false;
                break;
        }
        // A wait yielded in frame 10 can end in frame 11 at the earliest, even if its condition
        // already holds.
        if (ts.frameCount < r.resumeFrame) return false;
        switch (r.waitingOn)
        {
            case null:
            case WaitFrame:
                return true;
            case WaitSeconds:
                return ts.time >= r.resumeAt - 1e-9;
            case WaitRealSeconds:
                return ts.clock.Now - ts.startClock >= r.resumeAt - 1e-9;
            case WaitUntil u:
                // A throwing condition ends the wait in both cases: true resumes WaitUntil, and
                // false, negated, resumes WaitWhile.
                return SafeCondition(r, u.Condition, true);
            case WaitWhile w:
                return !SafeCondition(r, w.Condition, false);
            case WaitFor f:
                return f.Operation is null || f.Operation.IsDone;
            case IAsyncOperation op:
                return op.IsDone;
            default:
                // Any other yielded object acts as a one-frame wait.
                return true;
        }
    }

    private static bool SafeCondition(Routine r, Func<bool> c, bool onError)
    {
        try { return c(); }
        catch (Exception e) { Lifecycle.ReportException(r.owner, "routine condition", e); return onError; }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        var ts = _rt.TimeState;
        while (!r.stopped)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer bodies do
                // not get to catch it.
                Lifecycle.ReportException(r.owner, "routine", e);
                Finish(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext, so what it yielded is
            // ignored.
            if (r.stopped) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // the outer routine goes on in the same frame
            }
            object? y = top.Current;
            // The nested body takes its first step right away, without costing a frame.
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitingOn = y;
            r.resumeFrame = ts.frameCount + 1;
            switch (y)
            {
                // At time 5, a 2 second wait is due at 7; negative lengths count as 0.
                case WaitSeconds s: r.resumeAt = ts.time + Math.Max(0f, s.Seconds); break;
                case WaitRealSeconds s: r.resumeAt = ts.clock.Now - ts.startClock + Math.Max(0f, s.Seconds); break;
                case WaitEndOfFrame: r.resumeFrame = ts.frameCount; break;
                case WaitFixedStep: r.resumeFrame = ts.frameCount; break;
            }
            return;
        }
    }
}
