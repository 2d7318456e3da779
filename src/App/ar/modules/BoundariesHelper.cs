using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

/// <summary>Geometry helpers for modules: combined renderer bounds and box meshes.</summary>
public static class BoundariesHelper
{
    /// <summary>The world box that holds every renderer's world bounds; the empty box for none.</summary>
    public static Bounds CombineBounds(List<Renderer> listRenderers)
    {
        if (listRenderers is null || listRenderers.Count == 0) return default;
        var b = listRenderers[0].Bounds;
        for (int i = 1; i < listRenderers.Count; i++) b.Encapsulate(listRenderers[i].Bounds);
        return b;
    }

    /// <summary>
    /// The box that holds every renderer, in <paramref name="root"/>'s own space (so a turned or scaled
    /// root still gets a box that fits it): each renderer's local box is carried into the root's space
    /// corner by corner. The empty box for none.
    /// </summary>
    public static Bounds CombineLocalBounds(Transform root, List<Renderer> listRenderers)
    {
        if (listRenderers is null || listRenderers.Count == 0) return default;
        var toRoot = root.WorldToLocalMatrix;
        bool any = false;
        Bounds b = default;
        foreach (var r in listRenderers)
        {
            var local = r.LocalBounds.Transformed(r.Transform.LocalToWorldMatrix * toRoot);
            if (!any) { b = local; any = true; }
            else b.Encapsulate(local);
        }
        return b;
    }

    /// <summary>A box centred on the origin: 24 vertices (own normals and texture coordinates per face), 36 indices.</summary>
    public static Mesh CreateBoxMesh(Vector3 size)
    {
        float hx = size.X / 2f, hy = size.Y / 2f, hz = size.Z / 2f;
        var v = new[]
        {
            new Vector3(-hx, -hy, hz), new Vector3(hx, -hy, hz), new Vector3(hx, -hy, -hz), new Vector3(-hx, -hy, -hz), // down
            new Vector3(-hx, hy, -hz), new Vector3(-hx, hy, hz), new Vector3(-hx, -hy, hz), new Vector3(-hx, -hy, -hz), // left
            new Vector3(-hx, hy, hz), new Vector3(hx, hy, hz), new Vector3(hx, -hy, hz), new Vector3(-hx, -hy, hz),     // forward
            new Vector3(hx, hy, -hz), new Vector3(-hx, hy, -hz), new Vector3(-hx, -hy, -hz), new Vector3(hx, -hy, -hz), // back
            new Vector3(hx, hy, hz), new Vector3(hx, hy, -hz), new Vector3(hx, -hy, -hz), new Vector3(hx, -hy, hz),     // right
            new Vector3(-hx, hy, -hz), new Vector3(hx, hy, -hz), new Vector3(hx, hy, hz), new Vector3(-hx, hy, hz),     // up
        };
        var faceNormals = new[] { -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY };
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var tris = new int[36];
        var corner = new[] { new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0) };
        for (int k = 0; k < 6; k++)
        {
            int b = 4 * k;
            for (int i = 0; i < 4; i++) { normals[b + i] = faceNormals[k]; uv[b + i] = corner[i]; }
            int t = 6 * k;
            tris[t] = b + 3; tris[t + 1] = b + 1; tris[t + 2] = b;
            tris[t + 3] = b + 3; tris[t + 4] = b + 2; tris[t + 5] = b + 1;
        }
        var mesh = new Mesh("Box") { Vertices = v, Normals = normals, Uv = uv, Triangles = tris };
        mesh.RecalculateBounds();
        mesh.Optimize();
        return mesh;
    }

    /// <summary>
    /// A new object holding one mesh made of a box per collider (its world bounds' size, at the bounds'
    /// centre, unturned), with a mesh filter and no renderer.
    /// </summary>
    public static void CreateCollisionMesh(List<Collider> collider)
    {
        var parts = new List<CombineInstance>();
        foreach (var c in collider)
        {
            if (!c) continue;
            var b = c.Bounds;
            parts.Add(new CombineInstance(CreateBoxMesh(b.Size), b.Center));
        }
        var mesh = new Mesh("Collision Mesh");
        mesh.CombineMeshes(parts);
        var obj = new SceneObject("Collision Mesh");
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
    }
}
