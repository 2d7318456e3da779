using System.Globalization;
using System.Numerics;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Navigation;

/// <summary>
/// A walkable floor for agents: the rectangle <see cref="Size"/> (X by Z, metres) around this object's
/// position at its height, minus every obstacle that stands between <see cref="StepHeight"/> and
/// <see cref="AgentHeight"/> above it. Obstacles are the <see cref="NavMeshObstacle"/> markers and, as
/// chosen, the solid colliders and the drawn meshes of the loaded scenes on <see cref="ObstacleLayers"/>;
/// agents, everything they carry and bodies that physics moves are never obstacles. The floor is built
/// at start (when the scene has loaded) or on first use; <see cref="BuildNavMesh"/> builds it again.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [Serialized] public Vector2 Size { get; set; } = new(20f, 20f);
    /// <summary>Edge of a grid cell in metres: smaller cells hug obstacles closer and cost more memory.</summary>
    [Serialized] public float CellSize { get; set; } = 0.1f;
    /// <summary>How far agents keep from obstacles and the edge of the floor.</summary>
    [Serialized] public float AgentRadius { get; set; } = 0.3f;
    [Serialized] public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Things lower than this above the floor are walked over.</summary>
    [Serialized] public float StepHeight { get; set; } = 0.05f;
    [Serialized] public LayerMask ObstacleLayers { get; set; } = LayerMask.Everything;
    [Serialized] public bool UseColliders { get; set; } = true;
    [Serialized] public bool UseRenderers { get; set; } = true;

    private NavigationGrid? _grid;
    private int _obstacles;
    internal int systemIndex = -1;

    /// <summary>The walkable floor, built on first use.</summary>
    public NavigationGrid Grid { get { if (_grid is null) BuildNavMesh(); return _grid!; } }

    /// <summary>Whether the floor has been built.</summary>
    public bool IsBuilt => _grid is not null;

    /// <summary>Number of obstacles found by the last build.</summary>
    public int ObstacleCount => _obstacles;

    protected internal override void OnEnable() => NavigationSystem.Active?.Register(this);
    protected internal override void OnDisable() => NavigationSystem.Active?.Unregister(this);
    protected internal override void OnDestroy() => NavigationSystem.Active?.Unregister(this);
    protected internal override void OnStart() { if (_grid is null) BuildNavMesh(); }

    /// <summary>Reads the obstacles of the loaded scenes and builds the walkable floor again.</summary>
    public void BuildNavMesh()
    {
        var footprints = new List<NavigationFootprint>();
        CollectObstacles(footprints);
        var centre = Transform.Position;
        _grid = NavigationGrid.Build(centre, Size, CellSize, AgentRadius, footprints);
        _obstacles = footprints.Count;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Navigation: the floor of '{0}' is built: {1} x {2} cells of {3:0.00} m, {4} walkable, {5} obstacles",
            SceneObject.Path, _grid.Width, _grid.Depth, _grid.CellSize, _grid.WalkableCount, _obstacles));
    }

    private void CollectObstacles(List<NavigationFootprint> into)
    {
        float floor = Transform.Position.Y;
        float low = floor + MathF.Max(StepHeight, 0f), high = floor + MathF.Max(AgentHeight, StepHeight);
        foreach (var o in EngineObject.FindObjectsByType<NavMeshObstacle>())
        {
            if (!o.IsActiveAndEnabled) continue;
            var f = o.Footprint(out float minY, out float maxY);
            if (maxY > low && minY < high) into.Add(f);
        }
        if (UseColliders)
            foreach (var c in EngineObject.FindObjectsByType<Collider>())
            {
                if (!c.IsActiveAndEnabled || c.IsTrigger || !Counts(c.SceneObject)) continue;
                c.GetLocalBounds(out var centre, out var extents);
                AddBox(into, centre, extents, c.Transform.LocalToWorldMatrix, low, high, c.SceneObject.Path);
            }
        if (UseRenderers)
            foreach (var r in EngineObject.FindObjectsByType<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || !Counts(r.SceneObject)) continue;
                var b = r.LocalBounds;
                if (b.Extents == Vector3.Zero) continue;
                AddBox(into, b.Center, b.Extents, r.Transform.LocalToWorldMatrix, low, high, r.SceneObject.Path);
            }
    }

    private bool Counts(SceneObject o)
    {
        if (!ObstacleLayers.Contains(o.Layer)) return false;
        if (o.GetComponentInParent<NavMeshAgent>()) return false; // an agent is no obstacle for itself
        var body = o.GetComponentInParent<Rigidbody>();
        return !body || body!.IsKinematic;
    }

    private static void AddBox(List<NavigationFootprint> into, Vector3 centre, Vector3 extents, Matrix4x4 m, float low, float high, string source)
    {
        var world = new Bounds { Center = centre, Extents = extents }.Transformed(m);
        if (!(world.Max.Y > low && world.Min.Y < high)) return;
        into.Add(NavigationFootprint.FromBox(centre, extents, m, source));
    }
}
