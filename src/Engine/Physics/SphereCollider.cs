/*
 * Turns a centre and a radius into one physics sphere and a matching local box. Accepted changes
 * to either property end in GeometryChanged. BuildShapes adds the scaled sphere, and ResizeShapes
 * alters that same sphere in place.
 */
using System.Numerics;

namespace Showroom.Engine.Physics;

/// <summary>A sphere with a local <see cref="Center"/> and <see cref="Radius"/>; the radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { if (_center == value || !Accept(value, nameof(Center))) return; _center = value; GeometryChanged(); } }
    public float Radius { get => _radius; set { if (_radius == value || !Accept(value, nameof(Radius))) return; _radius = value; GeometryChanged(); } }

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        center = _center;
        // Bounds are transformed with the full matrix afterwards; compensate non-uniform scale so the sphere stays round.
        var s = Vector3.Abs(Transform.LossyScale);
        float r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Radius 0.5 under scale (2, 1, 1) gives r = 1 and extents (0.5, 1, 1), which the matrix
        // stretches back to 1 per axis.
        extents = new Vector3(Div(r, s.X), Div(r, s.Y), Div(r, s.Z));
    }

    /// <summary>
    /// A near-zero scale axis leaves r undivided, which avoids a division by zero.
    /// </summary>
    private static float Div(float a, float b) => b < 1e-12f ? a : a / b;

    internal override void BuildShapes(Vector3 scale, bool forDynamicBody) =>
        AddInner(new SphereProxy(this, ShapeRadius(scale)), _center * scale * PhysicsSystem.S, Quaternion.Identity);

    internal override bool ResizeShapes(Vector3 scale, bool forDynamicBody)
    {
        // Returns false, with nothing changed, unless the only inner shape is a sphere.
        if (inner.Count != 1 || inner[0] is not SphereProxy sphere) return false;
        sphere.Radius = ShapeRadius(scale);
        innerOffset[0] = _center * scale * PhysicsSystem.S;
        return true;
    }

    private float ShapeRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsSystem.MinimumExtent) * PhysicsSystem.S;
    }
}
