/*
 * Runs the simulated device through rooms and checks which surfaces the plane manager turns into
 * planes, and when. The tests set a device pose or play a camera path, advance the Host, then look
 * planes up by surface name with rig.PlaneOn. What was announced is checked against
 * rig.PlaneEvents, which the rig fills with ids from PlanesChanged. Detection needs viewing time,
 * so the run lengths and the dwell times in the path belong together and have to be changed
 * together.
 */
using Xunit;
using System.Numerics;
using Showroom.Engine.Ar;

namespace Showroom.Engine.Tests.Ar;

public sealed class ArPlaneDetectionTests
{
    // Floor (looking south from the middle), then the table top, then the north wall; slow moves between.
    private const string TourPath = """
        { "format": 1, "keys": [
            { "t": 0,    "position": [0, 1.4, -0.3],   "yaw": 180, "pitch": 60 },
            { "t": 3,    "position": [0, 1.4, -0.3],   "yaw": 180, "pitch": 60 },
            { "t": 5,    "position": [0.6, 1.45, 0.2], "yaw": 0,   "pitch": 55 },
            { "t": 8,    "position": [0.6, 1.45, 0.2], "yaw": 0,   "pitch": 55 },
            { "t": 9.5,  "position": [0.2, 1.4, 0.6],  "yaw": 0,   "pitch": 0 },
            { "t": 13,   "position": [0.2, 1.4, 0.6],  "yaw": 0,   "pitch": 0 },
        ] }
        """;

    /// <summary>Records what a plane template's creation handler sees.</summary>
    private sealed class CreationProbe : Behaviour
    {
        /// <summary>
        /// Static because the probes that write to it are copies made from the template for each
        /// plane, which the test does not hold. The test clears it first so entries from an earlier
        /// run do not count.
        /// </summary>
        public static readonly List<(TrackableId id, int boundary)> Created = new();
        /// <summary>
        /// Reads the ArPlane beside it during creation, so the id and boundary recorded are those
        /// the plane has at that moment, not later values.
        /// </summary>
        protected internal override void OnCreate()
        {
            var p = GetComponent<ArPlane>()!;
            Created.Add((p.TrackableId, p.Boundary.Count));
        }
    }

    [Fact]
    public void A_scripted_tour_finds_floor_table_and_wall_with_stable_ids_and_growing_boundaries()
    {
        CreationProbe.Created.Clear();
        using var rig = new ArRig();
        // Layer 15 is a marker: finding it on each checked plane later shows that the plane object
        // was made from this template.
        var template = new SceneObject("Plane template", null, false) { Layer = 15 };
        template.AddComponent<ArPlane>();
        // The probe's OnCreate must not run for the template itself, because the number of
        // recorded creations is compared with the number of planes at the end.
        template.AddComponent<CreationProbe>();
        rig.Planes.PlanePrefab = template;
        var path = ArCameraPath.Parse("tour.path.json", TourPath);
        Assert.NotNull(path);
        rig.Ar.PlayPath(path!);

        // Nothing is a plane before the surface has been watched for about a second (plus start-up).
        rig.Host.RunFor(0.9f);
        Assert.Equal(0, rig.Planes.Trackables.Count);
        // Brings the run to 3 s, the end of the first dwell on the floor. The following 10 s reach
        // 13 s, the last key of the path, after the dwells on the table (5 to 8 s) and the wall
        // (9.5 to 13 s).
        rig.Host.RunFor(2.1f);
        var floor = rig.PlaneOn("Floor");
        Assert.NotNull(floor);
        // The area is kept as a number because floor is a live object whose Size changes as the
        // plane grows.
        float floorArea = floor!.Size.X * floor.Size.Y;

        rig.Host.RunFor(10f);
        var table = rig.PlaneOn("Table top");
        var wall = rig.PlaneOn("Wall North");
        Assert.NotNull(table);
        Assert.NotNull(wall);
        Assert.Same(floor, rig.PlaneOn("Floor"));
        Assert.True(floor.Size.X * floor.Size.Y > floorArea, "the floor grew while the device looked around");

        // NaN switches the height check off for the wall, whose centre height depends on how much
        // of it has been seen. The north wall stands at positive Z and faces the room, hence the
        // normal along negative Z.
        var cases = new (ArPlane plane, PlaneAlignment align, Vector3 normal, float height)[]
        {
            (floor, PlaneAlignment.HorizontalUp, Vector3.UnitY, 0f),
            (table!, PlaneAlignment.HorizontalUp, Vector3.UnitY, 0.75f),
            (wall!, PlaneAlignment.Vertical, -Vector3.UnitZ, float.NaN),
        };
        foreach (var (plane, align, normal, height) in cases)
        {
            Assert.Equal(align, plane.Alignment);
            Assert.True(Vector3.Distance(normal, plane.Normal) < 1e-4f, $"{plane.Surface} normal {plane.Normal}");
            // The transform's up axis is the plane normal for walls too, so content placed with
            // the plane's rotation stands off the surface.
            Assert.True(Vector3.Distance(plane.Normal, plane.Transform.Up) < 1e-4f);
            Assert.True(Vector3.Distance(plane.Center, plane.Transform.Position) < 1e-4f);
            if (!float.IsNaN(height)) Assert.InRange(plane.Center.Y, height - 0.02f, height + 0.02f);
            Assert.True(plane.Boundary.Count >= 4);
            Assert.Equal(15, plane.SceneObject.Layer);
            Assert.Same(plane, rig.Planes.GetPlane(plane.TrackableId));
        }
        Assert.InRange(wall.Center.Z, 2.47f, 2.53f);

        // Events: each plane is added once, before any update of it, and keeps its id.
        var addedAt = new Dictionary<TrackableId, int>();
        for (int i = 0; i < rig.PlaneEvents.Count; i++)
        {
            foreach (var id in rig.PlaneEvents[i].added) { Assert.False(addedAt.ContainsKey(id)); addedAt[id] = i; }
            // The strict a < i also rules out an id that is both added and updated in one event: a
            // plane added in event 3 can be updated in event 4 at the earliest.
            foreach (var id in rig.PlaneEvents[i].updated) Assert.True(addedAt.TryGetValue(id, out int a) && a < i);
            Assert.Empty(rig.PlaneEvents[i].removed);
        }
        Assert.Contains(rig.PlaneEvents, e => e.updated.Contains(floor.TrackableId));
        // As no event removed anything, the ids added must be exactly as many as the planes now
        // held.
        Assert.Equal(addedAt.Count, rig.Planes.Trackables.Count);

        // Creation handlers ran on detection, with the plane already complete.
        Assert.Equal(rig.Planes.Trackables.Count, CreationProbe.Created.Count);
        Assert.All(CreationProbe.Created, c => { Assert.True(c.id.IsValid); Assert.True(c.boundary >= 3); });
        Assert.False(rig.Planes.GetPlane(TrackableId.InvalidId));
    }

