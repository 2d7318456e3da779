/*
 * Turns a local centre and size into one box shape in simulation units; a changed value marks the
 * owner body dirty, while a new scale can resize the existing shape in place.
 */
using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>A box with a local <see cref="Center"/> and <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { if (_center == value || !Accept(value, nameof(Center))) return; _center = value; GeometryChanged(); } }
    public Vector3 Size { get => _size; set { if (_size == value || !Accept(value, nameof(Size))) return; _size = value; GeometryChanged(); } }

    /// <summary>
    /// Size may be negative: a side of -2 gives an extent of 1.
    /// </summary>
    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents) { center = _center; extents = Vector3.Abs(_size) * 0.5f; }

    internal override void BuildShapes(Vector3 scale, bool forDynamicBody) =>
        AddInner(new BoxProxy(this, ShapeSize(scale)), _center * scale * PhysicsSystem.S, Quaternion.Identity);

    internal override bool ResizeShapes(Vector3 scale, bool forDynamicBody)
    {
        // Without exactly one box built earlier there is nothing to resize.
        if (inner.Count != 1 || inner[0] is not BoxProxy box) return false;
        box.Size = ShapeSize(scale);
        innerOffset[0] = _center * scale * PhysicsSystem.S;
        return true;
    }

    /// <summary>
    /// The minimum applies before the unit conversion, so a zero or mirrored scale still leaves
    /// each side at least MinimumExtent.
    /// </summary>
    private Vector3 ShapeSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(PhysicsSystem.MinimumExtent)) * PhysicsSystem.S;
}
