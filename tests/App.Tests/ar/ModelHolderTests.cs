/*
 * Runs the AR scene headlessly and checks how the model holder prepares a module copy, places it
 * under an anchor and removes it again. Scene loading, waiting and tapping come from the inherited
 * helpers; each test loads the scene, waits for the goal, then acts through the spawner or the
 * holder's static members. Results are read from three sides: the order of the holder's events,
 * its slot index and the captured log. Object destruction is deferred, so tests that check for
 * destroyed objects step the host first.
 */
using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>The model holder in the AR scene: prepare, place (turned and anchored), remove one, remove all; no copy is left behind.</summary>
public sealed class ModelHolderTests : ArStageTest
{
    /// <summary>
    /// Holds the event names in the order they were raised, so one comparison checks both which
    /// events fired and their sequence. xUnit builds a new instance per test, so it starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Subscribes to the holder's static events; only what is raised afterwards is listed. Where a
    /// test calls it therefore decides the expected list: before WaitForGoal it includes the first
    /// "ready", after PlaceModule0 it leaves the placement out. A second call in one test would
    /// list each event twice.
    /// </summary>
    private void Record()
    {
        VisualModelHolder.firstModuleSpawned += () => _events.Add("first");
        VisualModelHolder.ModuleSpawned += m => _events.Add("spawned " + m.DisplayName);
        VisualModelHolder.nextModuleReady += () => _events.Add("next");
        VisualModelHolder.allModulesSpawned += () => _events.Add("all");
        VisualModelHolder.objectPlacementReady += () => _events.Add("ready");
        VisualModelHolder.hideReset += () => _events.Add("hideReset");
        VisualModelHolder.resetAllModules += () => _events.Add("resetAll");
    }

