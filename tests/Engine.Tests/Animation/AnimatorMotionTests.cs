/*
 * Tests animation in three stages: clips sampled directly, an Animator on a figure built in code
 * that goes through cross-fades and a blend tree, and a controller with clips loaded from scene
 * files. Hold makes clips whose pose stays the same over time, so a measured angle or height
 * depends on the mixing weights alone. Figure builds Worker, Hips and Arm, and these names must
 * match the bone paths in the clips. The animation advances through _host.Step, at 60 steps to the
 * second, so a pose is read only after a step.
 */
using System.Numerics;
using Showroom.Engine.Animation;
using Showroom.Engine.Hosting;
using Showroom.Engine.Tests.Core;
using Xunit;

namespace Showroom.Engine.Tests.Animation;

/// <summary>Clips on an articulated figure: sampling, loops, mixing during cross-fades and blends, clip files.</summary>
public class AnimatorMotionTests : IDisposable
{
    private readonly TempAssets _assets = new("scenes", "animations");
    private HeadlessHost _host => _assets.Host;

    public void Dispose() => _assets.Dispose();

    /// <summary>A clip that holds the arm at one yaw and the hips at one height.</summary>
    private static AnimationClip Hold(string name, float yaw, float height) => new(name, 1f, true, new[]
    {
        new AnimationCurveSet("Hips/Arm", null, new[] { (0f, QuaternionUtil.Euler(0, yaw, 0)), (1f, QuaternionUtil.Euler(0, yaw, 0)) }),
        new AnimationCurveSet("Hips", new[] { (0f, new Vector3(0, height, 0)) }, null),
    });

    /// <summary>
    /// The turn about the vertical axis in degrees. It comes back out of a quaternion, so compare
    /// it with a tolerance.
    /// </summary>
    private static float Yaw(Transform t) => QuaternionUtil.ToEuler(t.LocalRotation).Y;

    private (Animator animator, Transform hips, Transform arm) Figure(AnimatorController c)
    {
        var root = new SceneObject("Worker");
        var hips = new SceneObject("Hips").Transform;
        hips.SetParent(root.Transform, false);
        // Height 1 with an unturned arm is the rest pose, which the state without a clip fades
        // towards later.
        hips.LocalPosition = new Vector3(0, 1f, 0);
        var arm = new SceneObject("Arm").Transform;
        arm.SetParent(hips, false);
        var a = root.AddComponent<Animator>();
        // The bones and the controller are both in place before Rebind, so that it can match the
        // clips' paths to the figure.
        a.controller = c;
        a.Rebind();
        return (a, hips, arm);
    }

    [Fact]
    public void SmoothKeysPassThroughTheirValuesLoopsHaveNoSeamAndOnceClipsHold()
    {
        // Starts and ends at the same value, so that the loop can close without a jump.
        var keys = new[] { (0f, new Vector3(0, 0, 0)), (0.5f, new Vector3(1, 0, 0)), (1f, new Vector3(0, 0, 0)) };
        var loop = new AnimationClip("swing", 1f, true, new[] { new AnimationCurveSet("", keys, null) });
        loop.SamplePosition(0, 0.5f, out var mid);
        Assert.Equal(1f, mid.X, 4);
        loop.SamplePosition(0, 0.999f, out var end);
        // TimeAt wraps 1.001 to about 0.001, so the two samples lie just before and just after the
        // seam and must nearly agree.
        loop.SamplePosition(0, loop.TimeAt(1.001f), out var wrapped);
        Assert.True(MathF.Abs(end.X - wrapped.X) < 0.01f, $"seam jumps from {end.X} to {wrapped.X}");
        var wave = new AnimationClip("wave", 1f, true, new[] { new AnimationCurveSet("", new[]
            { (0f, Vector3.Zero), (0.25f, Vector3.UnitX), (0.5f, Vector3.Zero), (0.75f, -Vector3.UnitX), (1f, Vector3.Zero) }, null) });
        // An eighth of the way through a sine swing the value is sin 45°, about 0.71, which the
        // range below encloses.
        wave.SamplePosition(0, 0.125f, out var eighth);
        Assert.InRange(eighth.X, 0.55f, 0.8f); // curved like the swing it samples, not the straight-line 0.5

        var once = new AnimationClip("reach", 2f, false, new[] { new AnimationCurveSet("", keys, null) }, smooth: false);
        // A clip that does not loop stops at its length: 3.5 becomes 2.
        Assert.Equal(2f, once.TimeAt(3.5f));
        // With smoothing off, 0.25 lies halfway between the keys at 0 and 0.5, which gives exactly
        // 0.5.
        once.SamplePosition(0, 0.25f, out var lin);
        Assert.Equal(0.5f, lin.X, 4);
        // Time 7 is held at 2, which is past the last key at 1, so the value of that key stays.
        once.SamplePosition(0, once.TimeAt(7f), out var held);
        Assert.Equal(0f, held.X, 4);

        // rotations take the short way even when keys are written with opposite signs
        var q = QuaternionUtil.Euler(0, 170, 0);
        // From 170 to -170 degrees is 20 degrees across the back and 340 the other way. The minus
        // sign leaves the rotation the same but would send a plain blend the long way round.
        var spin = new AnimationClip("spin", 1f, false, new[] { new AnimationCurveSet("", null, new[] { (0f, q), (1f, -QuaternionUtil.Euler(0, -170, 0)) }) });
        spin.SampleRotation(0, 0.5f, out var halfway);
        // Halfway is 180 or -180, which are the same direction, so the sign is taken off before
        // comparing.
        Assert.True(MathF.Abs(MathF.Abs(QuaternionUtil.ToEuler(halfway).Y) - 180f) < 1f, $"went the long way: {QuaternionUtil.ToEuler(halfway)}");
    }

