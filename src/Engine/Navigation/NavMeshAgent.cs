using System.Numerics;

namespace Showroom.Engine.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavMeshSurface"/>: <see cref="SetDestination"/> finds a path at
/// once (so <see cref="HasPath"/> and <see cref="RemainingDistance"/> describe the new path as soon as
/// it returns), then every frame (step 7, game time) the agent speeds up by <see cref="Acceleration"/>
/// to <see cref="Speed"/> along the corners, turns towards where it goes at <see cref="AngularSpeed"/>,
/// brakes so that it comes to rest <see cref="StoppingDistance"/> before the goal, and gives way to
/// other agents closer than their radii. At the goal it stands still and keeps its path; only
/// <see cref="IsStopped"/> or <see cref="ResetPath"/> end the walk early.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in metres per second.</summary>
    [Serialized] public float Speed { get; set; } = 3.5f;
    /// <summary>Turning speed in degrees per second.</summary>
    [Serialized] public float AngularSpeed { get; set; } = 120f;
    /// <summary>How fast the speed changes, in metres per second squared.</summary>
    [Serialized] public float Acceleration { get; set; } = 8f;
    /// <summary>Distance from the goal at which the agent is there.</summary>
    [Serialized] public float StoppingDistance { get; set; }
    /// <summary>Radius of the agent's body, kept apart from other agents.</summary>
    [Serialized] public float Radius { get; set; } = 0.5f;
    [Serialized] public float Height { get; set; } = 2f;
    /// <summary>Slow down towards the goal instead of running into it.</summary>
    [Serialized] public bool AutoBraking { get; set; } = true;
    /// <summary>Whether the agent moves its object (off: it only steers and reports).</summary>
    [Serialized] public bool UpdatePosition { get; set; } = true;
    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    [Serialized] public bool UpdateRotation { get; set; } = true;

    internal int systemIndex = -1;
    private readonly List<Vector3> _corners = new();
    private int _corner;
    private bool _hasPath;
    private Vector3 _destination;
    private Vector3 _velocity;
    private float _replanTimer;
    private NavMeshSurface? _surface;
    private bool _warnedNoSurface;

    /// <summary>While set the agent brakes and stands; its path stays for when it is cleared.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent has a path (also after it arrived, until the path is reset).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are found at once, so none is ever pending.</summary>
    public bool PathPending => false;

    /// <summary>The goal of the current path (the floor point nearest to what was asked).</summary>
    public Vector3 Destination => _destination;

    /// <summary>How the agent moved in the last frame, metres per second, world space.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The corners of the current path, the start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The corner the agent walks towards.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _corners.Count ? _corners[_corner] : Transform.Position;

    /// <summary>Distance left along the path; infinity without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _corners.Count == 0) return float.PositiveInfinity;
            var p = Transform.Position;
            int c = Math.Min(_corner, _corners.Count - 1);
            float d = FlatDistance(p, _corners[c]);
            for (int i = c; i < _corners.Count - 1; i++) d += FlatDistance(_corners[i], _corners[i + 1]);
            return d;
        }
    }

    /// <summary>Whether the agent stands on a walkable floor.</summary>
    public bool IsOnNavMesh => FindSurface() is { } s && s.Grid.IsWalkable(Transform.Position);

    /// <summary>
    /// Finds a path from where the agent stands to <paramref name="target"/> (or the nearest walkable
    /// point within a metre of it) and follows it. False, with no path left, when the agent stands on no
    /// floor or no path leads there.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var surface = FindSurface();
        if (!surface)
        {
            if (!_warnedNoSurface) { _warnedNoSurface = true; Log.Warning($"Navigation: the agent on '{SceneObject.Path}' stands on no navigation surface"); }
            ResetPath();
            return false;
        }
        if (!surface!.Grid.FindPath(Transform.Position, target, _corners))
        {
            ResetPath();
            return false;
        }
        _hasPath = true;
        _corner = Math.Min(1, _corners.Count - 1);
        _destination = _corners[^1];
        _replanTimer = 0f;
        return true;
    }

    /// <summary>Forgets the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
    }

    /// <summary>Puts the agent at a floor point at once, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        var surface = FindSurface(position);
        if (!surface || !surface!.Grid.SamplePosition(position, 1f, out var p)) return false;
        Transform.Position = p;
        return true;
    }

    protected internal override void OnEnable() => NavigationSystem.Active?.Register(this);
    protected internal override void OnDisable() { NavigationSystem.Active?.Unregister(this); _velocity = Vector3.Zero; }
    protected internal override void OnDestroy() => NavigationSystem.Active?.Unregister(this);

    private NavMeshSurface? FindSurface() => FindSurface(Transform.Position);

    private NavMeshSurface? FindSurface(Vector3 at)
    {
        if (_surface && _surface!.IsActiveAndEnabled && _surface.Grid.Contains(at)) return _surface;
        _surface = NavigationSystem.Active?.SurfaceAt(at);
        return _surface;
    }

    /// <summary>Whether the agent is under way to its goal (others give way to it, it gives way to them).</summary>
    internal bool IsUnderWay => _hasPath && !IsStopped && RemainingDistance > StoppingDistance + 1e-3f;

    /// <summary>Frame step 7: one step of walking with <paramref name="push"/> from the agents around.</summary>
    internal void Step(float dt, Vector3 push)
    {
        if (dt <= 0f) return;
        var surface = FindSurface();
        var pos = Transform.Position;
        var desired = Vector3.Zero;
        float speed = MathF.Max(Speed, 0f);
        NavigationGrid? grid = surface ? surface!.Grid : null;
        bool final = false;
        if (_hasPath && !IsStopped && grid is not null && _corners.Count > 0)
        {
            float reach = MathF.Max(0.12f, speed * dt * 1.5f);
            while (_corner < _corners.Count - 1 && FlatDistance(pos, _corners[_corner]) <= reach) _corner++;
            final = _corner == _corners.Count - 1;
            float remaining = RemainingDistance;
            float want = speed;
            if (AutoBraking) want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(remaining - StoppingDistance, 0f)));
            if (remaining <= StoppingDistance + 1e-3f) want = 0f;
            var to = _corners[_corner] - pos;
            to.Y = 0f;
            float len = to.Length();
            if (len > 1e-5f && want > 0f)
            {
                desired = to / len * want + push;
                desired.Y = 0f;
                float dl = desired.Length();
                if (dl > speed && dl > 0f) desired *= speed / dl;
            }
            // pushed off the line by others: find the way again from here
            _replanTimer += dt;
            if (_replanTimer >= 0.5f)
            {
                _replanTimer = 0f;
                if (!grid.LineWalkable(pos, _corners[_corner])) SetDestination(_destination);
            }
        }
        float accel = MathF.Max(Acceleration, 0f);
        _velocity = VectorUtil.MoveTowards(_velocity, desired, accel * dt);
        var step = _velocity * dt;
        if (final && _hasPath)
        {
            var toGoal = _corners[^1] - pos;
            toGoal.Y = 0f;
            if (step.LengthSquared() > toGoal.LengthSquared()) step = toGoal; // never past the goal
        }
        var next = pos + step;
        if (grid is not null && !grid.IsWalkable(next) && grid.IsWalkable(pos))
        {
            // slide along what is in the way, or stand
            if (grid.IsWalkable(pos + new Vector3(step.X, 0, 0))) next = pos + new Vector3(step.X, 0, 0);
            else if (grid.IsWalkable(pos + new Vector3(0, 0, step.Z))) next = pos + new Vector3(0, 0, step.Z);
            else next = pos;
        }
        if (grid is not null) next.Y = grid.Origin.Y;
        var moved = next - pos;
        _velocity = moved / dt;
        if (UpdatePosition && moved != Vector3.Zero) Transform.Position = next;
        if (UpdateRotation)
        {
            var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
            if (flat.LengthSquared() > 0.01f)
            {
                var look = QuaternionUtil.LookRotation(flat, Vector3.UnitY);
                Transform.Rotation = QuaternionUtil.RotateTowards(Transform.Rotation, look, MathF.Max(AngularSpeed, 0f) * dt);
            }
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
