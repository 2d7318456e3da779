using System.Diagnostics;

namespace Showroom.Engine;

/// <summary>Where the frame's time comes from: the wall clock in the app, a manual clock in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; headless tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) { if (seconds > 0) Now += seconds; }
}

/// <summary>
/// Frame time. Values are updated once per frame (step 2 of the frame). During physics steps
/// <see cref="DeltaTime"/> reads as the fixed step.
/// </summary>
public static class Time
{
    /// <summary>Longest unscaled frame delta; longer frames (a debugger stop, a slow load) are clamped.</summary>
    public const float MaximumDeltaTime = 0.333f;

    internal static TimeState S => EngineRuntime.Current.TimeState;

    /// <summary>Scaled seconds of this frame (the fixed step while in a physics step).</summary>
    public static float DeltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    /// <summary>Real seconds of this frame (clamped), unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = Math.Clamp(value, 0.0001f, 1f); }
    /// <summary>Global scale of game time; 0 pauses the simulation. Survives scene loads.</summary>
    public static float TimeScale { get => S.timeScale; set => S.timeScale = MathF.Max(0f, float.IsFinite(value) ? value : 1f); }
    /// <summary>Scaled seconds since start-up (at the start of this frame, or of this physics step).</summary>
    public static float GameTime => S.inFixedStep ? (float)S.fixedTime : (float)S.time;
    public static float UnscaledTime => (float)S.unscaledTime;
    /// <summary>Real seconds since start-up, read from the clock at the moment of the call.</summary>
    public static float RealtimeSinceStartup => (float)(S.clock.Now - S.startClock);
    public static int FrameCount => S.frameCount;
    public static bool InFixedStep => S.inFixedStep;
    public static double FixedTime => S.fixedTime;
}

internal sealed class TimeState
{
    internal IClock clock;
    internal double startClock, lastClock;
    internal float deltaTime, unscaledDeltaTime, fixedDeltaTime = 0.02f, timeScale = 1f;
    internal double time, unscaledTime, fixedTime, accumulator;
    internal int frameCount;
    internal bool inFixedStep;

    internal TimeState(IClock clock)
    {
        this.clock = clock;
        startClock = lastClock = clock.Now;
    }

    /// <summary>Step 2 of the frame.</summary>
    internal void Advance()
    {
        double now = clock.Now;
        float raw = (float)(now - lastClock);
        lastClock = now;
        unscaledDeltaTime = frameCount == 0 ? 0f : Math.Clamp(raw, 0f, Time.MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        accumulator += deltaTime;
        frameCount++;
    }
}
