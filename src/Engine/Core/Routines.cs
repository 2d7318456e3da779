using System.Collections;

namespace Showroom.Engine;

/// <summary>Something a routine can yield to wait on. Instances carry no per-wait state and can be cached.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given scaled (game) seconds; 0 resumes on the next frame. Affected by the time scale.</summary>
public sealed class WaitSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Resumes on the next frame (the same as yielding null).</summary>
public sealed class WaitFrame : YieldInstruction
{
    public static readonly WaitFrame Instance = new();
}

/// <summary>Resumes at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame : YieldInstruction
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitFixedStep : YieldInstruction
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes in the first frame (from the next one on) where the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resumes in the first frame where the condition is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resumes once the asynchronous operation is done.</summary>
public sealed class WaitFor : YieldInstruction
{
    public readonly IAsyncOperation Operation;
    public WaitFor(IAsyncOperation operation) { Operation = operation; }
}

/// <summary>An operation that finishes later (scene loads, installs, permission requests...).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>0..1.</summary>
    float Progress { get; }
}

/// <summary>
/// A running routine: the handle that <see cref="Behaviour.StartRoutine"/> returns. It can be stopped
/// by the handle and used as a map key. Yielding another routine's handle waits for it to finish.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waitingOn;
    internal double resumeAt;
    internal int resumeFrame;
    internal bool stopped, inList;

    internal Routine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public Behaviour Owner => owner;
}

/// <summary>Runs routines and repeated calls for the frame (step 7), the physics step and the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _scratch = new();
    private readonly EngineRuntime _rt;

    internal RoutineScheduler(EngineRuntime rt) { _rt = rt; }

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
                return SafeCondition(r, u.Condition, true);
            case WaitWhile w:
                return !SafeCondition(r, w.Condition, false);
            case WaitFor f:
                return f.Operation is null || f.Operation.IsDone;
            case IAsyncOperation op:
                return op.IsDone;
            default:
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
                Lifecycle.ReportException(r.owner, "routine", e);
                Finish(r);
                return;
            }
            if (r.stopped) return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue; // the outer routine goes on in the same frame
            }
            object? y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitingOn = y;
            r.resumeFrame = ts.frameCount + 1;
            switch (y)
            {
                case WaitSeconds s: r.resumeAt = ts.time + Math.Max(0f, s.Seconds); break;
                case WaitRealSeconds s: r.resumeAt = ts.clock.Now - ts.startClock + Math.Max(0f, s.Seconds); break;
                case WaitEndOfFrame: r.resumeFrame = ts.frameCount; break;
                case WaitFixedStep: r.resumeFrame = ts.frameCount; break;
            }
            return;
        }
    }
}