    [Fact]
    public void CrossFadesAndBlendsMixThePosesByTheirWeights()
    {
        var c = new AnimatorController
        {
            parameters = new[] { new AnimatorParameter { name = "mix", type = AnimatorParameterType.Float } },
            layers = new[] { new AnimatorLayer { states = new[]
            {
                new AnimatorState { name = "Low", motion = Hold("low", 0f, 0.8f) },
                new AnimatorState { name = "High", motion = Hold("high", 90f, 1.2f) },
                new AnimatorState { name = "Mixed", blend = new AnimatorBlendTree { parameter = "mix", children = new[]
                {
                    new AnimatorBlendChild { threshold = 0f, motion = Hold("b0", 0f, 1f) },
                    new AnimatorBlendChild { threshold = 1f, motion = Hold("b1", 80f, 2f) },
                } } },
                new AnimatorState { name = "Still" },
            } } },
        };
        var (a, hips, arm) = Figure(c);
        // The clips name two paths, "Hips/Arm" and "Hips"; clips that share a path share the bone.
        Assert.Equal(2, a.BoneCount);
        // No state was asked for, so the first one, Low, plays and sets the height to 0.8.
        _host.Step();
        Assert.Equal(0.8f, hips.LocalPosition.Y, 3);

        a.CrossFadeInFixedTime("High", 1f);
        _host.Step(30); // half way
        // Half of the one-second fade: the yaw is midway between 0 and 90, so 45, and the height
        // midway between 0.8 and 1.2, so 1.
        Assert.InRange(Yaw(arm), 43f, 47f);
        Assert.InRange(hips.LocalPosition.Y, 0.98f, 1.02f);
        // Together 61 steps, one beyond the end of the fade, so High has the full weight.
        _host.Step(31);
        Assert.Equal(90f, Yaw(arm), 1);

        a.Play("Mixed");
        // A quarter of the way between the thresholds 0 and 1: the yaw is 0.25 × 80 = 20 and the
        // height 0.75 × 1 + 0.25 × 2 = 1.25.
        a.SetFloat("mix", 0.25f);
        _host.Step();
        Assert.InRange(Yaw(arm), 18.5f, 21.5f);
        Assert.Equal(1.25f, hips.LocalPosition.Y, 3);
        a.SetFloat("mix", 5f); // beyond the last threshold: that clip alone
        _host.Step();
        Assert.Equal(80f, Yaw(arm), 1);

        // a state without a clip mixes towards the rest pose, then leaves the figure alone
        a.CrossFadeInFixedTime("Still", 1f);
        // Midway from the pose of b1, yaw 80 and height 2, to the rest pose, yaw 0 and height 1:
        // that makes 40 and 1.5.
        _host.Step(30);
        Assert.InRange(Yaw(arm), 38f, 42f);
        Assert.InRange(hips.LocalPosition.Y, 1.48f, 1.52f);
        _host.Step(40);
        // Set by hand after the fade is over. The value has to survive the next step, which shows
        // that the animator no longer writes to this bone.
        arm.LocalRotation = QuaternionUtil.Euler(0, 33, 0);
        _host.Step();
        Assert.Equal(33f, Yaw(arm), 1);
    }

