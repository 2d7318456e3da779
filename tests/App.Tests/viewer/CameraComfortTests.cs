/*
 * Drives the viewer's main camera through simulated input and checks what the pan offset, the
 * heading and the zoom axis become. Tests load the viewer, feed pointer, wheel or key events to
 * the host and step frames, because input takes effect only when a frame runs. They share the
 * camera, touch handler and view manager that the fixture provides, and read the result from those
 * objects. The last test needs no viewer and checks the names and stepping order of the views
 * directly.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class CameraComfortTests : ViewerFixture
{
    /// <summary>
    /// Spreads the move over equal steps with one frame after each, so the camera sees a drag and
    /// not a jump: 200 px in 10 frames is 20 px a frame. Press and release get a frame of their
    /// own.
    /// </summary>
    private void MouseDrag(int button, Vector2 from, Vector2 by, int frames = 10)
    {
        Host.PointerDown(from.X, from.Y, button); Host.Step();
        for (int i = 1; i <= frames; i++) { Host.PointerMove(from.X + by.X * i / frames, from.Y + by.Y * i / frames); Host.Step(); }
        Host.PointerUp(button); Host.Step();
    }

    [Fact]
    public void ShiftDragAndMiddleDrag_Pan_WithoutOrbiting_AndThePanStaysNearTheMachine()
    {
        LoadViewer();
        Host.Input.KeyDown(KeyCode.LeftShift);
        MouseDrag(0, new Vector2(640, 360), new Vector2(200, 0));
        Host.Input.KeyUp(KeyCode.LeftShift);
        Assert.Equal(180f, MainCam.XAxis.Value, 3);                       // no orbit
        Assert.True(MainCam.PanOffset.X < -1f, $"dragging right moves the target left ({MainCam.PanOffset})");
        var afterShift = MainCam.PanOffset;
        MouseDrag(2, new Vector2(640, 360), new Vector2(0, -150));
        Assert.True(MainCam.PanOffset.Y > afterShift.Y + 0.5f, "dragging down moves the target up");
        // 5000 px in 30 frames is about 167 px a frame, meant to run into the pan limit; the small
        // tolerance allows for float rounding.
        MouseDrag(2, new Vector2(640, 360), new Vector2(-5000, 0), frames: 30);
        Assert.True(MainCam.PanOffset.Length() <= Touch.maxPanDistance + 1e-3f);
    }

    [Fact]
    public void TheWheel_ZoomsTowardsThePointer()
    {
        LoadViewer();
        Touch.invertPinch = true; Touch.zoomSpeedTouch = 0.3f;             // as the viewer ships: spreading (wheel up) comes closer
        Host.PointerMove(1000, 360);
        for (int i = 0; i < 6; i++) { Host.Input.Scroll(1); Host.Step(); }
        // The extra frames let the zoom travel on before it is measured.
        Host.Step(20);
        Assert.True(MainCam.YAxis.Value < 0.45f, $"wheel up zooms in ({MainCam.YAxis.Value})");
        Assert.True(MainCam.PanOffset.X > 0.05f, $"towards the pointer on the right ({MainCam.PanOffset})");
    }

    [Fact]
    public void ADoubleClickOnAPart_FramesIt_AndHome_ResetsTheView()
    {
        LoadViewer();
        var machine = new SceneObject("Machine");
        var cabinet = new SceneObject("Cabinet", new Vector3(3, 1, 0));
        cabinet.Transform.SetParent(machine.Transform);
        cabinet.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(1, 2, 1));
        cabinet.AddComponent<MeshRenderer>().SharedMaterial = PartOriginal;
        Part.Transform.SetParent(machine.Transform);
        Touch.frameableRoot = machine.Transform;
        Host.Step();
        // The click position is projected from a point half a unit in front of the cabinet's
        // centre, so it follows the camera instead of relying on fixed pixels.
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(3, 1, -0.5f));
        Assert.Same(cabinet, Touch.PartUnder(new Vector2(s.X, s.Y)));
        // Both clicks hit the same spot with no waiting between them, so that they count as one
        // double click.
        Host.Click(s.X, s.Y); Host.Click(s.X, s.Y);
        Assert.True(Touch.IsFocusing);
        Host.RunFor(1f);
        Assert.False(Touch.IsFocusing);
        Assert.True(Vector3.Distance(MainCam.Target, new Vector3(3, 1, 0)) < 0.05f, $"the target is the cabinet's centre ({MainCam.Target})");

        Host.PressKey(KeyCode.Home);
        Host.RunFor(1f);
        Assert.Equal(Vector3.Zero, MainCam.PanOffset);
        Assert.Equal((180f, 0.5f), (MainCam.XAxis.Value, MainCam.YAxis.Value));
    }

    [Fact]
    public void Keys_OrbitZoomAndStepThroughTheViews()
    {
        LoadViewer();
        Host.Input.KeyDown(KeyCode.RightArrow); Host.RunFor(1f); Host.Input.KeyUp(KeyCode.RightArrow); Host.Step();
        Assert.InRange(MainCam.XAxis.Value, 180f + 70f, 180f + 80f);     // about 75 degrees a second
        // At 75 degrees a second two more seconds would lead from 255 to 405, so only the upper
        // limit of 340 can explain the result.
        Host.Input.KeyDown(KeyCode.RightArrow); Host.RunFor(2f); Host.Input.KeyUp(KeyCode.RightArrow); Host.Step();
        Assert.InRange(MainCam.XAxis.Value, 338f, 340f);                 // the orbit limits hold for keys too
        float y = MainCam.YAxis.Value;
        Host.Input.KeyDown(KeyCode.Equals); Host.RunFor(0.25f); Host.Input.KeyUp(KeyCode.Equals); Host.Step();
        Assert.True(MainCam.YAxis.Value > y, "'+' moves Y the way spreading two fingers does");

        Host.PressKey(KeyCode.PageDown);
        Assert.Equal(ViewStatus.Flexibility, Vm.currentView);
        // The first press goes back from Flexibility to Main, the second goes past the start of
        // the order.
        Host.PressKey(KeyCode.PageUp); Host.PressKey(KeyCode.PageUp);
        Assert.Equal(ViewStatus.KorvelaDrumDuo, Vm.currentView);          // wraps round
        Vm.ChangeViewTo("OverlayFlexibility");
        Host.PressKey(KeyCode.PageDown);                                  // from an overlay: from the view it details
        Assert.Equal(ViewStatus.Efficiency, Vm.currentView);
    }

    [Fact]
    public void ViewNames_AreForPeople()
    {
        Assert.Equal("Maintenance-free", ViewNames.Display(ViewStatus.MaintenanceFree));
        Assert.Equal("Overview", ViewNames.Display(ViewStatus.Main));
        foreach (var v in Enum.GetValues<ViewStatus>())
            if (v != ViewStatus.None) Assert.DoesNotContain("_", ViewNames.Display(v));
        // With no current view, stepping forward begins at Main. In the next check the overlay has
        // no place of its own in the order, so the second argument, Efficiency, is where the step
        // starts.
        Assert.Equal(ViewStatus.Main, ViewNames.Step(ViewStatus.None, ViewStatus.None, +1));
        Assert.Equal(ViewStatus.Reliability, ViewNames.Step(ViewStatus.Info_Overlay, ViewStatus.Efficiency, +1));
    }
}
