/*
 * Builds a small animator controller in code and checks the hooks through the parameters they
 * write. Machine returns an animator that enters at "Moving" and has an "Idle" group with one
 * state; a hook on the group writes idleInt, and a hook on the state writes clipFinished. The
 * start state is set by a component on the same object instead. The tests change state or
 * activity, step the host where time matters, and read the parameters back.
 */
using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.App.Tests.workers;

/// <summary>The state machine hooks of the workers: the end of a clip, the idle variant, the start state.</summary>
public sealed class WorkerHookTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Animator Machine(int idleModes)
    {
        var c = new AnimatorController
        {
            parameters = new[]
            {
                new AnimatorParameter { name = "clipFinished", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "idleInt", type = AnimatorParameterType.Int },
                new AnimatorParameter { name = "State", type = AnimatorParameterType.Int },
            },
            layers = new[] { new AnimatorLayer
            {
                entryState = "Moving",
                states = new[] { new AnimatorState { name = "Moving" } },
                stateMachines = new[] { new AnimatorStateMachine
                {
                    name = "Idle",
                    hooks = new AnimatorStateHook[] { new RandomIdleBehaviour { idleModes = idleModes } },
                    states = new[] { new AnimatorState { name = "Idle_A", hooks = new AnimatorStateHook[] { new ClipFinishedEvent() },
                        transitions = new[] { new AnimatorTransition { to = "Moving", hasExitTime = true, exitTime = 1f, duration = 0.2f } } } },
                } },
            } },
        };
        var o = new SceneObject("Worker");
        var a = o.AddComponent<Animator>();
        a.controller = c;
        a.Rebind();
        return a;
    }

    /// <summary>
    /// The picks run from 0 to idleModes - 2: 5 gives 0 to 3 and 2 gives only 0. With 1 that range
    /// would be empty, and the result is still 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    public void EnteringTheIdleGroupPicksAVariantBelowIdleModesLessOne(int idleModes, int[] expected)
    {
        RandomUtil.InitState(3);
        var a = Machine(idleModes);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // -1 is no valid pick, so a round in which the hook did not run would show up in seen.
            // Going back to "Moving" makes each cross-fade enter the group anew.
            a.SetInteger("idleInt", -1);
            a.Play("Moving");
            a.CrossFade("Idle", 0f);
            seen.Add(a.GetInteger("idleInt"));
        }
        Assert.Equal(expected, seen.OrderBy(x => x));
    }

    [Fact]
    public void LeavingAStateWithTheClipHookReportsTheClipFinishedWhenTheFadeOutEnds()
    {
        var a = Machine(5);
        _host.Step();
        a.CrossFade("Idle", 0f);
        _host.Step(61); // the 1 s state reaches its exit time and fades out for 0.2 s
        // At 60 steps a second, 61 steps are just over 1 s, so the fade has begun. The next 13
        // make 74 steps, about 1.23 s, which is past its end at 1.2 s.
        Assert.True(a.IsInTransition(0));
        Assert.False(a.GetBool("clipFinished"));
        _host.Step(13);
        Assert.Equal("Moving", a.GetCurrentStateName(0));
        Assert.True(a.GetBool("clipFinished"));
    }

    [Fact]
    public void TheStartStateIsSetEveryTimeTheObjectIsEnabled()
    {
        var a = Machine(5);
        var s = a.SceneObject.AddComponent<AnimatorSetStartState>();
        Assert.Equal(Animator.StringToHash("State"), s.stateHash);
        // Set after the component was added, so the 3 read at the end has to come from the
        // enabling below.
        s.stateId = 3;
        a.SceneObject.SetActive(false); // the animator forgets its values
        a.SceneObject.SetActive(true);
        Assert.Equal(3, a.GetInteger("State"));
    }
}
