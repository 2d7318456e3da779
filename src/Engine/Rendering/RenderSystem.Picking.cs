using System.Numerics;

namespace Showroom.Engine.Rendering;

public sealed partial class RenderSystem
{
    /// <summary>
    /// The nearest triangle of a drawn mesh that a world ray meets, within <paramref name="maxDistance"/>:
    /// for picking what is under the pointer and for seeing whether something hides a point, without any
    /// colliders. Only enabled mesh renderers on active objects whose layer is in <paramref name="mask"/>
    /// take part; with <paramref name="ignoreTransparent"/> see-through surfaces let the ray pass. Both faces
    /// of a triangle count. Allocates nothing.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, bool ignoreTransparent, out RendererHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is not MeshRenderer mr || r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            if ((mask.Value & (1 << r.SceneObject.Layer)) == 0) continue;
            if (ignoreTransparent && AllTransparent(r)) continue;
            var mesh = mr.CurrentMesh;
            if (!mesh || mesh!.VertexCount == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!mesh.Bounds.Transformed(world).IntersectRay(ray, out float boxDistance) || boxDistance > best) continue;
            if (!Matrix4x4.Invert(world, out var inverse)) continue;
            // Work in the mesh's own space; distances are measured back in world space.
            var o = Vector3.Transform(ray.Origin, inverse);
            var d = Vector3.TransformNormal(ray.Direction, inverse);
            var verts = mesh.Vertices;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (ignoreTransparent)
                {
                    var mat = r.GetDrawMaterial(Math.Min(s, Math.Max(0, r.MaterialCount - 1)));
                    if (mat is null || mat.IsTransparent) continue;
                }
                var tris = mesh.GetTriangles(s);
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    if (!IntersectTriangle(o, d, verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]], out float u)) continue;
                    var p = Vector3.Transform(o + d * u, world);
                    float dist = Vector3.Dot(p - ray.Origin, ray.Direction);
                    if (dist < 0f || dist >= best) continue;
                    best = dist;
                    hit = new RendererHit { Renderer = r, Point = p, Distance = dist };
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool AllTransparent(Renderer r)
    {
        int n = r.MaterialCount;
        if (n == 0) return true;
        for (int i = 0; i < n; i++) { var m = r.GetDrawMaterial(i); if (m is not null && !m.IsTransparent) return false; }
        return true;
    }

    /// <summary>Ray against a triangle (both faces); <paramref name="t"/> is the ray parameter of the hit.</summary>
    private static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
