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

    internal void RunUpdate() => Run(_update, static b => b.OnUpdate(), "OnUpdate");
    internal void RunLateUpdate() => Run(_late, static b => b.OnLateUpdate(), "OnLateUpdate");
    internal void RunPhysicsStep() => Run(_fixed, static b => b.OnPhysicsStep(), "OnPhysicsStep");

    internal int UpdateCount => _update.Live;

    private static void Run(Slots slots, Action<Behaviour> call, string name)
    {
        slots.Iterating++;
        int n = slots.Items.Count; // behaviours registered during the pass wait for the next pass
        for (int i = 0; i < n; i++)
        {
            var b = slots.Items[i];
            if (b is null || !b.started || b.IsDestroyed) continue;
            Lifecycle.Invoke(b, call, name);
        }
        slots.Iterating--;
        if (slots.Iterating == 0 && slots.Holes > 0) slots.Compact();
    }

    private sealed class Slots
    {
        public readonly List<Behaviour?> Items = new();
        public int Holes, Iterating;
        public int Live => Items.Count - Holes;

        public int Add(Behaviour b) { Items.Add(b); return Items.Count - 1; }

        public void Remove(int index)
        {
            Items[index] = null;
            Holes++;
            if (Iterating == 0) Compact();
        }

        public void Compact()
        {
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                Items[w] = b;
                Reindex(b, w);
                w++;
            }
            Items.RemoveRange(w, Items.Count - w);
            Holes = 0;
        }

        // Each list knows its own index field on the behaviour.
        public Action<Behaviour, int>? Indexer;
        private void Reindex(Behaviour b, int i) => Indexer?.Invoke(b, i);
    }

    public BehaviourRegistry()
    {
        _update.Indexer = static (b, i) => b.updateIndex = i;
        _late.Indexer = static (b, i) => b.lateIndex = i;
        _fixed.Indexer = static (b, i) => b.fixedIndex = i;
    }
}
