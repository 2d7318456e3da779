namespace Showroom.Engine;

/// <summary>
/// The frame, in one place. Every frame, in this order:
/// <list type="number">
/// <item>Poll input (backend to input state; edges for this frame).</item>
/// <item>Advance time: unscaled delta clamped to 0.333 s; scaled delta = unscaled x time scale.</item>
/// <item>Scene operations that are due (plain loads requested earlier take effect; async loads advance,
/// activation held at 0.9 until released; unloads).</item>
/// <item>OnStart of pending behaviours (created, active and enabled, not yet started).</item>
/// <item>Fixed steps at 50 Hz from an accumulator of scaled time, at most 8 per frame: OnPhysicsStep,
/// the physics world step, trigger and collision notifications, routines waiting for the step.</item>
/// <item>OnUpdate of every active, enabled behaviour.</item>
/// <item>Routines and repeated calls; then the systems' Update (tweens, animation, navigation, particles).</item>
/// <item>The systems' BeginLateUpdate (the camera rig writes the main camera here, so followers in OnLateUpdate
/// see this frame's pose); OnLateUpdate; then the systems' LateUpdate.</item>
/// <item>UI layout and UI events; drawing (3D, then canvases); end-of-frame routines; deferred destruction.</item>
/// </list>
/// Physics never steps from drawing, and the simulation speed never follows the frame rate.
/// </summary>
public static class Frame
{
    public const int MaxFixedStepsPerFrame = 8;

    internal static void Run(EngineRuntime rt)
    {
        var systems = rt.SystemsInOrder;
        var ts = rt.TimeState;

        // 1. input
        foreach (var s in systems) Guard(s, static x => x.PollInput(), "PollInput");

        // 2. time
        ts.Advance();

        // 3. scene operations
        rt.Scenes.ProcessOperations();

        // 4. starts
        rt.Behaviours.RunPendingStarts();

        // 5. fixed steps
        int steps = 0;
        while (ts.accumulator + 1e-9 >= ts.fixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            ts.accumulator -= ts.fixedDeltaTime;
            ts.fixedTime += ts.fixedDeltaTime;
            ts.inFixedStep = true;
            try
            {
                rt.Behaviours.RunPendingStarts();
                rt.Behaviours.RunPhysicsStep();
                foreach (var s in systems) GuardStep(s, ts.fixedDeltaTime);
                foreach (var s in systems) Guard(s, static x => x.AfterPhysicsStep(), "AfterPhysicsStep");
                rt.Routines.Tick(RoutineScheduler.Phase.FixedStep);
            }
            finally { ts.inFixedStep = false; }
            steps++;
        }
        // A frame that could not catch up drops the rest instead of spiralling.
        if (steps == MaxFixedStepsPerFrame && ts.accumulator > ts.fixedDeltaTime) ts.accumulator = 0;

        // 6. update
        rt.Behaviours.RunPendingStarts();
        rt.Behaviours.RunUpdate();

        // 7. routines, repeated calls, systems
        rt.Routines.Tick(RoutineScheduler.Phase.Frame);
        RepeatingCall.Tick(rt.Repeating, ts.time);
        foreach (var s in systems) Guard(s, static x => x.Update(), "Update");

        // 8. late update
        foreach (var s in systems) Guard(s, static x => x.BeginLateUpdate(), "BeginLateUpdate");
        rt.Behaviours.RunLateUpdate();
        foreach (var s in systems) Guard(s, static x => x.LateUpdate(), "LateUpdate");

        // 9. UI, drawing, end of frame, destruction
        foreach (var s in systems) Guard(s, static x => x.UiUpdate(), "UiUpdate");
        foreach (var s in systems) Guard(s, static x => x.Render(), "Render");
        rt.Routines.Tick(RoutineScheduler.Phase.EndOfFrame);
        rt.ProcessDestroyQueue();
        foreach (var s in systems) Guard(s, static x => x.EndFrame(), "EndFrame");
    }

    private static void Guard(EngineSystem s, Action<EngineSystem> call, string hook)
    {
        try { call(s); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in system {s.GetType().Name}.{hook}: {e.Message}\n{e.StackTrace}"); }
    }

    private static void GuardStep(EngineSystem s, float dt)
    {
        try { s.PhysicsStep(dt); }
        catch (Exception e) { Log.Error($"{e.GetType().Name} in system {s.GetType().Name}.PhysicsStep: {e.Message}\n{e.StackTrace}"); }
    }
}
