using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>
/// A capsule: total <see cref="Height"/> (caps included) along the local axis <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z) and a <see cref="Radius"/>. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private int _direction = 1;

    public Vector3 Center { get => _center; set { if (_center == value || !Accept(value, nameof(Center))) return; _center = value; GeometryChanged(); } }
    public float Radius { get => _radius; set { if (_radius == value || !Accept(value, nameof(Radius))) return; _radius = value; GeometryChanged(); } }
    public float Height { get => _height; set { if (_height == value || !Accept(value, nameof(Height))) return; _height = value; GeometryChanged(); } }
    public int Direction { get => _direction; set { value = Math.Clamp(value, 0, 2); if (_direction == value) return; _direction = value; GeometryChanged(); } }

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        center = _center;
        float r = MathF.Abs(_radius), h = MathF.Max(MathF.Abs(_height) * 0.5f, r);
        extents = _direction switch { 0 => new Vector3(h, r, r), 2 => new Vector3(r, r, h), _ => new Vector3(r, h, r) };
    }

    internal override void BuildShapes(Vector3 scale, bool forDynamicBody)
    {
        ShapeSize(scale, out float r, out float length);
        // The library's capsule runs along +Y; turn it onto the chosen axis.
        var rot = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        AddInner(new CapsuleProxy(this, r, length), _center * scale * PhysicsSystem.S, rot);
    }

    // The axis is part of the geometry (changing it rebuilds), so a new scale changes only the sizes and the offset.
    internal override bool ResizeShapes(Vector3 scale, bool forDynamicBody)
    {
        if (inner.Count != 1 || inner[0] is not CapsuleProxy capsule) return false;
        ShapeSize(scale, out float r, out float length);
        capsule.Radius = r;
        capsule.Length = length;
        innerOffset[0] = _center * scale * PhysicsSystem.S;
        return true;
    }

    /// <summary>Radius and length of the straight part, in simulation units.</summary>
    private void ShapeSize(Vector3 scale, out float radius, out float length)
    {
        var s = Vector3.Abs(scale);
        float axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radialScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(MathF.Abs(_radius) * radialScale, PhysicsSystem.MinimumExtent);
        radius = r * PhysicsSystem.S;
        length = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r) * PhysicsSystem.S;
    }
}
