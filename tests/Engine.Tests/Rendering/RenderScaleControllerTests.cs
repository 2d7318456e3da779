using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Rendering;

/// <summary>
/// The automatic render scale against a model of the machine: a frame costs a fixed part plus a part that
/// grows with the pixel count (scale squared), with a little noise.
/// </summary>
public class RenderScaleControllerTests
{
    private sealed class Machine
    {
        public float Fixed, PerPixel; // seconds; PerPixel is the pixel-bound part at scale 1
        public float VSync;            // > 0: frames are held to multiples of this interval
        private readonly Random _noise = new(7);

        public float Frame(float scale)
        {
            float t = Fixed + PerPixel * scale * scale;
            t *= 1f + ((float)_noise.NextDouble() - 0.5f) * 0.06f;
            if (VSync > 0) t = MathF.Ceiling(t / VSync - 0.02f) * VSync;
            return t;
        }
    }

    /// <summary>Runs the controller for some simulated seconds; returns the changes in the last half.</summary>
    private static int Run(RenderScaleController c, Machine m, float seconds, Func<float, float>? spike = null)
    {
        float time = 0; int changesAtHalf = -1;
        while (time < seconds)
        {
            float t = m.Frame(c.Scale);
            if (spike is not null) t = spike(time) > 0 ? spike(time) : t;
            c.Update(t);
            time += t;
            if (changesAtHalf < 0 && time >= seconds / 2) changesAtHalf = c.Changes;
        }
        return c.Changes - changesAtHalf;
    }

    public static TheoryData<float, float, float, float> Machines => new()
    {
        // fixed s, per-pixel s at scale 1, lowest and highest scale it must settle in
        { 0.002f, 0.030f, 0.65f, 0.70f },   // a software rasteriser: 32 ms at full scale
        { 0.002f, 0.0165f, 0.9f, 0.9f },    // a little too slow for full scale (0.9: 15.4 ms; 0.95: 16.9, too close)
        { 0.001f, 0.006f, 1f, 1f },         // a GPU: full scale
        { 0.004f, 0.080f, 0.5f, 0.5f },     // far too slow: the floor, and no endless stepping
    };

    [Theory, MemberData(nameof(Machines))]
    public void Settles_WhereTheFrameFits_AndStaysThere(float fixedCost, float perPixel, float lo, float hi)
    {
        var c = new RenderScaleController(start: 1f);
        int lateChanges = Run(c, new Machine { Fixed = fixedCost, PerPixel = perPixel }, 60f);
        Assert.InRange(c.Scale, lo - 1e-3f, hi + 1e-3f);
        Assert.True(lateChanges <= 2, $"the scale kept moving: {lateChanges} changes in the last 30 s (at {c.Scale})");
        if (c.Scale > c.Min) Assert.True(fixedCost + perPixel * c.Scale * c.Scale < c.TargetFrameSeconds * 1.03f, "settled above the frame budget");
    }

    [Fact]
    public void StartingLow_ClimbsToTheHighestScaleThatFits()
    {
        var c = new RenderScaleController(start: 0.5f);
        Run(c, new Machine { Fixed = 0.002f, PerPixel = 0.0165f }, 40f);
        Assert.Equal(0.9f, c.Scale, 3); // 15.4 ms; 0.95 would leave no room
    }

    [Fact]
    public void AfterASlowSpell_ItComesBackWithinAFewSeconds()
    {
        // a minimised window or a busy machine for a while: frames of 60 ms, then a machine that fits 0.9
        var c = new RenderScaleController(start: 0.9f);
        var m = new Machine { Fixed = 0.002f, PerPixel = 0.0165f };
        Run(c, m, 4f, spike: _ => 0.06f);
        Assert.Equal(c.Min, c.Scale);
        Run(c, m, 8f);
        Assert.Equal(0.9f, c.Scale, 3);
    }

    [Fact]
    public void OneSlowFrame_OrASceneLoad_DoesNotMoveTheScale()
    {
        var c = new RenderScaleController(start: 1f);
        var m = new Machine { Fixed = 0.002f, PerPixel = 0.008f };
        Run(c, m, 5f, spike: t => t is > 2f and < 2.3f ? 0.25f : 0f);
        Assert.Equal(1f, c.Scale);
        Assert.Equal(0, c.Changes);
    }

    [Fact]
    public void AtTheRefreshRate_ItTriesAStepUpNowAndThen_AndBacksOff()
    {
        // With vertical sync, frames show no room: 16.7 ms at 0.9, but 1.0 needs two refreshes.
        var c = new RenderScaleController(start: 0.9f);
        var m = new Machine { Fixed = 0.002f, PerPixel = 0.0155f, VSync = 1f / 60f };
        int late = Run(c, m, 120f);
        Assert.InRange(c.Scale, 0.85f, 1f);
        Assert.True(c.UpWait > 4f, $"failed tries should make it wait longer (waits {c.UpWait} s)");
        Assert.True(late <= 8, $"{late} changes in the last minute");
    }

    [Fact]
    public void BadFrameTimes_AreIgnored()
    {
        var c = new RenderScaleController(start: 0.75f);
        foreach (var t in new[] { float.NaN, float.PositiveInfinity, -1f, 0f })
            Assert.False(c.Update(t));
        Assert.Equal(0.75f, c.Scale);
        Assert.Equal(0f, c.MedianFrameSeconds);
    }
}
