using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Showroom.Engine.Physics;

/// <summary>
/// The physics facility: one Jitter2 world, stepped at the fixed rate of the frame (step 5), with
/// the bodies and colliders of the scene, the layer matrix, the queries and the notifications.
/// <para>
/// Units: the world inside is simulated in decimetres (every length, velocity and gravity x10,
/// forces x10, torques x100, masses unchanged). The library keeps a fixed contact slop of 0.01 units,
/// which in metres lets a 10 cm chunk rest almost a centimetre inside the floor; in decimetres it is
/// a millimetre. Everything outside this folder sees metres.
/// </para>
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Simulation units per metre.</summary>
    internal const float S = 10f;
    internal const float InvS = 1f / S;
    /// <summary>Smallest collider extent in metres; thinner colliders are thickened to this.</summary>
    internal const float MinimumExtent = 1e-4f;
    /// <summary>Below this many awake bodies the step stays on one thread: the hand-off costs more than it saves.</summary>
    internal const int MultiThreadThreshold = 128;

    internal World world = null!;
    /// <summary>The body that carries the shapes of every plain static collider (placed where the colliders are).</summary>
    internal RigidBody staticWorld = null!;
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly SwapRemoveList<PhysicsBody> _live = new(static b => b.liveIndex, static (b, i) => b.liveIndex = i);
    private readonly List<PhysicsBody> _dirty = new();
    private readonly List<PhysicsBody> _dirtyScratch = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>A collider's placed shapes while its body is rebuilt, so that wrappers can be moved instead of remade.</summary>
    internal readonly List<RigidBodyShape> placedScratch = new();
    private readonly SwapRemoveList<ConstantForce> _constantForces = new(static f => f.listIndex, static (f, i) => f.listIndex = i);
    private readonly List<Rigidbody> _pending = new();
    private int _seenLayerChanges;
    private bool _multiThisStep;
    private float _invDt = 50f;
    private readonly List<PhysicsBody> _activationRequests = new();

    internal void AddActivationRequest(PhysicsBody b) => _activationRequests.Add(b);
    private readonly List<PhysicsBody> _interpolated = new();
    private readonly List<PhysicsBody> _continuous = new();
    private readonly int[] _layerMasks = new int[32];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _stepLength;
    private bool _flushing, _matrixChanged, _deterministic, _allowSleeping = true;
    private LayerFilter _broadFilter = null!;
    private ContactFilter _narrowFilter = null!;

    /// <summary>The physics of the current runtime (made with the runtime's built-in systems).</summary>
    internal static PhysicsSystem Instance => SystemCache<PhysicsSystem>.Get();

    /// <summary>The physics of the current runtime if there is one running (no runtime is made for it).</summary>
    internal static PhysicsSystem? TryInstance => SystemCache<PhysicsSystem>.TryGet();

    protected internal override void Initialize()
    {
        world = new World();
        for (int i = 0; i < 32; i++) _layerMasks[i] = -1;
        _broadFilter = new LayerFilter(this);
        _narrowFilter = new ContactFilter(this);
        world.BroadPhaseFilter = _broadFilter;
        world.NarrowPhaseFilter = _narrowFilter;
        world.Gravity = _gravity * S;
        // Plain static colliders put their shapes on this one body: shapes of one body are never tested
        // against each other, while shapes of separate bodies that overlap are, each against each (thousands
        // of static colliders in one place would cost the square of their number to enter the world).
        staticWorld = world.CreateRigidBody();
        staticWorld.MotionType = MotionType.Static;
        staticWorld.BeginCollide += a => { if (ReferenceEquals(a.Body1, staticWorld)) OnBeginCollide(a); };
        staticWorld.EndCollide += a => { if (ReferenceEquals(a.Body1, staticWorld)) OnEndCollide(a); };
        // The poses are written at the end of the step, while the library's workers are still awake.
        world.PreStep += _ => SyncFromTransforms(_multiThisStep);
        world.PostStep += _ => WriteBackPoses(_multiThisStep);
        _stepLength = Runtime.TimeState.fixedDeltaTime;
        InitQueries();
    }

    protected internal override void Shutdown()
    {
        world.Dispose();
        SystemCache<PhysicsSystem>.Forget(this);
    }

    // ---- settings ----

    internal float StepLength => _stepLength;

    /// <summary>Distance in metres beyond which a kinematic body set to a new pose jumps there instead of sweeping.</summary>
    internal float KinematicTeleportDistance { get; set; } = 2f;

    internal Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; world.Gravity = value * S; WakeAll(); }
    }

    internal bool QueriesHitTriggers { get; set; } = true;
    internal bool MultiThreaded { get; set; } = true;

    internal bool Deterministic
    {
        get => _deterministic;
        set { _deterministic = value; world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular; }
    }

    internal bool AllowSleeping
    {
        get => _allowSleeping;
        set { _allowSleeping = value; world.AllowDeactivation = value; if (!value) WakeAll(); }
    }

    internal void ApplySleepSettings(RigidBody jb)
    {
        // (angular, linear): the linear threshold is a speed, so it scales with the units.
        jb.DeactivationThreshold = (0.31622776f, 0.31622776f * S);
    }

    private void WakeAll()
    {
        for (int i = 0; i < _live.Count; i++) _live[i].Wake();
    }

    // ---- layers ----

    internal bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1 << (b & 31))) != 0;

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            Log.Error($"Physics: IgnoreLayerCollision({a}, {b}): layers are 0..31");
            return;
        }
        if (ignore) { _layerMasks[a] &= ~(1 << b); _layerMasks[b] &= ~(1 << a); }
        else { _layerMasks[a] |= 1 << b; _layerMasks[b] |= 1 << a; }
        _matrixChanged = true;
        PurgeRejectedContacts();
    }

    /// <summary>After a matrix or layer change: contacts that the filter now refuses would live on; drop them and wake their bodies.</summary>
    private void PurgeRejectedContacts()
    {
        _matrixChanged = false;
        _arbiterScratch.Clear();
        for (int i = -1; i < _live.Count; i++)
        {
            var jb = i < 0 ? staticWorld : _live[i].jb;
            foreach (var arbiter in jb.Contacts)
            {
                if (!ReferenceEquals(arbiter.Body1, jb)) continue;
                ref var cd = ref arbiter.Handle.Data;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var ca) || !shapeOwners.TryGetValue(cd.Key.Key2, out var cb)) continue;
                if (!LayersCollide(ca.Layer, cb.Layer)) _arbiterScratch.Add(arbiter);
            }
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            var arbiter = _arbiterScratch[i];
            var b1 = arbiter.Body1; var b2 = arbiter.Body2;
            OnEndCollide(arbiter);
            world.Remove(arbiter);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        _arbiterScratch.Clear();
    }

    private readonly List<Arbiter> _arbiterScratch = new();

    // ---- registration (called from the components' lifecycle) ----

    internal void MarkDirty(PhysicsBody b)
    {
        if (b.dirty) return;
        b.dirty = true;
        _dirty.Add(b);
    }

    internal void AddLive(PhysicsBody b) => _live.Add(b);

    internal void RemoveLive(PhysicsBody b) => _live.Remove(b);

    internal void SetInterpolated(PhysicsBody b, bool on)
    {
        if (b.interpolating == on) return;
        b.interpolating = on;
        if (on) _interpolated.Add(b); else _interpolated.Remove(b);
    }

    internal void SetContinuous(PhysicsBody b, bool on)
    {
        if (b.continuous == on) return;
        b.continuous = on;
        if (on) _continuous.Add(b);
        else { _continuous.Remove(b); if (b.jb.EnableCcd) b.jb.EnableCcd = false; }
    }

    internal void ColliderStateChanged(Collider c)
    {
        _dirtyColliders.Add(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        EndPairsOf(c);
        _dirtyColliders.Add(c);
    }

    internal void ColliderDestroyed(Collider c)
    {
        EndPairsOf(c);
        if (c.owner is not null) { c.owner.colliders.Remove(c); c.owner.MarkDirty(); c.owner = null; }
        c.inWorld = false;
        ForgetPlaced(c);
        ForgetShapes(c);
        if (c.staticBody is not null) { RemoveBody(c.staticBody); c.staticBody = null; }
    }

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        var body = rb.body ??= new PhysicsBody(this, rb, null);
        MarkDirty(body);
        MarkSubtreeColliders(rb);
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        if (rb.body is null) return;
        // Colliders under it become static (or join a body further up) unless they go away too.
        for (int i = 0; i < rb.body.colliders.Count; i++) _dirtyColliders.Add(rb.body.colliders[i]);
        MarkDirty(rb.body);
    }

    internal void RigidbodyDestroyed(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        for (int i = 0; i < body.colliders.Count; i++)
        {
            var c = body.colliders[i];
            EndPairsOf(c);
            ForgetPlaced(c);
            c.owner = null; c.inWorld = false;
            _dirtyColliders.Add(c);
        }
        body.colliders.Clear();
        RemoveBody(body);
        rb.body = null;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.jb.World is null || !body.jb.IsValid) return;
        body.Leave();
        body.dirty = false;
        _dirty.Remove(body);
        world.Remove(body.jb);
    }

    private void MarkSubtreeColliders(Rigidbody rb)
    {
        rb.SceneObject.GetComponentsInChildren(_colliderScratch, false);
        for (int i = 0; i < _colliderScratch.Count; i++) _dirtyColliders.Add(_colliderScratch[i]);
        _colliderScratch.Clear();
    }

    /// <summary>A rigid body gathered forces: they become velocity changes before the next step.</summary>
    internal void AddPending(Rigidbody rb)
    {
        if (rb.pendingListed) return;
        rb.pendingListed = true;
        _pending.Add(rb);
    }

    internal void AddConstantForce(ConstantForce f) => _constantForces.Add(f);

    internal void RemoveConstantForce(ConstantForce f) => _constantForces.Remove(f);

    internal void ForgetShapes(Collider c)
    {
        for (int i = 0; i < c.inner.Count; i++) shapeOwners.Remove(c.inner[i].ShapeId);
    }

    internal void ForgetPlaced(Collider c)
    {
        for (int i = 0; i < c.placed.Count; i++) shapeOwners.Remove(c.placed[i].ShapeId);
        c.placed.Clear();
        c.placedPosition = new Vector3(float.NaN);
    }

    /// <summary>Applies added, removed, enabled and reshaped colliders and bodies. Runs before each step and each query.</summary>
    internal void Flush()
    {
        if (_flushing || _dirtyColliders.Count == 0 && _dirty.Count == 0) return;
        _flushing = true;
        try
        {
            for (int i = 0; i < _dirtyColliders.Count; i++) ResolveOwner(_dirtyColliders[i]);
            _dirtyColliders.Clear();
            while (_dirty.Count > 0)
            {
                _dirtyScratch.Clear();
                _dirtyScratch.AddRange(_dirty);
                _dirty.Clear();
                for (int i = 0; i < _dirtyScratch.Count; i++)
                {
                    var b = _dirtyScratch[i];
                    if (!b.dirty || !b.jb.IsValid) { b.dirty = false; continue; }
                    try { b.Rebuild(); }
                    catch (Exception e)
                    {
                        // One broken body must not keep the others out of the world.
                        Log.Error($"Physics: could not build the body of '{b.Transform.SceneObject.Path}': {e.Message}");
                        b.dirty = false;
                        try { b.Leave(); } catch (Exception) { }
                    }
                }
            }
        }
        finally { _flushing = false; }
    }

    private void ResolveOwner(Collider c)
    {
        PhysicsBody? target = null;
        if (c.IsActiveAndEnabled && !c.SceneObject.IsDestroyed)
        {
            Rigidbody? carrier = null;
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.IsActiveAndEnabled) { carrier = rb; break; }
            }
            if (carrier is not null) target = carrier.body ??= new PhysicsBody(this, carrier, null);
            else target = c.staticBody ??= new PhysicsBody(this, null, c);
        }
        if (ReferenceEquals(c.owner, target))
        {
            target?.MarkDirty();
            return;
        }
        if (c.owner is not null)
        {
            c.owner.colliders.Remove(c);
            c.owner.MarkDirty();
            ForgetPlaced(c);
        }
        c.owner = target;
        c.ForgetListenerCache();
        if (target is not null) { target.colliders.Add(c); target.MarkDirty(); }
    }

    // ---- the step ----

    protected internal override void PhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        if (dt != _stepLength)
        {
            _stepLength = dt;
            for (int i = 0; i < _live.Count; i++) _live[i].ApplySettings();
        }
        Flush();
        if (_live.Count == 0) { CollectEvents(); return; } // an empty world has nothing to step (the solver's own cost is not small)

        for (int i = 0; i < _constantForces.Count; i++)
        {
            var f = _constantForces[i];
            try { f.Apply(); }
            catch (Exception e) { Lifecycle.ReportException(f, "ConstantForce", e); }
        }

        _invDt = 1f / dt;
        for (int i = 0; i < _pending.Count; i++)
        {
            var rb = _pending[i];
            rb.pendingListed = false;
            if (rb.body is { InWorld: true } pb) pb.ApplyPending(); else rb.ClearPending();
        }
        _pending.Clear();
        bool layersChanged = _matrixChanged;
        if (SceneObject.LayerChanges != _seenLayerChanges)
        {
            // Some object changed its layer: contacts its colliders had may now be refused.
            _seenLayerChanges = SceneObject.LayerChanges;
            for (int i = 0; i < _live.Count; i++)
            {
                var cs = _live[i].colliders;
                for (int k = 0; k < cs.Count; k++)
                {
                    var c = cs[k];
                    int layer = c.SceneObject.Layer;
                    if (layer != c.cachedLayer) { c.cachedLayer = layer; layersChanged = true; }
                }
            }
        }
        if (layersChanged) PurgeRejectedContacts();
        for (int i = 0; i < _continuous.Count; i++) _continuous[i].UpdateCcd(dt);

        bool multi = MultiThreaded && world.RigidBodies.ActiveCount >= MultiThreadThreshold;
        _multiThisStep = multi;
        world.Step(dt, multi); // transforms are read in PreStep and written in PostStep
        for (int i = 0; i < _activationRequests.Count; i++) _activationRequests[i].ClearActivationRequests();
        _activationRequests.Clear();
        CollectEvents();
    }

    protected internal override void AfterPhysicsStep() => DispatchEvents();

    // ---- pose write-back ----

    /// <summary>Below this many moving bodies the write-back stays on the main thread.</summary>
    internal const int ParallelWriteBackThreshold = 256;

    /// <summary>A slice of the live bodies handed to one worker of the pool.</summary>
    private class BodyRange
    {
        public PhysicsSystem sys = null!;
        public int start, end;
        public virtual void Reset() { }
    }

    private sealed class WriteBackRange : BodyRange { }

    private SyncRange[] _syncRanges = Array.Empty<SyncRange>();

    private sealed class SyncRange : BodyRange
    {
        public readonly List<PhysicsBody> flagged = new();
        public override void Reset() => flagged.Clear();
    }

    /// <summary>Splits the live bodies into one slice per worker, runs <paramref name="work"/> on each and waits.</summary>
    private void RunOverPool<T>(ref T[] ranges, Action<T> work) where T : BodyRange, new()
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int n = _live.Count;
        int parts = Math.Clamp(pool.ThreadCount, 1, 64);
        if (ranges.Length != parts)
        {
            ranges = new T[parts];
            for (int i = 0; i < parts; i++) ranges[i] = new T { sys = this };
        }
        for (int i = 0; i < parts; i++)
        {
            var r = ranges[i];
            r.Reset();
            r.start = (int)((long)n * i / parts);
            r.end = (int)((long)n * (i + 1) / parts);
            pool.AddTask(work, r);
        }
        pool.Execute();
    }

    private static readonly Action<SyncRange> s_detectRange = static r =>
    {
        var live = r.sys._live;
        for (int i = r.start; i < r.end; i++) if (live[i].NeedsSync) r.flagged.Add(live[i]);
    };

    /// <summary>
    /// Start of the world step: picks up transforms the app moved (teleports, kinematic drives). The
    /// check of every body runs on the worker pool when there are many; the few that moved are then
    /// handled here, in order.
    /// </summary>
    private void SyncFromTransforms(bool multi)
    {
        int n = _live.Count;
        if (!multi || n < ParallelWriteBackThreshold)
        {
            for (int i = 0; i < n; i++) { var b = _live[i]; if (b.NeedsSync) b.SyncFromTransform(_invDt, true); }
            return;
        }
        RunOverPool(ref _syncRanges, s_detectRange);
        for (int i = 0; i < _syncRanges.Length; i++)
        {
            var f = _syncRanges[i].flagged;
            for (int k = 0; k < f.Count; k++) f[k].SyncFromTransform(_invDt, true);
            f.Clear();
        }
    }
    private WriteBackRange[] _ranges = Array.Empty<WriteBackRange>();
    private static readonly Action<WriteBackRange> s_writeBackRange = static r =>
    {
        var live = r.sys._live;
        for (int i = r.start; i < r.end; i++) { var b = live[i]; if (b.isDynamicBody && b.parallelSafe) b.WriteBack(); }
    };

    /// <summary>
    /// Shows the new poses on the transforms, at the end of the world step. These objects are cold in
    /// the cache by then, so with many bodies the writes are spread over the library's worker pool
    /// (still awake inside the step, so no hand-off is paid); only bodies
    /// whose transforms (and those below them) are plain transforms go there, as their writes touch
    /// nothing but their own subtree.
    /// </summary>
    private void WriteBackPoses(bool multi)
    {
        int n = _live.Count;
        if (!multi || n < ParallelWriteBackThreshold)
        {
            for (int i = 0; i < n; i++) { var b = _live[i]; if (b.isDynamicBody) b.WriteBack(); }
            return;
        }
        RunOverPool(ref _ranges, s_writeBackRange);
        if (_unsafeDynamic > 0)
            for (int i = 0; i < n; i++) { var b = _live[i]; if (b.isDynamicBody && !b.parallelSafe) b.WriteBack(); }
    }

    /// <summary>Live dynamic bodies whose transforms are not plain (written on the main thread).</summary>
    private int _unsafeDynamic;

    internal void SetWriteBackFlags(PhysicsBody b, bool dynamic, bool safe)
    {
        if (b.isDynamicBody && !b.parallelSafe) _unsafeDynamic--;
        b.isDynamicBody = dynamic;
        b.parallelSafe = safe;
        if (dynamic && !safe) _unsafeDynamic++;
    }

    protected internal override void Update()
    {
        if (_interpolated.Count == 0) return;
        var ts = Runtime.TimeState;
        float alpha = ts.fixedDeltaTime > 0 ? (float)Math.Clamp(ts.accumulator / ts.fixedDeltaTime, 0.0, 1.0) : 1f;
        for (int i = 0; i < _interpolated.Count; i++) _interpolated[i].Interpolate(alpha);
    }

    /// <summary>Reads transforms moved by the app into the world now (normally done before each step); nothing sweeps.</summary>
    internal void SyncTransforms()
    {
        Flush();
        for (int i = 0; i < _live.Count; i++) _live[i].PlaceAtTransform();
    }

    // ---- filters (run on worker threads during the step: read only) ----

    private sealed class LayerFilter(PhysicsSystem sys) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner; var b = sb.Owner;
            var oa = a.owner; var ob = b.owner;
            if (oa is null || ob is null || ReferenceEquals(oa, ob)) return false;
            // Two static colliders never matter to each other, not even as a trigger pair.
            if (oa.rigidbody is null && ob.rigidbody is null) return false;
            return sys.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
        }
    }

    private sealed class ContactFilter(PhysicsSystem sys) : INarrowPhaseFilter
    {
        // The library's own filter smooths contacts on triangle edges; keep it in the chain.
        private readonly TriangleEdgeCollisionFilter _edges = new() { EdgeThreshold = 0.01f * S };

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape sa && shapeB is IColliderShape sb && (sa.Owner.triggerFlag || sb.Owner.triggerFlag))
            {
                if (penetration >= 0f) sys.RecordTriggerOverlap(sa.Owner, sb.Owner);
                return false;
            }
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
