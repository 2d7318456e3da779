using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.viewer;

public class TouchCameraTests : ViewerFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>One real finger: lands (a frame that never moves), then moves by dx in the next frame.</summary>
    private void Swipe(float dx, float x = 640, float y = 360)
    {
        Host.Input.TouchDown(0, x, y); Host.Step();
        Host.Input.TouchMove(0, x + dx, y); Host.Step();
    }

    private void Lift() { Host.Input.TouchUp(0); Host.Input.TouchUp(1); Host.Input.TouchUp(2); Host.Step(2); }

    public static TheoryData<float, float, float, float> OrbitSteps => new()
    {
        // heading, dx (px), expected input, expected heading after the frame (limits 20..340, speed 1, 60 fps)
        { 25, -600, 0, 25 },       // 25 - 10 = 15 leaves the allowed range: refused
        { 25, -180, -3, 22 },      // 25 - 3 = 22 inside: passed as input
        { 330, 900, 0, 330 },      // 330 + 15 = 345: refused
        { 180, 300, 5, 185 },
    };

    [Theory]
    [MemberData(nameof(OrbitSteps))]
    public void OneFinger_OnAnOrbitCamera_StepsOnlyInsideItsLimits(float heading, float dx, float input, float after)
    {
        LoadViewer();
        Touch.speed = 1f;
        MainCam.XAxis.Value = heading; Touch.lastFramefloat = heading;
        Host.Input.TouchDown(0, 640, 360); Host.Step();
        Assert.Equal(heading, MainCam.XAxis.Value, 3);                     // the first frame of a touch never moves
        Host.Input.TouchMove(0, 640 + dx, 360); Host.Step();
        Assert.Equal(input, MainCam.XAxis.InputValue, 3);
        Assert.Equal(after, MainCam.XAxis.Value, 2);
    }

    public static TheoryData<float, float, bool, float> LimitChecks => new()
    {
        // heading, last accepted, inverted, heading after the check (limits 20..340)
        { 19, 25, false, 20 },     // left the range from inside: back on the edge
        { 19, 350, false, 19 },    // arrived from the far side (wrapped): accepted
        { 341, 300, false, 340 },
        { 100, 0, true, 20 },      // inverted: the band 20..340 is forbidden, nearer edge
        { 200, 0, true, 340 },
        { 180, 0, true, 20 },      // the middle goes to the lower edge
        { 10, 0, true, 10 },
        { 350, 0, true, 350 },
    };

    [Theory]
    [MemberData(nameof(LimitChecks))]
    public void HeadingsOutsideTheLimits_AreCorrected_EveryFrame(float heading, float last, bool inverted, float expected)
    {
        LoadViewer();
        Touch.invertRange = inverted;
        MainCam.XAxis.Value = heading; Touch.lastFramefloat = last;
        Host.Step();
        Assert.Equal(expected, MainCam.XAxis.Value, 3);
    }

    [Fact]
    public void OneFinger_IsIgnoredWhileAUiObjectIsSelected_AndAfterThreeFingers()
    {
        LoadViewer();
        Touch.speed = 1f;
        // (a press elsewhere clears the selection in the UI step, so it is set again before every frame)
        void Selected() => EventSystem.Current!.SetSelectedObject(Touch.SceneObject);
        Host.Input.TouchDown(0, 640, 360); Selected(); Host.Step();
        Host.Input.TouchMove(0, 760, 360); Selected(); Host.Step();
        Host.Input.TouchMove(0, 900, 360); Selected(); Host.Step();
        Assert.Equal(180f, MainCam.XAxis.Value, 3);
        Lift();
        EventSystem.Current!.SetSelectedObject(null);
        Host.Input.TouchDown(0, 400, 300); Host.Input.TouchDown(1, 600, 300); Host.Input.TouchDown(2, 800, 300); Host.Step();
        Host.Input.TouchMove(0, 300, 300); Host.Input.TouchMove(1, 700, 300); Host.Step();
        Assert.Equal((180f, 0.5f), (MainCam.XAxis.Value, MainCam.YAxis.Value));   // three fingers move nothing
        Host.Input.TouchUp(1); Host.Input.TouchUp(2); Host.Step();                 // the lifted fingers' last frame
        Host.Input.TouchMove(0, 360, 300); Host.Step();
        Assert.Equal(0f, MainCam.XAxis.InputValue);                                // the next one-finger frame is skipped
        Host.Input.TouchMove(0, 420, 300); Host.Step();
        Assert.Equal(1f, MainCam.XAxis.InputValue, 3);
    }

    [Fact]
    public void Pinch_MovesTheOrbitYAxis_AndTheDollySideways_WithOppositeSigns()
    {
        LoadViewer();
        Host.Input.TouchDown(0, 550, 300); Host.Input.TouchDown(1, 650, 300); Host.Step(1, 0.02f);
        Host.Input.TouchMove(0, 500, 300); Host.Input.TouchMove(1, 700, 300); Host.Step(1, 0.02f);  // spread by 100 px
        Assert.Equal(0.5f + 100 * 0.02f * 0.02f, MainCam.YAxis.Value, 4);                           // spreading raises Y
        Lift();

        Vm.ChangeViewTo("Flexibility");
        Host.Input.TouchDown(0, 550, 300); Host.Input.TouchDown(1, 650, 300); Host.Step(1, 0.02f);
        Host.Input.TouchMove(0, 500, 300); Host.Input.TouchMove(1, 700, 300); Host.Step(1, 0.02f);
        Assert.Equal(2f, FlexCam.Body!.PathOffset.X, 3);                                            // (100 x 0.02 x 1), not negated... as specified: +2
        for (int i = 0; i < 5; i++) { Host.Input.TouchMove(0, 400 - 100 * i, 300); Host.Input.TouchMove(1, 800 + 100 * i, 300); Host.Step(1, 0.02f); }
        Assert.Equal(5f, FlexCam.Body!.PathOffset.X, 3);                                            // kept inside the camera's offset limits
        Lift();
        // A dolly camera without its extra settings uses the default limits instead of failing.
        EngineObject.DestroyImmediate(FlexCam.GetComponent<DollyAdditionalVariables>()!);
        Host.Input.TouchDown(0, 100, 300); Host.Input.TouchDown(1, 1100, 300); Host.Step(1, 0.02f);
        Host.Input.TouchMove(0, 620, 300); Host.Input.TouchMove(1, 640, 300); Host.Step(1, 0.05f);
        Assert.Equal(-5f, FlexCam.Body!.PathOffset.X, 3);
        Assert.Equal(0, ErrorCount);
    }

    [Fact]
    public void OneFinger_OnTheDolly_TravelsAgainstTheFinger_AndStaysOnThePath()
    {
        LoadViewer();
        Vm.ChangeViewTo("Flexibility");
        FlexCam.Body!.PathPosition = 2f;
        Swipe(-120);                                   // left: forward along the path, 120 x t x 1 / 4
        Assert.Equal(2f + 120 * Frame / 4f, FlexCam.Body.PathPosition, 3);
        Host.Input.TouchMove(0, -200000, 360); Host.Step();
        Assert.Equal(4f, FlexCam.Body.PathPosition);
        Host.Input.TouchMove(0, 200000, 360); Host.Step();
        Assert.Equal(0f, FlexCam.Body.PathPosition);
    }

    [Fact]
    public void AFlick_GlidesAndSettles_ButNeverPastTheOrbitLimits()
    {
        LoadViewer();
        MainCam.XAxis.DecelerationTime = 0.3f;
        Touch.speed = 18f;
        Host.Input.TouchDown(0, 100, 360); Host.Step();
        for (int i = 1; i <= 12; i++) { Host.Input.TouchMove(0, 100 + 10 * i, 360); Host.Step(); }
        Host.Input.TouchUp(0); Host.Step();
        float released = MainCam.XAxis.Value;
        Host.Step(10);
        Assert.True(MainCam.XAxis.Value > released + 2f, "the heading glides on after the finger lifts");
        Host.Step(240);
        Assert.False(MainCam.XAxis.IsGliding);

        MainCam.XAxis.Value = 330; Touch.lastFramefloat = 330;
        Host.Input.TouchDown(0, 100, 360); Host.Step();
        for (int i = 1; i <= 6; i++) { Host.Input.TouchMove(0, 100 + 10 * i, 360); Host.Step(); }
        Host.Input.TouchUp(0);
        for (int i = 0; i < 120; i++) { Host.Step(); Assert.True(MainCam.XAxis.Value <= 340.001f, $"glided past the limit: {MainCam.XAxis.Value}"); }
    }

    [Fact]
    public void AGestureThatBeginsOnTheUi_BelongsToTheUi()
    {
        LoadViewer();
        Touch.speed = 1f;
        var canvas = UiFactory.CreateCanvas("Panel Canvas", new Vector2(1280, 720));
        var panel = UiFactory.CreatePanel("Panel", canvas.Transform, Color.Gray);
        UiFactory.Rect(panel.SceneObject).Set(new(0, 0), new(0.25f, 1), new(0, 0), Vector2.Zero, Vector2.Zero);
        Host.Step();
        Swipe(200, x: 100);                            // starts on the panel
        Host.Input.TouchMove(0, 700, 360); Host.Step();
        Assert.Equal(180f, MainCam.XAxis.Value, 3);
        Lift();
        Host.Input.Scroll(3); Host.Input.MoveMouse(100, 360); Host.Step(5);  // the wheel over the panel does not zoom
        Assert.Equal(0.5f, MainCam.YAxis.Value, 3);
    }
}
