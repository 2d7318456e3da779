namespace Showroom.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object: sub-mesh i with material slot i (the
/// last slot repeats). Slots beyond the sub-meshes draw the last sub-mesh once more each, as extra
/// passes over it (an outline or highlight material added to a renderer).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh of the filter on this object (the filter is looked up once and again only when it went).</summary>
    internal Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = SceneObject.GetComponent<MeshFilter>();
            return _filter is not null ? _filter.SharedMesh : null;
        }
    }

    public override Bounds LocalBounds { get { var m = CurrentMesh; return m is not null ? m.Bounds : default; } }

    internal override void Collect(DrawListBuilder builder)
    {
        var mesh = CurrentMesh;
        if (mesh is null || MaterialCount == 0) return;
        var world = Transform.LocalToWorldMatrix;
        var bounds = mesh.Bounds.Transformed(world);
        int subs = mesh.SubMeshCount;
        for (int s = 0; s < subs; s++)
        {
            var mat = GetDrawMaterial(Math.Min(s, MaterialCount - 1));
            if (mat is null) continue;
            builder.Add(this, mesh, s, mat, world, bounds, DrawBlock);
        }
        for (int s = subs; s < MaterialCount && subs > 0; s++)
        {
            var mat = GetDrawMaterial(s);
            if (mat is null) continue;
            builder.Add(this, mesh, subs - 1, mat, world, bounds, DrawBlock);
        }
    }
}
