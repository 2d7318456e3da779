/*
 * Calls a behaviour's methods by name after a delay, once or at a steady rate. Schedule puts one
 * shared object in two lists: the behaviour's own, which cancelling and queries search, and the
 * runtime's. Cancelling flags the call and empties it from the owner's list only; Tick skips
 * flagged calls and purges them from the list it is given once its loop ends.
 */
using System.Reflection;

namespace Showroom.Engine;

/// <summary>Delayed and repeated calls of a behaviour's parameterless method by name, in game time.</summary>
internal sealed class RepeatingCall
{
    internal Behaviour owner = null!;
    internal string method = "";
    internal MethodInfo? info;
    internal double nextTime;
    internal float rate;
    internal bool cancelled;

    internal static void Schedule(Behaviour b, string methodName, float delay, float rate)
    {
        // Reflection does not return private methods declared in a base class, so those count as
        // missing here.
        var m = b.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            Log.Error($"Invoke: {b.GetType().Name} has no parameterless method '{methodName}' ({b.sceneObject.Path})");
            return;
        }
        var rt = EngineRuntime.Current;
        var call = new RepeatingCall { owner = b, method = methodName, info = m, nextTime = rt.TimeState.time + Math.Max(0f, delay), rate = rate };
        (b.repeating ??= new List<RepeatingCall>()).Add(call);
        rt.Repeating.Add(call);
    }

    internal static void Cancel(Behaviour b, string methodName)
    {
        if (b.repeating is null) return;
        foreach (var c in b.repeating) if (c.method == methodName) c.cancelled = true;
        b.repeating.RemoveAll(c => c.cancelled);
    }

    internal static void CancelAll(Behaviour b)
    {
        if (b.repeating is null) return;
        foreach (var c in b.repeating) c.cancelled = true;
        b.repeating.Clear();
    }

    internal static bool IsScheduled(Behaviour b, string methodName)
    {
        if (b.repeating is null) return false;
        foreach (var c in b.repeating) if (c.method == methodName && !c.cancelled) return true;
        return false;
    }

    /// <summary>Step 7: run due calls. Calls of inactive objects wait; disabled components still get them.</summary>
    internal static void Tick(List<RepeatingCall> all, double now)
    {
        // Indexing with a fresh Count lets an invoked method append calls during the loop; a
        // foreach would throw.
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.cancelled || c.owner.IsDestroyed) { c.cancelled = true; continue; }
            // The tolerance absorbs rounding in summed times. A waiting call keeps its due time,
            // so it runs on the first Tick after its object is active again.
            if (now < c.nextTime - 1e-9 || !c.owner.sceneObject.ActiveInHierarchy) continue;
            try { c.info!.Invoke(c.owner, null); }
            catch (TargetInvocationException e) { Lifecycle.ReportException(c.owner, c.method, e.InnerException ?? e); }
            // Steps from the due time, not from now, so lateness does not add up: due at 1.0 with
            // rate 0.5 and run at 2.1, it is next due at 1.5 and catches up one call per Tick.
            if (c.rate > 0f) c.nextTime += c.rate;
            else { c.cancelled = true; c.owner.repeating?.Remove(c); }
        }
        all.RemoveAll(static c => c.cancelled);
    }
}
