/*
 * Loads the "3D" scene once and steps it for 1800 frames, watching where the workers stand and
 * what they play. The base class supplies _host and _logs. The route is first held against the
 * floor's walkable grid, so a stop that no longer fits fails by name before any walking starts.
 * The frame loop checks positions at once and gathers visited and worked, which are judged after
 * the last frame together with the log.
 */
using System.Numerics;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Navigation;
using Xunit;

namespace Showroom.App.Tests.workers;

/// <summary>The workers of the shipped 3D hall: half a minute of the real scene.</summary>
public sealed class HallWorkersTests : ShippedSceneTest
{
    [Fact]
    public void InTheHallThreeWorkersWalkTheirRoundsAroundTheMachineAndOneWorksAtTheCabinet()
    {
        // Seeded before the scene loads, so random choices made while loading repeat from run to
        // run too.
        RandomUtil.InitState(11);
        _host.LoadScene("3D");
        _host.Step();
        var workers = EngineObject.FindObjectsByType<NPC_Controller>();
        Assert.True(workers.Count >= 3);
        var floor = EngineObject.FindFirstObjectByType<NavMeshSurface>()!;
        var grid = floor.Grid;
        Assert.False(grid.IsWalkable(Vector3.Zero)); // the machine stands there
        Assert.False(grid.IsWalkable(new Vector3(-4.5f, 0, -1.2f))); // the control cabinet
        var route = workers[0].waypoints!;
        foreach (var stop in route.waypoints) // the route fits the hall as it is furnished now
            Assert.True(grid.SamplePosition(stop.Transform.Position, 0.3f, out _), $"the stop '{stop.Name}' at {stop.Transform.Position} is not on the walkable floor");
        // FindIndex gives -1 when no stop forces the panel animation; the next check keeps the
        // loop from comparing against that.
        int cabinet = Array.FindIndex(route.waypoints, w => w.forceAnimation && w.animationToBePlayed == "WorkAtPanel");
        Assert.True(cabinet >= 0);

        var visited = new HashSet<(string, int)>();
        bool worked = false;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            _host.Step();
            foreach (var w in workers)
            {
                var p = w.Transform.Position;
                Assert.True(grid.IsWalkable(p), $"{w.Name} stands at {p}, off the walkable floor");
                Assert.Equal(0f, p.Y, 3);
                // A set of pairs, so a long stay at one stop counts once.
                if (!w.IsWalking) visited.Add((w.Name, w.currentWaypoint));
                if (w.currentWaypoint == cabinet && w.GetComponent<Animator>()!.GetCurrentStateName(0) == "WorkAtPanel") worked = true;
            }
            // Starting j at i + 1 compares each pair once: three workers give 0-1, 0-2 and 1-2.
            for (int i = 0; i < workers.Count; i++)
                for (int j = i + 1; j < workers.Count; j++)
                    Assert.True(Vector3.Distance(workers[i].Transform.Position, workers[j].Transform.Position) > 0.6f, $"{workers[i].Name} and {workers[j].Name} overlap");
        }
        Assert.True(worked, "no worker worked at the control cabinet");
        foreach (var w in workers) Assert.True(visited.Count(v => v.Item1 == w.Name) >= 2, $"{w.Name} reached fewer than two stops in 30 s");
        Assert.Empty(_logs.Messages(LogLevel.Warning));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }
}