    [Fact]
    public void ClipFilesAndHooksComeFromSceneDataAndProblemsNameTheFile()
    {
        // Each key is a time followed by x, y and z in degrees, so the arm turns about x from 0 to
        // -120 within 2 seconds.
        _assets.Write("animations/raise.clip.json", """
        { "format": 1, "length": 2, "loop": false,
          "bones": { "Arm": { "rotation": [ [0, 0, 0, 0], [2, -120, 0, 0] ] } } }
        """);
        // Holds three separate mistakes: a negative length, a first key with three numbers instead
        // of four, and a field that bones do not have. All three must be reported, not just the
        // first.
        _assets.Write("animations/broken.clip.json", """
        { "format": 1, "length": -1, "bones": { "Arm": { "rotation": [ [5, 0, 0], [9, 1, 2, 3] ], "scale": [] } } }
        """);
        // The Broken state is never entered; it is there so that loading the scene also reads the
        // broken clip.
        _assets.Write("scenes/Main.scene.json", """
        { "format": 1, "objects": [
          { "id": "w", "name": "Worker", "components": [ { "type": "Animator", "controller": {
              "parameters": [ { "name": "up", "type": "Trigger" } ],
              "layers": [ { "entryState": "Rest", "states": [
                { "name": "Rest", "transitions": [ { "to": "Raise", "duration": 0.5, "conditions": [ { "parameter": "up", "mode": "If" } ] } ] },
                { "name": "Raise", "motion": { "asset": "animations/raise" }, "hooks": [ { "type": "CountingHook", "label": "raise" } ] },
                { "name": "Broken", "motion": { "asset": "animations/broken" } } ] } ] } } ],
            "children": [ { "name": "Arm" } ] }
        ] }
        """);
        using var cap = Log.Capture();
        _host.LoadScene("Main");
        var errors = cap.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("broken.clip.json") && m.Contains("\"length\" must be a number"));
        Assert.Contains(errors, m => m.Contains("broken.clip.json") && m.Contains("[time, x, y, z]"));
        Assert.Contains(errors, m => m.Contains("broken.clip.json") && m.Contains("unknown bone field 'scale'"));
        // A problem must name the file that has it, so neither the good clip nor the scene that
        // refers to the broken one may be blamed.
        Assert.DoesNotContain(errors, m => m.Contains("raise.clip.json") || m.Contains("Main.scene.json"));

        var worker = SceneObject.Find("Worker")!;
        var a = worker.GetComponent<Animator>()!;
        var arm = worker.Transform.Find("Arm")!;
        // The same hook object has to come back each time, or the count read below would not be
        // the one the animator raised.
        Assert.Same(a.GetHook<CountingHook>(), a.GetHook<CountingHook>());
        Assert.Equal("raise", a.GetHook<CountingHook>()!.label);
        a.SetTrigger("up");
        _host.Step(90); // the clip started with the fade: 1.5 s of its 2 s
        Assert.Equal(1, a.GetHook<CountingHook>()!.entered);
        // At 1.5 of 2 seconds the turn is -120 × 0.75 = -90, and the fade of 0.5 seconds is long
        // over. DeltaAngle gives the signed difference, so an angle read as 270 counts as -90 too.
        Assert.InRange(MathUtil.DeltaAngle(0f, QuaternionUtil.ToEuler(arm.LocalRotation).X), -95f, -85f);
    }
}

/// <summary>A hook scene files name by its type: counts how often its state was entered.</summary>
public sealed class CountingHook : AnimatorStateHook
{
    /// <summary>
    /// Filled from the field of the same name in the scene data, which is how the test knows that
    /// the hook was read from the file.
    /// </summary>
    public string label = "";
    /// <summary>
    /// Goes up on entry only, so one trigger must leave it at 1 however many steps follow.
    /// </summary>
    public int entered;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered++;
}
