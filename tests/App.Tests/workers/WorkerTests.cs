/*
 * Runs workers made from the shipped template on a code-built floor, frame by frame, and reads
 * their state from the controller, the agent and the animator. The constructor provides the seed,
 * the camera and the floor; a test then builds a route, hands it to Worker and starts stepping.
 * Tap tests also add an NPC_TouchDetection object, which aims with the main camera. A tap that
 * reached a worker shows in the log as TouchDownText. Time limits are given in frames, 60 to the
 * second.
 */
using System.Numerics;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Navigation;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.workers;

/// <summary>
/// Workers of the shipped figure walking a route on a navigation floor in a small hall built in code:
/// stop after stop, reservations, taps through the "Workers" layer, and what happens when parts are missing.
/// </summary>
public sealed class WorkerTests : ShippedSceneTest
{
    /// <summary>
    /// Has to match the logged message character for character, because the tests compare and count
    /// whole messages.
    /// </summary>
    private const string TouchDownText = "TouchDown! DüDüDüDü Dü Düüüü Düüü!";
    private readonly Camera _camera;
    private readonly NavMeshSurface _floor;

    public WorkerTests()
    {
        RandomUtil.InitState(7);
        // The tag makes this the main camera that the tap detection looks for; without one it
        // warns and taps do nothing.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 5, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        _camera = cam.AddComponent<Camera>();
        _floor = new SceneObject("Floor").AddComponent<NavMeshSurface>();
        _floor.Size = new Vector2(24, 16);
        _floor.AgentRadius = 0.32f;
    }

    /// <summary>
    /// The order of the arguments is the order of the stops, so the first one is waypoint 0. A null
    /// force leaves the stop without an animation of its own. The route component comes last, once
    /// its children exist.
    /// </summary>
    private NPC_Waypoints Route(params (Vector3 at, string? force, bool skip)[] stops)
    {
        var route = new SceneObject("Route");
        foreach (var (at, force, skip) in stops)
        {
            var s = new SceneObject("Stop");
            s.Transform.SetParent(route.Transform);
            s.Transform.Position = at;
            var w = s.AddComponent<NPC_Waypoint>();
            w.skipWaypoint = skip;
            if (force is not null) { w.forceAnimation = true; w.animationToBePlayed = force; }
        }
        var r = route.AddComponent<NPC_Waypoints>();
        r.animations = new[] { "Idle", "LookAround" };
        return r;
    }

    /// <summary>
    /// Call it before the first step: the fields set here have to be in place when the controller
    /// starts. The agent is added ahead of the controller, which reports a missing one. Passing
    /// false for agent or touch leaves that part out.
    /// </summary>
    private NPC_Controller Worker(NPC_Waypoints? route, Vector3 at, bool agent = true, bool touch = true)
    {
        var w = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/worker")!, at, Quaternion.Identity);
        if (agent)
        {
            var a = w.AddComponent<NavMeshAgent>();
            a.Speed = 1.2f; a.Acceleration = 2.5f; a.AngularSpeed = 300f; a.Radius = 0.3f;
        }
        var c = w.AddComponent<NPC_Controller>();
        c.waypoints = route;
        c.distanceToTarget = 0.15f;
        if (touch) w.AddComponent<NPC_Touchdown>();
        return c;
    }

    private static Animator Anim(NPC_Controller c) => c.GetComponent<Animator>()!;
    private static NavMeshAgent Agent(NPC_Controller c) => c.GetComponent<NavMeshAgent>()!;
    /// <summary>
    /// During a fade this still names the state being left; the new name appears when the fade
    /// ends.
    /// </summary>
    private static string State(NPC_Controller c) => Anim(c).GetCurrentStateName(0);

