using Showroom.Engine;

/// <summary>
/// A worker route: the <see cref="NPC_Waypoint"/> stops of its active children in hierarchy order, each
/// numbered by its place, the state names of the random actions, and whether workers take the stops in
/// order or at random. Taking a stop reserves it and frees the one the worker leaves.
/// </summary>
public class NPC_Waypoints : Behaviour
{
    public string[] animations = Array.Empty<string>();
    public bool walkRandom;
    public NPC_Waypoint[] waypoints = Array.Empty<NPC_Waypoint>();

    private bool initialized;

    /// <summary>Number of stops.</summary>
    public int Count { get { Init(); return waypoints.Length; } }

    protected override void OnCreate() => Init();

    private void Init()
    {
        if (initialized) return;
        initialized = true;
        waypoints = GetComponentsInChildren<NPC_Waypoint>();
        for (int i = 0; i < waypoints.Length; i++) waypoints[i].SetID(i);
    }

    /// <summary>The stop at <paramref name="waypoint"/>; for an index outside the route a warning and stop 0 (nothing for an empty route).</summary>
    public NPC_Waypoint? GetWaypoint(int waypoint)
    {
        Init();
        if (waypoint >= 0 && waypoint < waypoints.Length) return waypoints[waypoint];
        Log.Warning("Warning. NPC trying to fetch non existing waypoint: " + waypoint);
        return waypoints.Length > 0 ? waypoints[0] : null;
    }

    /// <summary>The first free stop after <paramref name="currentWaypoint"/> (after the last comes 0), reserved; nothing when all are taken.</summary>
    public NPC_Waypoint? GetNextWaypoint(int currentWaypoint)
    {
        Init();
        int n = waypoints.Length;
        int at = currentWaypoint;
        for (int step = 0; step < n; step++)
        {
            at = at + 1 >= n || at + 1 < 0 ? 0 : at + 1;
            if (waypoints[at].IsBlocked()) continue;
            SwapBlocking(at, currentWaypoint);
            return waypoints[at];
        }
        return null;
    }

    /// <summary>The stop before <paramref name="currentWaypoint"/> (before 0, and for -1, the last), reserved; nothing when it is taken or the route is empty.</summary>
    public NPC_Waypoint? GetPreviousWaypoint(int currentWaypoint)
    {
        Init();
        int n = waypoints.Length;
        if (n == 0) return null;
        int at = currentWaypoint - 1 < 0 || currentWaypoint - 1 >= n ? n - 1 : currentWaypoint - 1;
        if (waypoints[at].IsBlocked()) return null;
        SwapBlocking(at, currentWaypoint);
        return waypoints[at];
    }

    /// <summary>A free stop other than <paramref name="currentWaypoint"/> drawn at random (ten tries), reserved; nothing when the tries fail.</summary>
    public NPC_Waypoint? GetRandomWaypoint(int currentWaypoint)
    {
        Init();
        int n = waypoints.Length;
        if (n < 2)
        {
            Log.Warning("Waypoints has just found one node");
            return n == 1 ? waypoints[0] : null;
        }
        for (int attempt = 0; attempt < 10; attempt++)
        {
            int at = RandomUtil.Range(0, n);
            if (at == currentWaypoint || waypoints[at].IsBlocked()) continue;
            SwapBlocking(at, currentWaypoint);
            return waypoints[at];
        }
        Log.Info("No waypoint found");
        return null;
    }

    internal void SwapBlocking(int newWaypoint, int oldWaypoint)
    {
        if (Valid(oldWaypoint)) waypoints[oldWaypoint].SetUnblocked();
        if (Valid(newWaypoint) && !waypoints[newWaypoint].IsBlocked()) waypoints[newWaypoint].SetBlocked();
    }

    private bool Valid(int index) => index >= 0 && index < waypoints.Length;
}
