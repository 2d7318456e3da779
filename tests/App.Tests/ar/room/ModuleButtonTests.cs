/*
 * Exercises module buttons in three settings: the shipped scene with a placed module, hand-built
 * canvases, and the debug dropdown that picks the anchor strategy. The scene tests load AR, wait
 * for a placement goal, place a module and step a frame before they read its buttons. Positions
 * are compared in screen pixels, by projecting world corners and points through the main camera.
 * Hotspot visibility and the debug switch are static state shared between tests, so the tests that
 * change them also put them back.
 */
using System.Numerics;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.Core.AnchorCreation;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ar.room;

/// <summary>The module buttons in the shipped AR scene: hotspot tags following their module, the hotspot switch, the strategy dropdown.</summary>
public sealed class ModuleButtonTests : ArStageTest
{
    /// <summary>
    /// Projects the four world corners of the button's graphics and takes their bounding box in
    /// pixels, so the result also holds for a tag on a world canvas. It needs a main camera and the
    /// corners in front of it.
    /// </summary>
    private static Rect ScreenRect(ArButtonBase b)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)b.buttonGrafics!.Transform).GetWorldCorners(c);
        // The extremes are seeded the wrong way round so that the first corner replaces both.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in c) { var s = Camera.Main!.WorldToScreenPoint(p); min = Vector2.Min(min, new(s.X, s.Y)); max = Vector2.Max(max, new(s.X, s.Y)); }
        return Rect.MinMax(min, max);
    }

    /// <summary>The tag stands on its point: centred above it, its foot on it.</summary>
    private void AssertOnPoint(ModuleHotspotButton b)
    {
        // The checks allow 2 pixels either way. The foot is compared with the smaller Y, because
        // screen Y grows upwards here.
        var point = Screen(b.worldPositionButton!.Position);
        var r = ScreenRect(b);
        Assert.InRange(point.X, r.Center.X - 2f, r.Center.X + 2f);
        Assert.InRange(point.Y, r.Min.Y - 2f, r.Min.Y + 2f);
    }

    [Fact]
    public void Hotspot_tags_follow_their_module_in_the_camera_image_at_a_steady_size()
    {
        LoadAr();
        WaitForGoal();
        var module = PlaceModule0();
        // The buttons are read after one more frame, once the module has been placed.
        _host.Step();
        var host = module.ModuleTransform.SceneObject.GetComponent<ModuleButtonsHost>()!;
        Assert.Equal(new[] { "Feed hopper", "Twin drums" }, host.Buttons.Select(b => b.worldPositionButton!.SceneObject.GetComponent<ModuleHotspot>()!.title));
        var drums = host.Buttons[1];
        Assert.True(drums.isWorldCanvas);
        Assert.Same(module, drums.arModule);
        AssertOnPoint(drums);
        float height = ScreenRect(drums).Height;
        // The tag is 44 units high on a 720-unit reference, so it scales with the screen: at a
        // height of 1440 pixels it would be 88. Precision 0 compares whole pixels.
        Assert.Equal(44f * Showroom.Engine.Screen.Height / 720f, height, 0);

        // the module moves (a drag would do the same): after the next camera frame the tag is on its point again
        module.ModuleTransform.Position += new Vector3(-0.6f, 0f, 0.4f);
        _host.Step();
        AssertOnPoint(drums);
        // the device steps back: same place on the module, same size on the screen
        _ar.SetDevicePose(FloorViewPosition + new Vector3(0.8f, 0.2f, -0.6f), FloorViewYaw, FloorViewPitch);
        _host.Step(3);
        AssertOnPoint(drums);
        Assert.Equal(height, ScreenRect(drums).Height, 0);

        // the device turns away: the point is behind the camera, the tag hides instead of showing mirrored
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw + 180f, 0f);
        _host.Step(3);
        Assert.True(drums.PointBehindCamera);
        Assert.Equal(0f, drums.buttonT!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, FloorViewPitch);
        _host.Step(3);
        Assert.False(drums.PointBehindCamera);
        Assert.Equal(1f, drums.buttonT!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        // a press opens its text, another closes it (the marker hint, which covers it here, closed first)
        ClickUi(EngineObject.FindFirstObjectByType<MarkerHintHost>()!.CloseButton!);
        Press(drums);
        Assert.True(drums.Expanded);
        Press(drums);
        Assert.False(drums.Expanded);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The rectangle is measured anew for each press because the tag follows its point, and the
    /// step afterwards lets the click take effect before the caller looks.
    /// </summary>
    private void Press(ArButtonBase b)
    {
        var c = ScreenRect(b).Center;
        _host.Click(c.X, c.Y);
        _host.Step();
    }

    [Fact]
    public void The_hotspot_switch_hides_and_shows_every_tag()
    {
        LoadAr();
        WaitForGoal();
        var module = PlaneAndPlace();
        var tags = module.ModuleTransform.SceneObject.GetComponent<ModuleButtonsHost>()!.Buttons;
        var toggle = EngineObject.FindFirstObjectByType<RoomModeHost>()!.HotspotSwitch!;
        var heard = new List<bool>();
        Action<bool> listen = heard.Add;
        // The event is static, so the finally block must take the listener off again or it would
        // go on hearing changes made by later tests.
        HideHotspotButton.onHotspotVisibleChange += listen;
        try
        {
            // The test relies on starting with the tags visible; its second click returns the
            // static flag to that state.
            Assert.False(HideHotspotButton.hsHidden);
            ClickUi(toggle);
            Assert.True(HideHotspotButton.hsHidden);
            Assert.True(toggle.inActiveIcon!.ActiveSelf && !toggle.activeIcon!.ActiveSelf);
            Assert.All(tags, t => Assert.False(t.buttonGrafics!.ActiveInHierarchy));
            // a tag made while they are hidden starts hidden
            Assert.False(EngineObject.Instantiate(tags[0].SceneObject, tags[0].Transform.Parent).GetComponent<ModuleHotspotButton>()!.buttonGrafics!.ActiveSelf);
            ClickUi(toggle);
            Assert.False(HideHotspotButton.hsHidden);
            Assert.All(tags, t => Assert.True(t.buttonGrafics!.ActiveInHierarchy));
            // The event carries visibility, the opposite of hsHidden: false on hiding, then true
            // on showing.
            Assert.Equal(new[] { false, true }, heard);
        }
        finally { HideHotspotButton.onHotspotVisibleChange -= listen; }
    }

    private ArModuleData PlaneAndPlace()
    {
        var m = PlaceModule0();
        _host.Step();
        return m;
    }

    [Fact]
    public void On_a_screen_canvas_a_button_sits_on_its_point_s_screen_position_and_a_world_offset_follows_the_point_s_axes()
    {
        LoadAr();
        _host.Step();
        var cam = Camera.Main!;
        var point = new SceneObject("Point").Transform;
        // Two metres ahead and a little off centre, so that a button left at the middle of the
        // screen would fail.
        point.Position = cam.Transform.Position + cam.Transform.Forward * 2f + new Vector3(0.3f, -0.2f, 0f);

        var screen = MakeButton(RenderMode.ScreenSpaceOverlay, point);
        // Called directly, so the position is checked without waiting for a frame.
        screen.FollowPoint();
        var expected = cam.WorldToScreenPoint(point.Position);
        Assert.Equal(new Vector2(expected.X, expected.Y), new Vector2(screen.buttonT!.Position.X, screen.buttonT.Position.Y));
        // inactive graphics: it stays where it is
        screen.buttonGrafics!.SetActive(false);
        point.Position += cam.Transform.Right * 0.5f;
        screen.FollowPoint();
        Assert.Equal(expected.X, screen.buttonT.Position.X, 3);

        // on a world canvas, (0, 0.2, 0) is 0.2 m along the point's own up, whatever the point's turn
        var world = MakeButton(RenderMode.WorldSpace, point);
        world.localOffset = new Vector3(0f, 0.2f, 0f);
        // A quarter turn about Z lays the point's up along the world's X axis, so an offset
        // wrongly applied along world Y would miss by far more than the tolerance.
        point.Rotation = QuaternionUtil.Euler(0f, 0f, 90f);
        world.FollowPoint();
        Assert.True(Vector3.Distance(point.Position + point.Up * 0.2f, world.buttonT!.Position) < 1e-4f);
        // and it is turned parallel to the camera image
        Assert.True(Vector3.Dot(world.buttonT.Forward, cam.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// The smallest concrete button: it counts clicks, which lets MakeButton prove that the engine
    /// button reaches Clicked.
    /// </summary>
    private sealed class PressCounter : ArButtonBase
    {
        public int presses;
        public override void Clicked() => presses++;
    }

    /// <summary>
    /// Builds a canvas of the given mode with one button, and checks what the component works out
    /// for itself (canvas kind, reference resolution, click wiring) before handing it over.
    /// </summary>
    private PressCounter MakeButton(RenderMode mode, Transform point)
    {
        var root = new SceneObject("Button Root " + mode);
        var canvasObj = UiFactory.CreateObject("Canvas", root.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvasObj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var b = UiFactory.CreateButton("Button", canvasObj.Transform, "go", DemoCanvas.Accent);
        // Inactive while the component is added and its fields are set, so that it starts up with
        // the button, graphics, point and camera in place.
        b.SceneObject.SetActive(false);
        var pc = b.SceneObject.AddComponent<PressCounter>();
        pc.button = b;
        pc.buttonGrafics = b.Transform.GetChild(0).SceneObject;
        pc.SetWorldPosition = point;
        pc.SetCam = Camera.Main;
        b.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(mode == RenderMode.WorldSpace, pc.isWorldCanvas);
        Assert.Equal(new Vector2(1280, 720), pc.canvasResolution);
        b.Press();
        Assert.Equal(1, pc.presses);
        return pc;
    }

    [Fact]
    public void The_strategy_dropdown_takes_only_strategy_names_and_the_choice_makes_the_next_anchor()
    {
        // Switched on before the scene loads, since the developer row is built with it; the
        // finally block resets this static switch for the other tests.
        Application.DebugMode = true;
        try
        {
            LoadAr();
            WaitForGoal();
            var logic = EngineObject.FindFirstObjectByType<ArAnchorLogic>()!;
            Assert.Equal(AddAnchorType.Plane, logic.AnchorType);
            Assert.Equal(1, HelpOverlay.DebugRowCount);
            HelpOverlay.SetVisible(true);
            var shipped = EngineObject.FindFirstObjectByType<ArPlacementDebugRow>()!.Built!;
            Assert.Equal(2, shipped.tmpDropdown!.Value); // "Plane", the scene's strategy
            HelpOverlay.SetVisible(false);

            // The first four options are near misses: wrong case, a number, a comma list and a
            // padded name. Lenient .NET enum parsing can accept such strings, so they show that
            // the name must match exactly.
            var o = UiFactory.CreateDropdown("Strategies", UiFactory.CreateCanvas("Debug", new Vector2(1280, 720)).Transform,
                new[] { "plane", "0", "Plane, ArAnchor", " Plane", "ArAnchor", "Plane", "WorldPosition" }, DemoCanvas.Control).SceneObject;
            o.SetActive(false);
            var dd = o.AddComponent<DropDownDebugArPlacement>();
            dd.arAnchorLogic = logic;
            o.SetActive(true);
            Assert.Equal(5, dd.tmpDropdown!.Value); // the first option that is exactly the current name
            // Index 4 is left out because "ArAnchor" is a real strategy name and would change the
            // choice.
            foreach (int notAName in new[] { 0, 1, 2, 3 })
            {
                dd.tmpDropdown.Value = notAName;
                Assert.Equal(AddAnchorType.Plane, logic.AnchorType);
            }
            dd.tmpDropdown.Value = 6;
            Assert.Equal(AddAnchorType.WorldPosition, logic.AnchorType);
            // The static property has to follow the instance's choice as well.
            Assert.Equal(AddAnchorType.WorldPosition, ArAnchorLogic.AnchorStrategyInUse);
            // the next placement is anchored by that strategy: a plain object whose anchor is not tracked
            var placed = PlaceModule0();
            // The anchor is the placed module's parent, so the strategy shows in what the module
            // hangs from.
            var anchor = placed.ModuleTransform.Parent!.SceneObject.GetComponent<Showroom.Engine.Ar.ArAnchor>()!;
            Assert.False(anchor.Enabled);
        }
        finally { Application.DebugMode = false; }
    }

    [Fact]
    public void Without_the_debug_switch_the_help_has_no_developer_section()
    {
        // The debug switch is left off here, the counterpart of the dropdown test: the row
        // component exists in the scene but has built nothing.
        LoadAr();
        Assert.Equal(0, HelpOverlay.DebugRowCount);
        Assert.Null(EngineObject.FindFirstObjectByType<ArPlacementDebugRow>()!.Built);
    }
}
