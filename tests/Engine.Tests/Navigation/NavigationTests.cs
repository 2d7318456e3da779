/*
 * Tests path finding at three levels: a NavigationGrid built straight from footprints, a
 * NavMeshSurface that gathers obstacles from scene objects, and NavMeshAgents that walk the paths.
 * Grid and MinClearance serve the grid tests, which need no frame to pass, while Hall and Agent
 * build the scene for the others. Hall's floor and block measure the same as Grid's floor and
 * Block, so Block also serves to measure how near a walking agent comes. The scene tests step the
 * host once after the setup, before they read the grid or set a destination.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Navigation;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Navigation;

/// <summary>The walkable grid and its paths, surfaces reading obstacles from the scene, and agents walking them.</summary>
public class NavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // a 12 x 8 m floor around the origin with a 2 x 4 m block in the middle
    private static readonly NavigationFootprint Block =
        NavigationFootprint.FromBox(Vector3.Zero, new Vector3(1f, 1f, 2f), Matrix4x4.Identity, "block");
    /// <summary>
    /// Shared by the grid, Hall's surface and the clearance checks. Agent repeats 0.3 as a literal,
    /// so change the two together.
    /// </summary>
    private const float Radius = 0.3f;

    /// <summary>
    /// Build takes the whole floor size, whereas FromBox takes half sizes: (1, 1, 2) makes the 2 x
    /// 4 m block.
    /// </summary>
    private static NavigationGrid Grid(params NavigationFootprint[] obstacles) =>
        NavigationGrid.Build(Vector3.Zero, new Vector2(12f, 8f), 0.1f, Radius, obstacles);

    /// <summary>
    /// Samples 51 points on a leg, both ends included, and keeps the smallest distance to the
    /// footprint. Fewer than two corners give no leg and so positive infinity, which is why callers
    /// assert first that a path was found.
    /// </summary>
    private static float MinClearance(IReadOnlyList<Vector3> path, NavigationFootprint o)
    {
        float min = float.PositiveInfinity;
        for (int i = 1; i < path.Count; i++)
            for (int k = 0; k <= 50; k++)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], k / 50f);
                min = MathF.Min(min, o.DistanceTo(new Vector2(p.X, p.Z)));
            }
        return min;
    }

    [Fact]
    public void PathsGoTightlyAroundAnObstacleAndNeverThroughIt()
    {
        var grid = Grid(Block);
        var corners = new List<Vector3>();
        var from = new Vector3(-4f, 0, 0.2f);
        var to = new Vector3(4f, 0, -0.3f);
        Assert.True(grid.FindPath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.True(MinClearance(corners, Block) >= Radius, $"the path comes {MinClearance(corners, Block)} m near the block");
        // the shortest way keeps the radius round one end of the block: via a corner offset by the radius
        float shortest = MathF.Min(
            Vector2.Distance(new(-4f, 0.2f), new(-1.3f, 2.3f)) + 2.6f + Vector2.Distance(new(1.3f, 2.3f), new(4f, -0.3f)),
            Vector2.Distance(new(-4f, 0.2f), new(-1.3f, -2.3f)) + 2.6f + Vector2.Distance(new(1.3f, -2.3f), new(4f, -0.3f)));
        float length = NavigationGrid.PathLength(corners);
        // Round the -Z end the way is 3.68 + 2.6 + 3.36 = 9.64 m, against 9.77 m round the +Z end.
        // The path may be up to 6 percent longer, about 10.22 m.
        Assert.InRange(length, shortest, shortest * 1.06f);
        Assert.InRange(corners.Count, 3, 5); // pulled tight: a few corners, not a staircase of cells

        // with the way round the bottom walled off, the path takes the top
        var wall = NavigationFootprint.FromBox(new Vector3(0, 0, -3f), new Vector3(0.2f, 1f, 1.2f), Matrix4x4.Identity, "wall");
        // The wall reaches from z = -4.2 to -1.8, past the floor's edge at -4 and into the block,
        // whose end is at -2, so no gap is left on that side.
        var walled = Grid(Block, wall);
        Assert.True(walled.FindPath(from, to, corners));
        // Within 1.5 m of x = 0 a corner must lie above z = -0.5; the start and the goal at x = -4
        // and 4 are exempt.
        Assert.True(corners.TrueForAll(c => c.Z > -0.5f || MathF.Abs(c.X) > 1.5f));
        Assert.True(MinClearance(corners, wall) >= Radius && MinClearance(corners, Block) >= Radius);
    }

    [Fact]
    public void GoalsInsideObstaclesMoveToTheNearestFreeSpotAndUnreachableGoalsFail()
    {
        // Four thin walls that overlap at their corners and close off the spot (3, 0, 1).
        var ring = new[]
        {
            NavigationFootprint.FromBox(new Vector3(3, 0, 2.5f), new Vector3(1.5f, 1, 0.1f), Matrix4x4.Identity, "n"),
            NavigationFootprint.FromBox(new Vector3(3, 0, -0.5f), new Vector3(1.5f, 1, 0.1f), Matrix4x4.Identity, "s"),
            NavigationFootprint.FromBox(new Vector3(1.6f, 0, 1f), new Vector3(0.1f, 1, 1.6f), Matrix4x4.Identity, "w"),
            NavigationFootprint.FromBox(new Vector3(4.4f, 0, 1f), new Vector3(0.1f, 1, 1.6f), Matrix4x4.Identity, "e"),
        };
        var grid = Grid(ring.Append(Block).ToArray());
        // The list starts with a stray corner to show that a failed search empties it.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(grid.FindPath(new Vector3(-4, 0, 0), new Vector3(3, 0, 1), corners)); // inside the closed ring
        Assert.Empty(corners);
        Assert.False(grid.FindPath(new Vector3(-4, 0, 0), new Vector3(30, 0, 0), corners)); // off the floor
        Assert.False(grid.FindPath(new Vector3(-40, 0, 0), new Vector3(-4, 0, 0), corners)); // start off the floor

        // The nearest free spot is 1.3 m from the middle in x, the block's half width plus the
        // radius. That is within a tolerance of 2 but not of 0.5, so the same goal fails further
        // down.
        Assert.True(grid.FindPath(new Vector3(-4, 0, 0), new Vector3(0, 0, 0.5f), corners, goalTolerance: 2f)); // goal inside the block
        Assert.True(grid.IsWalkable(corners[^1]));
        Assert.InRange(MathF.Abs(corners[^1].X), 1.3f, 1.5f);
        Assert.False(grid.FindPath(new Vector3(-4, 0, 0), new Vector3(0, 0, 0.5f), corners, goalTolerance: 0.5f));
    }

    /// <summary>
    /// The scene counterpart of Grid(Block). The collider's Size is the full size, and a 2 m high
    /// box centred at y = 1 stands on the floor.
    /// </summary>
    private (NavMeshSurface surface, SceneObject block) Hall()
    {
        var floor = new SceneObject("Floor");
        var surface = floor.AddComponent<NavMeshSurface>();
        surface.Size = new Vector2(12f, 8f);
        surface.AgentRadius = Radius;
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0, 1f, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
        return (surface, block);
    }

    private NavMeshAgent Agent(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.Speed = 1.2f; a.Acceleration = 6f; a.AngularSpeed = 360f; a.Radius = 0.3f;
        var body = new SceneObject("Body"); // what an agent carries is never an obstacle
        body.Transform.SetParent(o.Transform, false);
        // The body sits at the agent's own position. Were it taken as an obstacle, the agent would
        // stand on blocked ground and the surface test's check at (-5, 0, -3) would fail.
        body.AddComponent<BoxCollider>();
        return a;
    }

    [Fact]
    public void SurfacesTakeSolidThingsInTheWalkingHeightAsObstacles()
    {
        var (surface, _) = Hall();
        var lamp = new SceneObject("Lamp"); // above heads
        lamp.Transform.Position = new Vector3(-3, 2.5f, 0);
        lamp.AddComponent<BoxCollider>();
        var crate = new SceneObject("Crate"); // thrown about by physics
        crate.Transform.Position = new Vector3(3, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var post = new SceneObject("Post"); // drawn only, no collider
        post.Transform.Position = new Vector3(-3, 0.5f, 2.5f);
        post.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(0.4f, 1f, 0.4f));
        post.AddComponent<MeshRenderer>();
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(3, 0, -2.5f);
        marker.AddComponent<NavMeshObstacle>().Size = new Vector3(0.5f, 1f, 0.5f);
        Agent("Walker", new Vector3(-5, 0, -3));
        _host.Step();

        var g = surface.Grid;
        // Left out are the lamp for its height, the crate for its Rigidbody and the walker's body
        // for belonging to an agent.
        Assert.Equal(3, surface.ObstacleCount); // block, post, marker
        Assert.False(g.IsWalkable(Vector3.Zero));
        Assert.False(g.IsWalkable(new Vector3(-3, 0, 2.5f)));
        Assert.False(g.IsWalkable(new Vector3(3, 0, -2.5f)));
        Assert.True(g.IsWalkable(new Vector3(-3, 0, 0)));
        Assert.True(g.IsWalkable(new Vector3(3, 0, 0)));
        Assert.True(g.IsWalkable(new Vector3(-5, 0, -3)));
        // The floor ends at x = -6, so this spot is 0.1 m from the edge, less than the 0.3 m
        // radius.
        Assert.False(g.IsWalkable(new Vector3(-5.9f, 0, 0))); // the edge keeps the radius
    }

    [Fact]
    public void AnAgentWalksAroundTheBlockAndStopsWithinItsStoppingDistance()
    {
        var (_, _) = Hall();
        var a = Agent("Walker", new Vector3(-4, 0, 0.2f));
        a.StoppingDistance = 0.25f;
        _host.Step();
        var goal = new Vector3(4, 0, -0.3f);
        Assert.True(a.SetDestination(goal));
        // described at once: no frame passes before the path is known
        Assert.True(a.HasPath);
        Assert.Equal(NavigationGrid.PathLength(a.PathCorners), a.RemainingDistance, 3);
        // Ends and block are those of the grid test, where the shortest way came to about 9.64 m.
        Assert.InRange(a.RemainingDistance, 9.7f, 10.3f);

        float fastest = 0f, closest = float.PositiveInfinity;
        int frames = 0;
        // Distance alone would end the loop while the agent may still be rolling, so its speed has
        // to die down as well. The frame limit inside turns an agent that does not arrive into a
        // failure instead of an endless loop.
        while (a.RemainingDistance > a.StoppingDistance + 1e-3f || a.Velocity.Length() > 1e-3f)
        {
            _host.Step();
            var p = a.Transform.Position;
            fastest = MathF.Max(fastest, a.Velocity.Length());
            closest = MathF.Min(closest, Block.DistanceTo(new Vector2(p.X, p.Z)));
            Assert.True(++frames < 1200, "the agent did not arrive");
            Assert.Equal(0f, p.Y);
        }
        Assert.InRange(fastest, 1.1f, 1.2f + 1e-3f);
        Assert.True(closest >= Radius - 0.02f, $"the agent came {closest} m near the block");
        float left = Vector3.Distance(a.Transform.Position, goal);
        Assert.InRange(left, 0.2f, 0.25f + 0.02f);
        Assert.True(a.HasPath); // arrived: still has its path, and stands
        _host.Step(10);
        Assert.Equal(left, Vector3.Distance(a.Transform.Position, goal), 4);
        // The shorter way rounds the -Z end, so the last leg starts near (1.3, -2.3). A dot
        // product above 0.9 allows about 25 degrees of error.
        Assert.True(Vector3.Dot(a.Transform.Forward, Vector3.Normalize(goal - new Vector3(1.3f, 0, -2.3f))) > 0.9f); // faces the last leg

        // stopped: brakes and stands, the path kept; cleared: walks on
        Assert.True(a.SetDestination(new Vector3(-4, 0, 3)));
        _host.Step(60);
        a.IsStopped = true;
        // Braking from 1.2 m/s at 6 m/s² takes 0.2 s, well within these 30 frames of 1/60 s, so
        // the position read next is a standing one.
        _host.Step(30);
        var held = a.Transform.Position;
        _host.Step(30);
        Assert.Equal(held, a.Transform.Position);
        Assert.True(a.HasPath);
        a.IsStopped = false;
        _host.Step(30);
        Assert.NotEqual(held, a.Transform.Position);

        // A refused goal also drops the path held until now, and without a path the remaining
        // distance is infinite, not zero, so it cannot pass for an arrival.
        Assert.False(a.SetDestination(new Vector3(40, 0, 0)));
        Assert.False(a.HasPath);
        Assert.Equal(float.PositiveInfinity, a.RemainingDistance);
    }

    [Fact]
    public void AgentsWalkingTowardsEachOtherGiveWay()
    {
        Hall();
        // Both walk head-on along z = 3. Between the block and the floor's edge their centres can
        // use z = 2.3 to 3.7, wide enough to pass 0.6 m apart.
        var a = Agent("A", new Vector3(-4, 0, 3f));
        var b = Agent("B", new Vector3(4, 0, 3f));
        _host.Step();
        Assert.True(a.SetDestination(new Vector3(4, 0, 3f)));
        Assert.True(b.SetDestination(new Vector3(-4, 0, 3f)));
        float closest = float.PositiveInfinity;
        // 900 frames are 15 s; 8 m at 1.2 m/s take under 7 s, which leaves time for giving way.
        for (int i = 0; i < 900; i++)
        {
            _host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(closest >= 0.6f, $"the two came {closest} m close (bodies of 0.3 m radius touch at 0.6)");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(4, 0, 3f)) < 0.05f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-4, 0, 3f)) < 0.05f);
    }
}
