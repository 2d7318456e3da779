using System.Diagnostics;

namespace Showroom.Engine;

/// <summary>Where the frame's time comes from: the wall clock in the app, a manual clock in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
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
