namespace Showroom.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws (it may also stand alone, as mesh data).</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _owned;

    /// <summary>The mesh as assigned (shared with others that use it).</summary>
    [Serialized]
    public Mesh? SharedMesh
    {
        get => _mesh is not null && !_mesh.IsDestroyed ? _mesh : null;
        set { _mesh = value; _owned = false; }
    }

    /// <summary>This filter's own copy of the mesh (made on first read), safe to edit without touching other users.</summary>
    public Mesh? Mesh
    {
        get
        {
            var m = SharedMesh;
            if (m is null || _owned) return m;
            _mesh = m.Clone();
            _owned = true;
            return _mesh;
        }
        set { _mesh = value; _owned = value is not null; }
    }
}
