/*
 * Tests how mouse buttons, Ctrl and the wheel are turned into touches, and how real touches take
 * their place. Pointer, key and touch changes are fed to a headless host, and the following Step
 * turns them into the touches that the static Input class shows for that frame. The order matters:
 * change, Step, then read, because a phase such as Began or Ended lasts for one frame.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.InputTests;

public class TouchEmulationTests
{
    /// <summary>
    /// Gives the touches in their listed order, such as "0:Began 1:Began", so one comparison checks
    /// count, ids, order and phases. No touches give an empty string.
    /// </summary>
    private static string Phases() => string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void Left_button_is_touch_zero_through_press_move_hold_and_release()
    {
        using var host = new HeadlessHost();
        host.PointerDown(100, 100); host.Step();
        Assert.Equal("0:Began", Phases());
        host.PointerMove(110, 105); host.Step();
        Assert.Equal("0:Moved", Phases());
        // The move since the last frame: (110 - 100, 105 - 100).
        Assert.Equal(new Vector2(10, 5), Input.GetTouch(0).DeltaPosition);
        host.Step();
        Assert.Equal("0:Stationary", Phases());
        host.PointerUp(); host.Step();
        Assert.Equal("0:Ended", Phases()); // still listed in its Ended frame
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Right_button_or_ctrl_adds_a_mirrored_second_finger()
    {
        using var host = new HeadlessHost();
        host.PointerDown(400, 300, button: 1); host.Step();
        Assert.Equal("0:Began 1:Began", Phases());
        host.PointerMove(450, 320); host.Step();
        Assert.Equal("0:Moved 1:Moved", Phases());
        // The pointer went (50, 20) away from the press at (400, 300), so the second finger goes
        // as far the other way: 400 - 50 = 350 and 300 - 20 = 280.
        Assert.Equal(new Vector2(350, 280), Input.GetTouch(1).Position); // mirrored around the press point
        host.PointerUp(1); host.Step();
        Assert.Equal("0:Ended 1:Ended", Phases());

        // Ctrl with the left button: the second finger joins and leaves with the modifier.
        host.Step();
        host.PointerDown(200, 200); host.Step();
        host.Input.KeyDown(KeyCode.LeftControl); host.Step();
        Assert.Equal("0:Stationary 1:Began", Phases());
        host.PointerMove(220, 200); host.Step();
        // The mirror centre is the press point (200, 200), even though Ctrl came later: 200 - 20 =
        // 180.
        Assert.Equal(new Vector2(180, 200), Input.GetTouch(1).Position);
        host.Input.KeyUp(KeyCode.LeftControl); host.Step();
        // Only the second finger ends with Ctrl; the left button is still down, so finger 0 goes
        // on without a new Began.
        Assert.Equal("0:Stationary 1:Ended", Phases());
        host.Step();
        Assert.Equal("0:Stationary", Phases());
    }

    [Fact]
    public void Wheel_pinches_two_fingers_apart_and_lifts_them_after_a_pause()
    {
        using var host = new HeadlessHost();
        host.PointerMove(640, 360);
        host.Input.Scroll(1); host.Step();
        Assert.Equal("0:Began 1:Began", Phases());
        float d0 = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
        host.Step();
        // One scroll keeps working after its first frame: the fingers touch down, then spread in
        // the next frame with no further input.
        Assert.Equal("0:Moved 1:Moved", Phases());
        Assert.True(Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position) > d0);
        // each finger's delta is its real move this frame (one wheel step apart), so pinch readers see the true spread
        Assert.Equal(new Vector2(-InputSystem.WheelPinchStep, 0), Input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(InputSystem.WheelPinchStep, 0), Input.GetTouch(1).DeltaPosition);
        // Half a second covers both the pause after the last wheel turn and the frame in which the
        // lifted fingers are still listed as Ended.
        host.RunFor(0.5f);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Real_touches_replace_emulation_and_end_when_all_lift()
    {
        using var host = new HeadlessHost();
        host.Input.TouchDown(5, 10, 10); host.Input.TouchDown(6, 20, 20); host.Step();
        // Real touches keep their own ids 5 and 6, with no emulated finger 0 or 1 beside them.
        Assert.Equal("5:Began 6:Began", Phases());
        host.Input.TouchUp(5); host.Input.TouchUp(6); host.Step();
        Assert.Equal("5:Ended 6:Ended", Phases());
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }
}
