using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Showroom.Engine.Physics;

/// <summary>
/// One body of the physics world, standing for a <see cref="Rigidbody"/> or for one static collider.
/// It is made once and kept: leaving the world (object deactivated, component disabled) clears its
/// shapes and parks it as a static body; coming back restores pose, motion type and the cached shapes.
/// Positions inside the world are in simulation units (see <see cref="PhysicsSystem.S"/>).
/// </summary>
internal sealed class PhysicsBody
{
    internal readonly PhysicsSystem sys;
    internal readonly Rigidbody? rigidbody;
    internal readonly Collider? staticCollider;
    internal readonly RigidBody jb;
    internal readonly List<Collider> colliders = new(1);
    internal bool dirty, inWorld, driven, promoted, compound, interpolating, continuous, hasSolid, staticTrigger;
    internal int liveIndex = -1;
    internal bool isDynamicBody, parallelSafe;
    internal Vector3 com;            // centre of mass in the object's frame, metres
    private Vector3 _comSim;         // the same in simulation units
    internal int syncedVersion;
    private Vector3 _syncedScale;
    internal Vector3 prevPos, curPos;
    internal Quaternion prevRot = Quaternion.Identity, curRot = Quaternion.Identity;
    internal int interpolatedVersion = int.MinValue;
    internal float minExtentSim = 1f;

    internal PhysicsBody(PhysicsSystem sys, Rigidbody? rigidbody, Collider? staticCollider)
    {
        this.sys = sys;
        this.rigidbody = rigidbody;
        this.staticCollider = staticCollider;
        _transform = rigidbody is not null ? rigidbody.Transform : staticCollider!.Transform;
        jb = sys.world.CreateRigidBody();
        jb.Tag = this;
        jb.MotionType = MotionType.Static;
        jb.Damping = (0f, 0f);
        jb.BeginCollide += OnBeginCollide;
        jb.EndCollide += OnEndCollide;
    }

    private readonly Transform _transform;
    internal Transform Transform => _transform;
    internal bool InWorld => inWorld;
    internal bool IsDynamic => rigidbody is not null && !rigidbody.IsKinematic;
    // The library applies activation changes during the next step; these make them visible at once.
    internal bool wakeRequested, sleepRequested;
    internal bool IsSleeping => sleepRequested || !wakeRequested && !jb.IsActive;
    internal void ClearActivationRequests() { wakeRequested = false; sleepRequested = false; }

    internal void MarkDirty() => sys.MarkDirty(this);

    private void OnBeginCollide(Arbiter arbiter) { if (ReferenceEquals(arbiter.Body1, jb)) sys.OnBeginCollide(arbiter); }
    private void OnEndCollide(Arbiter arbiter) { if (ReferenceEquals(arbiter.Body1, jb)) sys.OnEndCollide(arbiter); }

    private bool ShouldBeInWorld =>
        rigidbody is not null ? rigidbody.IsActiveAndEnabled : staticCollider is not null && staticCollider.IsActiveAndEnabled && ReferenceEquals(staticCollider.owner, this);

    // ---- building ----

