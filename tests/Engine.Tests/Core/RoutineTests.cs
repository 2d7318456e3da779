/*
 * Checks when routines begin, wait, resume and end, and how repeated calls and fixed physics steps
 * follow game time. Most tests start the Steps routine on a shared owner, advance the host by
 * whole frames and look for log entries that carry the frame number. Time.TimeScale is static
 * state, so Dispose has to restore it after each test.
 */
using System.Collections;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Probe _owner;
    /// <summary>
    /// The host field is initialised before this body runs, so the owner is created with a host in
    /// place. The extra frame lets the owner start before a test takes its first frame number.
    /// </summary>
    public RoutineTests() { Probe.Journal.Clear(); _owner = new SceneObject("owner").AddComponent<Probe>(); _host.Step(); }
    /// <summary>
    /// A time scale left at 0 would freeze game time for tests that run later.
    /// </summary>
    public void Dispose() { Time.TimeScale = 1f; _host.Dispose(); }

    /// <summary>
    /// Writes one entry before and one after a single wait, so the two frame numbers show how long
    /// the wait lasted.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string name)
    {
        log.Add(name + ":begin@" + Time.FrameCount);
        yield return wait;
        log.Add(name + ":end@" + Time.FrameCount);
    }

    [Fact]
    public void RunsSynchronouslyToFirstWaitAndResumesOnTheRightFrame()
    {
        var log = new List<string>();
        int f = Time.FrameCount;
        _owner.StartRoutine(Steps(log, null, "null"));
        _owner.StartRoutine(Steps(log, new WaitSeconds(0f), "zero"));
        _owner.StartRoutine(Steps(log, new WaitSeconds(0.1f), "tenth"));
        _owner.StartRoutine(Steps(log, WaitEndOfFrame.Instance, "eof"));
        Assert.Equal(new[] { $"null:begin@{f}", $"zero:begin@{f}", $"tenth:begin@{f}", $"eof:begin@{f}" }, log);
        _host.Step(); // frame f+1
        Assert.Contains($"null:end@{f + 1}", log);
        Assert.Contains($"zero:end@{f + 1}", log);
        Assert.Contains($"eof:end@{f + 1}", log);
        Assert.DoesNotContain(log, e => e.StartsWith("tenth:end"));
        // The wait is due in frame f+6 and this runs on to f+7, which leaves one frame of room for
        // rounding.
        _host.Step(6); // 0.1 s at 60 fps is passed during frame f+6
        Assert.Contains(log, e => e.StartsWith("tenth:end"));
    }

    [Fact]
    public void GameTimeWaitsStopAtTimeScaleZeroRealTimeWaitsDoNot()
    {
        var log = new List<string>();
        Time.TimeScale = 0f;
        _owner.StartRoutine(Steps(log, new WaitSeconds(0.05f), "game"));
        _owner.StartRoutine(Steps(log, new WaitRealSeconds(0.05f), "real"));
        // Ten frames at 60 fps are about 0.167 s of real time, well past the 0.05 s wait, while
        // game time does not move. The five frames after the scale is restored give about 0.083 s
        // of game time.
        _host.Step(10);
        Assert.Contains(log, e => e.StartsWith("real:end"));
        Assert.DoesNotContain(log, e => e.StartsWith("game:end"));
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0f);
        Time.TimeScale = 1f;
        _host.Step(5);
        Assert.Contains(log, e => e.StartsWith("game:end"));
    }

    [Fact]
    public void StopByHandleStopAllAndNestedAndOperations()
    {
        var log = new List<string>();
        var handle = _owner.StartRoutine(Steps(log, new WaitSeconds(1f), "stopped"));
        _owner.StopRoutine(handle);
        Assert.True(handle.IsDone);
        var op = new FakeOperation();
        IEnumerator Outer()
        {
            // Yielding another enumerator runs it as a nested routine, and Outer goes on when that
            // one has finished.
            yield return Steps(log, null, "inner");
            yield return new WaitFor(op);
            log.Add("after-op");
            // The log never gets near 100 entries, so Outer is still waiting when StopAllRoutines
            // is called and IsDone can be true only because of the stop.
            yield return new WaitUntil(() => log.Count > 100);
        }
        var outer = _owner.StartRoutine(Outer());
        _host.Step(3);
        Assert.DoesNotContain("after-op", log);
        op.IsDone = true;
        _host.Step();
        Assert.Contains("after-op", log);
        _owner.StopAllRoutines();
        Assert.True(outer.IsDone);
        _host.Step(20);
        Assert.DoesNotContain(log, e => e.StartsWith("stopped:end"));
    }

    [Fact]
    public void RoutineOnInactiveObjectDoesNotRunAndRepeatedCallsFollowGameTime()
    {
        var inactive = new SceneObject("off");
        var p = inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        using var cap = Log.Capture();
        var log = new List<string>();
        // On an inactive object the caller still gets a handle, but it is done already and not
        // even the first part of the body has run.
        var h = p.StartRoutine(Steps(log, null, "x"));
        Assert.True(h.IsDone);
        Assert.Empty(log);
        Assert.True(cap.Contains(LogLevel.Warning, "inactive"));

        var counter = new SceneObject("counter").AddComponent<Counter>();
        counter.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        _host.RunFor(0.55f);
        // Calls are due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, which makes five in 0.55 s; four is
        // accepted because frame times do not add up exactly.
        Assert.InRange(counter.ticks, 4, 5);
        counter.CancelInvoke();
        int now = counter.ticks;
        _host.RunFor(0.5f);
        Assert.Equal(now, counter.ticks);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeNotFrameRate()
    {
        var c = new SceneObject("fixed").AddComponent<FixedCounter>();
        _host.Step(60, 1f / 60f);
        int at60 = c.steps;
        Assert.InRange(at60, 49, 51); // one second at 50 Hz
        _host.Step(240, 1f / 240f); // faster frames, same second
        Assert.InRange(c.steps - at60, 49, 51);
        _host.Step(1, 1f); // a long frame is clamped to 0.333 s -> 16 steps, capped at 8 per frame
        // The 50 stands for the steps of the second before. That second may have given 51, so one
        // is added to the cap for the long frame.
        Assert.True(c.steps - at60 - 50 <= Frame.MaxFixedStepsPerFrame + 1);
    }

    /// <summary>
    /// The test sets IsDone by hand to choose the frame in which the waiting routine may go on.
    /// </summary>
    private sealed class FakeOperation : IAsyncOperation { public bool IsDone { get; set; } public float Progress => IsDone ? 1 : 0; }

    public sealed class Counter : Behaviour { public int ticks; public void Tick() => ticks++; }
    public sealed class FixedCounter : Behaviour { public int steps; protected internal override void OnPhysicsStep() => steps++; }
}
