using System.Numerics;

namespace Showroom.Engine.Navigation;

/// <summary>
/// The walkable floor of one surface as a fine grid: a cell is walkable when its centre keeps the agent
/// radius (plus a margin of most of a cell, so every point of a walkable cell keeps it too) away from
/// every obstacle footprint and from the edge of the area. Paths are found cell by cell (eight
/// neighbours, no cutting of blocked corners) and then pulled tight: a corner is kept only where the
/// straight line to the next one would leave the walkable cells, so agents walk straight lines between
/// few corners. Path queries allocate nothing once the grid exists.
/// </summary>
public sealed class NavigationGrid
{
    /// <summary>World position of the corner of cell (0, 0) on the floor (smallest X and Z).</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    /// <summary>Cells along X.</summary>
    public int Width { get; }
    /// <summary>Cells along Z.</summary>
    public int Depth { get; }
    /// <summary>The agent radius the obstacles were widened by.</summary>
    public float AgentRadius { get; }
    /// <summary>Number of walkable cells.</summary>
    public int WalkableCount { get; }

    private readonly bool[] _walkable;
    private readonly int[] _region;       // connected walkable areas, so unreachable goals fail at once
    // search scratch, reused by every query
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;          // stamp of the search that last touched the cell
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount, _stamp;
    private readonly List<Vector3> _cells = new();

