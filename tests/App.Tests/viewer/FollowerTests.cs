/*
 * Tests the components that follow something else: a smoothed camera, a clamped follower, a mover
 * on a dolly path, a point driven by the dolly's position and a path whose ends follow transforms.
 * Each test builds a small scene in a callback, then steps frames of a chosen length, so that
 * expected positions can be worked out by hand. Objects whose components need their references at
 * start-up are built inactive and switched on once these are set. The last test feeds incomplete
 * data and expects finite values and no logged exceptions.
 */
using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.viewer;

public class FollowerTests : AppSceneTest
{
    /// <summary>
    /// The callback has run by the time loading returns, which is why tests can use the variables
    /// it assigns right afterwards.
    /// </summary>
    private void Scene(Action build) { RegisterScene("F", _ => build()); Host.LoadScene("F"); }

    [Fact]
    public void SmoothCamera_StartsWithThePoseItself_ThenAveragesTheLastFrames()
    {
        SmoothCamera smooth = null!;
        Scene(() => smooth = new SceneObject("Cam").AddComponent<SmoothCamera>());
        smooth.smoothingFrames = 4;
        Host.Step();
        smooth.Transform.Position = new Vector3(1, 0, 0);
        Host.Step();
        Assert.Equal(new Vector3(1, 0, 0), smooth.Transform.Position);        // off: untouched
        smooth.EnableSmooth();
        Host.Step();
        Assert.Equal(new Vector3(1, 0, 0), smooth.smoothedPosition);          // first enabled frame: one sample
        var mover = smooth.SceneObject;
        var seen = new List<float>();
        // Six written poses follow the first sample, more than the window of four holds, so old
        // samples must drop out. The plain mean of the last four inputs, 4, 5, 6 and 7, is 5.5,
        // inside the accepted band.
        for (int i = 2; i <= 7; i++)
        {
            // what the rig would write each frame, then the smoothing of this frame
            mover.Transform.SetPositionAndRotation(new Vector3(i, 0, 0), QuaternionUtil.Euler(0, 10 * i, 0));
            Host.Step();
            seen.Add(smooth.Transform.Position.X);
        }
        // The queue keeps four samples: the written pose at the end is the mean of the last four inputs' chain.
        Assert.True(seen[^1] < 7f && seen[^1] > 4f, $"the pose lags behind the rig ({seen[^1]})");
        Assert.Equal(4, smooth.positions!.Count);
        Assert.Equal(4, smooth.rotations!.Count);
    }

    [Fact]
    public void MoveWithCameraAndClamp_LagsInTwoStepsWhenFar_AndStaysInItsRangeAlways()
    {
        MoveWithCameraAndClamp follow = null!;
        SceneObject target = null!;
        Scene(() =>
        {
            // The target lies inside the clamp range, so the follower can reach it.
            target = new SceneObject("Target", new Vector3(0, 0, -25));
            var o = UiFactory.CreateObject("Rect");
            o.Transform.Position = new Vector3(0, 0, 0);                      // outside [-30, -5]
            follow = o.AddComponent<MoveWithCameraAndClamp>();
            follow.target = target.Transform;
        });
        Host.Step(1, 0.1f);
        Assert.Equal(-5f, follow.Transform.Position.Z, 3);                    // clamped while switched off
        // Switching on takes effect only after a delay. The 2 s that follow are longer than that
        // delay, so an enable that was not cancelled would show up here.
        follow.SetFunctionality = true;
        follow.SetFunctionality = false;                                      // off again within the delay
        Host.Step(20, 0.1f);
        Assert.False(follow.setFunctionality);
        follow.Transform.Position = new Vector3(0, 0, -15);
        follow.SetFunctionality = true;
        Host.Step(10, 0.1f);                                                  // 1 s of delay
        Assert.True(follow.setFunctionality);
        follow.Transform.Position = new Vector3(0, 0, -15);                   // 10 units from the target
        Host.Step(1, 0.1f);
        // The gap of 10 shrinks to 8 and then to 6.4 within one frame, which puts the follower at
        // -18.6.
        Assert.Equal(-25f + 6.4f, follow.Transform.Position.Z, 3);           // 20 % of the gap, then 20 % of the rest
        Host.Step(100, 0.1f);
        Assert.False(follow.startmoving);                                     // rests within the stop distance
        Assert.InRange(follow.Transform.Position.Z, -25.3f, -24.7f);
    }

    /// <summary>
    /// Builds a straight path with waypoints one unit apart, and a dolly that is still inactive so
    /// that the caller can add and set up more components. Path positions count waypoints from
    /// zero: five waypoints end at position 4.
    /// </summary>
    private static (VirtualCamera cam, DollyTrackBody body) Dolly(int waypoints)
    {
        var path = new SceneObject("Path").AddComponent<SmoothPath>();
        var pts = new Vector3[waypoints];
        for (int i = 0; i < waypoints; i++) pts[i] = new Vector3(i, 0, 0);
        path.Waypoints = pts;
        var o = new SceneObject("Dolly"); o.SetActive(false);
        var body = o.AddComponent<DollyTrackBody>();
        body.Path = path;
        return (o.AddComponent<VirtualCamera>(), body);
    }

