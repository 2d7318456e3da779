using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, forces, contacts. The colliders on the object and its
/// children (down to the next rigid body) form its shape; the mass comes from the solid ones only, and
/// the body turns about their common centre. Values are world space, metres, seconds, radians.
/// Deactivating the object takes the body out of the world and activating it puts it back, without
/// building it again (object pools).
/// </summary>
public sealed class Rigidbody : Behaviour, IDestroyNotified
{
    [Serialized] private float _mass = 1f;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    [Serialized] private bool _useGravity = true;
    [Serialized] private bool _isKinematic;
    [Serialized] private RigidbodyConstraints _constraints;
    [Serialized] private RigidbodyInterpolation _interpolation;
    [Serialized] private CollisionDetectionMode _collisionDetectionMode;

    internal PhysicsBody? body;
    internal Vector3 pendingVelocity;        // m/s, added before the next step
    internal Vector3 pendingAngularImpulse;  // N m s, turned into a spin with the inertia at the next step
    internal Vector3 pendingAngularVelocity; // rad/s
    internal bool hasPending, pendingListed;
    private Vector3 _storedVelocity, _storedAngularVelocity; // while out of the world

    /// <summary>Mass in kilograms (at least 1e-7).</summary>
    public float Mass
    {
        get => _mass;
        set { value = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f; if (_mass == value) return; _mass = value; body?.MarkDirty(); }
    }

    /// <summary>Linear drag per second: the velocity shrinks by exp(-drag x dt) each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, float.IsNaN(value) ? 0f : value); body?.ApplySettings(); } }

    /// <summary>Angular drag per second; <see cref="float.PositiveInfinity"/> stops every spin within the step.</summary>
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, float.IsNaN(value) ? 0f : value); body?.ApplySettings(); } }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; body?.ApplySettings(); } }

    /// <summary>A kinematic body follows its transform (moved by velocity, so it pushes what it meets) and is not moved by physics.</summary>
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; body?.MarkDirty(); } }

    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; body?.ApplySettings(); } }

    public RigidbodyInterpolation Interpolation { get => _interpolation; set { _interpolation = value; body?.ApplySettings(); } }

    public CollisionDetectionMode CollisionDetectionMode { get => _collisionDetectionMode; set { _collisionDetectionMode = value; body?.ApplySettings(); } }

    /// <summary>Linear velocity of the centre of mass. Setting it wakes the body; it is ignored on kinematic bodies.</summary>
    public Vector3 Velocity
    {
        get => body is { InWorld: true } b ? b.GetVelocity() : _storedVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (body is { InWorld: true } b) b.SetVelocity(value); else _storedVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is { InWorld: true } b ? b.GetAngularVelocity() : _storedAngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (body is { InWorld: true } b) b.SetAngularVelocity(value); else _storedAngularVelocity = value;
        }
    }

    /// <summary>World position of the object as the physics world has it (the transform may show a smoothed pose).</summary>
    public Vector3 Position
    {
        get => body is { InWorld: true } b ? b.GetObjectPosition() : Transform.Position;
        set { if (!IsFinite(value)) return; Transform.Position = value; body?.TeleportFromTransform(); }
    }

    public Quaternion Rotation
    {
        get => body is { InWorld: true } b ? b.GetObjectRotation() : Transform.Rotation;
        set { Transform.Rotation = value; body?.TeleportFromTransform(); }
    }

    /// <summary>Centre of mass in the object's frame (metres).</summary>
    public Vector3 CenterOfMass { get { PhysicsSystem.TryInstance?.Flush(); return body?.com ?? Vector3.Zero; } }

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>True while the body rests and the world does not simulate it (also true while it is out of the world).</summary>
    public bool IsSleeping()
    {
        if (!IsActiveAndEnabled) return true;
        PhysicsSystem.TryInstance?.Flush();
        return body is not { InWorld: true } b || b.IsSleeping;
    }

    public void WakeUp() { PhysicsSystem.TryInstance?.Flush(); body?.Wake(); }

    public void Sleep() { PhysicsSystem.TryInstance?.Flush(); body?.Sleep(); }

    /// <summary>Adds a force at the centre of mass; it acts during the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic) return;
        float dt = Time.FixedDeltaTime;
        pendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        MarkPending();
    }

    private void MarkPending()
    {
        hasPending = true;
        PhysicsSystem.TryInstance?.AddPending(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque about world axes; it acts during the next physics step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || _isKinematic) return;
        float dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocity += torque * dt; break;
            default: pendingAngularVelocity += torque; break;
        }
        MarkPending();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: a push at the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        var torque = Vector3.Cross(arm, force);
        // Mass-free modes keep their meaning for the spin through the inertia scaled by the mass.
        if (mode == ForceMode.Acceleration) AddTorque(torque * _mass, ForceMode.Force);
        else if (mode == ForceMode.VelocityChange) AddTorque(torque * _mass, ForceMode.Impulse);
        else AddTorque(torque, mode);
    }

    /// <summary>Moves the body to a world position over the next step (kinematic bodies push what they meet).</summary>
    public void MovePosition(Vector3 position) { if (IsFinite(position)) Transform.Position = position; }

    /// <summary>Turns the body to a world rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal void StoreVelocities(Vector3 v, Vector3 w) { _storedVelocity = v; _storedAngularVelocity = w; }
    internal void TakeStoredVelocities(out Vector3 v, out Vector3 w) { v = _storedVelocity; w = _storedAngularVelocity; _storedVelocity = default; _storedAngularVelocity = default; }

    internal void ClearPending()
    {
        pendingVelocity = pendingAngularImpulse = pendingAngularVelocity = default;
        hasPending = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsSystem.TryInstance?.RigidbodyEnabled(this);

    protected internal override void OnDisable() => PhysicsSystem.TryInstance?.RigidbodyDisabled(this);

    void IDestroyNotified.OnDestroyedByEngine() => PhysicsSystem.TryInstance?.RigidbodyDestroyed(this);
}