    private NavigationGrid(Vector3 origin, float cellSize, int width, int depth, float radius, bool[] walkable)
    {
        Origin = origin; CellSize = cellSize; Width = width; Depth = depth; AgentRadius = radius;
        _walkable = walkable;
        int n = width * depth;
        _region = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n * 8 + 8];
        _heapKey = new float[_heap.Length];
        int count = 0;
        foreach (var w in walkable) if (w) count++;
        WalkableCount = count;
        LabelRegions();
    }

    /// <summary>
    /// Builds the grid of a rectangle of floor (<paramref name="center"/> at floor height, <paramref name="size"/>
    /// along X and Z) minus the obstacles widened by <paramref name="agentRadius"/>.
    /// </summary>
    public static NavigationGrid Build(Vector3 center, Vector2 size, float cellSize, float agentRadius, IReadOnlyList<NavigationFootprint> obstacles)
    {
        cellSize = float.IsFinite(cellSize) && cellSize >= 0.02f ? cellSize : 0.1f;
        agentRadius = float.IsFinite(agentRadius) && agentRadius > 0f ? agentRadius : 0f;
        size = new Vector2(float.IsFinite(size.X) ? MathF.Abs(size.X) : 0f, float.IsFinite(size.Y) ? MathF.Abs(size.Y) : 0f);
        int width = Math.Clamp((int)MathF.Ceiling(size.X / cellSize), 1, 4000);
        int depth = Math.Clamp((int)MathF.Ceiling(size.Y / cellSize), 1, 4000);
        var origin = new Vector3(center.X - width * cellSize * 0.5f, center.Y, center.Z - depth * cellSize * 0.5f);
        float clearance = agentRadius + cellSize * 0.75f;
        var walkable = new bool[width * depth];
        float edge = agentRadius; // the agent's body stays on the floor
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                float cx = (x + 0.5f) * cellSize, cz = (z + 0.5f) * cellSize;
                walkable[z * width + x] = cx >= edge && cz >= edge && cx <= width * cellSize - edge && cz <= depth * cellSize - edge;
            }
        foreach (var o in obstacles)
        {
            if (o.Outline is null || o.Outline.Length == 0) continue;
            o.GetBounds(out var min, out var max);
            int x0 = Math.Max(0, (int)MathF.Floor((min.X - clearance - origin.X) / cellSize));
            int x1 = Math.Min(width - 1, (int)MathF.Floor((max.X + clearance - origin.X) / cellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((min.Y - clearance - origin.Z) / cellSize));
            int z1 = Math.Min(depth - 1, (int)MathF.Floor((max.Y + clearance - origin.Z) / cellSize));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (!walkable[i]) continue;
                    var c = new Vector2(origin.X + (x + 0.5f) * cellSize, origin.Z + (z + 0.5f) * cellSize);
                    if (o.DistanceTo(c) < clearance) walkable[i] = false;
                }
        }
        return new NavigationGrid(origin, cellSize, width, depth, agentRadius, walkable);
    }

    /// <summary>Whether the area covers this floor point (walkable or not).</summary>
    public bool Contains(Vector3 p) => Cell(p, out _, out _);

    /// <summary>Whether the floor point lies in a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => Cell(p, out int x, out int z) && _walkable[z * Width + x];

    /// <summary>
    /// The nearest point where an agent can stand, within <paramref name="maxDistance"/> of <paramref name="p"/>:
    /// the point itself when it is walkable, otherwise the centre of the closest walkable cell. False when none is that near.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onFloor)
    {
        var flat = new Vector3(p.X, Origin.Y, p.Z);
        if (IsWalkable(flat)) { onFloor = flat; return true; }
        onFloor = flat;
        if (!(maxDistance > 0f)) return false;
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize), cz = (int)MathF.Floor((p.Z - Origin.Z) / CellSize);
        int reach = Math.Min((int)MathF.Ceiling(maxDistance / CellSize) + 1, Math.Max(Width, Depth) + 2);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int ring = 0; ring <= reach; ring++)
        {
            // once a hit is closer than anything this ring can hold, stop
            if (found && (ring - 1) * CellSize * (ring - 1) * CellSize > best) break;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= Width || z >= Depth || !_walkable[z * Width + x]) continue;
                    var c = CellCentre(x, z);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d <= best) { best = d; onFloor = c; found = true; }
                }
        }
        return found;
    }

    /// <summary>Whether the straight line between two floor points stays on walkable cells all the way.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walkable(x, z) || !Walkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // through a cell corner: both side cells must be free, or the line would cut a blocked corner
                if (!Walkable(x + sx, z) || !Walkable(x, z + sz)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
            if (!Walkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its corners (the start
    /// first, the goal last, at floor height) into <paramref name="corners"/>. A start inside a blocked
    /// cell leaves towards the nearest free one; a goal inside one is moved to the nearest free point
    /// within <paramref name="goalTolerance"/>. False, with the list empty, when no path exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float goalTolerance = 1f)
    {
        corners.Clear();
        from = new Vector3(from.X, Origin.Y, from.Z);
        if (!Contains(from) || !SamplePosition(from, 2f, out var start)) return false;
        if (!SamplePosition(to, goalTolerance, out var goal)) return false;
        Cell(start, out int sx, out int sz);
        Cell(goal, out int gx, out int gz);
        int s = sz * Width + sx, g = gz * Width + gx;
        if (_region[s] != _region[g]) return false;
        if (s != g && !Search(s, g)) return false;

        // the cells of the path, start point and goal point exact
        _cells.Clear();
        if (s == g) { _cells.Add(start); _cells.Add(goal); }
        else
        {
            for (int c = g; c != s; c = _parent[c]) _cells.Add(CellCentre(c % Width, c / Width));
            _cells.Add(start);
            _cells.Reverse();
            _cells[^1] = goal;
        }

        if (!IsWalkable(from)) corners.Add(from);
        corners.Add(_cells[0]);
        int i = 0;
        while (i < _cells.Count - 1)
        {
            int j = i + 1;
            while (j + 1 < _cells.Count && LineWalkable(_cells[i], _cells[j + 1])) j++;
            corners.Add(_cells[j]);
            i = j;
        }
        return true;
    }

    /// <summary>Length of a polyline of corners along the floor.</summary>
    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float len = 0f;
        for (int i = 1; i < corners.Count; i++) len += Vector3.Distance(corners[i - 1], corners[i]);
        return len;
    }

    private bool Search(int start, int goal)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0f; _parent[start] = start; _seen[start] = _stamp;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == _stamp) continue;
            _closed[c] = _stamp;
            if (c == goal) return true;
            int x = c % Width, z = c / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!Walkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!Walkable(x + dx, z) || !Walkable(x, z + dz))) continue;
                    int n = nz * Width + nx;
                    if (_closed[n] == _stamp) continue;
                    float cost = _g[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (_seen[n] == _stamp && cost >= _g[n]) continue;
                    _seen[n] = _stamp; _g[n] = cost; _parent[n] = c;
                    if (_heapCount >= _heap.Length) return false; // cannot happen: each cell is pushed at most 8 times
                    Push(n, cost + Heuristic(nx, nz, gx, gz));
                }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private void Push(int node, float key)
    {
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p]; _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = node; _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        float key = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= key) break;
            _heap[i] = _heap[m]; _heapKey[i] = _heapKey[m];
            i = m;
        }
        if (_heapCount > 0) { _heap[i] = last; _heapKey[i] = key; }
        return top;
    }

    private void LabelRegions()
    {
        var stack = new Stack<int>();
        int label = 0;
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i] || _region[i] != 0) continue;
            label++;
            _region[i] = label;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int x = c % Width, z = c / Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if ((dx == 0 && dz == 0) || !Walkable(nx, nz)) continue;
                        if (dx != 0 && dz != 0 && (!Walkable(x + dx, z) || !Walkable(x, z + dz))) continue;
                        int n = nz * Width + nx;
                        if (_region[n] != 0) continue;
                        _region[n] = label;
                        stack.Push(n);
                    }
            }
        }
    }

    private bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    private bool Cell(Vector3 p, out int x, out int z)
    {
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Z) / CellSize;
        x = (int)MathF.Floor(fx); z = (int)MathF.Floor(fz);
        return float.IsFinite(fx) && float.IsFinite(fz) && x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    private Vector3 CellCentre(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);
}
