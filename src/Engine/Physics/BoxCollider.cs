using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>A box with a local <see cref="Center"/> and <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { if (_center == value || !Accept(value, nameof(Center))) return; _center = value; GeometryChanged(); } }
    public Vector3 Size { get => _size; set { if (_size == value || !Accept(value, nameof(Size))) return; _size = value; GeometryChanged(); } }

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents) { center = _center; extents = Vector3.Abs(_size) * 0.5f; }

    internal override void BuildShapes(Vector3 scale, bool forDynamicBody)
    {
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(PhysicsSystem.MinimumExtent)) * PhysicsSystem.S;
        AddInner(new BoxProxy(this, size), _center * scale * PhysicsSystem.S, Quaternion.Identity);
    }
}
