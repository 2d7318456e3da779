/*
 * Follows the AR session's state from the availability check through installation to tracking,
 * together with camera permission and camera frames. State, NotTrackingReason and StateChanged are
 * static on ArSession, so tests read them there while the rig owns the session component. Some
 * changes happen inside the triggering call and others need frames; the tests assert before or
 * after running the Host accordingly. The rig's States list records each change in order.
 */
using Xunit;
using System.Collections;
using Showroom.Engine.Ar;
using S = Showroom.Engine.Ar.ArSessionState;

namespace Showroom.Engine.Tests.Ar;

public sealed class ArSessionTests
{
    /// <summary>
    /// Each row lists the full sequence of states, not just the last one. Unsupported and
    /// NeedsInstall stop after the check, whereas SlowCheck takes the same path as Supported and
    /// differs in timing alone.
    /// </summary>
    public static TheoryData<ArAvailabilityMode, S[]> AvailabilityPaths => new()
    {
        { ArAvailabilityMode.Supported, new[] { S.CheckingAvailability, S.Ready, S.SessionInitializing, S.SessionTracking } },
        { ArAvailabilityMode.Unsupported, new[] { S.CheckingAvailability, S.Unsupported } },
        { ArAvailabilityMode.NeedsInstall, new[] { S.CheckingAvailability, S.NeedsInstall } },
        { ArAvailabilityMode.SlowCheck, new[] { S.CheckingAvailability, S.Ready, S.SessionInitializing, S.SessionTracking } },
    };

    [Theory]
    [MemberData(nameof(AvailabilityPaths))]
    public void An_enabled_session_runs_the_availability_check_and_follows_the_setting(ArAvailabilityMode mode, S[] expected)
    {
        using var rig = new ArRig(new ArSimulationOptions { Availability = mode });
        rig.LookAtFloor();
        Assert.Equal(S.CheckingAvailability, ArSession.State); // inside AddComponent, synchronously
        rig.Host.RunFor(1f);
        // The app looks after one second: only the slow check is still running then.
        Assert.Equal(mode == ArAvailabilityMode.SlowCheck, ArSession.State == S.CheckingAvailability);
        rig.Host.RunFor(4f);
        // The four further seconds let the slow check end and tracking start. List equality then
        // rejects a missing, repeated or misplaced state.
        Assert.Equal(expected, rig.States);
        Assert.Equal(mode == ArAvailabilityMode.Unsupported ? NotTrackingReason.Unsupported : NotTrackingReason.None, ArSession.NotTrackingReason);
    }

    [Theory]
    [InlineData(false, ArInstallStatus.Success, S.SessionTracking)]
    [InlineData(true, ArInstallStatus.Refused, S.NeedsInstall)]
    public void Install_is_a_waitable_operation_that_ends_ready_or_back_at_needs_install(bool refused, ArInstallStatus status, S final)
    {
        using var rig = new ArRig(new ArSimulationOptions { Availability = ArAvailabilityMode.NeedsInstall, InstallRefused = refused });
        rig.LookAtFloor();
        // Gives the availability check time to end at NeedsInstall, from where the installation
        // starts.
        rig.Host.RunFor(0.5f);
        // The waiter calls Install in OnCreate, which runs inside AddComponent, so the state is
        // already Installing on the next line.
        var waiter = new SceneObject("waiter").AddComponent<InstallWaiter>();
        Assert.Equal(S.Installing, ArSession.State);
        Assert.Same(waiter.Op, ArSession.Install()); // a second request joins the running one
        rig.Host.RunFor(1.0f);
        Assert.False(waiter.Finished);
        // This wait has to cover the rest of the installation and, on success, also the session's
        // own start, since the expected final state is then SessionTracking.
        rig.Host.RunFor(3f);
        Assert.True(waiter.Finished);
        Assert.Equal(status, waiter.Op!.Status);
        Assert.Equal(final, ArSession.State);
    }

    /// <summary>
    /// Waits for an installation as app code would, by yielding the operation from a routine. Op is
    /// set in OnCreate, which comes before OnStart, so the routine has an operation to wait on.
    /// Finished turns true once the operation has ended, whether it succeeded or was refused.
    /// </summary>
    private sealed class InstallWaiter : Behaviour
    {
        public ArInstallOperation? Op;
        public bool Finished;
        protected internal override void OnStart() => StartRoutine(Run());
        protected internal override void OnCreate() => Op = ArSession.Install();
        private IEnumerator Run() { yield return Op; Finished = true; }
    }

