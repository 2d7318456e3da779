/*
 * Tests tweens frame by frame on a HeadlessHost, where one step is 1/60 s, so durations translate
 * into step counts. A test starts tweens on scene objects, advances the host and reads what
 * arrived through delegates or through methods found by name on the receiver components below.
 * Step counts stay a frame or more clear of the expected end, because summed frame times carry
 * rounding error. The host and Time.TimeScale are shared with the code under test and are reset
 * after each test.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Tweening;
using Xunit;

namespace Showroom.Engine.Tests.Tweening;

/// <summary>
/// Records each call made by method name, so tests can check both the values and how many arrived.
/// </summary>
public class RampReceiver : Behaviour
{
    public readonly List<float> values = new();
    public int completed;
    public virtual void IncLineSpeed(float v) => values.Add(v);
    public virtual void ActivatePhysics() => completed++;
}

/// <summary>
/// The factor of ten shows which method ran: a call that reached the base version would leave 1
/// where 10 is expected.
/// </summary>
public sealed class TenfoldReceiver : RampReceiver
{
    public override void IncLineSpeed(float v) => values.Add(v * 10f);
    public override void ActivatePhysics() => completed += 10;
}

public sealed class SecondReceiver : Behaviour
{
    /// <summary>
    /// Starts as NaN, which equals no real tween value, so a call that never came fails the
    /// comparison.
    /// </summary>
    public float last = float.NaN;
    private void IncLineSpeed(float v) => last = v; // private methods are reached too
}

public class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public TweenTests() => _host.Step(); // the first frame of a run has no length
    /// <summary>
    /// TimeScale is static, so a test that ended with it at 0 would freeze game time for the next
    /// one.
    /// </summary>
    public void Dispose() { Time.TimeScale = 1f; _host.Dispose(); }

    private static TweenSettings Ramp(string name, float time, EaseType ease, string? onUpdate = "IncLineSpeed") =>
        new() { Name = name, Time = time, EaseType = ease, OnUpdateMethod = onUpdate };

    [Fact]
    public void RampUpStopAndRampDownFromWhereItStoodReachingEveryReceiverByName()
    {
        var part = new SceneObject("part");
        var first = part.AddComponent<RampReceiver>();
        var second = part.AddComponent<SecondReceiver>();
        var derived = new SceneObject("derived").AddComponent<TenfoldReceiver>();

        Tween.Value(part, 0f, 1f, Ramp("ramp", 1.25f, EaseType.EaseInSine));
        Tween.Value(derived.SceneObject, 0f, 1f, Ramp("ramp", 1.25f, EaseType.EaseInSine));
        _host.Step(36); // 0.6 s
        float reached = first.values[^1];
        Assert.Equal(36, first.values.Count);
        Assert.Equal(0.271f, reached, 3);            // ease-in sine at 0.48 of 1.25 s
        Assert.Equal(reached, second.last);
        Assert.Equal(reached * 10f, derived.values[^1], 4); // the override is the one called

        // The name is matched across objects: "part" and "derived" each run one "ramp", hence 2.
        Assert.Equal(2, Tween.Stop("ramp"));
        Assert.False(Tween.IsRunning("ramp"));
        // Emptied so that values[0] below is the first value of the downward ramp.
        first.values.Clear();
        var down = Ramp("ramp", 0.5f, EaseType.EaseOutBounce) with { OnCompleteMethod = "ActivatePhysics" };
        // Starting from the value reached, not from 1, avoids a jump. After one frame the bounce
        // curve has moved under 1 %, so the first value is about 0.269.
        Tween.Value(part, reached, 0f, down);
        // Half a second is 30 frames: 29 must not complete it, and 31 must.
        _host.Step(29);
        Assert.Equal(0, first.completed);
        Assert.True(first.values[0] < reached && first.values[0] > 0.2f); // turns back smoothly
        _host.Step(2);
        Assert.Equal(0f, first.values[^1]);          // exactly the final value
        Assert.Equal(1, first.completed);
        Assert.False(Tween.IsRunning("ramp"));
        int count = first.values.Count;
        _host.Step(5);
        Assert.Equal(count, first.values.Count);     // nothing after completion
    }

    [Fact]
    public void StopByNameByObjectByHierarchyAndAllNeverRunCompletions()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int completions = 0;
        Action done = () => completions++;
        // The copies made with "with" share this delegate, so a completion of any of them would
        // raise the one counter.
        var settings = new TweenSettings { Time = 1f, OnComplete = done };
        Tween.Value(a, 0, 1, settings with { Name = "x" });
        Tween.Value(b, 0, 1, settings with { Name = "x" });
        Tween.Value(a, 0, 1, settings with { Name = "y" });
        var byHandle = Tween.Value(b, 0, 1, settings with { Name = "z" });

        Assert.Equal(2, Tween.Stop("x"));
        Assert.True(Tween.IsRunning("y"));
        // Only "y" is left on a, as its "x" was stopped by name above; the count covers tweens
        // still running.
        Assert.Equal(1, Tween.StopOf(a));
        Assert.False(Tween.IsRunning("y"));
        byHandle.Stop();
        Assert.False(byHandle.IsRunning);
        // 90 frames are 1.5 s, longer than the tweens' 1 s, so one that had survived its stop
        // would have completed by now.
        _host.Step(90);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.RunningCount);

        // A record is reused after its tween ended; the old handle does not reach the new tween.
        var fresh = Tween.Value(b, 0, 1, settings with { Name = "w" });
        byHandle.Stop();
        Assert.True(fresh.IsRunning);

        // A whole hierarchy: the machine's parts go, another root's tween stays.
        var machine = new SceneObject("machine");
        var part = new SceneObject("part");
        part.Transform.SetParent(machine.Transform);
        Tween.Value(part, 0, 1, settings with { Name = "ramp" });
        Tween.Value(machine, 0, 1, settings with { Name = "ramp" });
        Tween.Value(b, 0, 1, settings with { Name = "other" });
        // The root's own tween counts along with its child's, which makes 2.
        Assert.Equal(2, Tween.StopUnder(machine.Transform));
        Assert.True(Tween.IsRunning("other"));
        Assert.False(Tween.IsRunning("ramp"));

        Tween.Value(a, 0, 1, settings);
        Tween.StopAll();
        _host.Step(90);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void DelayGameTimeAndRealTime()
    {
        var obj = new SceneObject("o");
        var game = new List<float>();
        var real = new List<float>();
        // The delay is 120 frames, so 119 steps bring no update and 122 do. The other tween needs
        // 60 frames; one more is allowed for rounding.
        Tween.Value(obj, 0, 1, new TweenSettings { Time = 4f, Delay = 2f, EaseType = EaseType.EaseInOutSine, OnUpdate = game.Add });
        Tween.Value(obj, 0, 1, new TweenSettings { Time = 1f, IgnoreTimeScale = true, OnUpdate = real.Add });

        _host.Step(119); // just under 2 s
        Assert.Empty(game);
        Assert.Equal(1f, real[^1]);
        Assert.InRange(real.Count, 60, 61);
        _host.Step(3);
        Assert.NotEmpty(game);

        Time.TimeScale = 0f;
        float held = game[^1];
        var fade = new List<float>();
        // Started while game time stands still: 30 frames of real time are enough to finish it,
        // and 31 are run.
        Tween.Value(obj, 1, 0, new TweenSettings { Time = 0.5f, IgnoreTimeScale = true, OnUpdate = fade.Add });
        _host.Step(31);
        Assert.Equal(held, game[^1]);                 // game time stands still
        Assert.Equal(0f, fade[^1]);                   // the real-time fade finished
        Time.TimeScale = 1f;
        // Delay and length make 6 s or 360 frames of game time. The 122 before the pause and these
        // 241 give 363; the 31 paused frames add nothing.
        _host.Step(241);
        Assert.Equal(1f, game[^1]);
    }

    [Fact]
    public void ZeroLengthTweenCompletesOnItsFirstUpdateOneFrameLater()
    {
        var obj = new SceneObject("o");
        var values = new List<float>();
        int done = 0;
        // With no length there is no progress to interpolate, so the start value 3 is never
        // reported: one update brings 8, and completion comes in the same frame.
        Tween.Value(obj, 3, 8, new TweenSettings { Time = 0f, OnUpdate = values.Add, OnComplete = () => done++ });
        Assert.Empty(values);
        _host.Step();
        Assert.Equal(new[] { 8f }, values);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ScaleTweenOvershootsEndsExactlyAndCompletesByNameOnTheObject()
    {
        var chunk = new SceneObject("chunk");
        var body = chunk.AddComponent<TenfoldReceiver>();
        chunk.Transform.LocalScale = Vector3.Zero;
        float peak = 0;
        Tween.Scale(chunk, Vector3.One, new TweenSettings
        {
            Name = "ID" + chunk.GetInstanceId(), Time = 0.6f, EaseType = EaseType.EaseOutBack,
            OnUpdate = _ => peak = MathF.Max(peak, chunk.Transform.LocalScale.X), OnCompleteMethod = "ActivatePhysics",
        });
        // 18 frames are half of 0.6 s, where the ease-out back curve stands at about 1.088,
        // already above its target.
        _host.Step(18);
        Assert.Equal(0, body.completed);
        Assert.True(peak > 1.05f, $"peak {peak}");  // ease-out back overshoots a little
        _host.Step(20);
        Assert.Equal(Vector3.One, chunk.Transform.LocalScale);
        // TenfoldReceiver adds 10 per call: the base method would give 1 and a second completion
        // 20.
        Assert.Equal(10, body.completed);           // the override ran, once
    }

    [Fact]
    public void DeactivatingTheObjectEndsItsTweensSoAReusedObjectDoesNotDoubleUp()
    {
        var chunk = new SceneObject("pooled");
        var body = chunk.AddComponent<RampReceiver>();
        var s = new TweenSettings { Name = "scale-in", Time = 0.6f, OnCompleteMethod = "ActivatePhysics" };
        chunk.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(chunk, Vector3.One, s);
        _host.Step(10);
        // Ten of 36 frames have run, so the first tween is still under way when its object is
        // switched off.
        chunk.SetActive(false);   // back in its pool mid-way
        _host.Step();
        Assert.Equal(0, Tween.RunningCount);
        chunk.SetActive(true);
        chunk.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(chunk, Vector3.One, s);
        // 60 frames would be enough for the first tween to finish as well, so a count of 1 shows
        // that only the new one completed.
        _host.Step(60);
        Assert.Equal(1, body.completed);
    }

    [Fact]
    public void FailingCallbacksAreLoggedAndMissingMethodsNamedOnce()
    {
        var obj = new SceneObject("machine");
        obj.AddComponent<RampReceiver>();
        int done = 0;
        using var log = Log.Capture();
        // The exception must not end the tween: it lasts 6 frames, and its completion still runs
        // once within the 10 stepped.
        Tween.Value(obj, 0, 1, new TweenSettings { Name = "bad", Time = 0.1f, OnUpdate = _ => throw new InvalidOperationException("boom"), OnComplete = () => done++ });
        Tween.Value(obj, 0, 1, new TweenSettings { Name = "lost", Time = 0.1f, OnUpdateMethod = "NoSuchMethod" });
        _host.Step(10);
        Assert.Equal(1, done);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
        // The method is missing on each of the tween's updates, yet only one warning may appear,
        // naming object, method and tween.
        Assert.Equal(1, log.Count(LogLevel.Warning, "no component on 'machine' has a method NoSuchMethod(float) (tween 'lost')"));
    }
}