    [Fact]
    public void Featureless_surfaces_never_become_planes_and_a_disabled_manager_detects_nothing()
    {
        using var rig = new ArRig();
        rig.Planes.Enabled = false;
        rig.LookAtFloor();
        // Three seconds is more than the two that are enough once the manager is enabled, so the
        // zero count comes from the manager being off and not from too short a look.
        rig.Host.RunFor(3f);
        Assert.Equal(0, rig.Planes.Trackables.Count);
        rig.Planes.Enabled = true;
        rig.Host.RunFor(2f);
        Assert.NotNull(rig.PlaneOn("Floor"));

        // The plain east wall: features of the floor keep tracking alive, but the wall stays plane-less.
        rig.Ar.SetDevicePose(new Vector3(1.5f, 1.0f, -0.5f), 90f, 25f);
        rig.Host.RunFor(4f);
        Assert.Null(rig.PlaneOn("Wall East"));
    }

    [Fact]
    public void Reset_reports_every_plane_removed_tolerates_the_app_destroying_them_and_detects_anew()
    {
        using var rig = new ArRig();
        // Plays an app that destroys plane objects while the removal event is being raised. The
        // reset and the next detection have to cope with that.
        rig.Planes.PlanesChanged += e => { foreach (var p in e.Removed) EngineObject.Destroy(p.SceneObject); };
        rig.LookAtFloor();
        rig.RunUntilTracking();
        rig.Host.RunFor(2f);
        var floor = rig.PlaneOn("Floor")!;
        Assert.NotNull(floor);
        var oldId = floor.TrackableId;
        // The ids are copied now because Reset empties Trackables.
        var before = new List<TrackableId>();
        foreach (var p in rig.Planes.Trackables) before.Add(p.TrackableId);
        // Drops the events from detection so that index 0 below is the first event after the
        // reset.
        rig.PlaneEvents.Clear();

        rig.Session!.Reset();
        // The planes and the session state change inside the Reset call itself, before any frame
        // runs. The removal event is checked after two more steps.
        Assert.Equal(0, rig.Planes.Trackables.Count);
        Assert.Equal(ArSessionState.SessionInitializing, ArSession.State);
        rig.Host.Step(2);
        // List equality includes order, so planes are reported removed in the order in which
        // Trackables listed them.
        Assert.Equal(before, rig.PlaneEvents[0].removed);
        // A destroyed engine object converts to false although the C# reference still exists,
        // which is why floor.TrackingState can be read on the next line.
        Assert.False(floor.SceneObject); // the app destroyed it; nothing else happened to it
        Assert.Equal(TrackingState.None, floor.TrackingState);

        rig.Host.RunFor(3f);
        var again = rig.PlaneOn("Floor");
        Assert.NotNull(again);
        Assert.NotEqual(oldId, again!.TrackableId);
    }
}
