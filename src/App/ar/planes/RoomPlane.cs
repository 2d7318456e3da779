using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

/// <summary>
/// A room plane: the object laid over a tracked plane that the user marked as floor or wall in room mode.
/// The intersection registry sees the plane through it: its transform (position on the plane, up along
/// the normal) and the world box of its collider. It takes the tracked plane's pose and outline when it
/// is placed and again whenever the tracked plane grows, so it always covers what was seen: the mesh
/// gets the outline, the box collider its bounding rectangle (a little thick, so that the boxes of two
/// planes that meet in a corner overlap even where the estimates differ by a few millimetres), and the
/// optional outline line the edge.
/// </summary>
public class RoomPlane : Behaviour
{
    /// <summary>The plane controller that spawned this room plane.</summary>
    [NotSerialized] public ArPlaneController? arPlaneController;
    public Collider? coll;
    [NotSerialized] public bool initialized;
    /// <summary>Thickness of the box collider along the normal (metres).</summary>
    public float colliderThickness = 0.04f;
    /// <summary>The edge drawn around the plane (in this object's space); none to draw no edge.</summary>
    public LineRenderer? outline;
    /// <summary>Height of the drawn surface and edge above the tracked plane, so they never fight with it.</summary>
    public float lift = 0.003f;

    private readonly List<Vector3> _positions = new(32);
    private readonly List<Vector2> _uvs = new(32);
    private readonly List<int> _triangles = new(96);
    private Mesh? _mesh;

    public ArPlaneController? ArPlaneController { get => arPlaneController; set => arPlaneController = value; }

    /// <summary>The collider's world bounding box (a point at the position when there is no collider).</summary>
    public Bounds Bounds
    {
        get
        {
            if (!initialized) Init();
            return coll ? coll!.Bounds : new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    protected override void OnCreate()
    {
        if (!initialized) Init();
    }

    public void Init()
    {
        if (!coll) coll = GetComponent<Collider>();
        initialized = true;
    }

    /// <summary>Takes the tracked plane's world pose and its outline (mesh, collider and edge).</summary>
    public void TakeShape(ArPlane plane)
    {
        if (!initialized) Init();
        Transform.SetPositionAndRotation(plane.Transform.Position, plane.Transform.Rotation);
        if (!ArPlaneMesh.Build(plane.Boundary, _positions, _uvs, _triangles)) return;
        var verts = new Vector3[_positions.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = _positions[i] + new Vector3(0f, lift, 0f);
        var filter = GetComponent<MeshFilter>();
        if (filter)
        {
            if (_mesh is null || _mesh.IsDestroyed) _mesh = new Mesh("Room plane");
            var normals = new Vector3[verts.Length];
            Array.Fill(normals, Vector3.UnitY);
            _mesh.Vertices = verts;
            _mesh.Normals = normals;
            _mesh.Uv = _uvs.ToArray();
            _mesh.Triangles = _triangles.ToArray();
            _mesh.RecalculateBounds();
            filter!.Mesh = _mesh;
        }
        if (coll is BoxCollider box)
        {
            var size = plane.Size;
            box.Center = Vector3.Zero;
            box.Size = new Vector3(MathF.Max(size.X, 0.01f), colliderThickness, MathF.Max(size.Y, 0.01f));
        }
        if (outline)
        {
            // The boundary is the mesh without its centre vertex (index 0).
            var edge = new Vector3[verts.Length - 1];
            for (int i = 1; i < verts.Length; i++) edge[i - 1] = verts[i] + new Vector3(0f, lift, 0f);
            outline!.UseWorldSpace = false;
            outline.Loop = true;
            outline.Positions = edge;
            // The edge in the colour of the surface's wash, opaque, so floors and walls read apart.
            var surface = GetComponent<MeshRenderer>();
            var material = surface ? surface!.SharedMaterial : null;
            if (material)
            {
                var c = material!.GetColor("_BaseColor");
                outline.Color = new Color(c.R, c.G, c.B, 0.95f);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_mesh is not null && !_mesh.IsDestroyed) DestroyImmediate(_mesh);
    }
}
