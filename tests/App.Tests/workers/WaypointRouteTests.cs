/*
 * Exercises the choice of stops without any worker: Route builds a parent with stops as its
 * children, and the tests pass a current index and read back the chosen ID and the blocked flags.
 * The blocked flag is the reservation. GetNextWaypoint blocks the stop it hands out and frees the
 * one passed in, so calls made in turn act like several workers sharing one route. xUnit creates
 * the class anew for each test case, so the host and the captured log start fresh.
 */
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.App.Tests.workers;

/// <summary>The route of stops: look-ups, reservations, in-order and random choice.</summary>
public sealed class WaypointRouteTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose() { _logs.Dispose(); _host.Dispose(); }

    private static NPC_Waypoints Route(int stops)
    {
        var route = new SceneObject("Route");
        for (int i = 0; i < stops; i++)
        {
            var s = new SceneObject("Stop " + i);
            s.Transform.SetParent(route.Transform);
            s.AddComponent<NPC_Waypoint>();
        }
        var hidden = new SceneObject("Closed stop"); // inactive stops are not part of the route
        hidden.Transform.SetParent(route.Transform);
        hidden.AddComponent<NPC_Waypoint>();
        hidden.SetActive(false);
        // Added last, when the stops are in place and the closed one is already inactive. Route(5)
        // has six children but just the indexes 0 to 4.
        return route.AddComponent<NPC_Waypoints>();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(5)]
    public void AStopOutsideTheRouteIsReportedAndTheFirstStandsIn(int index)
    {
        // The cases lie on both sides of the valid range 0 to 4: one below it, one directly past
        // it and one further out.
        var route = Route(5);
        Assert.Same(route.waypoints[0], route.GetWaypoint(index));
        Assert.Contains("Warning. NPC trying to fetch non existing waypoint: " + index, _logs.Messages(LogLevel.Warning));
        Assert.Same(route.waypoints[4], route.GetWaypoint(4));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, route.waypoints.Select(w => w.GetID()));
    }

    [Fact]
    public void InOrderEachWorkerTakesTheNextFreeStopAndFreesTheOneItLeaves()
    {
        var route = Route(3);
        // two workers starting together: the second skips the stop the first reserved
        int a = route.GetNextWaypoint(-1)!.GetID();
        int b = route.GetNextWaypoint(-1)!.GetID();
        Assert.Equal((0, 1), (a, b));
        a = route.GetNextWaypoint(a)!.GetID(); // 1 is taken: on to 2, and 0 is free again
        Assert.Equal(2, a);
        Assert.False(route.waypoints[0].IsBlocked());
        b = route.GetNextWaypoint(b)!.GetID(); // 2 is taken: round to 0
        Assert.Equal(0, b);
        // The first worker now holds 2 and the second holds 0, which leaves 1 as the free stop.
        Assert.Equal(new[] { true, false, true }, route.waypoints.Select(w => w.IsBlocked()));

        // every other stop taken: nothing, and the worker keeps its own
        route.waypoints[1].SetBlocked();
        Assert.Null(route.GetNextWaypoint(b));
        Assert.True(route.waypoints[0].IsBlocked());
        // SetBlocked tells the caller whether it got the stop: false while it is taken, true again
        // after SetUnblocked.
        Assert.False(route.waypoints[1].SetBlocked());
        route.waypoints[1].SetUnblocked();
        Assert.True(route.waypoints[1].SetBlocked());
    }

    [Fact]
    public void TheStopBeforeIsTakenOnlyWhenFree()
    {
        var route = Route(4);
        // With -1 for no current stop, the step back lands on the last of the four, index 3.
        Assert.Equal(3, route.GetPreviousWaypoint(-1)!.GetID());
        Assert.Equal(2, route.GetPreviousWaypoint(3)!.GetID());
        Assert.False(route.waypoints[3].IsBlocked());
        route.waypoints[1].SetBlocked();
        // The stop directly before 2 is taken, and the search goes no further back even though 3
        // is free; GetNextWaypoint, by contrast, skips taken stops.
        Assert.Null(route.GetPreviousWaypoint(2));
        Assert.Null(Route(0).GetPreviousWaypoint(0));
    }

    [Fact]
    public void RandomChoiceReachesEveryStopButNeverTheCurrentOrAReservedOne()
    {
        RandomUtil.InitState(19);
        var route = Route(5);
        route.waypoints[3].SetBlocked(); // another worker's
        var seen = new HashSet<int>();
        int current = 0;
        // Stands for the worker's own starting reservation, so the first move has something to
        // release.
        route.waypoints[0].SetBlocked();
        for (int i = 0; i < 200; i++)
        {
            var found = route.GetRandomWaypoint(current);
            // A draw may find nothing. The current stop then stays as it is and the next round
            // tries again.
            if (!found) continue;
            var next = found!;
            Assert.NotEqual(current, next.GetID());
            Assert.NotEqual(3, next.GetID());
            Assert.False(route.waypoints[current].IsBlocked()); // the old reservation was released
            current = next.GetID();
            seen.Add(current);
        }
        // 0 is recorded only when the walk comes back to it, since the start itself is not added;
        // 3 stays out because it is reserved.
        Assert.Equal(new[] { 0, 1, 2, 4 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void ARouteOfOneStopAndAFullyReservedRouteAreReported()
    {
        var one = Route(1);
        Assert.Same(one.waypoints[0], one.GetRandomWaypoint(0)); // the same stop again, next cycle too
        Assert.Same(one.waypoints[0], one.GetRandomWaypoint(0));
        // The warning comes with each call, so two calls give two entries.
        Assert.Equal(2, _logs.Messages(LogLevel.Warning).Count(m => m == "Waypoints has just found one node"));
        Assert.Null(Route(0).GetRandomWaypoint(-1));

        var full = Route(3);
        foreach (var w in full.waypoints) w.SetBlocked();
        Assert.Null(full.GetRandomWaypoint(0));
        Assert.Contains("No waypoint found", _logs.Messages(LogLevel.Info));
    }
}