    [Fact]
    public void Handlers_read_the_new_state_and_a_throwing_handler_does_not_stop_the_others()
    {
        using var cap = Log.Capture();
        var seen = new List<(S arg, S current)>();
        // Without a session nothing starts the check before the explicit call below, and nothing
        // moves the state on from Ready afterwards. That is why exactly two changes are expected.
        using var rig = new ArRig(session: false);
        Action<ArSessionStateChangedEventArgs> bad = _ => throw new InvalidOperationException("boom");
        Action<ArSessionStateChangedEventArgs> good = e => seen.Add((e.State, ArSession.State));
        // The throwing handler goes first on purpose: if its exception ended the notification, the
        // second handler would see nothing.
        ArSession.StateChanged += bad;
        ArSession.StateChanged += good;
        var op = ArSession.CheckAvailability();
        Assert.False(op.IsDone);
        rig.Host.RunFor(0.5f);
        Assert.True(op.IsDone);
        Assert.Equal(S.Ready, op.Result);
        // Both halves of each pair agree because the state is set before the handlers are called,
        // so a handler may read ArSession.State instead of its argument.
        Assert.Equal(new[] { (S.CheckingAvailability, S.CheckingAvailability), (S.Ready, S.Ready) }, seen);
        Assert.True(cap.Contains(LogLevel.Error, "boom"));
        // A known answer: the check is done at once and the state stays.
        Assert.True(ArSession.CheckAvailability().IsDone);
        ArSession.StateChanged -= bad;
        ArSession.StateChanged -= good;
    }

    [Fact]
    public void Disabling_the_last_session_goes_back_to_ready_and_enabling_starts_again()
    {
        using var rig = new ArRig();
        rig.LookAtFloor();
        rig.RunUntilTracking();
        // Both switches take effect inside the property setter, with no frame in between. Enabling
        // goes straight to SessionInitializing, as the availability is already known.
        rig.Session!.Enabled = false;
        Assert.Equal(S.Ready, ArSession.State);
        rig.Session.Enabled = true;
        Assert.Equal(S.SessionInitializing, ArSession.State);
        Assert.Equal(NotTrackingReason.Initializing, ArSession.NotTrackingReason);
        rig.RunUntilTracking();
    }

    [Fact]
    public void Camera_permission_is_granted_by_default_denied_by_setting_and_requests_do_not_block()
    {
        using (var rig = new ArRig())
        {
            Assert.True(Permission.HasUserAuthorizedPermission(Permission.Camera));
            Assert.False(Permission.HasUserAuthorizedPermission("android.permission.RECORD_AUDIO"));
            // Three values are needed here: null means that no answer has come yet, which shows
            // that the request returned before its callback ran.
            bool? answer = null;
            Permission.RequestUserPermission("android.permission.RECORD_AUDIO", (_, g) => answer = g);
            Assert.Null(answer);
            rig.Host.RunFor(0.5f);
            Assert.True(answer);
            Assert.True(Permission.HasUserAuthorizedPermission("android.permission.RECORD_AUDIO"));
        }
        using (var rig = new ArRig(new ArSimulationOptions { CameraPermissionDenied = true }))
        {
            int frames = 0;
            rig.Camera.FrameReceived += _ => frames++;
            bool? answer = null;
            Permission.RequestUserPermission(Permission.Camera, (_, g) => answer = g);
            rig.LookAtFloor();
            // Two seconds facing the floor would be enough to track with a camera, so staying in
            // SessionInitializing is due to the denied permission.
            rig.Host.RunFor(2f);
            Assert.False(answer);
            Assert.False(Permission.HasUserAuthorizedPermission(Permission.Camera));
            // Without the camera there are no frames and no tracking.
            Assert.Equal(0, frames);
            Assert.Equal(S.SessionInitializing, ArSession.State);
        }
    }

    [Fact]
    public void Camera_frames_arrive_every_frame_while_the_session_runs_and_the_camera_follows_the_device()
    {
        using var rig = new ArRig();
        rig.LookAtFloor();
        var frames = new List<ArCameraFrameEventArgs>();
        rig.Camera.FrameReceived += frames.Add;
        rig.RunUntilTracking();
        // Frames already arrive while the session is still starting, so the check counts from
        // here: ten steps must bring exactly ten more.
        int before = frames.Count;
        rig.Host.Step(10);
        Assert.Equal(before + 10, frames.Count);
        Assert.InRange(frames[^1].AverageBrightness, 0.8f, 0.9f);
        Assert.Equal(rig.Ar.DevicePose.Position, rig.Camera.Transform.Position);
        // The rig creates the camera object without a tag, so the tag comes from the engine when
        // the camera manager is set up.
        Assert.Equal("MainCamera", rig.Camera.SceneObject.Tag);
    }
}
