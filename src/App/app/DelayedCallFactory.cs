using System.Collections;
using Showroom.Engine;

/// <summary>
/// Runs a callback after a delay in game time (scaled by the time scale) on a target component, with
/// the possibility to cancel it. The call runs as long as the target lives and is active; destroying or
/// deactivating the target drops it silently.
/// </summary>
public static class DelayedCallFactory
{
    private static readonly Dictionary<IEnumerator, Action?> OnDelayedCallComplete = new(10);

    /// <summary>Calls <paramref name="onComplete"/> after <paramref name="delay"/> game seconds; 0 means on the next frame.</summary>
    public static DelayedCallHandle WaitForTime(Behaviour target, float delay, Action onComplete)
    {
        var handle = new DelayedCallHandle();
        if (!target)
        {
            Log.Error("DelayedCallFactory: no live target to run the delayed call on; it will not run");
            return handle;
        }
        var routine = WaitRoutine(handle, delay);
        handle.routine = routine;
        OnDelayedCallComplete[routine] = onComplete;
        var running = target.StartRoutine(routine);
        // A target that cannot run routines (inactive) never calls back; do not keep the entry.
        if (running.IsDone && OnDelayedCallComplete.ContainsKey(routine)) OnDelayedCallComplete.Remove(routine);
        return handle;
    }

    /// <summary>Stops the pending call so that its callback never runs.</summary>
    public static void CancelDelayedCall(Behaviour target, DelayedCallHandle handle)
    {
        if (handle?.routine is null) return;
        if (target is not null) target.StopRoutine(handle.routine);
        OnDelayedCallComplete.Remove(handle.routine);
    }

    private static IEnumerator WaitRoutine(DelayedCallHandle handle, float delay)
    {
        yield return new WaitSeconds(delay);
        var key = handle.routine!;
        if (OnDelayedCallComplete.TryGetValue(key, out var callback))
        {
            OnDelayedCallComplete.Remove(key);
            callback?.Invoke();
        }
    }

    /// <summary>Pending entries (diagnostics and tests).</summary>
    internal static int PendingCount => OnDelayedCallComplete.Count;

    internal static void ResetStatics() => OnDelayedCallComplete.Clear();
}
