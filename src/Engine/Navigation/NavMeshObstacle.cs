using System.Numerics;

namespace Showroom.Engine.Navigation;

/// <summary>
/// Marks what agents must walk around, in the object's own frame: a box (<see cref="Center"/>,
/// <see cref="Size"/>) or an upright capsule (<see cref="Center"/>, <see cref="Radius"/>,
/// <see cref="Height"/>). Surfaces read obstacles when they build their walkable floor; they also take
/// colliders and drawn meshes as obstacles by themselves, so a marker is for what neither describes well.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [Serialized] public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Box;
    [Serialized] public Vector3 Center { get; set; }
    [Serialized] public Vector3 Size { get; set; } = Vector3.One;
    [Serialized] public float Radius { get; set; } = 0.5f;
    [Serialized] public float Height { get; set; } = 2f;

    /// <summary>The world-space floor outline and the world height range it covers.</summary>
    internal NavigationFootprint Footprint(out float minY, out float maxY)
    {
        var m = Transform.LocalToWorldMatrix;
        if (Shape == NavMeshObstacleShape.Capsule)
        {
            var c = Vector3.Transform(Center, m);
            var s = Vector3.Abs(Transform.LossyScale);
            float r = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
            float h = MathF.Max(MathF.Abs(Height) * s.Y, 2f * r) * 0.5f;
            minY = c.Y - h; maxY = c.Y + h;
            return NavigationFootprint.FromCircle(new Vector2(c.X, c.Z), r, SceneObject.Path);
        }
        var f = NavigationFootprint.FromBox(Center, Vector3.Abs(Size) * 0.5f, m, SceneObject.Path);
        var b = new Bounds { Center = Center, Extents = Vector3.Abs(Size) * 0.5f }.Transformed(m);
        minY = b.Min.Y; maxY = b.Max.Y;
        return f;
    }
}
