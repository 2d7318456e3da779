using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>Turns a plane boundary into a flat mesh in plane space (y = 0, normal +Y), for plane visualizers and colliders.</summary>
public static class ArPlaneMesh
{
    /// <summary>
    /// Fills the lists (cleared first) with a triangle fan over the convex boundary: one vertex per
    /// boundary point plus the centre, uv = plane-space x, z in metres, triangles wound clockwise seen
    /// from above (the engine's front face). Returns false for fewer than three points.
    /// </summary>
    public static bool Build(IReadOnlyList<Vector2> boundary, List<Vector3> positions, List<Vector2> uvs, List<int> triangles)
    {
        positions.Clear(); uvs.Clear(); triangles.Clear();
        int n = boundary.Count;
        if (n < 3) return false;
        positions.Add(Vector3.Zero);
        uvs.Add(Vector2.Zero);
        for (int i = 0; i < n; i++)
        {
            var b = boundary[i];
            positions.Add(new Vector3(b.X, 0f, b.Y));
            uvs.Add(b);
        }
        for (int i = 0; i < n; i++)
        {
            triangles.Add(0);
            triangles.Add(1 + i);
            triangles.Add(1 + (i + 1) % n);
        }
        return true;
    }
}