    [Fact]
    public void WhileActiveMoveOnDolly_ReachesTheEndOnGameTime_ActivatesTheTarget_AndReplaysAfterBeingDisabled()
    {
        (VirtualCamera cam, DollyTrackBody body) d = (null!, null!);
        SceneObject done = null!;
        WhileActiveMoveOnDolly mover = null!;
        Scene(() =>
        {
            done = new SceneObject("Done"); done.SetActive(false);
            d = Dolly(5);
            mover = d.cam.SceneObject.AddComponent<WhileActiveMoveOnDolly>();
            mover.goToActivateWhenEndReached = done;
        });
        d.cam.SceneObject.SetActive(true);
        Host.Step(1, 0.25f);
        // With the time scale at zero, 30 frames add nothing, so the position stays at the 0.25
        // reached in the first frame.
        Time.TimeScale = 0f; Host.Step(30, 0.1f); Time.TimeScale = 1f;       // paused: it waits
        Assert.Equal(0.25f, d.body.PathPosition, 3);
        // 14 frames of 0.25 s bring the position from 0.25 to 3.75, just short of the end at 4.
        Host.Step(14, 0.25f);
        Assert.False(done.ActiveSelf);
        Host.Step(1, 0.25f);                                                 // 4.0 s in all: at the end in this frame
        Assert.Equal(4f, d.body.PathPosition);
        Assert.True(done.ActiveSelf);
        // Switching the target off by hand shows that the mover keeps activating it while it rests
        // at the end.
        done.SetActive(false);
        Host.Step();
        Assert.True(done.ActiveSelf);                                        // activated again every late phase at the end
        // Disabling the dolly rewinds the path to its start, so the next activation replays the
        // whole ride.
        d.cam.SceneObject.SetActive(false);
        Assert.Equal(0f, d.body.PathPosition);
        Assert.False(mover.disableNextFrame);
    }

    [Fact]
    public void MovePointWithDollyLocation_AndSmoothPathEnds_FollowTheirSources()
    {
        (VirtualCamera cam, DollyTrackBody body) d = (null!, null!);
        MovePointWithDollyLocation point = null!;
        SetSmoothPathStartEndEndPoint ends = null!;
        SceneObject start = null!;
        Scene(() =>
        {
            d = Dolly(5);
            d.cam.SceneObject.SetActive(true);
            var p = new SceneObject("Point"); p.SetActive(false);
            point = p.AddComponent<MovePointWithDollyLocation>();
            point.targetVirtualCamera = d.cam;
            p.SetActive(true);
            start = new SceneObject("Start", new Vector3(-3, 1, 0));
            var end = new SceneObject("End", new Vector3(9, 2, 0));
            // The path stays inactive until both end transforms are set, because the last waypoint
            // is written only once, at creation.
            var pathObj = new SceneObject("Fly Path"); pathObj.SetActive(false);
            pathObj.AddComponent<SmoothPath>().Waypoints = new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(5, 0, 0) };
            ends = pathObj.AddComponent<SetSmoothPathStartEndEndPoint>();
            ends.startTransform = start.Transform; ends.endTransform = end.Transform;
            pathObj.SetActive(true);
        });
        Assert.Equal(4f, point.waypointsToLerp);
        // The fraction is the path position divided by waypointsToLerp, here 2 / 4 = 0.5. Position
        // 9 would give 2.25 and is cut to 1.
        d.body.PathPosition = 2f;
        Host.Step();
        Assert.Equal(5f, point.Transform.Position.Z, 3);                     // half way: half of 0..10
        d.body.PathPosition = 9f;
        Host.Step();
        Assert.Equal(10f, point.Transform.Position.Z, 3);                    // the fraction is clamped
        Assert.Equal(new Vector3(9, 2, 0), ends.attachedCSP!.Waypoints[2]);  // last waypoint set once, on creation
        // Unlike the end, the start is read again while running, so a later move must show in the
        // path.
        start.Transform.Position = new Vector3(-7, 3, 1);
        Host.Step();
        Assert.Equal(new Vector3(-7, 3, 1), ends.attachedCSP.EvaluatePosition(0f));
    }

    [Fact]
    public void MisSetSceneData_NeverBreaksTheFrame()
    {
        (VirtualCamera cam, DollyTrackBody body) d = (null!, null!);
        MovePointWithDollyLocation point = null!;
        SmoothCamera smooth = null!;
        ScaleUIWithCinematicDistance label = null!;
        Scene(() =>
        {
            d = Dolly(1);                                                     // a path needs two waypoints
            d.cam.SceneObject.SetActive(true);
            // The point starts at Z = 3, so the zero expected later proves that the component
            // wrote a position and did not merely skip its work.
            var p = new SceneObject("Point", new System.Numerics.Vector3(0, 0, 3)); p.SetActive(false);
            point = p.AddComponent<MovePointWithDollyLocation>();
            point.targetVirtualCamera = d.cam;
            p.SetActive(true);
            var e = new SceneObject("Empty Path"); e.SetActive(false);
            e.AddComponent<SmoothPath>();
            e.AddComponent<SetSmoothPathStartEndEndPoint>().endTransform = p.Transform; // no waypoints at all
            e.SetActive(true);
            smooth = new SceneObject("Cam").AddComponent<SmoothCamera>();
            // A window of zero frames could leave nothing to average; the test asks only that the
            // position stays finite.
            smooth.smoothingFrames = 0;
            label = UiFactory.CreateObject("Label").AddComponent<ScaleUIWithCinematicDistance>(); // no camera set
        });
        smooth.EnableSmooth();
        d.body.PathPosition = 5f;
        Host.Step(3);
        Assert.Equal(0f, point.Transform.Position.Z);                         // one waypoint: the start, not NaN
        Assert.True(float.IsFinite(smooth.Transform.Position.X));
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // Three frames have run, but the missing camera may be reported only once, not again with
        // each frame.
        Assert.Single(Logs.Messages(LogLevel.Error), m => m.Contains("attachedCameraFL is not set"));
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
