/*
 * Drives a simulated AR device inside a room and checks two things: how tracking is lost and
 * regained, and how keys and mouse move the device. The tests steer the rig by paths, poses and
 * input, then step its host, and nothing is checked until those frames have run. The outcome is
 * read from the static ArSession, from the listener counts and from the guidance display, so the
 * rig has to exist before the session means anything. The loss test is one long sequence in which
 * each stage starts from the state the previous one left.
 */
using Xunit;
using System.Numerics;
using Showroom.Engine.Ar;

namespace Showroom.Engine.Tests.Ar;

public sealed class ArTrackingReasonTests
{
    /// <summary>
    /// Names the way a case provokes the loss, not the reason expected: FastMotion and FastTurn
    /// both end in ExcessiveMotion.
    /// </summary>
    public enum Trouble { FastMotion, FastTurn, DarknessKey, Featureless }

    [Theory]
    [InlineData(Trouble.FastMotion, NotTrackingReason.ExcessiveMotion)]
    [InlineData(Trouble.FastTurn, NotTrackingReason.ExcessiveMotion)]
    [InlineData(Trouble.DarknessKey, NotTrackingReason.InsufficientLight)]
    [InlineData(Trouble.Featureless, NotTrackingReason.InsufficientFeatures)]
    public void Trouble_loses_tracking_with_its_reason_and_tracking_comes_back_through_relocalizing(Trouble trouble, NotTrackingReason reason)
    {
        using var rig = new ArRig();
        var display = new SceneObject("reason").AddComponent<ArTrackingReasonDisplay>();
        var events = new SceneObject("events").AddComponent<ArTrackingEvents>();
        // The listeners are attached before the first frame runs, so the first time tracking is
        // gained counts as a find. That is why the sequence ends at one loss but two finds.
        int lost = 0, found = 0;
        events.onTrackingLost.AddListener(() => lost++);
        events.onTrackingFound.AddListener(() => found++);
        rig.LookAtFloor();
        rig.RunUntilTracking();
        rig.Host.Step();
        Assert.Equal(1, found);
        Assert.False(display.Visible);

        switch (trouble)
        {
            case Trouble.FastMotion:
                // The path covers 4 m in one second. The run below stops at 0.8 s, while the
                // device is still moving, because the reason is only checked while the trouble
                // lasts.
                rig.Ar.PlayPath(new ArCameraPath().Add(0, new Vector3(-2, 1.4f, -0.3f), 180, 60).Add(1, new Vector3(2, 1.4f, -0.3f), 180, 60));
                rig.Host.RunFor(0.8f);
                break;
            case Trouble.FastTurn:
                // The position stays put while the yaw goes from 180 to 540 degrees, a full turn
                // in one second, so only rotation can be the cause.
                rig.Ar.PlayPath(new ArCameraPath().Add(0, new Vector3(0, 1.4f, -0.3f), 180, 60).Add(1, new Vector3(0, 1.4f, -0.3f), 540, 60));
                rig.Host.RunFor(0.8f);
                break;
            case Trouble.DarknessKey:
                rig.Host.PressKey(KeyCode.L);
                Assert.True(rig.Ar.LightDimmed);
                rig.Host.RunFor(0.5f);
                break;
            case Trouble.Featureless:
                // Close to the plain east wall, looking straight at it.
                rig.Ar.SetDevicePose(new Vector3(2.6f, 1.3f, 0f), 90f, 0f);
                rig.Host.RunFor(0.8f);
                break;
        }
        // Losing tracking puts the session back to initializing; the reason is what tells the four
        // cases apart.
        Assert.Equal(ArSessionState.SessionInitializing, ArSession.State);
        Assert.Equal(reason, ArSession.NotTrackingReason);
        Assert.Equal(1, lost);
        Assert.True(display.Visible);
        Assert.Equal(ArGuidanceTexts.English(ArGuidanceTexts.ForReason(reason)), display.Text);
        // While lost, the reported camera pose holds although the device moves on.
        var held = rig.Ar.TrackedCameraPose;
        // The device is moved by 0.1 m and turned as well, but tracking is still lost, so the
        // tracked position must equal the one saved before the move.
        rig.Ar.SetDevicePose(rig.Ar.DevicePose.Position + new Vector3(0.1f, 0, 0), 200f, 50f);
        rig.Host.Step();
        Assert.Equal(held.Position, rig.Ar.TrackedCameraPose.Position);

        // Calm down, light up, look at the floor again.
        rig.Ar.StopPath();
        rig.Ar.LightDimmed = false;
        rig.LookAtFloor();
        // A quarter of a second is enough to leave the trouble's own reason but not to finish
        // relocalizing, so the check falls in between. The display then shows the Init text rather
        // than a text for the old reason.
        rig.Host.RunFor(0.25f);
        Assert.Equal(NotTrackingReason.Relocalizing, ArSession.NotTrackingReason);
        Assert.Equal(ArGuidanceTexts.English(ArGuidanceText.Init), display.Text);
        rig.RunUntilTracking();
        rig.Host.Step();
        Assert.Equal(NotTrackingReason.None, ArSession.NotTrackingReason);
        Assert.Equal((1, 2), (lost, found)); // one loss, then found again
        Assert.False(display.Visible);
    }

    [Fact]
    public void User_keys_move_and_turn_the_device_within_the_speed_limits_and_inside_the_room()
    {
        using var rig = new ArRig();
        // With yaw 0 the device faces +Z, so the distance W covers can be read straight from Z.
        rig.Ar.SetDevicePose(new Vector3(0, 1.4f, 0), 0f, 0f);
        rig.Host.Input.KeyDown(KeyCode.W);
        rig.Host.RunFor(1f);
        rig.Host.Input.KeyUp(KeyCode.W);
        // One second of W gives roughly one metre; the range leaves some room below for getting up
        // to speed.
        Assert.InRange(rig.Ar.DevicePose.Position.Z, 0.9f, 1.05f);
        Assert.True(rig.Ar.DeviceSpeed <= ArSystem.MoveSpeed + 0.01f);

        rig.Host.Input.KeyDown(KeyCode.RightArrow);
        rig.Host.RunFor(1f);
        rig.Host.Input.KeyUp(KeyCode.RightArrow);
        // The yaw started at 0, so after one second it equals the look speed in degrees, give or
        // take 2.
        Assert.InRange(QuaternionUtil.ToEuler(rig.Ar.DevicePose.Rotation).Y, ArSystem.KeyLookSpeed - 2f, ArSystem.KeyLookSpeed + 2f);

        rig.Host.Input.KeyDown(KeyCode.E);
        rig.Host.RunFor(5f);
        rig.Host.Input.KeyUp(KeyCode.E);
        Assert.True(rig.Ar.DevicePose.Position.Y < rig.Ar.Room.WallHeight);

        // Middle-button look (the right button is the twist's second finger): a big mouse jump is capped per frame (two frames of movement here).
        rig.Host.PointerDown(100, 100, 2);
        rig.Host.Step();
        rig.Host.PointerMove(5000, 100);
        rig.Host.Step();
        float yaw = QuaternionUtil.ToEuler(rig.Ar.DevicePose.Rotation).Y;
        // The yaw already stands near KeyLookSpeed from the arrow key. Two frames at 60 per second
        // may add at most 2/60 of MaxMouseLookSpeed, plus half a degree of tolerance, although the
        // pointer jumped 4900 units.
        Assert.InRange(yaw, ArSystem.KeyLookSpeed, ArSystem.KeyLookSpeed + 2 * ArSystem.MaxMouseLookSpeed / 60f + 0.5f);
    }
}