    /// <summary>Puts the shapes of the current colliders on the body (reusing cached ones) and sets mass, pose and motion.</summary>
    internal void Rebuild()
    {
        dirty = false;
        if (jb.Shapes.Count > 0 || _hosted.Count > 0)
        {
            sys.SuspendPairsOf(this);
            RemoveOwnShapes();
            ReleaseHosted();
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].inWorld = false;
        if (!ShouldBeInWorld || colliders.Count == 0 && rigidbody is null) { Leave(); return; }

        var t = Transform;
        bool dyn = IsDynamic;
        shared = rigidbody is null && !promoted && AllSolid();
        // A shared static collider places its shapes where it is in the world, on the one static body.
        var frame = shared ? null : t;
        var bodyPos = shared ? Vector3.Zero : t.Position;
        var bodyRot = shared ? Quaternion.Identity : t.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        var host = shared ? sys.staticWorld : jb;

        // Centre of mass of the solid shapes: the library turns bodies about their origin.
        Vector3 comSum = default; float massSum = 0f; compound = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            RelativePose(c, frame, bodyPos, invRot, out var relPos, out var relRot);
            if (!ReferenceEquals(c.Transform, t)) compound = true;
            if (c.BakesIntoBody(dyn)) continue;
            var scale = c.Transform.LossyScale;
            if (c.builtGeometryVersion != c.geometryVersion || c.innerScale != scale)
            {
                // Only the scale changed (a scale-in, a growing part): the shapes are off the body now, so
                // they take the new size in place where the collider can do that, and keep their ids.
                if (c.builtGeometryVersion != c.geometryVersion || c.inner.Count == 0 || !c.ResizeShapes(scale, dyn))
                {
                    sys.ForgetShapes(c);
                    c.inner.Clear(); c.innerOffset.Clear(); c.innerRotation.Clear();
                    c.BuildShapes(scale, dyn);
                    c.builtGeometryVersion = c.geometryVersion;
                }
                c.innerScale = scale;
                c.placedPosition = new Vector3(float.NaN);
            }
            if (c.IsTrigger || !dyn) continue;
            for (int k = 0; k < c.inner.Count; k++)
            {
                c.inner[k].CalculateMassInertia(out _, out var shapeCom, out float m);
                var centre = relPos * PhysicsSystem.S + Vector3.Transform(c.innerOffset[k] + Vector3.Transform((Vector3)shapeCom, c.innerRotation[k]), relRot);
                comSum += centre * m; massSum += m;
            }
        }
        _comSim = dyn && massSum > 0f ? comSum / massSum : Vector3.Zero;
        com = _comSim * PhysicsSystem.InvS;

