/*
 * Checks ray casts against planes, estimated planes and feature points, and the life of anchors.
 * The ray cast theory places two planes directly through ArSystem and runs no frames, which gives
 * exact geometry; the other tests let the simulation detect the room. Casts fill a list that the
 * caller passes in and can reuse, sorted nearest first. Anchors come either from the manager,
 * attached to a plane, or from adding an ArAnchor component to an object.
 */
using Xunit;
using System.Numerics;
using Showroom.Engine.Ar;
using T = Showroom.Engine.Ar.TrackableType;

namespace Showroom.Engine.Tests.Ar;

public sealed class ArRaycastAndAnchorTests
{
    // A right triangle on the floor, (0,0)-(2,0)-(0,2) in plane space, centre of its bounds at (1,1).
    private static readonly Vector2[] s_triangle = { new(-1f, -1f), new(-1f, 1f), new(1f, -1f) };

    /// <summary>
    /// Builds a triangular floor and a square shelf above it. In world x and z the floor's corners
    /// are (9,9), (9,11) and (11,9), and the shelf spans 9.5 to 10.5 on both axes at height 0.75.
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    private static (ArRig rig, ArPlane floor, ArPlane shelf) TwoPlanes()
    {
        var rig = new ArRig(managers: true);
        rig.Ar.LoadRoom(new SimulatedRoom("empty", new Vector2(20, 20), 3f, 1f, Pose.Identity));
        var floor = rig.Ar.CreatePlaneDirect(rig.Planes, new Pose(new Vector3(10f, 0f, 10f), Quaternion.Identity), s_triangle);
        var shelf = rig.Ar.CreatePlaneDirect(rig.Planes, new Pose(new Vector3(10f, 0.75f, 10f), Quaternion.Identity),
            new[] { new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.5f) });
        return (rig, floor, shelf);
    }

    /// <summary>Casts straight down from 2 m above (x, z) through the screen centre.</summary>
    private static List<ArRaycastHit> Down(ArRig rig, float x, float z, T mask)
    {
        // A pitch of 90 degrees points the view axis straight down, so the ray through the screen
        // centre meets each plane at exactly (x, z).
        rig.Ar.SetDevicePose(new Vector3(x, 2f, z), 0f, 90f);
        var hits = new List<ArRaycastHit>();
        rig.Raycasts.Raycast(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), hits, mask);
        return hits;
    }

    /// <summary>
    /// Each row is x, z, the mask and the hit types expected in order. The floor's slanted edge is
    /// the line x + z = 20, so (10,10) lies right on it and counts as inside. At (9.2,9.2) the
    /// shelf is missed, and a bounds mask reports the bounds type though the point is also inside
    /// the triangle. At (10.8,10.8) the sum is 21.6, past the edge but still within bounds that end
    /// at 11.
    /// </summary>
    public static TheoryData<float, float, T, T[]> Cases => new()
    {
        // Inside the triangle (and over the shelf): the shelf first, then the floor, each once with its most specific type.
        { 10f, 10f, T.PlaneWithinPolygon | T.PlaneWithinBounds, new[] { T.PlaneWithinPolygon, T.PlaneWithinPolygon } },
        { 9.2f, 9.2f, T.PlaneWithinBounds, new[] { T.PlaneWithinBounds } },
        // Inside the floor's bounds but outside its triangle: polygon misses, bounds hits.
        { 10.8f, 10.8f, T.PlaneWithinPolygon, new T[0] },
        { 10.8f, 10.8f, T.PlaneWithinPolygon | T.PlaneWithinBounds, new[] { T.PlaneWithinBounds } },
        // Outside everything: only the infinite plane.
        { 13f, 13f, T.PlaneWithinPolygon | T.PlaneWithinBounds, new T[0] },
        { 13f, 13f, T.Planes, new[] { T.PlaneWithinInfinity, T.PlaneWithinInfinity } },
        { 10f, 10f, T.FeaturePoint, new T[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycasts_honour_the_type_flags_and_come_nearest_first(float x, float z, T mask, T[] expected)
    {
        var (rig, floor, shelf) = TwoPlanes();
        using (rig)
        {
            var hits = Down(rig, x, z, mask);
            Assert.Equal(expected, hits.ConvertAll(h => h.HitType));
            for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
            foreach (var h in hits)
            {
                // With two planes in the scene, an id that is not the floor's is taken to be the
                // shelf's.
                var plane = h.TrackableId == floor.TrackableId ? floor : shelf;
                Assert.Equal(plane.Center.Y, h.Pose.Position.Y, 3);
                Assert.True(Vector3.Distance(Vector3.UnitY, h.Pose.Up) < 1e-4f);
                // The device is 2 m up, so the shelf is hit at 2 - 0.75 = 1.25 m and the floor at
                // 2 m.
                Assert.Equal(2f - plane.Center.Y, h.Distance, 3);
            }
            if (hits.Count == 2) Assert.Equal(shelf.TrackableId, hits[0].TrackableId);
        }
    }

    [Fact]
    public void Estimated_planes_and_feature_points_come_from_what_the_device_has_seen()
    {
        using var rig = new ArRig();
        rig.LookAtFloor();
        var hits = new List<ArRaycastHit>();
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // No frame has run yet, so even a cast for all types has nothing to hit.
        Assert.False(rig.Raycasts.Raycast(centre, hits, T.All)); // nothing seen yet
        rig.RunUntilTracking();
        // This look is shorter than the roughly one second a plane needs, but long enough for an
        // estimate.
        rig.Host.RunFor(0.4f); // glimpsed, not yet a plane
        Assert.Equal(0, rig.Planes.Trackables.Count);
        Assert.True(rig.Raycasts.Raycast(centre, hits, T.PlaneEstimated));
        // An estimate belongs to no tracked plane, so it carries the invalid id. Callers must not
        // look a plane up by it.
        Assert.Equal(TrackableId.InvalidId, hits[0].TrackableId);
        Assert.Equal(0f, hits[0].Pose.Position.Y, 3);

        rig.Host.RunFor(1.5f);
        var floor = rig.PlaneOn("Floor")!;
        Assert.NotNull(floor);
        Assert.True(rig.Raycasts.Raycast(centre, hits, T.PlaneWithinPolygon | T.PlaneEstimated));
        Assert.Single(hits); // the tracked plane is not reported a second time as estimated
        Assert.Equal(T.PlaneWithinPolygon, hits[0].HitType);
        Assert.Equal(floor.TrackableId, hits[0].TrackableId);

        // Feature points: cast through one that the point cloud holds.
        var cloud = rig.PointCloud.Trackables[0];
        Assert.True(cloud.Positions.Count > 15);
        // Taking a point that the cloud really holds makes sure that the ray below has something
        // to hit, whichever points the simulation produced.
        var target = cloud.Positions[cloud.Positions.Count / 2];
        var cam = rig.Ar.TrackedCameraPose;
        Assert.True(rig.Raycasts.Raycast(new Ray(cam.Position, target - cam.Position), hits, T.FeaturePoint));
        Assert.Equal(T.FeaturePoint, hits[0].HitType);
        Assert.Equal(cloud.TrackableId, hits[0].TrackableId);
        Assert.True(Vector3.Distance(target, hits[0].Pose.Position) < 0.05f);
    }

    [Fact]
    public void Anchors_attached_to_a_plane_follow_it_as_its_height_is_refined()
    {
        // The larger height error makes the refinement measurable: the plane starts 3 to 5 cm too
        // high and must sink by more than 3 cm during the six seconds below.
        using var rig = new ArRig(new ArSimulationOptions { PlaneHeightError = 0.05f });
        rig.LookAtFloor();
        Assert.True(rig.Host.RunUntil(() => rig.PlaneOn("Floor") is not null, 400));
        var floor = rig.PlaneOn("Floor")!;
        float startHeight = floor.Center.Y;
        Assert.InRange(startHeight, 0.03f, 0.05f); // a fresh plane sits a little off the true floor
        // The anchor is offset sideways and turned by 30 degrees so that the test can tell
        // following the height from snapping to the plane's centre or rotation.
        var pose = new Pose(floor.Center + new Vector3(0.2f, 0f, 0.1f), QuaternionUtil.Euler(0, 30, 0));
        var anchor = rig.Anchors.AttachAnchor(floor, pose)!;
        Assert.NotNull(anchor);
        Assert.Equal(floor.TrackableId, anchor.PlaneId);
        Assert.True(anchor.TrackableId.IsValid);
        var model = new SceneObject("model");
        model.Transform.SetParent(anchor.Transform, false);

        rig.Host.RunFor(6f);
        float drop = startHeight - floor.Center.Y;
        Assert.True(drop > 0.03f, $"the plane was refined (moved {drop})");
        // Of the plane's refinement the anchor takes over the height; its X position and yaw stay
        // as they were given. The model under it moves along.
        Assert.Equal(floor.Center.Y, anchor.Transform.Position.Y, 4);
        Assert.Equal(pose.Position.X, anchor.Transform.Position.X, 4);
        Assert.Equal(floor.Center.Y, model.Transform.Position.Y, 4);
        Assert.Equal(30f, anchor.Transform.EulerAngles.Y, 2);
        Assert.Contains(anchor, EnumerateAnchors(rig));

        // Removal succeeds once and the object is gone after the next step. A second removal
        // returns false and a null plane yields a null anchor, so neither case throws.
        Assert.True(rig.Anchors.RemoveAnchor(anchor));
        rig.Host.Step();
        Assert.False(anchor.SceneObject);
        Assert.False(model); // what was parented under it goes with it
        Assert.False(rig.Anchors.RemoveAnchor(anchor));
        Assert.Null(rig.Anchors.AttachAnchor(null, pose));
    }

    [Fact]
    public void An_anchor_component_tracks_its_object_while_enabled()
    {
        using var rig = new ArRig();
        var obj = new SceneObject("free anchor", new Vector3(1, 0, 2));
        var anchor = obj.AddComponent<ArAnchor>();
        // The id is valid as soon as AddComponent returns, with no frame run in between.
        Assert.True(anchor.TrackableId.IsValid);
        Assert.Contains(anchor, EnumerateAnchors(rig));
        Assert.Equal(new Vector3(1, 0, 2), anchor.Pose.Position);
        // Disabling takes the anchor out of the manager's list and stops its tracking, but the id
        // survives, so enabling it again continues the same anchor.
        anchor.Enabled = false;
        Assert.Equal(TrackingState.None, anchor.TrackingState);
        Assert.DoesNotContain(anchor, EnumerateAnchors(rig));
        var id = anchor.TrackableId;
        anchor.Enabled = true;
        Assert.Equal(id, anchor.TrackableId);
    }

    /// <summary>
    /// Gathers the manager's anchors into a list that Assert.Contains can search.
    /// </summary>
    private static List<ArAnchor> EnumerateAnchors(ArRig rig)
    {
        var l = new List<ArAnchor>();
        foreach (var a in rig.Anchors.Trackables) l.Add(a);
        return l;
    }
}
