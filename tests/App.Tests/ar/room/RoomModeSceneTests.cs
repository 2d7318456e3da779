using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar.room;

/// <summary>
/// Room mode in the shipped AR scene on the simulated living room: the switches on its canvas, marking and
/// unmarking the plane under the placement point, room planes over the marked planes, and what room mode
/// off and on again leaves.
/// </summary>
public sealed class RoomModeSceneTests : ArStageTest
{
    private static readonly Vector3 WestView = new(0.6f, 1.5f, -0.2f);

    private RoomModeHost Room => EngineObject.FindFirstObjectByType<RoomModeHost>()!;

    private ArPlaneController PlaneOf(string surface)
    {
        var plane = WaitForPlane(surface);
        return plane.GetComponent<ArPlaneController>()!;
    }

    /// <summary>A tap on the camera image away from the UI (and from a module in front of the west wall or on the floor view).</summary>
    private void TapBeside()
    {
        _host.Click(Showroom.Engine.Screen.Width * 0.9f, Showroom.Engine.Screen.Height * 0.45f);
        _host.Step();
    }

    private bool UnderPlacementPoint(ArPlaneController c) => TogglePlanesHandler.Configure().PlaneUnder(ArAnchorLogic.MiddleScreenPoint) == c;

    private void LookAtWestWall()
    {
        _ar.SetDevicePose(WestView, -90f, 2f);
        var west = PlaneOf("Wall West");
        Assert.True(_host.RunUntil(() => UnderPlacementPoint(west.GetComponent<ArPlaneController>()!), 600), "the west wall is not under the placement point");
    }

    private List<ArPlaneController> Controllers()
    {
        var list = new List<ArPlaneController>();
        foreach (var p in Planes.Trackables) if (p) list.Add(p.GetComponent<ArPlaneController>()!);
        return list;
    }

    private static SceneObject RoomPlaneOf(ArPlaneController c) => c.spawnedRoomModePlane!;

