using System.Numerics;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// Keeps a plane's drawn mesh and its collider in step with the plane's boundary: on detection and on
/// every growth it rebuilds the flat mesh (<see cref="ArPlaneMesh.Build"/>, plane space) into the
/// object's <see cref="MeshFilter"/> and hands the same triangles to the object's <see cref="MeshCollider"/>
/// (when there is one). The object's <see cref="MeshRenderer"/> draws it with the tracked-plane material.
/// Planes that stop being tracked are hidden until they track again.
/// </summary>
public sealed class ArPlaneVisualizer : Behaviour, IPlaneVisualizer
{
    /// <summary>Hide the plane's renderer while its tracking state is not Tracking.</summary>
    public bool hideWhenNotTracking = true;

    private readonly List<Vector3> _positions = new(32);
    private readonly List<Vector2> _uvs = new(32);
    private readonly List<int> _triangles = new(96);
    private Mesh? _mesh;
    private ArPlane? _plane;
    private MeshRenderer? _renderer;
    private bool _hiddenByTracking;

    /// <summary>How often the mesh has been rebuilt (detection counts as the first).</summary>
    public int Rebuilds { get; private set; }

    public void OnPlaneChanged(ArPlane plane)
    {
        _plane = plane;
        if (!ArPlaneMesh.Build(plane.Boundary, _positions, _uvs, _triangles)) return;
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (_mesh is null || _mesh.IsDestroyed) { _mesh = new Mesh("AR plane"); }
        var verts = _positions.ToArray();
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        var tris = _triangles.ToArray();
        _mesh.Vertices = verts;
        _mesh.Normals = normals;
        _mesh.Uv = _uvs.ToArray();
        _mesh.Triangles = tris;
        _mesh.RecalculateBounds();
        filter.Mesh = _mesh;
        var collider = GetComponent<MeshCollider>();
        if (collider) collider!.SetMesh(verts, tris);
        Rebuilds++;
    }

    protected internal override void OnUpdate()
    {
        if (!hideWhenNotTracking || _plane is null || !_plane) return;
        if (!_renderer) _renderer = GetComponent<MeshRenderer>();
        if (!_renderer) return;
        // Only undo what this component did: a renderer switched off by the app stays off.
        bool tracking = _plane.TrackingState == TrackingState.Tracking;
        if (!tracking && !_hiddenByTracking && _renderer!.Enabled) { _renderer.Enabled = false; _hiddenByTracking = true; }
        else if (tracking && _hiddenByTracking) { _renderer!.Enabled = true; _hiddenByTracking = false; }
    }

    protected internal override void OnDestroy()
    {
        if (_mesh is not null && !_mesh.IsDestroyed) DestroyImmediate(_mesh);
    }
}
