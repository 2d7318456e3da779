namespace Showroom.Engine;

/// <summary>
/// The per-frame lists of active, enabled behaviours that override OnUpdate, OnLateUpdate or OnPhysicsStep,
/// in registration order, plus the queue of behaviours waiting for OnStart. Removal during iteration
/// leaves a hole that is compacted after the pass, so iteration never allocates.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly Slots _update = new(), _late = new(), _fixed = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();

    internal void Register(Behaviour b)
    {
        var o = Lifecycle.OverridesOf(b.GetType());
        if ((o & Lifecycle.Overrides.Update) != 0 && b.updateIndex < 0) b.updateIndex = _update.Add(b);
        if ((o & Lifecycle.Overrides.Late) != 0 && b.lateIndex < 0) b.lateIndex = _late.Add(b);
        if ((o & Lifecycle.Overrides.Fixed) != 0 && b.fixedIndex < 0) b.fixedIndex = _fixed.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (b.updateIndex >= 0) { _update.Remove(b.updateIndex); b.updateIndex = -1; }
        if (b.lateIndex >= 0) { _late.Remove(b.lateIndex); b.lateIndex = -1; }
        if (b.fixedIndex >= 0) { _fixed.Remove(b.fixedIndex); b.fixedIndex = -1; }
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    /// <summary>Runs OnStart for queued behaviours that are still active and enabled; the rest wait until enabled again.</summary>
    internal void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                b.startPending = false;
                if (b.IsDestroyed || b.started) continue;
                if (!b.enabledCalled) continue; // re-queued by the next enable
                b.started = true;
                Lifecycle.Invoke(b, static x => x.OnStart(), "OnStart");
            }
        }
    }

    internal void RunUpdate() => Run<UpdateCall>(_update);
    internal void RunLateUpdate() => Run<LateCall>(_late);
    internal void RunPhysicsStep() => Run<FixedCall>(_fixed);

    // One struct per handler: the loop below is compiled once per handler with a direct virtual call,
    // which keeps the per-behaviour cost close to a plain loop over the same objects.
    private interface ICall { void Call(Behaviour b); string Name { get; } }
    private struct UpdateCall : ICall { public void Call(Behaviour b) => b.OnUpdate(); public string Name => "OnUpdate"; }
    private struct LateCall : ICall { public void Call(Behaviour b) => b.OnLateUpdate(); public string Name => "OnLateUpdate"; }
    private struct FixedCall : ICall { public void Call(Behaviour b) => b.OnPhysicsStep(); public string Name => "OnPhysicsStep"; }

    internal int UpdateCount => _update.Live;

    private static void Run<TCall>(Slots slots) where TCall : struct, ICall
    {
        var call = default(TCall);
        slots.Iterating++;
        int n = slots.Count; // behaviours registered during the pass wait for the next pass
        int i = 0;
        while (i < n)
        {
            // One protected region for the whole pass: a handler that throws is reported and the pass
            // goes on with the next behaviour.
            try
            {
                for (; i < n; i++)
                {
                    // Read the array each time: a registration during the pass may replace it.
                    // Everything listed below n has started (pending starts run before each pass).
                    var b = slots.Items[i];
                    // null: removed during the pass, a hole until it ends; not started: made during this frame, it
                    // gets its per-frame calls only after its OnStart (step 4 of the next frame, or before the next pass).
                    if (b is not null && b.started) call.Call(b);
                }
            }
            catch (Exception e)
            {
                var failed = slots.Items[i];
                if (failed is not null) Lifecycle.ReportException(failed, call.Name, e);
                i++;
            }
        }
        slots.Iterating--;
        if (slots.Iterating == 0 && slots.Holes > 0) slots.Compact();
    }

    private sealed class Slots
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count, Holes, Iterating;
        public int Live => Count - Holes;

        public int Add(Behaviour b)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count] = b;
            return Count++;
        }

        public void Remove(int index)
        {
            Items[index] = null;
            Holes++;
            if (Iterating == 0) Compact();
        }

        public void Compact()
        {
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                Items[w] = b;
                Indexer?.Invoke(b, w);
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            Holes = 0;
        }

        // Each list knows its own index field on the behaviour.
        public Action<Behaviour, int>? Indexer;
    }

    public BehaviourRegistry()
    {
        _update.Indexer = static (b, i) => b.updateIndex = i;
        _late.Indexer = static (b, i) => b.lateIndex = i;
        _fixed.Indexer = static (b, i) => b.fixedIndex = i;
    }
}
