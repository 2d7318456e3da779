/*
 * Tests the wall-distance check at two levels. The first tests call the pure calculation with a
 * pose, a footprint and a list of walls, and compare it with distances worked out by hand. The
 * others build a Stage with a camera, a room switch, a module made of boxes and the controller,
 * then move the module or mark planes and step the host, because the controller reacts on a frame
 * and not at the moment of the change. ChecksRun shows whether a frame measured again, while the
 * tint, lines and panel show what the user would see.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar.room;

/// <summary>
/// The room-fit check: a module with the drum unit's footprint (2.31 x 1.015 m, clearance 0.8 m) in a room
/// whose west wall is at x = -3 (facing east) and north wall at z = 2.5 (facing south).
/// </summary>
public sealed class RoomFitTests : Showroom.App.Tests.assets.ShippedSceneTest
{
    /// <summary>
    /// A wall is a point and a normal facing into the room, so distances are positive inside the
    /// room and negative beyond the wall.
    /// </summary>
    private static readonly RoomWall West = new(new Vector3(-3f, 1.3f, 0f), Vector3.UnitX);
    private static readonly RoomWall North = new(new Vector3(0f, 1.3f, 2.5f), -Vector3.UnitZ);
    /// <summary>
    /// Half of 2.31 is 1.155 and half of 1.015 is 0.5075; the last number is the clearance.
    /// </summary>
    private static readonly ModuleFootprint DrumUnit = new(new Vector2(-1.155f, -0.5075f), new Vector2(1.155f, 0.5075f), 0.8f);

    // Distances by hand: facing the user (yaw 0) the unit reaches 1.155 m towards the west wall and 0.5075 m
    // towards the north wall; turned a quarter (yaw 90) it is the other way round.
    [Theory]
    [InlineData(-1.0f, 0f, 0f, 0.845f, 0, RoomFitState.Clear)]
    [InlineData(-1.044f, 0f, 0f, 0.801f, 0, RoomFitState.Clear)]       // just over the clearance
    [InlineData(-1.045f, 0f, 0f, 0.8f, 0, RoomFitState.TooClose)]      // at the clearance
    [InlineData(-1.5f, 0f, 0f, 0.345f, 0, RoomFitState.TooClose)]
    [InlineData(-2.0f, 0f, 0f, -0.155f, 0, RoomFitState.CrossesWall)]  // 15.5 cm into the wall
    [InlineData(-2.2f, 1.0f, 90f, 0.2925f, 0, RoomFitState.TooClose)]  // turned: its narrow side to the west wall
    [InlineData(-1.7f, 1.2f, 90f, 0.145f, 1, RoomFitState.TooClose)]   // in the corner the north wall is nearer
    [InlineData(1.5f, 1.0f, 0f, 0.9925f, 1, RoomFitState.Clear)]
    public void The_nearest_wall_and_its_distance_decide_and_the_clearance_itself_warns(float x, float z, float yaw, float distance, int wall, RoomFitState state)
    {
        // With row vectors the left matrix acts first: the unit turns about its own origin and is
        // then moved. At x = -1.7, z = 1.2, yaw 90 it leaves -1.7 - 0.5075 + 3 = 0.7925 m to the
        // west and 2.5 - 1.2 - 1.155 = 0.145 m to the north, so wall 1 wins.
        var pose = Matrix4x4.CreateFromQuaternion(QuaternionUtil.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(x, 0f, z);
        var fit = RoomFitCheck.Evaluate(pose, DrumUnit, new[] { West, North });
        Assert.Equal(state, fit.State);
        Assert.True(MathF.Abs(distance - fit.Distance) < 1e-4f, $"distance {fit.Distance}, expected {distance}");
        // The result is an index into the array passed in: 0 is west, 1 is north.
        Assert.Equal(wall, fit.Wall);
        Assert.Equal(state != RoomFitState.Clear, fit.Warning);
        // the measuring line runs from the nearest corner straight to the wall
        var w = wall == 0 ? West : North;
        Assert.Equal(0f, w.SignedDistance(fit.OnWall), 4);
        // A length has no sign, so the expected one is put back: at x = -2 the corner lies at
        // -3.155, the line is 0.155 long and the distance is -0.155.
        Assert.True(MathF.Abs(distance - Vector3.Distance(fit.Corner, fit.OnWall) * MathF.Sign(distance)) < 1e-4f);
    }

    [Fact]
    public void Without_a_marked_wall_nothing_is_measured_and_floors_are_no_walls()
    {
        // An empty list is a state of its own and no warning, so a room without marked walls does
        // not tint the module.
        var fit = RoomFitCheck.Evaluate(Matrix4x4.Identity, DrumUnit, ReadOnlySpan<RoomWall>.Empty);
        Assert.Equal(RoomFitState.NoWall, fit.State);
        Assert.False(fit.Warning);
        Assert.False(RoomWall.TryFromPlane(Vector3.Zero, Vector3.UnitY, out _));
        Assert.False(RoomWall.TryFromPlane(new Vector3(0f, 2.6f, 0f), -Vector3.UnitY, out _));
        Assert.True(RoomWall.TryFromPlane(new Vector3(-3f, 1f, 0f), Vector3.Normalize(new Vector3(1f, 0.3f, 0f)), out var leaning));
        // A plane leaning about 17 degrees still counts as a wall, and its normal is levelled and
        // brought back to length 1.
        Assert.Equal(Vector3.UnitX, leaning.Normal);
    }

    // ---- the controller on a small stage: hand-made room planes and one module ----

    private sealed class Stage
    {
        public readonly RoomFitController Fit;
        public readonly ArModuleData Module;
        /// <summary>
        /// The controller is given this same list, so adding an entry here is how a test makes a
        /// module known to it.
        /// </summary>
        public readonly List<ArModuleData?> Modules = new();
        public readonly ToggleRoomMode RoomSwitch;

        public Stage(Material warning)
        {
            new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            RoomSwitch = new SceneObject("Room Switch").AddComponent<ToggleRoomMode>();
            // One toggle turns room mode on; a further toggle in a test turns it off.
            RoomSwitch.Toggle();
            var m = new SceneObject("Drum Unit") { Layer = 16 };
            // Kept inactive until its settings and boxes are in place, because the module takes
            // its data on activation; ArModuleData is therefore read only after SetActive(true).
            m.SetActive(false);
            var am = m.AddComponent<ArModule>();
            am.setDataAutomatic = true;
            am.displayName = "Drum unit";
            // Neither solid box gives the footprint alone: the frame is the wider (2.31 m) and the
            // drums are the deeper (1.015 m), so both must be merged.
            Part(m, "Frame", 16, new Vector3(0f, 0.27f, 0f), new Vector3(2.31f, 0.54f, 0.945f), false);
            Part(m, "Drums", 16, new Vector3(0f, 0.96f, 0f), new Vector3(1.89f, 0.77f, 1.015f), false);
            // If it were counted, the footprint would reach x = -1.45 - 0.55 = -2.0 instead of
            // -1.155.
            Part(m, "Outlet Catcher", 16, new Vector3(-1.45f, 0.06f, 0f), new Vector3(1.1f, 0.16f, 0.7f), true);  // a trigger: no floor
            Part(m, "Parked Piece", 0, new Vector3(0f, -50f, 80f), new Vector3(0.2f, 0.2f, 0.2f), false);         // machine inside: no floor
            m.AddComponent<MeshRenderer>();
            m.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(Vector3.One);
            m.SetActive(true);
            Module = am.ArModuleData!;
            var f = new SceneObject("Room Fit");
            // The controller too is activated only after its material and list are set.
            f.SetActive(false);
            Fit = f.AddComponent<RoomFitController>();
            Fit.warningMaterial = warning;
            Fit.modules = Modules;
            f.SetActive(true);
            // Added after the controller has started, so it must find modules that arrive later.
            Modules.Add(Module);
        }

        private static void Part(SceneObject module, string name, int layer, Vector3 at, Vector3 size, bool trigger)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.SetParent(module.Transform, false);
            o.Transform.LocalPosition = at;
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
        }

        /// <summary>
        /// Turns the plane so that its local Y axis follows the normal, which makes the size's Y
        /// the wall's thickness. Registering it with PlaneIntersectionController is what makes it a
        /// marked plane.
        /// </summary>
        public static RoomPlane Mark(string name, Vector3 at, Vector3 normal, Vector3 size)
        {
            var o = new SceneObject(name) { Layer = 14 };
            o.Transform.SetPositionAndRotation(at, QuaternionUtil.FromToRotation(Vector3.UnitY, normal));
            o.AddComponent<BoxCollider>().Size = size;
            var p = o.AddComponent<RoomPlane>();
            PlaneIntersectionController.AddToPlanes(o);
            return p;
        }

        /// <summary>
        /// Only writes the pose, on the floor at y = 0; the fit is measured in the next host step.
        /// </summary>
        public void Place(float x, float z, float yaw = 0f) =>
            Module.ModuleTransform.SetPositionAndRotation(new Vector3(x, 0f, z), QuaternionUtil.Euler(0f, yaw, 0f));
    }

    private Stage MakeStage() => new(Assets.Load<Material>("materials/ar-module-warning")!);

    [Fact]
    public void The_check_runs_on_a_move_a_turn_or_a_marked_plane_and_not_in_a_steady_frame()
    {
        var s = MakeStage();
        s.Place(-1.0f, 0f);
        Stage.Mark("Floor", Vector3.Zero, Vector3.UnitY, new Vector3(6f, 0.04f, 5f));
        _host.Step();
        Assert.True(s.Fit.Showing);
        Assert.True(s.Fit.TryGetFit(s.Module, out var fit));
        Assert.Equal(RoomFitState.NoWall, fit.State);
        Assert.Equal("Drum unit mark a wall to measure", s.Fit.PanelText(s.Module));

        Stage.Mark("West wall", West.Point, Vector3.UnitX, new Vector3(2.6f, 0.04f, 5f));
        _host.Step();
        // The baseline for the counts below, taken after the wall has been measured.
        int checks = s.Fit.ChecksRun;
        Assert.True(s.Fit.TryGetFit(s.Module, out fit));
        Assert.Equal((RoomFitState.Clear, 0.845f), (fit.State, MathF.Round(fit.Distance, 3)));
        var look = s.Module.ModuleTransform.SceneObject.GetComponent<ArModuleVisual>()!;
        Assert.False(look.Warning);

        _host.Step(30);
        s.Module.ModuleTransform.SetPositionAndRotation(s.Module.ModuleTransform.Position, s.Module.ModuleTransform.Rotation); // tracking writes the same pose back
        _host.Step(5);
        // Thirty idle frames and a rewritten identical pose add no check, so the controller
        // compares values and does not react to the write itself.
        Assert.Equal(checks, s.Fit.ChecksRun);

        s.Place(-1.5f, 0f); // moved within its clearance: the warning tint, orange lines and figures
        _host.Step();
        Assert.Equal(checks + 1, s.Fit.ChecksRun);
        Assert.True(s.Fit.TryGetFit(s.Module, out fit));
        Assert.Equal((RoomFitState.TooClose, 0.345f), (fit.State, MathF.Round(fit.Distance, 3)));
        Assert.True(look.Warning);
        var renderer = s.Module.ModuleTransform.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Contains(s.Fit.warningMaterial, renderer.SharedMaterials);
        // The panel rounds 0.345 m to two decimals.
        Assert.Equal("Drum unit \u26A0 0.35 m to the wall \u00B7 needs 0.80 m", s.Fit.PanelText(s.Module));
        var footprint = s.Module.ModuleTransform.Find("Room Fit/Footprint")!.SceneObject.GetComponent<LineRenderer>()!;
        Assert.Equal(RoomFitController.TooCloseColor, footprint.Color);
        // the footprint is the module's own solid boxes, not its trigger or the pieces inside it
        Assert.Equal(new[] { -1.155f, 1.155f, -0.508f, 0.508f },
            new[] { footprint.Positions.Min(p => p.X), footprint.Positions.Max(p => p.X), footprint.Positions.Min(p => p.Z), footprint.Positions.Max(p => p.Z) }.Select(v => MathF.Round(v, 3)));

        // The narrow side now reaches 0.5075 m, which leaves -1.5 - 0.5075 + 3 = 0.9925 m, more
        // than the 0.8 m needed.
        s.Place(-1.5f, 0f, 90f); // turned: the narrow side to the wall, clear again
        _host.Step();
        Assert.Equal(checks + 2, s.Fit.ChecksRun);
        Assert.True(s.Fit.TryGetFit(s.Module, out fit));
        Assert.Equal(RoomFitState.Clear, fit.State);
        Assert.False(look.Warning);
        Assert.DoesNotContain(s.Fit.warningMaterial, renderer.SharedMaterials);

        Stage.Mark("North wall", North.Point, -Vector3.UnitZ, new Vector3(6f, 0.04f, 2.6f));
        s.Place(-1.5f, 1.8f, 90f); // a marked plane and a move in one frame: one check
        _host.Step();
        Assert.Equal(checks + 3, s.Fit.ChecksRun);
        Assert.True(s.Fit.TryGetFit(s.Module, out fit));
        // The north wall decides: 2.5 - 1.8 - 1.155 = -0.455 m, against 0.9925 m to the west. The
        // panel text drops the sign and gives the depth.
        Assert.Equal((RoomFitState.CrossesWall, -0.455f, 1), (fit.State, MathF.Round(fit.Distance, 3), fit.Wall));
        Assert.Equal("Drum unit \u26A0 stands 0.46 m into a wall", s.Fit.PanelText(s.Module));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Room_mode_off_takes_the_footprints_the_tint_and_the_panel_away_and_a_removed_module_goes_from_the_list()
    {
        var s = MakeStage();
        // The unit reaches x = -3.155, so it stands in the wall and there is a tint to take away.
        s.Place(-2.0f, 0f);
        Stage.Mark("West wall", West.Point, Vector3.UnitX, new Vector3(2.6f, 0.04f, 5f));
        _host.Step();
        var look = s.Module.ModuleTransform.SceneObject.GetComponent<ArModuleVisual>()!;
        var visual = s.Module.ModuleTransform.Find("Room Fit")!.SceneObject;
        Assert.True(look.Warning && visual.ActiveSelf && s.Fit.PanelCanvas!.Enabled);

        s.RoomSwitch.Toggle();
        _host.Step();
        Assert.False(look.Warning || visual.ActiveSelf || s.Fit.PanelCanvas.Enabled || s.Fit.Showing);
        int checks = s.Fit.ChecksRun;
        // Moved while room mode is off: the count must stay, yet the new pose must be measured
        // once the mode returns, giving -1.0 - 1.155 + 3 = 0.845 m.
        s.Place(-1.0f, 0f);
        _host.Step(3);
        Assert.Equal(checks, s.Fit.ChecksRun); // room mode off: nothing is checked

        s.RoomSwitch.Toggle();
        _host.Step();
        Assert.True(visual.ActiveSelf && s.Fit.PanelCanvas.Enabled);
        Assert.True(s.Fit.TryGetFit(s.Module, out var fit));
        Assert.Equal(0.845f, fit.Distance, 3);

        // The module stays in the Modules list; being inactive is enough for the controller to
        // drop its fit and its panel line.
        s.Module.ModuleTransform.SceneObject.SetActive(false); // removed
        _host.Step();
        Assert.False(s.Fit.TryGetFit(s.Module, out _));
        Assert.Equal("", s.Fit.PanelText(s.Module));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(1000f)]
    public void A_service_clearance_that_is_no_distance_is_reported_and_the_default_is_used(float bad)
    {
        // NaN is its own case because every ordering comparison with it is false, so a plain range
        // test can let it through.
        var m = new SceneObject("Odd Module");
        m.SetActive(false);
        var am = m.AddComponent<ArModule>();
        am.setDataAutomatic = true;
        // Set before activation, when the module's data is made from it.
        am.serviceClearance = bad;
        m.SetActive(true);
        Assert.Equal(ArModuleData.DefaultServiceClearance, am.ArModuleData!.ServiceClearance);
        Assert.Contains(_logs.Messages(LogLevel.Warning), l => l.Contains("'Odd Module'") && l.Contains("service clearance"));
    }
}
