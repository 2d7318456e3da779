using System.Diagnostics;
using Showroom.Engine;

namespace Showroom.Bench.Simulation;

/// <summary>
/// Brackets the physics facility's part of the fixed steps (the world step and the trigger and contact
/// notifications with their handlers): one probe runs just before it, one just after, and the time
/// between is added up. Frames are timed whole by the frame probe.
/// </summary>
internal sealed class PhysicsShareProbe : EngineSystem
{
    private readonly bool _start;
    private readonly Shared _shared;

    internal sealed class Shared
    {
        public long PhysicsTicks, FrameTicks, StepTicksStart;
        public long FrameStart;
        public int Frames, Steps;
        public double Share => FrameTicks == 0 ? 0 : (double)PhysicsTicks / FrameTicks;
        public double StepsPerFrame => Frames == 0 ? 0 : (double)Steps / Frames;
        public void Reset() { PhysicsTicks = FrameTicks = 0; Frames = Steps = 0; }
    }

    private PhysicsShareProbe(bool start, Shared shared) { _start = start; _shared = shared; }

    /// <summary>Adds the probes to a runtime's options and returns their shared totals.</summary>
    public static Shared Install(EngineOptions options)
    {
        var shared = new Shared();
        options.ExtraSystems.Add(new PhysicsShareProbe(true, shared));
        options.ExtraSystems.Add(new PhysicsShareProbe(false, shared));
        return shared;
    }

    public override int Order => _start ? -1 : 1; // the physics facility runs at 0

    protected internal override void PhysicsStep(float dt)
    {
        if (_start) _shared.StepTicksStart = Stopwatch.GetTimestamp();
    }

    protected internal override void AfterPhysicsStep()
    {
        if (_start) return;
        _shared.PhysicsTicks += Stopwatch.GetTimestamp() - _shared.StepTicksStart;
        _shared.Steps++;
    }

    // Input polling opens the frame (the input system runs first of all), the end of the frame closes it.
    protected internal override void PollInput()
    {
        if (_start) _shared.FrameStart = Stopwatch.GetTimestamp();
    }

    protected internal override void EndFrame()
    {
        if (_start) return;
        _shared.FrameTicks += Stopwatch.GetTimestamp() - _shared.FrameStart;
        _shared.Frames++;
    }
}
