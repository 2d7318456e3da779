/*
 * Checks the camera rig: which virtual camera is live, how the brain blends to it, and the orbit,
 * axis, path, keep-out and averaging maths beneath. The tests with a host build a brain and
 * virtual cameras, step frames, and then compare the brain's transform or a camera's State with
 * positions worked out by hand. States are only up to date after a step, so each change is
 * followed by one before it is checked. The axis, keep-out and quaternion tests call their types
 * directly and need no host.
 */
using System.Numerics;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.CameraRig;

public class CameraRigTests
{
    /// <summary>
    /// Builds the output camera: Camera and CameraBrain sit on one object, so the brain's transform
    /// is also the camera's and tests may read either.
    /// </summary>
    private static (CameraBrain brain, Camera cam) Brain(float blendTime = 1.2f)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = o.AddComponent<Camera>();
        var brain = o.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = blendTime;
        return (brain, cam);
    }

    /// <summary>
    /// Makes a virtual camera that stands still and aims at an object of its own. The object stays
    /// inactive until all its values are set, so it cannot go live half configured, and the moment
    /// of activation, which decides ties, is the last line's SetActive. Passing active: false lets
    /// the caller set more and activate it later.
    /// </summary>
    private static VirtualCamera Fixed(string name, Vector3 pos, Vector3 look, int priority = 10, bool active = true, float fov = 40f)
    {
        var o = new SceneObject(name); o.SetActive(false);
        o.Transform.Position = pos;
        var v = o.AddComponent<VirtualCamera>();
        v.LookAt = new SceneObject(name + " Aim", look).Transform;
        v.Priority = priority;
        v.FieldOfView = fov;
        o.SetActive(active);
        return v;
    }

    [Fact]
    public void LiveCamera_HighestPriority_TiesGoToTheLastActivated_AndDeactivationHandsBack()
    {
        using var host = new HeadlessHost();
        var (brain, _) = Brain();
        var a = Fixed("A", new Vector3(0, 2, -10), Vector3.Zero);
        var b = Fixed("B", new Vector3(10, 2, 0), Vector3.Zero);
        host.Step();
        Assert.Same(b, brain.LiveCamera);                        // equal priority: B was activated after A
        // Switching off and on makes A the most recently activated without touching its priority.
        a.SceneObject.SetActive(false); a.SceneObject.SetActive(true);
        host.Step();
        Assert.Same(a, brain.LiveCamera);                        // re-activated last
        b.Priority = 20;
        host.Step();
        Assert.Same(b, brain.LiveCamera);                        // priority beats recency
        b.SceneObject.SetActive(false);
        host.Step();
        Assert.Same(a, brain.LiveCamera);
        // B's priority of 20 is still higher, but an inactive camera does not compete.
        Assert.True(a.IsLive); Assert.False(b.IsLive);
    }

    [Fact]
    public void Blend_EasesInAndOut_OverItsTime_OnRealTime_AndEndsExactlyOnTheTarget()
    {
        using var host = new HeadlessHost();
        var (brain, cam) = Brain(1.2f);
        var a = Fixed("A", new Vector3(-10, 2, 0), new Vector3(0, 2, 0), fov: 30);
        host.Step();
        Assert.Equal(a.State.Position, brain.Transform.Position); // the first camera is cut to
        Time.TimeScale = 0f;                                      // paused simulation: the rig still blends
        var b = Fixed("B", new Vector3(0, 2, -10), new Vector3(0, 2, 0), fov: 50);
        var journal = new List<(float t, Vector3 p, float fov)>();
        // Ninety frames at 60 per second are 1.5 s, 0.3 s longer than the blend, so the loop
        // records the motion and the rest after it. Entry i is taken after frame i + 1: index 35
        // stands for 36 frames and index 5 for 0.1 s.
        for (int i = 0; i < 90; i++) { host.Step(); journal.Add((brain.BlendProgress, brain.Transform.Position, cam.FieldOfView)); }
        Time.TimeScale = 1f;

        // Half time (0.6 s = 36 frames): the eased share is 1/2, so the camera is half way round the aim point.
        var mid = journal[35];
        Assert.Equal(0.5f, mid.t, 2);
        // Halfway between the two fields of view, 30 and 50.
        Assert.Equal(40f, mid.fov, 0);
        // Both cameras are 10 from the aim point. A straight line between them would pass through
        // (-5, 2, -5), only about 7.1 away, so a distance of 10 proves the arc.
        Assert.Equal(10f, Vector3.Distance(mid.p, new Vector3(0, 2, 0)), 1); // swings around, not across
        // Slow start: after 0.1 s less than 1 % of the way.
        Assert.True(Vector3.Distance(journal[5].p, a.State.Position) < 0.2f, "the blend starts gently");
        // Done after 1.2 s: exactly the target, no further movement.
        Assert.False(brain.IsBlending);
        // Exact equality, with no tolerance: at its end the blend must hand over the target's own
        // state rather than an interpolation close to it.
        Assert.Equal(b.State.Position, brain.Transform.Position);
        Assert.Equal(50f, cam.FieldOfView);
    }

    [Fact]
    public void Blend_CutHint_Jumps_AndANewCameraMidBlendGoesOnWithoutAJump()
    {
        using var host = new HeadlessHost();
        var (brain, _) = Brain(1f);
        var a = Fixed("A", new Vector3(-10, 2, 0), Vector3.Zero);
        host.Step();
        var b = Fixed("B", new Vector3(0, 2, -10), Vector3.Zero);
        // Twenty frames are a third of the one-second blend, so the picture is between A and B
        // when C takes over.
        host.Step(20);
        var before = brain.Transform.Position;
        var c = Fixed("C", new Vector3(10, 2, 0), Vector3.Zero);
        host.Step();
        // C lies on the far side of the aim point. Starting from B's position instead of the
        // current picture would move the camera by far more than 0.5 in this one frame.
        Assert.True(Vector3.Distance(before, brain.Transform.Position) < 0.5f, "switching mid-blend starts from the picture on screen");
        // With the step above this makes 71 frames, about 1.18 s, enough for a full new blend of 1
        // s.
        host.Step(70);
        Assert.Equal(c.State.Position, brain.Transform.Position);

        // Created inactive because the hint must be in place before activation makes this camera
        // live. Its priority equals the others', so it wins as the last one activated.
        var d = Fixed("D", new Vector3(0, 8, 10), Vector3.Zero, active: false);
        d.BlendIn = new CameraBlendHint { Style = CameraBlendStyle.Cut };
        d.SceneObject.SetActive(true);
        host.Step();
        // One frame after activation the camera is already on D; a default blend would still be
        // near C.
        Assert.Equal(d.State.Position, brain.Transform.Position);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void Brain_WritesTheCamera_BeforeTheBehavioursLateUpdate()
    {
        using var host = new HeadlessHost();
        var (brain, _) = Brain();
        var a = Fixed("A", new Vector3(3, 4, -5), Vector3.Zero);
        var reader = new SceneObject("Reader").AddComponent<LateReader>();
        reader.watched = brain.Transform;
        // A single step is the point: if the brain wrote its transform after the behaviours' late
        // update, the reader would have seen the position from before A took over.
        host.Step();
        Assert.Equal(new Vector3(3, 4, -5), reader.seen);
    }

    /// <summary>
    /// Stores where the watched transform stood at the time of its own late update. The field
    /// watched must be set before the first step, since OnLateUpdate reads it without a null check.
    /// </summary>
    public sealed class LateReader : Behaviour
    {
        public Transform? watched;
        public Vector3 seen;
        protected internal override void OnLateUpdate() => seen = watched!.Position;
    }

    [Fact]
    public void FreeLook_HeadingAndRings_PutTheCameraWhereTheAxesSay()
    {
        using var host = new HeadlessHost();
        Brain();
        var o = new SceneObject("Orbit");
        var f = o.AddComponent<FreeLookCamera>();
        f.LookAtOffset = new Vector3(1, 2, 0);
        // Each ring is a height above the target and a radius around it. The camera stands at
        // target + (radius * sin heading, height, radius * cos heading): heading 90 on the middle
        // ring gives (1 + 8, 2 + 3, 0) = (9, 5, 0).
        f.BottomRig = new RigOrbit(1, 4); f.MiddleRig = new RigOrbit(3, 8); f.TopRig = new RigOrbit(7, 12);
        var cases = new (float x, float y, Vector3 expected)[]
        {
            (180, 0f, new Vector3(1, 3, -4)),      // heading 180: in front (-Z), bottom ring
            (180, 0.5f, new Vector3(1, 5, -8)),    // middle ring
            (0, 1f, new Vector3(1, 9, 12)),        // heading 0: behind (+Z), top ring
            (90, 0.5f, new Vector3(9, 5, 0)),      // +90 turns +Z to +X
            (450, 0.5f, new Vector3(9, 5, 0)),     // the heading wraps
        };
        foreach (var (x, y, expected) in cases)
        {
            // Writes the axes directly, without input, so the position after one step depends on
            // these two values alone.
            f.XAxis.Value = x; f.YAxis.Value = y;
            host.Step();
            Assert.True(Vector3.Distance(expected, f.State.Position) < 1e-3f, $"x {x} y {y}: {f.State.Position}");
            Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.Normalize(f.Target - f.State.Position)) > 0.9999f, "looks at the target");
        }
        // The last case wrote 450, and the axis reads back 90: the wrapped value is what the axis
        // itself reports, not just what the position is computed from.
        Assert.Equal(90f, f.XAxis.Value, 3);
    }

    [Fact]
    public void ScreenPosition_PutsTheAimPointWhereTheShotWantsIt()
    {
        using var host = new HeadlessHost();
        var (_, cam) = Brain();
        cam.FieldOfView = 40;
        var f = new SceneObject("Orbit").AddComponent<FreeLookCamera>();
        f.FieldOfView = 40;
        f.LookAtOffset = new Vector3(1, 2, 0);
        // A place in the picture as fractions of its width and height, where (0.5, 0.5) would be
        // the centre.
        f.ScreenPosition = new Vector2(0.6f, 0.35f);
        host.Step();
        // Projects the target back through the finished output camera, so the check covers the
        // brain's write as well as the orbit's aiming.
        var vp = cam.WorldToViewportPoint(f.Target);
        Assert.Equal(0.6f, vp.X, 3);
        Assert.Equal(0.35f, vp.Y, 3);
        Assert.Equal(0f, cam.Transform.EulerAngles.Z, 3); // no roll
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AxisInertia_AFlickGlidesAndSettles_TheSameWayAtAnyFrameRate(int fps)
    {
        // An axis that wraps over 0 to 360. The loop below takes plain differences, which would go
        // negative at a wrap, but the whole run only covers about 24 degrees driven and 36
        // gliding.
        var axis = new AxisState(0, 360, true, 100) { DecelerationTime = 0.3f };
        float dt = 1f / fps;
        // The input is an amount for one frame, so multiplying by dt keeps the speed at 120
        // degrees per second at any rate. The count is a whole number: 144 / 5 gives 28 frames,
        // slightly under 0.2 s, which leaves the release speed unchanged.
        for (int i = 0; i < fps / 5; i++) { axis.InputValue = 120f * dt; axis.Update(dt); } // 0.2 s at 120 deg/s
        axis.InputValue = 0f;
        float released = axis.Value;
        float last = released, lastStep = float.MaxValue;
        // Five seconds is more than sixteen times the deceleration time, so the glide must have
        // ended by then.
        for (int i = 0; i < fps * 5; i++)
        {
            axis.Update(dt);
            float step = axis.Value - last;
            // Two rules in one: the axis does not swing back, and no step is longer than the one
            // before. The small allowance covers float rounding.
            Assert.True(step >= 0f && step <= lastStep + 1e-4f, "the glide only slows down");
            lastStep = step; last = axis.Value;
        }
        Assert.False(axis.IsGliding);
        Assert.InRange(axis.Value - released, 35.0f, 36.0f); // about speed x deceleration time (36 degrees), at every frame rate
    }

    [Fact]
    public void AxisInertia_HeldStops_DirectWriteStops_AndGlideLimitsHoldTheEdge()
    {
        var axis = new AxisState(0, 360, true, 100) { DecelerationTime = 0.5f };
        // Ten frames of 2 degrees at 60 per second make 120 degrees per second; clearing the input
        // afterwards leaves the axis gliding.
        void Flick() { for (int i = 0; i < 10; i++) { axis.InputValue = 2f; axis.Update(1 / 60f); } axis.InputValue = 0f; }
        Flick();
        // The first update under Held may still settle the value, so v is read after it and only
        // the second update has to leave it alone.
        axis.Held = true; axis.Update(1 / 60f); float v = axis.Value; axis.Update(1 / 60f);
        Assert.Equal(v, axis.Value);                           // a finger resting on the screen holds it
        axis.Held = false; Flick();
        // The write lands in the middle of a glide. The update after it must not add the remaining
        // speed to 50.
        axis.Value = 50f; axis.Update(1 / 60f);
        Assert.Equal(50f, axis.Value);                         // a direct write ends the glide
        Flick();
        // The limit is set 3 degrees ahead of a glide that would otherwise run about 120 * 0.5 =
        // 60 degrees, so the edge is certain to be reached.
        axis.HasGlideLimits = true; axis.GlideMin = 0; axis.GlideMax = axis.Value + 3f;
        for (int i = 0; i < 60; i++) axis.Update(1 / 60f);
        Assert.Equal(axis.GlideMax, axis.Value, 3);
        // Reaching the edge ends the glide itself; the value is not merely clamped while the speed
        // lives on.
        Assert.False(axis.IsGliding);
    }

    [Fact]
    public void Paths_PassTheirWaypointsAtWholePositions_AndSmoothPathsFollowMovedWaypoints()
    {
        using var host = new HeadlessHost();
        var wp = new SceneObject("Waypoints").AddComponent<WaypointPath>();
        wp.Waypoints = new[] { new PathWaypoint(new Vector3(0, 0, 0), new Vector3(1, 0, 0)), new PathWaypoint(new Vector3(4, 0, 0), new Vector3(1, 0, 0)), new PathWaypoint(new Vector3(4, 0, 4), new Vector3(0, 0, 1)) };
        var sp = new SceneObject("Smooth").AddComponent<SmoothPath>();
        sp.Waypoints = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        // Raises the path object by 1, so results in world space differ from the local waypoints
        // and a missing transform would show.
        sp.Transform.Position = new Vector3(0, 1, 0);

        // An open path of n waypoints runs from 0 to n - 1: three give 2, four give 3. Closing the
        // loop adds the stretch from the last back to the first, which is why the smooth path's 3
        // becomes 4 below.
        Assert.Equal(2f, wp.MaxPosition);
        Assert.Equal(3f, sp.MaxPosition);
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(wp.Waypoints[i].Position, wp.EvaluatePosition(i)) < 1e-4f);
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(sp.Waypoints[i] + Vector3.UnitY, sp.EvaluatePosition(i)) < 1e-4f, "world = local + the path object's position");
        Assert.Equal(wp.EvaluatePosition(2), wp.EvaluatePosition(99));   // clamped beyond the end
        sp.Looped = true;
        Assert.Equal(4f, sp.MaxPosition);
        Assert.True(Vector3.Distance(sp.EvaluatePosition(4f), sp.EvaluatePosition(0f)) < 1e-4f, "a loop closes");
        // Changes an element of the array without assigning Waypoints again, so no setter runs. A
        // path that keeps computed curve data must still notice the change.
        sp.Waypoints[0] = new Vector3(-2, 0, -2);                        // moved in place
        Assert.True(Vector3.Distance(new Vector3(-2, 1, -2), sp.EvaluatePosition(0f)) < 1e-4f);
        // The point is the third waypoint, (4, 0, 4), lifted by the object's height of 1, so the
        // answer is its index, 2.
        Assert.Equal(2f, sp.FindClosestPosition(new Vector3(4, 1, 4)), 2);
    }

    [Fact]
    public void DollyBody_RidesThePath_OffsetXIsToTheRightOfTravel()
    {
        using var host = new HeadlessHost();
        Brain();
        var path = new SceneObject("Track").AddComponent<SmoothPath>();
        path.Waypoints = new[] { new Vector3(-5, 2, -6), new Vector3(0, 2, -6), new Vector3(5, 2, -6) };
        // Kept inactive until the body, its path and the camera are all there, so that activation
        // finds the complete set.
        var o = new SceneObject("Dolly"); o.SetActive(false);
        var body = o.AddComponent<DollyTrackBody>();
        body.Path = path;
        var cam = o.AddComponent<VirtualCamera>();
        o.SetActive(true);
        // Position 1 is the middle waypoint, (0, 2, -6). An offset of 2 to the right moves it to
        // (0, 2, -8).
        body.PathPosition = 1f;
        body.PathOffset = new Vector3(2, 0, 0);
        host.Step();
        // travelling +X with world up: the right is -Z
        Assert.True(Vector3.Distance(new Vector3(0, 2, -8), cam.State.Position) < 1e-3f, cam.State.Position.ToString());
        // The path ends at 2, so 7 is evaluated as its last waypoint, (5, 2, -6), before the
        // offset is applied.
        body.PathPosition = 7f;                                          // kept as written, read through the range
        host.Step();
        Assert.Equal(7f, body.PathPosition);
        Assert.True(Vector3.Distance(new Vector3(5, 2, -8), cam.State.Position) < 1e-3f);
    }

    [Fact]
    public void KeepOut_PushesTheCameraOutOfTheMachineAndAboveTheFloor_StillAiming()
    {
        // Centre and size: the box spans z from -1.5 to 1.5. With the clearance of 0.3 the nearest
        // allowed place in front of it is z = -1.8, the number both box cases expect.
        var box = new Bounds(new Vector3(0, 2, 0), new Vector3(6, 4, 3));
        var volumes = new List<Bounds> { box };
        // aim inside the box, camera inside: out through the far side along aim -> camera
        var s = new CameraState(new Vector3(0, 2, -1), Quaternion.Identity, 40) { LookAt = new Vector3(0, 2, 0), HasLookAt = true };
        // The return value tells whether the state was changed. The state is passed by ref and
        // corrected in place.
        Assert.True(CameraBlender.KeepOut(ref s, volumes, true, 0, 0.3f));
        Assert.Equal(-1.8f, s.Position.Z, 2);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, s.Rotation), Vector3.UnitZ) > 0.999f);
        // aim outside in front, camera behind it inside the box: stops on the near side, between box and aim
        s = new CameraState(new Vector3(0, 2, 0.5f), Quaternion.Identity, 40) { LookAt = new Vector3(0, 2, -6), HasLookAt = true };
        // The aim is now at z = -6 and the camera inside at z = 0.5. Going on away from the aim
        // would put the box between the two, so the camera has to come out through the face at
        // -1.5 instead.
        CameraBlender.KeepOut(ref s, volumes, true, 0, 0.3f);
        Assert.Equal(-1.8f, s.Position.Z, 2);
        // under the floor
        s = new CameraState(new Vector3(9, -1, -9), Quaternion.Identity, 40) { LookAt = new Vector3(0, 1, 0), HasLookAt = true };
        CameraBlender.KeepOut(ref s, volumes, true, 0, 0.3f);
        // The floor is at 0 and the same clearance of 0.3 applies. The point lies well outside the
        // box in x and z, so only the floor rule acts.
        Assert.Equal(0.3f, s.Position.Y, 3);
        // outside: untouched
        s = new CameraState(new Vector3(0, 2, -9), Quaternion.Identity, 40);
        Assert.False(CameraBlender.KeepOut(ref s, volumes, true, 0, 0.3f));
    }

    [Fact]
    public void QuaternionAverage_AlignsSigns_AndASingleSampleIsItself()
    {
        var q = QuaternionUtil.Euler(10, 70, 0);
        // Exact equality: a single sample must come back unchanged, with no rounding from a sum or
        // a normalisation.
        Assert.Equal(q, QuaternionAverage.Average(new[] { q }));
        // Added up as they are, q and -q cancel to zero, which has no direction to normalise.
        // Flipping one sign first makes them reinforce each other.
        var avg = QuaternionAverage.Average(new[] { q, Quaternion.Negate(q) });
        Assert.True(MathF.Abs(Quaternion.Dot(avg, q)) > 0.9999f, "q and -q are one orientation, not zero");
        var mean = QuaternionAverage.Average(new[] { QuaternionUtil.Euler(0, 20, 0), QuaternionUtil.Euler(0, 40, 0) });
        Assert.True(QuaternionUtil.Angle(mean, QuaternionUtil.Euler(0, 30, 0)) < 0.01f);
        // a ring read from its oldest entry
        var ring = new[] { QuaternionUtil.Euler(0, 40, 0), QuaternionUtil.Euler(0, 0, 0), QuaternionUtil.Euler(0, 20, 0) };
        // Starting at index 1 and taking 2 entries reads 0 and 20 degrees, whose mean is 10.
        // Reading from index 0 would take 40 and 0 and give 20.
        Assert.True(QuaternionUtil.Angle(QuaternionAverage.Average(ring, 1, 2), QuaternionUtil.Euler(0, 10, 0)) < 0.01f);
    }
}
