using System.Diagnostics;

namespace Showroom.Engine;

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
