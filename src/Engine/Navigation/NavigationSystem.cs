using System.Numerics;

namespace Showroom.Engine.Navigation;

/// <summary>
/// Walks every active, enabled <see cref="NavMeshAgent"/> once per frame in step 7, after animation and
/// in game time (paused at time scale 0). Agents under way give way to each other: an agent closer than
/// both radii plus a little room is pushed aside, and one coming its way ahead is passed on the right.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    internal static NavigationSystem? Active => EngineRuntime.TryCurrent?.GetSystem<NavigationSystem>();

    /// <summary>After animation within step 7.</summary>
    public override int Order => 10;

    private readonly SwapRemoveList<NavMeshAgent> _agents = new(static a => a.systemIndex, static (a, i) => a.systemIndex = i);
    private readonly SwapRemoveList<NavMeshSurface> _surfaces = new(static s => s.systemIndex, static (s, i) => s.systemIndex = i);
    private NavMeshAgent[] _pass = Array.Empty<NavMeshAgent>();
    private Vector3[] _position = Array.Empty<Vector3>();
    private Vector3[] _push = Array.Empty<Vector3>();

    /// <summary>Extra room agents keep between their bodies, in metres.</summary>
    public const float PersonalSpace = 0.3f;

    /// <summary>How far ahead agents look for others coming their way, in metres beyond their bodies.</summary>
    public const float LookAhead = 1.5f;

    /// <summary>Agents walked each frame.</summary>
    public int AgentCount => _agents.Count;

    internal void Register(NavMeshAgent a) => _agents.Add(a);
    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);
    internal void Register(NavMeshSurface s) => _surfaces.Add(s);
    internal void Unregister(NavMeshSurface s) => _surfaces.Remove(s);

    /// <summary>The first enabled surface whose floor covers the point.</summary>
    internal NavMeshSurface? SurfaceAt(Vector3 p)
    {
        for (int i = 0; i < _surfaces.Count; i++)
            if (_surfaces[i].Grid.Contains(p)) return _surfaces[i];
        return null;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        int n = _agents.Count;
        if (n == 0 || dt <= 0f) return;
        if (_pass.Length < n)
        {
            int size = Math.Max(n, _pass.Length * 2);
            _pass = new NavMeshAgent[size];
            _position = new Vector3[size];
            _push = new Vector3[size];
        }
        for (int i = 0; i < n; i++) { _pass[i] = _agents[i]; _position[i] = _agents[i].Transform.Position; }
        for (int i = 0; i < n; i++) _push[i] = Separation(i, n);
        for (int i = 0; i < n; i++)
        {
            var a = _pass[i];
            _pass[i] = null!;
            if (a.systemIndex < 0) continue; // disabled by an earlier agent's code this frame
            try { a.Step(dt, _push[i]); }
            catch (Exception e) { Log.Error($"Navigation: {e.GetType().Name} in the agent on '{a.SceneObject.Path}': {e.Message}"); }
        }
    }

    private Vector3 Separation(int i, int n)
    {
        var a = _pass[i];
        if (!a.IsUnderWay) return Vector3.Zero;
        var push = Vector3.Zero;
        var p = _position[i];
        var forward = a.Velocity;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : a.Transform.Forward;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float speed = MathF.Max(a.Speed, 0f);
        for (int j = 0; j < n; j++)
        {
            if (j == i) continue;
            var away = p - _position[j];
            away.Y = 0f;
            float d = away.Length();
            float range = MathF.Abs(a.Radius) + MathF.Abs(_pass[j].Radius) + PersonalSpace;
            if (d < range)
            {
                // too close: step apart
                float strength = (range - d) / range * speed;
                push += d > 1e-4f ? away / d * strength * 1.5f : right * strength;
            }
            // on a collision course ahead: move aside early, to the right unless the other is clearly on that side
            float along = -Vector3.Dot(away, forward), lateral = -Vector3.Dot(away, right);
            if (along > 0f && along < LookAhead + range && MathF.Abs(lateral) < range)
            {
                float strength = speed * (1f - along / (LookAhead + range)) * (range - MathF.Abs(lateral)) / range;
                push += (lateral > 0.05f ? -right : right) * strength * 1.5f;
            }
        }
        return push;
    }
}
