using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.App.Tests.ar.room;

/// <summary>
/// The lines where marked room planes meet, on a small room: a floor at y = 0 (6 x 5 m), the west wall at
/// x = -3 facing east and the north wall at z = 2.5 facing south, each a room plane with a thin box collider.
/// </summary>
public sealed class PlaneIntersectionTests : Showroom.App.Tests.assets.ShippedSceneTest
{
    private static readonly Vector3 FloorAt = Vector3.Zero, WestAt = new(-3f, 1.3f, 0.5f), NorthAt = new(0f, 1.3f, 2.5f);

    private readonly SceneObject _element = Assets.Load<SceneObject>("templates/ar-plane-intersection")!;

    private static RoomPlane Plane(string name, Vector3 at, Vector3 normal, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = 14 };
        o.Transform.SetPositionAndRotation(at, QuaternionUtil.FromToRotation(Vector3.UnitY, normal));
        o.AddComponent<BoxCollider>().Size = size;
        return o.AddComponent<RoomPlane>();
    }

    private RoomPlane Floor() => Plane("Floor", FloorAt, Vector3.UnitY, new Vector3(6f, 0.04f, 5f));
    private RoomPlane West(float lift = 0f) => Plane("West wall", WestAt + new Vector3(0f, lift, 0f), Vector3.UnitX, new Vector3(2.6f, 0.04f, 5f));
    private RoomPlane North(float lift = 0f) => Plane("North wall", NorthAt + new Vector3(0f, lift, 0f), -Vector3.UnitZ, new Vector3(6.2f, 0.04f, 2.6f));

    /// <summary>What a plane controller does when its room plane is shown.</summary>
    private void Mark(RoomPlane p)
    {
        PlaneIntersectionController.AddToPlanes(p.SceneObject);
        PlaneIntersectionController.GenerateNewIntersectionPlanes(p, _element);
    }

    private static SceneObject ElementBetween(RoomPlane a, RoomPlane b)
    {
        var found = PlaneIntersectionController.IntersectionsOf(a.SceneObject).Where(r => r.plane == b.SceneObject).ToList();
        Assert.Single(found);
        Assert.Single(PlaneIntersectionController.IntersectionsOf(b.SceneObject), r => r.plane == a.SceneObject && r.IntersectionGo == found[0].IntersectionGo);
        return found[0].IntersectionGo;
    }

    // Hand-computed: floor x west wall meet along z at x = -3 on the floor; floor x north wall along x at
    // z = 2.5; west x north straight up in the corner (-3, 1.3, 2.5). The direction is u1 x u2.
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Lines => new()
    {
        { "floor x west", Vector3.UnitY, FloorAt, Vector3.UnitX, WestAt, new Vector3(-3f, 0f, 0.5f), new Vector3(0f, 0f, -1f) },
        { "floor x north", Vector3.UnitY, FloorAt, -Vector3.UnitZ, NorthAt, new Vector3(0f, 0f, 2.5f), new Vector3(-1f, 0f, 0f) },
        { "west x north", Vector3.UnitX, WestAt, -Vector3.UnitZ, NorthAt, new Vector3(-3f, 1.3f, 2.5f), new Vector3(0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Two_planes_meet_in_a_line_through_a_point_of_both(string pair, Vector3 u1, Vector3 p1, Vector3 u2, Vector3 p2, Vector3 point, Vector3 direction)
    {
        Assert.True(PlaneIntersectionController.PlaneIntersection(u1, p1, u2, p2, out var linePoint, out var lineVec), pair);
        AssertNear(point, linePoint);
        AssertNear(direction, lineVec);
        Assert.Equal(0f, Vector3.Dot(u1, linePoint - p1), 4);
        Assert.Equal(0f, Vector3.Dot(u2, linePoint - p2), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0.75f)]   // a table top above the floor
    [InlineData(0f, 1f, 0f, 0f)]      // the same plane
    [InlineData(0f, -1f, 0f, 2.6f)]   // the ceiling, facing down
    public void Parallel_planes_have_no_line(float nx, float ny, float nz, float height)
    {
        Assert.False(PlaneIntersectionController.PlaneIntersection(Vector3.UnitY, FloorAt, new Vector3(nx, ny, nz), new Vector3(1f, height, 1f), out var point, out var dir));
        Assert.Equal(Vector3.Zero, point);
        Assert.Equal(Vector3.Zero, dir);
        var floor = Floor();
        var table = Plane("Table", new Vector3(1f, height, 1f), new Vector3(nx, ny, nz), new Vector3(1.4f, 0.04f, 0.8f));
        Mark(floor); Mark(table);
        Assert.Empty(PlaneIntersectionController.Intersections);
    }

    [Fact]
    public void Marking_a_floor_and_two_walls_lays_a_line_on_each_corner_listed_under_both_planes()
    {
        var floor = Floor(); var west = West(); var north = North();
        Mark(floor); Mark(west); Mark(north);
        Assert.Equal(3, PlaneIntersectionController.Intersections.Count);
        foreach (var (a, b, point, dir) in new[]
                 {
                     // the registry puts each line's point on the later plane's line through the earlier plane's position
                     (floor, west, new Vector3(-3f, 0f, 0f), new Vector3(0f, 0f, 1f)),
                     (north, floor, new Vector3(0f, 0f, 2.5f), new Vector3(-1f, 0f, 0f)),
                     (north, west, new Vector3(-3f, 1.3f, 2.5f), new Vector3(0f, -1f, 0f)),
                 })
        {
            var e = ElementBetween(a, b);
            AssertNear(point, e.Transform.Position);
            Assert.True(MathF.Abs(Vector3.Dot(e.Transform.Forward, dir)) > 0.9999f, $"{e.Transform.Forward} is not along {dir}");
            Assert.Equal(new Vector3(1f, 1f, 10f), e.Transform.LocalScale);
        }
        // the drawn lines end where both planes end (their boxes' overlap, 5 cm margin), not 5 m out
        var corner = ElementBetween(floor, west).GetComponent<IntersectionLine>()!;
        Assert.Equal(new[] { -2.05f, 2.55f }, new[] { corner.Start.Z, corner.End.Z }.Order().Select(z => MathF.Round(z, 3)));
        var upright = ElementBetween(west, north).GetComponent<IntersectionLine>()!;
        Assert.Equal(new[] { -0.05f, 2.65f }, new[] { upright.Start.Y, upright.End.Y }.Order().Select(y => MathF.Round(y, 3)));
    }

    [Fact]
    public void Which_corners_get_a_line_does_not_depend_on_the_order_the_planes_were_marked_in()
    {
        // The north wall is lifted off the floor: it meets the west wall but not the floor. Marked last, its
        // walk meets the floor first; the pair is skipped and the walk goes on to the west wall.
        var floor = Floor(); var west = West(); var north = North(lift: 0.2f);
        Mark(floor); Mark(west); Mark(north);
        Assert.Equal(2, PlaneIntersectionController.Intersections.Count);
        ElementBetween(floor, west);
        ElementBetween(north, west);
        Assert.DoesNotContain(PlaneIntersectionController.IntersectionsOf(floor.SceneObject), r => r.plane == north.SceneObject);
    }

    [Fact]
    public void Unmarking_a_wall_takes_its_lines_and_room_mode_hides_and_shows_the_rest_without_destroying_them()
    {
        var floor = Floor(); var west = West(); var north = North();
        Mark(floor); Mark(west); Mark(north);
        var floorNorth = ElementBetween(floor, north);
        var westLines = PlaneIntersectionController.IntersectionsOf(west.SceneObject).Select(r => r.IntersectionGo).ToList();

        PlaneIntersectionController.RemovePlanes(west.SceneObject);
        PlaneIntersectionController.RemoveAllIntersectionFromPlane(west.SceneObject);
        _host.Step();
        Assert.All(westLines, e => Assert.False(e));
        Assert.Equal(new[] { floorNorth }, PlaneIntersectionController.Intersections);
        Assert.Equal(floorNorth, Assert.Single(PlaneIntersectionController.IntersectionsOf(floor.SceneObject)).IntersectionGo);
        Assert.Single(PlaneIntersectionController.IntersectionsOf(north.SceneObject));
        Assert.Empty(PlaneIntersectionController.IntersectionsOf(west.SceneObject));
        // a plane that never had a line: nothing happens
        PlaneIntersectionController.RemoveAllIntersectionFromPlane(west.SceneObject);
        Assert.Single(PlaneIntersectionController.Intersections);

        PlaneIntersectionController.ShowIntersectionElementsAndPlanes(false);
        Assert.False(floorNorth.ActiveSelf || floor.SceneObject.ActiveSelf || north.SceneObject.ActiveSelf);
        Assert.True(west.SceneObject.ActiveSelf); // no longer registered
        PlaneIntersectionController.ShowIntersectionElementsAndPlanes(true);
        Assert.True(floorNorth.ActiveSelf && floor.SceneObject.ActiveSelf && north.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plane_that_moves_keeps_the_lines_it_still_has_and_gains_or_loses_the_others()
    {
        var floor = Floor(); var west = West(); var north = North();
        Mark(floor); Mark(west); Mark(north);
        var corner = ElementBetween(north, west);
        // tracking moves the north wall 10 cm in and lifts it off the floor: its floor line goes, its corner line stays (moved)
        north.Transform.Position = NorthAt + new Vector3(0f, 0.2f, -0.1f);
        PlaneIntersectionController.RefreshPlane(north, _element);
        _host.Step();
        Assert.Same(corner, ElementBetween(north, west));
        Assert.DoesNotContain(PlaneIntersectionController.IntersectionsOf(floor.SceneObject), r => r.plane == north.SceneObject);
        Assert.Equal(2, PlaneIntersectionController.Intersections.Count);
        AssertNear(new Vector3(-3f, 1.3f, 2.4f), corner.Transform.Position);
        // and back down: the floor line is laid again
        north.Transform.Position = NorthAt;
        PlaneIntersectionController.RefreshPlane(north, _element);
        AssertNear(new Vector3(0f, 0f, 2.5f), ElementBetween(north, floor).Transform.Position);
        Assert.Equal(3, PlaneIntersectionController.Intersections.Count);
    }

    [Fact]
    public void Planes_and_lines_destroyed_elsewhere_are_dropped_instead_of_touched()
    {
        var floor = Floor(); var west = West();
        Mark(floor); Mark(west);
        var line = ElementBetween(floor, west);
        EngineObject.DestroyImmediate(west.SceneObject); // its tracked plane was removed, or the scene unloaded
        EngineObject.DestroyImmediate(line);
        PlaneIntersectionController.ShowIntersectionElementsAndPlanes(false);
        PlaneIntersectionController.ShowIntersectionElementsAndPlanes(true);
        var north = North();
        Mark(north);
        Assert.Equal(2, PlaneIntersectionController.PlaneCount);
        Assert.Single(PlaneIntersectionController.Intersections);
        ElementBetween(floor, north);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
