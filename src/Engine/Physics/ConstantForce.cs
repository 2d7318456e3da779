using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>
/// Pushes the rigid body on the same object every physics step: <see cref="Force"/> in world axes,
/// <see cref="RelativeForce"/> in the object's own axes, and the matching torques.
/// </summary>
public sealed class ConstantForce : Behaviour
{
    [Serialized] private Vector3 _force, _relativeForce, _torque, _relativeTorque;
    internal int listIndex = -1;
    private Rigidbody? _body;

    public Vector3 Force { get => _force; set => _force = value; }
    public Vector3 RelativeForce { get => _relativeForce; set => _relativeForce = value; }
    public Vector3 Torque { get => _torque; set => _torque = value; }
    public Vector3 RelativeTorque { get => _relativeTorque; set => _relativeTorque = value; }

    internal void Apply()
    {
        if (!_body) _body = GetComponent<Rigidbody>();
        var rb = _body;
        if (rb is null || !rb.IsActiveAndEnabled) return;
        if (_force != Vector3.Zero) rb.AddForce(_force);
        if (_relativeForce != Vector3.Zero) rb.AddRelativeForce(_relativeForce);
        if (_torque != Vector3.Zero) rb.AddTorque(_torque);
        if (_relativeTorque != Vector3.Zero) rb.AddRelativeTorque(_relativeTorque);
    }

    protected internal override void OnEnable() => PhysicsSystem.TryInstance?.AddConstantForce(this);
    protected internal override void OnDisable() => PhysicsSystem.TryInstance?.RemoveConstantForce(this);
}