    [Fact]
    public void A_tap_places_module_0_on_the_floor_facing_the_device_anchored_to_the_floor_plane()
    {
        LoadAr();
        Record();
        var floor = WaitForPlane("Floor");
        WaitForGoal();
        // One copy already exists before any tap: "ready" reports a prepared module, not a placed
        // one.
        Assert.Equal(new[] { "ready" }, _events);
        Assert.Equal(1, ModuleCopies());
        var data = PlaceModule0();
        var t = data.ModuleTransform;
        Assert.Equal(new[] { "ready", "first", "spawned Drum unit", "next" }, _events);
        Assert.Equal(1, VisualModelHolder.GetSpawnedIndex);
        Assert.Equal(floor.Center.Y, t.Position.Y, 2);
        // it faces the device: its forward points back along the camera's flattened view
        var f = Cam.Transform.Forward;
        // Dropping Y and normalizing leaves the compass direction only, so the camera's downward
        // tilt does not count. A dot product above 0.999 allows about 2.5 degrees of difference.
        Assert.True(Vector3.Dot(t.Forward, -Vector3.Normalize(new Vector3(f.X, 0f, f.Z))) > 0.999f);
        var anchor = t.Parent!.SceneObject.GetComponent<Showroom.Engine.Ar.ArAnchor>()!;
        Assert.Equal(floor.TrackableId, anchor.PlaneId);
        Assert.Equal(floor.TrackableId, data.PlaneTrackableId);
        Assert.Equal(PlaneAlignment.HorizontalUp, data.GetPlaneAlignment);
        // This warning belongs to a normal first placement, where the anchor has yet to be set;
        // only errors would mean failure.
        Assert.Contains("No Ar Anchor Found - Set Anchor", _logs.Messages(LogLevel.Warning));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Reset_all_removes_the_placed_copies_and_prepares_exactly_one_new_copy_of_module_0()
    {
        LoadAr();
        WaitForGoal();
        var first = PlaceModule0();
        // Recording starts after the placement, so the list below holds the reset's events alone.
        Record();
        Spawner.Reset();
        _host.Step(); // deferred destruction
        // The engine object converts to bool and is false once destroyed, although the C#
        // reference itself is not null.
        Assert.False(first.ModuleTransform); // the placed copy went with its anchor
        Assert.Equal(1, ModuleCopies()); // one prepared copy, not two
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        // the cursor (subscribed first) shows its object part again, which prepares module 0; the reset's own
        // preparation then finds that copy in the slot and uses it
        Assert.Equal(new[] { "ready", "resetAll", "ready" }, _events);
        Assert.Equal(AnchorSpawnerVisualType.Object, Cursor.anchorSpawnerType);
        Assert.NotSame(first, VisualModelHolder.GetCurrentSpawnData);

        // the prepared but unplaced copy is not under an anchor: reset all reports that and still removes it
        Spawner.Reset();
        _host.Step();
        Assert.Equal(1, ModuleCopies());
        var errors = _logs.Messages(LogLevel.Error).ToList();
        Assert.Contains("Anchors: an empty anchor object could not be destroyed", errors);
        Assert.Contains("Could not remove anchor", errors);
    }

    private SceneObject Template(string name) => Assets.Load<SceneObject>("templates/" + name)!;

    [Fact]
    public void With_one_module_the_first_placement_fills_every_slot_and_later_taps_place_nothing()
    {
        // The callback edits the module list before the holder builds its slots from it. One entry
        // means one slot, so the first placement raises "all" where a longer list would raise
        // "next".
        LoadAr(() => { Modules.spawnObjects.Clear(); Modules.spawnObjects.Add(Template("ar-module-drum-unit")); });
        Record();
        WaitForGoal();
        PlaceModule0();
        Assert.Equal(new[] { "ready", "first", "spawned Drum unit", "all" }, _events);
        // With no free slot left the index is -1, not the count of placed modules.
        Assert.Equal(-1, VisualModelHolder.GetSpawnedIndex);
        Assert.False(Spawner.visualModelHolder.readyToSpawn);
        Assert.False(Spawner.Next());
        Spawner.ReadyToSpawn(); // nothing left to prepare
        Assert.Equal(1, ModuleCopies());
    }

    [Fact]
    public void Removing_one_of_two_placed_modules_frees_its_slot_and_keeps_the_other()
    {
        LoadAr(() => Modules.spawnObjects.Add(Template("ar-module-drum-unit")));
        WaitForGoal();
        var m0 = PlaceModule0();
        Spawner.ReadyToSpawn(); // the next module, as the add popup asks for it
        Assert.True(Spawner.Next());
        var m1 = VisualModelHolder.GetSlotData(1)!;
        Assert.Equal(2, VisualModelHolder.GetSpawnedIndex);
        // Both placements are done by now, so only events caused by the removals are recorded.
        Record();
        VisualModelHolder.RequestReset(m0);
        _host.Step();
        Assert.Equal(new[] { "next" }, _events); // not "hideReset": module 1 still stands
        // The index falls from 2 back to 0: the lowest freed slot is offered next, not the one
        // after the last placement.
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        Assert.False(m0.ModuleTransform);
        Assert.True(m1.ModuleTransform && m1.ModuleTransform.SceneObject.ActiveInHierarchy);
        // A successful removal also logs "Destroy" at error level, so this test cannot demand an
        // empty error log.
        Assert.Contains("Destroy", _logs.Messages(LogLevel.Error));

        VisualModelHolder.RequestReset(m0); // not placed any more
        Assert.Contains("delete went Wrong -> no module found", _logs.Messages(LogLevel.Error));
        VisualModelHolder.RequestReset(m1);
        // The first "next" comes from removing module 0, the second from module 1. The repeated
        // request for module 0 added no event, and "hideReset" follows only when the last placed
        // module is gone.
        Assert.Equal(new[] { "next", "next", "hideReset" }, _events);
    }

    /// <summary>
    /// Here upDot is the Y part of the surface's unit normal, so 1 is level ground, 0.5 a slope of
    /// 60 degrees and 0 a vertical wall. The middle row pins the limit itself to the floor side.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false)]  // a point of the fallback plane: moved, not turned
    [InlineData(true, 0.5f, false)] // exactly 0.5: a floor, it faces the user
    [InlineData(true, 0f, true)]    // a wall: it faces out of the wall
    public void The_final_pose_follows_the_surface_only_for_a_collider_hit(bool hasHit, float upDot, bool wall)
    {
        LoadAr();
        WaitForGoal();
        var data = VisualModelHolder.GetCurrentSpawnData!;
        var t = data.ModuleTransform;
        // A heading of 40 degrees differs from both the wall's and the user's direction, so a kept
        // rotation can be told from a new one.
        var prepared = QuaternionUtil.Euler(0f, 40f, 0f);
        t.Rotation = prepared;
        // X is chosen to keep the length at 1: for upDot 0.5 it is the root of 0.75, about 0.866,
        // giving (0.866, 0.5, 0).
        var up = new Vector3(MathF.Sqrt(1f - upDot * upDot), upDot, 0f);
        var surface = new SceneObject("Surface");
        surface.Transform.Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, up);
        var at = new Vector3(0.3f, 0f, 0.2f);
        // The collider is filled in even when hasHit is false, which proves that the flag decides
        // about turning and not the presence of a collider.
        var coll = new PlaneCollisionData { hitPoint = at, hasHit = hasHit, hit = new RaycastHit { Collider = surface.AddComponent<BoxCollider>() } };
        Spawner.visualModelHolder.CreateAnchorAndSetParent(0, coll);
        Assert.True(Vector3.Distance(at, t.Position) < 1e-4f);
        var f = Cam.Transform.Forward;
        var towardsUser = -Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        if (!hasHit) Assert.True(Quaternion.Dot(prepared, t.Rotation) > 0.9999f);
        else if (wall) Assert.True(Vector3.Dot(t.Forward, up) > 0.999f);
        else Assert.True(Vector3.Dot(t.Forward, towardsUser) > 0.999f);
    }