    /// <summary>
    /// The transform sits at floor level, so the aim is raised 1.1 m to the torso. The point holds
    /// for the current frame only and has to be fetched again once the worker has walked on.
    /// </summary>
    private Vector2 ScreenPointOf(NPC_Controller c)
    {
        var s = _camera.WorldToScreenPoint(c.Transform.Position + new Vector3(0, 1.1f, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Press and lift fall into separate frames, so each is seen by a step of its own. A moveBy
    /// other than 0 puts a frame of movement between them, which makes it a drag. A worker at 1.2
    /// m/s moves about 2 cm per frame, so it is still under the point at the lift.
    /// </summary>
    private void Tap(Vector2 at, float moveBy = 0f)
    {
        _host.PointerDown(at.X, at.Y);
        _host.Step();
        if (moveBy != 0f) { _host.PointerMove(at.X + moveBy, at.Y); _host.Step(); }
        _host.PointerUp();
        _host.Step();
    }

    [Fact]
    public void AWorkerWalksStopToStopPlaysEachStopsAnimationAndWalksOnWhenItEnds()
    {
        var route = Route((new Vector3(-3, 0, -2), "WorkAtPanel", false), (new Vector3(0, 0, -3), null, true), (new Vector3(3, 0, -2), "LookAround", false));
        var w = Worker(route, new Vector3(-6, 0, -2));
        _host.Step();
        Assert.True(w.IsWalking);
        Assert.Equal(0, w.currentWaypoint);
        Assert.True(Agent(w).HasPath);
        // From x = -6 to the stop at x = -3 is 3 m; the margin covers the first step.
        Assert.InRange(Agent(w).RemainingDistance, 2.9f, 3.1f);
        _host.Step(60);
        Assert.Equal("Moving", State(w));
        Assert.InRange(Anim(w).GetFloat("movSpeed"), 0.62f, 0.64f); // 1.2 m/s of the 1.9 that count as 1
        Assert.True(_host.RunUntil(() => !w.IsWalking, 400));
        // 0.3 of 6 s is 1.8 s or 108 frames, so 150 are enough for the fade.
        Assert.True(_host.RunUntil(() => State(w) == "WorkAtPanel", 150)); // the fade lasts 0.3 of the 6 s panel work
        Assert.True(Vector3.Distance(w.Transform.Position, new Vector3(-3, 0, -2)) < 0.05f);
        Assert.InRange(Anim(w).GetFloat("movSpeed"), 0f, 1e-3f);

        // the panel work ends, its hook reports it, and the worker heads on: straight past the skipped stop
        Assert.True(_host.RunUntil(() => w.IsWalking, 500));
        Assert.False(Anim(w).GetBool("clipFinished")); // the controller cleared it
        Assert.Equal(1, w.currentWaypoint);
        Assert.True(_host.RunUntil(() => w.currentWaypoint == 2, 400));
        Assert.True(w.IsWalking); // passed without stopping
        Assert.Equal("Moving", State(w));
        // The agent's top speed is 1.2; staying above 0.8 shows that it did not brake for the
        // skipped stop.
        Assert.InRange(Agent(w).Velocity.Length(), 0.8f, 1.21f);
        Assert.True(_host.RunUntil(() => State(w) == "LookAround", 400));
        Assert.Empty(_logs.Messages(LogLevel.Warning));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void TwoWorkersNeverHeadForTheSameStop()
    {
        var route = Route((new Vector3(-4, 0, -2), null, false), (new Vector3(0, 0, 3), null, false), (new Vector3(4, 0, -2), null, false));
        var a = Worker(route, new Vector3(-6, 0, 0));
        var b = Worker(route, new Vector3(6, 0, 0));
        _host.Step();
        // Sorted, because it does not matter which of the two got the first stop.
        Assert.Equal(new[] { 0, 1 }, new[] { a.currentWaypoint, b.currentWaypoint }.OrderBy(x => x));
        int checkedFrames = 0;
        // One minute of frames. With three stops and two reservations only one stop is free at a
        // time, so the workers keep competing for it.
        for (int i = 0; i < 60 * 60; i++)
        {
            _host.Step();
            Assert.NotEqual(a.currentWaypoint, b.currentWaypoint);
            // The look-up also demands that both indexes are valid in this frame: a worker without
            // a stop, at -1, would fail here.
            Assert.True(route.waypoints[a.currentWaypoint].IsBlocked() && route.waypoints[b.currentWaypoint].IsBlocked());
            Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.5f, "the two walked into each other");
            checkedFrames++;
        }
        Assert.True(a.currentWaypoint >= 0 && b.currentWaypoint >= 0 && checkedFrames > 0);
    }

    [Fact]
    public void ATapOnAWorkerStartsItsReactionAndTheWalkResumesAfterTheClip()
    {
        var route = Route((new Vector3(-5, 0, -2), null, false), (new Vector3(5, 0, -2), null, false));
        var w = Worker(route, new Vector3(-2, 0, -2));
        new SceneObject("Taps").AddComponent<NPC_TouchDetection>();
        _host.Step(20);
        Assert.True(w.IsWalking);
        // a pillar on the default layer between the camera and the worker: the tap test sees only workers
        var torso = w.Transform.Position + new Vector3(0, 1.1f, 0);
        var pillar = new SceneObject("Pillar");
        pillar.Transform.Position = Vector3.Lerp(_camera.Transform.Position, torso, 0.5f);
        pillar.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        _host.Step();
        // Aimed anew because the worker walked on during the step. That shifts the ray by about 1
        // cm at the pillar, halfway along, so it still hits the 0.6 m box.
        var through = _camera.ScreenPointToRay(ScreenPointOf(w));
        Assert.True(Physics.Raycast(through, out var first, 100f) && first.SceneObject == pillar); // the pillar is in the way

        Tap(new Vector2(60, 60)); // the empty floor
        Tap(ScreenPointOf(w), moveBy: 40f); // a drag over the worker turns the camera, it is no tap
        Assert.DoesNotContain(TouchDownText, _logs.Messages(LogLevel.Info));
        Assert.True(w.IsWalking);

        // a panel over the worker takes the tap for itself
        var canvas = UiFactory.CreateCanvas("Panel Canvas", new Vector2(1280, 720));
        var panel = UiFactory.CreatePanel("Panel", canvas.Transform, Color.Gray);
        UiFactory.Rect(panel.SceneObject).Set(new(0, 0), new(1, 1), new(0, 0), Vector2.Zero, Vector2.Zero);
        _host.Step();
        Tap(ScreenPointOf(w));
        Assert.DoesNotContain(TouchDownText, _logs.Messages(LogLevel.Info));
        // The step lets the panel go before the next tap, which it would otherwise take.
        EngineObject.Destroy(canvas.SceneObject);
        _host.Step();

        Tap(ScreenPointOf(w));
        // The count covers the whole log so far, so it also confirms that none of the earlier taps
        // got through.
        Assert.Single(_logs.Messages(LogLevel.Info), m => m == TouchDownText); // once, though the mouse is touch 0 as well
        Assert.False(w.IsWalking);
        Assert.True(Agent(w).IsStopped);
        // The fade takes 0.3 of 3.2 s, about 58 frames, so 80 leave some room.
        Assert.True(_host.RunUntil(() => State(w) == "Walk_InCircle", 80));
        _host.Step(90);
        // 90 frames into the reaction the worker still has to stand; walking on as soon as the
        // fade ended would fail here.
        Assert.False(w.IsWalking);
        Assert.Equal("Walk_InCircle", State(w));
        Assert.True(_host.RunUntil(() => w.IsWalking, 240));
        Assert.False(Agent(w).IsStopped);
        Assert.Equal("Moving", State(w));
    }

    [Fact]
    public void AReactionThatCutsAnActionShortStillPlaysToItsEnd()
    {
        var route = Route((new Vector3(-2, 0, -2), "LookAround", false), (new Vector3(4, 0, -2), null, false));
        var w = Worker(route, new Vector3(-3, 0, -2));
        new SceneObject("Taps").AddComponent<NPC_TouchDetection>();
        // Waits until the fade into the look-around is over, so the tap interrupts a running
        // action and not a transition.
        Assert.True(_host.RunUntil(() => State(w) == "LookAround" && !Anim(w).IsInTransition(0), 300));
        _host.Step(30);
        Tap(ScreenPointOf(w));
        Assert.True(Anim(w).GetNextAnimatorStateInfo(0).IsName("Walk_InCircle")); // fading over 0.3 of the wave's 3.2 s
        // the look-around is left when the fade ends, and raises its "clipFinished"; that must not send the worker on mid-wave
        _host.Step(70);
        // The fade is over after about 58 frames and the wave after 192, so 70 steps land between
        // the two.
        Assert.False(Anim(w).IsInTransition(0));
        Assert.Equal("Walk_InCircle", State(w));
        Assert.False(w.IsWalking);
        Assert.True(Agent(w).IsStopped);
        Assert.True(_host.RunUntil(() => w.IsWalking, 240));
        // The interrupted action is not taken up again; the worker heads for the next stop.
        Assert.Equal(1, w.currentWaypoint);
    }

    [Fact]
    public void TouchScreenTouchesCountInTheirPhaseOnly()
    {
        var route = Route((new Vector3(-5, 0, -2), null, false), (new Vector3(5, 0, -2), null, false));
        var w = Worker(route, new Vector3(-2, 0, -2));
        var taps = new SceneObject("Taps").AddComponent<NPC_TouchDetection>();
        _host.Step(10);
        // Counts from the start of the test, so the expected numbers add up: 0, then 1, then 4.
        int Count() => _logs.Messages(LogLevel.Info).Count(m => m == TouchDownText);

        var p = ScreenPointOf(w);
        _host.Input.TouchDown(0, p.X, p.Y);
        _host.Step(3);
        Assert.Equal(0, Count()); // the default phase is the lift
        _host.Input.TouchUp(0);
        _host.Step(2);
        Assert.Equal(1, Count());

        taps.touchPhase = TouchPhase.Stationary; // a finger held still counts in every still frame
        // Fetched again because the worker has moved since the first touch.
        p = ScreenPointOf(w);
        _host.Input.TouchDown(0, p.X, p.Y);
        _host.Step(4);
        _host.Input.TouchUp(0);
        _host.Step(2);
        // Of the four frames held, the first is the touch beginning and three are still, which
        // adds 3 to the earlier 1. The lift no longer counts.
        Assert.Equal(4, Count());
    }

    [Fact]
    public void AWorkerThatCanReachNoStopWaitsAndTriesAgainInsteadOfLoopingForEver()
    {
        var route = Route((new Vector3(-3, 0, -2), null, false), (new Vector3(3, 0, -2), null, false));
        var w = Worker(route, new Vector3(30, 0, 0)); // off the floor: every destination is refused
        _host.Step(130);
        Assert.False(w.IsWalking);
        // Exactly one warning is allowed, however many tries fall into the 130 frames.
        Assert.Single(_logs.Messages(LogLevel.Warning), m => m.Contains("can reach none of the waypoints"));
        w.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(_host.RunUntil(() => w.IsWalking, 80)); // the next try finds the way
        Assert.True(Agent(w).HasPath);
    }

    [Fact]
    public void WithEveryStopTakenAndNoActionsAWorkerWaitsForAStopToFreeUp()
    {
        var route = Route((new Vector3(-3, 0, -2), null, false), (new Vector3(3, 0, -2), null, false));
        // With no animations to fall back on, the worker can neither walk nor act, which leaves
        // only waiting.
        route.animations = Array.Empty<string>();
        foreach (var s in route.waypoints) s.SetBlocked();
        var w = Worker(route, new Vector3(0, 0, 0));
        _host.Step(90);
        Assert.False(w.IsWalking);
        route.waypoints[1].SetUnblocked();
        Assert.True(_host.RunUntil(() => w.IsWalking, 80));
        // Stop 1 is the only one freed, so it is the only possible goal.
        Assert.Equal(1, w.currentWaypoint);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void MissingPartsAreReportedAndLeaveTheRestWorking()
    {
        var route = Route((new Vector3(-3, 0, -2), null, false));
        var noAgent = Worker(route, new Vector3(0, 0, 0), agent: false);
        var noAnimator = Worker(route, new Vector3(2, 0, 0));
        // Removed before the first step, so the controller finds no animator when it starts.
        EngineObject.DestroyImmediate(noAnimator.GetComponent<Animator>());
        var noController = EngineObject.Instantiate(Assets.Load<SceneObject>("templates/worker")!).AddComponent<NPC_Touchdown>();
        EngineObject.DestroyImmediate(_camera.SceneObject);
        new SceneObject("Taps").AddComponent<NPC_TouchDetection>();
        _host.Step(3);
        var warnings = _logs.Messages(LogLevel.Warning).ToList();
        Assert.Contains("NPC_Controller couldn't find active NavMeshAgent on " + noAgent, warnings);
        Assert.Contains("NPC_Controller couldn't find active Animator on " + noAnimator, warnings);
        Assert.Contains("Unable to find main Camera", warnings);
        // Both workers share the single stop. The one without an agent stays put, and the other
        // still sets off for it.
        Assert.True(noAnimator.IsWalking); // it walks without animations
        Assert.False(noAgent.IsWalking);
        // Called directly on a figure that has no controller; the touch is still logged and no
        // error follows.
        noController.TouchDown();
        Assert.Contains(TouchDownText, _logs.Messages(LogLevel.Info));
        Tap(new Vector2(640, 360)); // no camera to aim with: nothing happens, nothing breaks
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }
}