    [Fact]
    public void A_tap_marks_and_unmarks_the_plane_under_the_placement_point_and_places_nothing_meanwhile()
    {
        LoadAr();
        WaitForGoal();
        var floor = PlaneOf("Floor");
        Assert.True(UnderPlacementPoint(floor));
        ClickUi(Room.RoomSwitch!);
        Assert.True(ToggleRoomMode.RoomModeIsActive);
        Assert.True(ToggleRoomModeSelectPlanes.SelectPanelsIsActive && Room.SelectSwitch!.SceneObject.ActiveSelf);
        Assert.Equal("Tap: mark this floor", Room.ReticleLabel);

        // marked: a room plane in the floor's shape on the room-plane layer, green; the tracked plane steps aside
        TapBeside();
        var module0 = VisualModelHolder.GetCurrentSpawnData!;
        Assert.False(module0.ModuleTransform.SceneObject.ActiveInHierarchy); // the tap placed no module
        Assert.True(floor.roomPlaneActive);
        var room = RoomPlaneOf(floor);
        Assert.True(room.ActiveInHierarchy);
        Assert.Equal(14, room.Layer);
        Assert.True(Vector3.Distance(floor.Transform.Position, room.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(floor.Transform.Rotation, room.Transform.Rotation) > 0.9999f);
        Assert.Equal("ar-room-floor", room.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.True(PlaneIntersectionController.IsRegistered(room));
        Assert.False(floor.PlaneShown);
        Assert.Equal("Tap: unmark this floor", Room.ReticleLabel);

        // a tap on the room plane unmarks the tracked plane beneath it
        TapBeside();
        Assert.False(floor.roomPlaneActive);
        Assert.False(room.ActiveInHierarchy);
        Assert.Equal(0, PlaneIntersectionController.PlaneCount);
        Assert.True(floor.PlaneShown);

        // over nothing on either plane layer (the ceiling), a tap changes nothing
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, -70f);
        _host.RunFor(0.5f);
        Assert.Equal(RoomModeHost.NoSurface, Room.ReticleLabel);
        TapBeside();
        Assert.False(floor.roomPlaneActive);

        // marking off: a tap places module 0 again as usual (and marks nothing)
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, FloorViewPitch);
        _host.RunFor(0.5f);
        ClickUi(Room.SelectSwitch!);
        Assert.False(ToggleRoomModeSelectPlanes.PlanesAreSelectable);
        var placed = PlaceModule0();
        Assert.False(floor.roomPlaneActive);

        // marking on again: a press that lands on the module drags it and marks nothing
        ClickUi(Room.SelectSwitch!);
        var onModule = Screen(placed.ModuleTransform.Position + new Vector3(0f, 0.4f, 0f));
        _host.Click(onModule.X, onModule.Y);
        _host.Step();
        Assert.False(floor.roomPlaneActive);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Room_mode_off_hides_the_room_planes_and_lines_and_on_again_brings_them_back()
    {
        LoadAr(() => _ar.SetDevicePose(WestView, -90f, 21f));
        _ar.SetDevicePose(WestView, -90f, 21f);
        WaitForGoal();
        var placed = PlaceModule0();
        var buttons = placed.ModuleTransform.SceneObject.GetComponent<ModuleButtonsHost>()!.ButtonCanvas!;
        Assert.True(buttons.Enabled);
        ClickUi(Room.RoomSwitch!);
        Assert.False(buttons.Enabled); // the module's tags step aside while planes are marked
        var floor = PlaneOf("Floor");
        TapBeside();
        Assert.True(floor.roomPlaneActive);
        LookAtWestWall();
        var west = PlaneOf("Wall West");
        TapBeside();
        Assert.True(west.roomPlaneActive);
        // a wall's room plane keeps the template's blue; the floor's is green
        Assert.Equal("ar-room-wall", RoomPlaneOf(west).GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        // one line where they meet: along the foot of the west wall
        var line = Assert.Single(PlaneIntersectionController.Intersections);
        var drawn = line.GetComponent<IntersectionLine>()!;
        Assert.InRange(drawn.Start.X, -3.05f, -2.95f);
        Assert.InRange(drawn.Start.Y, -0.05f, 0.05f);
        Assert.True(MathF.Abs(line.Transform.Forward.Z) > 0.999f);
        Assert.True(Vector3.Distance(drawn.Start, drawn.End) > 1f);

        // room mode off while marking: the mark switch hides (its flag stays), every plane goes back to the
        // tracked visuals' state (hidden, since a module stands), room planes and the line are hidden, not destroyed
        ClickUi(Room.RoomSwitch!);
        Assert.False(ToggleRoomMode.RoomModeIsActive);
        Assert.False(Room.SelectSwitch!.SceneObject.ActiveSelf);
        Assert.True(ToggleRoomModeSelectPlanes.SelectPanelsIsActive);
        Assert.All(Controllers(), c => Assert.False(c.PlaneShown));
        Assert.False(line.ActiveSelf || RoomPlaneOf(floor).ActiveSelf || RoomPlaneOf(west).ActiveSelf);
        Assert.True(line && RoomPlaneOf(floor) && RoomPlaneOf(west));
        Assert.True(buttons.Enabled);
        Assert.Equal(2, PlaneIntersectionController.PlaneCount);

        // on again: marking is on, the room planes and the line are back, the marked planes' own tint stays off
        ClickUi(Room.RoomSwitch!);
        Assert.True(ToggleRoomModeSelectPlanes.PlanesAreSelectable);
        Assert.True(line.ActiveSelf && RoomPlaneOf(floor).ActiveSelf && RoomPlaneOf(west).ActiveSelf);
        Assert.False(floor.PlaneShown || west.PlaneShown);
        var others = Controllers().Where(c => !c.roomPlaneActive).ToList();
        Assert.NotEmpty(others);
        Assert.All(others, c => Assert.True(c.PlaneShown));
        // the mark switch twice: off hides the selectable planes again, on shows them
        ClickUi(Room.SelectSwitch!);
        Assert.All(others, c => Assert.False(c.PlaneShown));
        ClickUi(Room.SelectSwitch!);
        Assert.All(others, c => Assert.True(c.PlaneShown));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    private int UiRebuildsOver(int frames)
    {
        var ui = Showroom.Engine.Ui.UiSystem.Instance!;
        int before = ui.RebuildCount;
        _host.Step(frames);
        return ui.RebuildCount - before;
    }

    [Fact]
    public void A_steady_view_in_room_mode_lays_out_no_UI_with_the_guide_s_hint_held_or_the_room_fit_tags_shown()
    {
        // planes found at their true height, so that a plane refined as it grows does not move the cursor
        _ar.Configure(new ArSimulationOptions { PlaneHeightError = 0f });
        LoadAr();
        WaitForGoal();
        // the tap hint animates while it shows; held back by room mode it is not drawn and stands still
        ClickUi(Room.RoomSwitch!);
        _host.RunFor(1f);
        var guidance = EngineObject.FindFirstObjectByType<Showroom.Engine.Ar.ArGuidanceOverlay>()!;
        Assert.True(guidance.HintHeld);
        Assert.Equal(0f, guidance.HintAlpha);
        Assert.Equal(0, UiRebuildsOver(30));
        ClickUi(Room.RoomSwitch!);

        // a module placed, the floor and the west wall marked, marking over: the module's tags and the
        // room-fit tag float in the camera image, which does not move
        var placed = PlaceModule0();
        ClickUi(Room.RoomSwitch!);
        TapBeside();
        LookAtWestWall();
        TapBeside();
        ClickUi(Room.SelectSwitch!);
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, FloorViewPitch);
        _host.RunFor(6f);
        var fit = EngineObject.FindFirstObjectByType<RoomFitController>()!;
        Assert.True(fit.Showing);
        var tag = fit.TagOf(placed)!;
        Assert.True(tag.SceneObject.ActiveInHierarchy && !tag.PointBehindCamera, "the room-fit tag is not shown");
        Assert.Equal(0, UiRebuildsOver(30));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_room_plane_follows_its_plane_as_it_grows_and_goes_with_it()
    {
        LoadAr();
        WaitForGoal();
        ClickUi(Room.RoomSwitch!);
        var floor = PlaneOf("Floor");
        TapBeside();
        var room = RoomPlaneOf(floor);
        var box = room.GetComponent<BoxCollider>()!;
        var seen = floor.arPlane!.Size;
        int version = PlaneIntersectionController.Version;

        _ar.SetDevicePose(new Vector3(-1.2f, 1.4f, -0.6f), 200f, 55f);
        Assert.True(_host.RunUntil(() => floor.arPlane!.Size.X * floor.arPlane.Size.Y > seen.X * seen.Y * 1.3f, 400));
        _host.Step();
        var plane = floor.arPlane!;
        Assert.True(Vector3.Distance(plane.Transform.Position, room.Transform.Position) < 1e-4f);
        Assert.Equal(plane.Size.X, box.Size.X, 3);
        Assert.Equal(plane.Size.Y, box.Size.Z, 3);
        Assert.Equal(plane.Boundary.Count + 1, room.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.True(PlaneIntersectionController.Version > version);
        // a point of the new part is on the room plane too
        var far = plane.PlaneToWorld(plane.Boundary[0] * 0.9f);
        Assert.True(Physics.Raycast(new Ray(far + Vector3.UnitY, -Vector3.UnitY), out var hit, 2f, 1 << 14));
        Assert.Same(box, hit.Collider);

        // the tracked plane goes (tracking removed it): its room plane goes, and the registry forgets it
        EngineObject.Destroy(plane.SceneObject);
        _host.Step(2);
        Assert.False(room);
        Assert.Equal(0, PlaneIntersectionController.PlaneCount);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }
}