    [Fact]
    public void A_module_object_without_module_data_of_its_own_gets_it_when_prepared()
    {
        SceneObject? plain = null;
        LoadAr(() =>
        {
            // Layer 16 is the module layer, the same value as ModuleRig.ModuleLayer. The object
            // has a collider but no module component, so the holder has to supply the data.
            plain = new SceneObject("Plain Crate") { Layer = 16 };
            plain.AddComponent<BoxCollider>();
            Modules.spawnObjects.Clear();
            Modules.spawnObjects.Add(plain);
        });
        WaitForGoal();
        var data = VisualModelHolder.GetCurrentSpawnData;
        Assert.NotNull(data);
        // The same transform, not an equal one: an object that already lives in the scene is used
        // itself instead of being copied.
        Assert.Same(plain!.Transform, data!.ModuleTransform);
        PlaceModule0();
        Assert.True(plain.ActiveInHierarchy);
        Assert.Same(data, plain.GetComponent<ColliderModuleLinker>()!.Module);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0)] // an empty module list
    [InlineData(1)] // a list whose entry is missing
    public void A_module_list_with_nothing_to_place_shows_the_cursor_and_places_nothing(int entries)
    {
        // Zero entries leave the list empty; one entry adds a null, so a slot exists with no
        // object behind it.
        LoadAr(() => { Modules.spawnObjects.Clear(); for (int i = 0; i < entries; i++) Modules.spawnObjects.Add(null); });
        WaitForGoal();
        Assert.Null(VisualModelHolder.GetCurrentSpawnData);
        var p = ArAnchorLogic.MiddleScreenPoint;
        _host.Click(p.X, p.Y);
        _host.Step(3);
        Assert.False(Spawner.Next());
        // The index stays at 0 here, unlike the -1 of a list whose slots are all filled.
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        Assert.True(Cursor.SceneObject.ActiveInHierarchy);
        Assert.Empty(_logs.Messages(LogLevel.Error));
        // Only the null entry gives a slot to warn about; an empty list has none.
        if (entries == 1) Assert.Contains(_logs.Messages(LogLevel.Warning), w => w.Contains("no object for slot 0"));
    }

    [Fact]
    public void A_holder_of_an_unloaded_scene_no_longer_answers_removal_requests()
    {
        LoadAr();
        WaitForGoal();
        var data = PlaceModule0();
        LoadAr(); // the AR scene again: the old holder is gone with its scene
        WaitForGoal();
        VisualModelHolder.RequestReset(data);
        // The new holder does not know this data and logs the message once. A second one would
        // mean that the old holder was still subscribed to the static request.
        Assert.Single(_logs.Messages(LogLevel.Error), e => e == "delete went Wrong -> no module found");
    }
}