        // Shapes placed in the body's frame.
        hasSolid = false; staticTrigger = rigidbody is not null ? false : true;
        var inertia = JSymmetricMatrix.Zero; float shapeMass = 0f;
        float minExtent = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            RelativePose(c, frame, bodyPos, invRot, out var relPos, out var relRot);
            var scale = c.Transform.LossyScale;
            var key = relPos * PhysicsSystem.S - _comSim;
            bool reuse = c.placed.Count > 0 && c.placedPosition == key && c.placedRotation == relRot && c.innerScale == scale
                         && c.builtGeometryVersion == c.geometryVersion;
            bool bakes = c.BakesIntoBody(dyn);
            if (!reuse)
            {
                var previous = sys.placedScratch;
                previous.Clear();
                previous.AddRange(c.placed);
                sys.ForgetPlaced(c);
                if (bakes)
                {
                    var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos)
                            * Matrix4x4.CreateScale(PhysicsSystem.S) * Matrix4x4.CreateTranslation(-_comSim);
                    c.BuildBakedShapes(m, c.placed);
                    c.builtGeometryVersion = c.geometryVersion;
                    c.innerScale = scale;
                }
                else
                {
                    for (int k = 0; k < c.inner.Count; k++)
                    {
                        var tr = key + Vector3.Transform(c.innerOffset[k], relRot);
                        var rot = relRot * c.innerRotation[k];
                        if (tr.LengthSquared() < 1e-14f && MathF.Abs(rot.W) > 0.9999999f) c.placed.Add(c.inner[k]);
                        else if (k < previous.Count && previous[k] is OffsetProxy kept && ReferenceEquals(kept.OriginalShape, c.inner[k]))
                        {
                            // The same shape in a new place: move its wrapper rather than make another.
                            kept.Translation = tr;
                            kept.Transformation = JMatrix.CreateFromQuaternion(rot);
                            c.placed.Add(kept);
                        }
                        else c.placed.Add(new OffsetProxy(c, c.inner[k], tr, JMatrix.CreateFromQuaternion(rot)));
                    }
                }
                previous.Clear();
                c.placedPosition = key; c.placedRotation = relRot;
            }
            for (int k = 0; k < c.placed.Count; k++)
            {
                var shape = c.placed[k];
                host.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (shared)
                {
                    _hosted.Add(shape);
                    // It never moves: the broad phase need not look at it each step (moving it rebuilds it).
                    sys.world.DynamicTree.DeactivateProxy(shape);
                }
                sys.shapeOwners[shape.ShapeId] = c;
                if (!c.IsTrigger && dyn)
                {
                    shape.CalculateMassInertia(out var si, out _, out float sm);
                    inertia = JSymmetricMatrix.Add(inertia, si); shapeMass += sm;
                }
                var bb = shape.WorldBoundingBox;
                var ext = (Vector3)(bb.Max - bb.Min);
                minExtent = MathF.Min(minExtent, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
            }
            if (!c.IsTrigger) { hasSolid = true; staticTrigger = false; }
            c.inWorld = c.placed.Count > 0;
            c.syncedVersion = c.Transform.Version;
            c.cachedLayer = c.Layer;
        }
        minExtentSim = minExtent == float.MaxValue ? PhysicsSystem.S * 0.1f : MathF.Max(minExtent, 1e-3f);

        // Motion type: static triggers need a dynamic body that cannot move, or the library never
        // tests them against kinematic bodies.
        if (rigidbody is not null) jb.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        else if (staticTrigger) jb.MotionType = MotionType.Dynamic;
        else jb.MotionType = promoted ? MotionType.Kinematic : MotionType.Static;

        sys.SetWriteBackFlags(this, rigidbody is not null && jb.MotionType == MotionType.Dynamic, PlainSubtree(t));
        if (jb.MotionType == MotionType.Dynamic)
        {
            float mass = rigidbody is not null ? rigidbody.Mass : 1f;
            if (shapeMass > 0f) jb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / shapeMass), mass, false);
            else
            {
                // No solid shape: a small ball's inertia keeps the spin finite.
                float r = 0.05f * PhysicsSystem.S;
                jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass * r * r), mass, false);
            }
        }

        jb.Position = bodyPos * PhysicsSystem.S + Vector3.Transform(_comSim, bodyRot);
        jb.Orientation = bodyRot;
        syncedVersion = t.Version;
        _syncedScale = t.LossyScale;
        prevPos = curPos = bodyPos; prevRot = curRot = bodyRot;

        bool entering = !inWorld;
        if (entering) sys.AddLive(this);
        inWorld = true;
        ApplySettings();
        if (jb.MotionType != MotionType.Static)
        {
            if (entering && rigidbody is not null)
            {
                rigidbody.TakeStoredVelocities(out var v, out var w);
                if (!rigidbody.IsKinematic)
                {
                    jb.Velocity = v * PhysicsSystem.S; jb.AngularVelocity = w;
                    // The library adds gravity to a body's velocity from a change it works out at the end of
                    // each step, so a body that just came into the world would fall one step late. Give it the
                    // change of the step it is about to take.
                    ref var data = ref jb.Data;
                    data.DeltaVelocity = jb.AffectedByGravity ? sys.world.Gravity * sys.StepLength : JVector.Zero;
                }
            }
            jb.SetActivationState(true);
        }
    }

    /// <summary>Whether the shapes of this static collider sit on the shared static body (see <see cref="PhysicsSystem.staticWorld"/>).</summary>
    internal bool shared;
    private readonly List<RigidBodyShape> _hosted = new();

    private bool AllSolid()
    {
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].IsTrigger) return false;
        return true;
    }

    /// <summary>
    /// Takes the shapes off this body one at a time, from the last: the library's ClearShapes builds a set
    /// of them on every call, which a pooled body leaving and coming back would pay each time.
    /// </summary>
    private void RemoveOwnShapes()
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void ReleaseHosted()
    {
        if (_hosted.Count == 0) return;
        // Removed from the end: the shared body's shape list is searched from the end on removal.
        if (sys.staticWorld.IsValid) sys.staticWorld.RemoveShapes(_hosted, MassInertiaUpdateMode.Preserve);
        _hosted.Clear();
    }

    /// <summary>Plain transforms all the way down: writing the pose runs no code beyond the subtree's own caches.</summary>
    private static bool PlainSubtree(Transform t)
    {
        if (t.GetType() != typeof(Transform)) return false;
        for (int i = 0; i < t.ChildCount; i++) if (!PlainSubtree(t.GetChild(i))) return false;
        return true;
    }

    /// <summary>The collider's pose in the body's frame; with no body transform, in the world.</summary>
    private static void RelativePose(Collider c, Transform? body, Vector3 bodyPos, Quaternion invRot, out Vector3 pos, out Quaternion rot)
    {
        if (body is not null && ReferenceEquals(c.Transform, body)) { pos = Vector3.Zero; rot = Quaternion.Identity; return; }
        pos = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
        rot = Quaternion.Normalize(invRot * c.Transform.Rotation);
    }

    /// <summary>Out of the world without destroying anything: no shapes, static, velocities kept for the return.</summary>
    internal void Leave()
    {
        if (jb.Shapes.Count > 0 || _hosted.Count > 0)
        {
            sys.SuspendPairsOf(this);
            RemoveOwnShapes();
            ReleaseHosted();
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].inWorld = false;
        if (!inWorld) return;
        if (rigidbody is not null && jb.MotionType == MotionType.Dynamic)
            rigidbody.StoreVelocities(jb.Velocity * PhysicsSystem.InvS, jb.AngularVelocity);
        if (jb.MotionType != MotionType.Static) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
        jb.MotionType = MotionType.Static;
        sys.SetWriteBackFlags(this, false, parallelSafe);
        inWorld = false;
        driven = false;
        sys.RemoveLive(this);
        sys.SetInterpolated(this, false);
        sys.SetContinuous(this, false);
    }

    /// <summary>Drag, gravity, constraints, interpolation and detection mode of the rigid body.</summary>
    internal void ApplySettings()
    {
        if (!inWorld) return;
        if (rigidbody is null)
        {
            if (staticTrigger) { jb.AffectedByGravity = false; jb.AllowedMotion = MotionAxes.None; }
            return;
        }
        float dt = sys.StepLength;
        float dl = 1f - MathF.Exp(-rigidbody.Drag * dt);
        float da = float.IsPositiveInfinity(rigidbody.AngularDrag) ? 1f : 1f - MathF.Exp(-rigidbody.AngularDrag * dt);
        jb.Damping = (Math.Clamp(dl, 0f, 1f), Math.Clamp(da, 0f, 1f));
        jb.AffectedByGravity = rigidbody.UseGravity;
        var c = rigidbody.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (jb.AllowedMotion != axes) jb.AllowedMotion = axes;
        driven = rigidbody.IsKinematic;
        sys.SetInterpolated(this, rigidbody.Interpolation == RigidbodyInterpolation.Interpolate && !rigidbody.IsKinematic);
        sys.SetContinuous(this, rigidbody.CollisionDetectionMode != CollisionDetectionMode.Discrete && !rigidbody.IsKinematic);
        if (!continuous && jb.EnableCcd) jb.EnableCcd = false;
        sys.ApplySleepSettings(jb);
    }

    // ---- velocities and poses (metres) ----

    internal Vector3 GetVelocity() => jb.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)jb.Velocity * PhysicsSystem.InvS;
    internal Vector3 GetAngularVelocity() => jb.MotionType == MotionType.Static ? Vector3.Zero : jb.AngularVelocity;

    internal void SetVelocity(Vector3 v)
    {
        if (jb.MotionType != MotionType.Dynamic) return;
        jb.Velocity = Mask(v, true) * PhysicsSystem.S;
        if (v != Vector3.Zero) Wake();
    }

    internal void SetAngularVelocity(Vector3 w)
    {
        if (jb.MotionType != MotionType.Dynamic) return;
        jb.AngularVelocity = Mask(w, false);
        if (w != Vector3.Zero) Wake();
    }

    private Vector3 Mask(Vector3 v, bool linear)
    {
        if (rigidbody is null) return v;
        var c = rigidbody.Constraints;
        if (c == RigidbodyConstraints.None) return v;
        if (linear)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        }
        else
        {
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        }
        return v;
    }

    internal Vector3 GetObjectPosition()
    {
        Quaternion r = jb.Orientation;
        return (Vector3)jb.Position * PhysicsSystem.InvS - Vector3.Transform(com, r);
    }

    internal Quaternion GetObjectRotation() => jb.Orientation;

    internal void Wake()
    {
        if (!inWorld || jb.MotionType == MotionType.Static) return;
        jb.SetActivationState(true);
        if (!wakeRequested && !sleepRequested) sys.AddActivationRequest(this);
        wakeRequested = true; sleepRequested = false;
    }

    internal void Sleep()
    {
        if (!inWorld || jb.MotionType == MotionType.Static) return;
        jb.SetActivationState(false);
        if (!wakeRequested && !sleepRequested) sys.AddActivationRequest(this);
        sleepRequested = true; wakeRequested = false;
    }

    /// <summary>The transform was set through the rigid body: place the body there now.</summary>
    internal void TeleportFromTransform()
    {
        if (!inWorld || dirty) return;
        if (driven) return; // kinematic bodies travel there during the next step
        var t = Transform;
        jb.Position = t.Position * PhysicsSystem.S + Vector3.Transform(_comSim, t.Rotation);
        jb.Orientation = t.Rotation;
        syncedVersion = t.Version;
        prevPos = curPos = t.Position; prevRot = curRot = t.Rotation;
        jb.SetActivationState(true);
    }

    /// <summary>Outside a step: jump to the transform's pose if the app moved it.</summary>
    internal void PlaceAtTransform()
    {
        var t = Transform;
        if (t.Version == syncedVersion || t.Version == interpolatedVersion) return;
        if (t.LossyScale != _syncedScale || shared) { Rebuild(); return; }
        syncedVersion = t.Version;
        jb.Position = t.Position * PhysicsSystem.S + Vector3.Transform(_comSim, t.Rotation);
        jb.Orientation = t.Rotation;
        prevPos = curPos = t.Position; prevRot = curRot = t.Rotation;
        if (jb.MotionType != MotionType.Static) jb.SetActivationState(true);
    }

    // ---- per step ----

    /// <summary>Before the step: pick up transform changes made by the app (teleport, drive, rescale).</summary>
    /// <summary>Read-only test (safe on worker threads): did the app move this body, or does it drive itself?</summary>
    internal bool NeedsSync
    {
        get
        {
            if (driven || compound) return true;
            int v = _transform.Version;
            return v != syncedVersion && v != interpolatedVersion;
        }
    }

    /// <summary>
    /// Inside the step (<paramref name="inStep"/>) shapes are not rebuilt: a rescaled or re-arranged body
    /// is marked and rebuilt before the next step, and moves with its old shapes for this one.
    /// </summary>
    internal void SyncFromTransform(float invDt, bool inStep = false)
    {
        var t = Transform;
        if (compound)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (ReferenceEquals(c.Transform, t) || c.Transform.Version == c.syncedVersion) continue;
                c.syncedVersion = c.Transform.Version;
                RelativePose(c, t, t.Position, Quaternion.Inverse(t.Rotation), out var rp, out var rr);
                if (Vector3.DistanceSquared(rp * PhysicsSystem.S - _comSim, c.placedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, c.placedRotation)) < 0.9999999f
                    || c.Transform.LossyScale != c.innerScale)
                { if (inStep) MarkDirty(); else { Rebuild(); return; } }
            }
        }
        if (t.Version != syncedVersion && t.Version != interpolatedVersion)
        {
            syncedVersion = t.Version;
            if (t.LossyScale != _syncedScale) { if (inStep) MarkDirty(); else { Rebuild(); return; } }
            if (rigidbody is not null && !rigidbody.IsKinematic)
            {
                jb.Position = t.Position * PhysicsSystem.S + Vector3.Transform(_comSim, t.Rotation);
                jb.Orientation = t.Rotation;
                prevPos = curPos = t.Position; prevRot = curRot = t.Rotation;
                jb.SetActivationState(true);
            }
            else
            {
                if (rigidbody is null && !promoted && !staticTrigger)
                {
                    // A static collider that moves becomes kinematic, so that it pushes instead of teleporting.
                    promoted = true;
                    if (shared)
                    {
                        // Its shapes leave the shared static body for its own.
                        if (inStep) { MarkDirty(); return; }
                        Rebuild();
                        return;
                    }
                    jb.MotionType = MotionType.Kinematic;
                }
                driven = true;
            }
        }
        if (driven) Drive(invDt);
    }

    private void Drive(float invDt)
    {
        var t = Transform;
        var rot = t.Rotation;
        JVector target = t.Position * PhysicsSystem.S + Vector3.Transform(_comSim, rot);
        var delta = (Vector3)(target - jb.Position);
        Quaternion current = jb.Orientation;
        var dq = rot * Quaternion.Conjugate(current);
        if (dq.W < 0) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        float teleport = sys.KinematicTeleportDistance * PhysicsSystem.S;
        if (delta.LengthSquared() > teleport * teleport || staticTrigger)
        {
            jb.Position = target; jb.Orientation = rot;
            if (jb.MotionType != MotionType.Static) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
            driven = rigidbody is not null && rigidbody.IsKinematic;
            return;
        }
        Vector3 w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) * (angle / sinHalf * invDt);
        }
        bool still = delta.LengthSquared() < 1e-12f && sinHalf <= 1e-7f;
        jb.Velocity = still ? Vector3.Zero : delta * invDt;
        jb.AngularVelocity = w;
        if (!still) jb.SetActivationState(true);
        if (still && rigidbody is null) driven = false;
    }

    /// <summary>Forces gathered since the last step become velocity changes now, so they act during this step.</summary>
    internal void ApplyPending()
    {
        var rb = rigidbody!;
        if (jb.MotionType == MotionType.Dynamic)
        {
            var dv = Mask(rb.pendingVelocity, true) * PhysicsSystem.S;
            Vector3 dw = rb.pendingAngularVelocity;
            if (rb.pendingAngularImpulse != Vector3.Zero)
            {
                // Torques in simulation units scale with length squared.
                var inv = jb.Data.InverseInertiaWorld;
                JVector l = rb.pendingAngularImpulse * (PhysicsSystem.S * PhysicsSystem.S);
                dw += (Vector3)JVector.Transform(l, inv);
            }
            dw = Mask(dw, false);
            jb.Velocity += dv;
            jb.AngularVelocity += dw;
            jb.SetActivationState(true);
        }
        rb.ClearPending();
    }

    /// <summary>After the step: show the new pose on the transform.</summary>
    internal void WriteBack()
    {
        var t = Transform;
        if (!jb.IsActive)
        {
            if (interpolating) { prevPos = curPos; prevRot = curRot; }
            return;
        }
        Quaternion r = jb.Orientation;
        var p = (Vector3)jb.Position * PhysicsSystem.InvS;
        if (_comSim != Vector3.Zero) p -= Vector3.Transform(com, r);
        t.SetPositionAndRotation(p, r);
        syncedVersion = t.Version;
        if (compound)
            for (int i = 0; i < colliders.Count; i++) colliders[i].syncedVersion = colliders[i].Transform.Version;
        if (interpolating) { prevPos = curPos; prevRot = curRot; curPos = p; curRot = r; }
    }

    /// <summary>Between steps: a pose blended from the last two steps, for drawing.</summary>
    internal void Interpolate(float alpha)
    {
        var t = Transform;
        if (t.Version != syncedVersion && t.Version != interpolatedVersion) return; // the app moved it; the next step picks that up
        t.SetPositionAndRotation(Vector3.Lerp(prevPos, curPos, alpha), Quaternion.Slerp(prevRot, curRot, alpha));
        interpolatedVersion = t.Version;
    }

    internal void UpdateCcd(float dt)
    {
        // Sweep only while the body could cross half its own size within one step.
        float speed = ((Vector3)jb.Velocity).Length();
        bool want = speed * dt > 0.5f * minExtentSim;
        if (jb.EnableCcd != want) jb.EnableCcd = want;
    }
}
