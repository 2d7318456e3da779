using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Showroom.Engine.Physics;

/// <summary>
/// A collider made from a triangle mesh (vertex positions in the object's frame, three indices per
/// triangle). With <see cref="Convex"/> the hull of the vertices is used, which also works on moving
/// bodies; without it the triangles themselves are used, which suits static geometry (floors, ramps,
/// detected planes). A non-convex mesh under a dynamic rigid body falls back to its hull, with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized] private bool _convex;
    [Serialized] private Vector3[]? _vertices;
    [Serialized] private int[]? _triangles;
    private bool _warnedHull;

    private Rendering.Mesh? _sharedMesh;

    /// <summary>The mesh the collider was made from (scene files set it by primitive description); setting it copies its triangles.</summary>
    [Serialized]
    public Rendering.Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (value is not null && !value.IsDestroyed) SetMesh(value.Vertices, value.Triangles);
        }
    }

    public bool Convex { get => _convex; set { if (_convex == value) return; _convex = value; GeometryChanged(); } }

    public int VertexCount => _vertices?.Length ?? 0;
    public int TriangleCount => (_triangles?.Length ?? 0) / 3;

    /// <summary>
    /// Sets the mesh. The arrays are copied. Indices outside the vertex array, a count that is not a
    /// multiple of three, or non-finite positions are refused with an error naming the object, and the
    /// collider keeps its previous mesh.
    /// </summary>
    public bool SetMesh(Vector3[]? vertices, int[]? triangles)
    {
        vertices ??= Array.Empty<Vector3>();
        triangles ??= Array.Empty<int>();
        string? problem = null;
        if (triangles.Length % 3 != 0) problem = $"index count {triangles.Length} is not a multiple of 3";
        else
        {
            for (int i = 0; i < triangles.Length && problem is null; i++)
                if ((uint)triangles[i] >= (uint)vertices.Length) problem = $"index {triangles[i]} at {i} is outside the {vertices.Length} vertices";
            for (int i = 0; i < vertices.Length && problem is null; i++)
                if (!float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y) || !float.IsFinite(vertices[i].Z)) problem = $"vertex {i} is not finite";
        }
        if (problem is not null)
        {
            Log.Error($"Physics: MeshCollider on '{SceneObject.Path}': mesh refused, {problem}");
            return false;
        }
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        GeometryChanged();
        return true;
    }

    internal override void GetLocalBounds(out Vector3 center, out Vector3 extents)
    {
        if (_vertices is null || _vertices.Length == 0) { center = default; extents = default; return; }
        var min = _vertices[0]; var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        center = (min + max) * 0.5f; extents = (max - min) * 0.5f;
    }

    internal override bool BakesIntoBody(bool forDynamicBody) => !UsesHull(forDynamicBody);

    private bool UsesHull(bool forDynamicBody)
    {
        if (_convex) return true;
        if (forDynamicBody && !_warnedHull)
        {
            _warnedHull = true;
            Log.Warning($"Physics: MeshCollider on '{SceneObject.Path}' is not convex but moves with a dynamic rigid body; its hull is used");
        }
        return forDynamicBody;
    }

    internal override void BuildShapes(Vector3 scale, bool forDynamicBody)
    {
        if (_vertices is null || _vertices.Length < 4) return;
        var pts = new JVector[_vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = _vertices[i] * scale * PhysicsSystem.S;
        try { AddInner(new HullProxy(this, pts), Vector3.Zero, Quaternion.Identity); }
        catch (Exception e) { Log.Error($"Physics: MeshCollider on '{SceneObject.Path}': no hull from {pts.Length} vertices ({e.Message})"); }
    }

    internal override void BuildBakedShapes(Matrix4x4 colliderToBodySim, List<RigidBodyShape> into)
    {
        if (_vertices is null || _triangles is null || _triangles.Length < 3) return;
        var pts = new JVector[_vertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector3.Transform(_vertices[i], colliderToBodySim);
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(pts, _triangles, true); }
        catch (Exception e) { Log.Error($"Physics: MeshCollider on '{SceneObject.Path}': triangles refused ({e.Message})"); return; }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new TriangleProxy(this, mesh, i));
    }
}
