using Showroom.Engine.Animation;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Animation;

/// <summary>Exit times, cross-fades started by transitions and by code, state and sub-state machine hooks.</summary>
public class AnimatorTransitionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly List<string> s_events = new();

    public AnimatorTransitionTests() => s_events.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>Records every call it gets, with the state or machine it belongs to.</summary>
    private sealed class Recorder : AnimatorStateHook
    {
        public string tag = "";
        public override void OnStateEnter(Animator a, AnimatorStateInfo i, int l) => s_events.Add("enter " + tag);
        public override void OnStateExit(Animator a, AnimatorStateInfo i, int l) => s_events.Add("exit " + tag);
        public override void OnStateMachineEnter(Animator a, int h) => s_events.Add("machine-enter " + tag);
        public override void OnStateMachineExit(Animator a, int h) => s_events.Add("machine-exit " + tag);
    }

    /// <summary>Picks the variant on entry, as a random idle chooser would.</summary>
    private sealed class PickVariant : AnimatorStateHook
    {
        public int value;
        public override void OnStateMachineEnter(Animator a, int h) => a.SetInteger("variant", value);
    }

    private static AnimatorState S(string name, float length = 1f, params AnimatorTransition[] ts) =>
        new() { name = name, length = length, transitions = ts, hooks = new AnimatorStateHook[] { new Recorder { tag = name } } };

    private static AnimatorTransition T(string to, float exitTime = -1f, float duration = 0f, params AnimatorCondition[] cs) =>
        new() { to = to, hasExitTime = exitTime >= 0f, exitTime = exitTime, duration = duration, conditions = cs };

    private Animator Make(AnimatorController c)
    {
        var a = new SceneObject("Figure").AddComponent<Animator>();
        a.controller = c;
        a.Rebind();
        return a;
    }

    private static AnimatorController Controller(AnimatorParameter[] ps, AnimatorState[] states, params AnimatorStateMachine[] machines) =>
        new() { parameters = ps, layers = new[] { new AnimatorLayer { name = "Base", states = states, stateMachines = machines } } };

    private static readonly AnimatorCondition Go = new() { parameter = "go", mode = AnimatorConditionMode.If };
    private static AnimatorParameter[] Params() => new[] { new AnimatorParameter { name = "go", type = AnimatorParameterType.Bool }, new AnimatorParameter { name = "variant", type = AnimatorParameterType.Int } };

    [Fact]
    public void ExitTimesGateTransitionsAndFadesLeaveTheSourceWhenTheyEnd()
    {
        // A leaves at half its cycle with a fade of 0.2 of A's second; B needs its whole cycle and "go"; L loops and
        // may leave only as its time passes 0.25 in some cycle, so "go" set mid-cycle waits for the next one
        var a = Make(Controller(Params(), new[]
        {
            S("A", 1f, T("B", exitTime: 0.5f, duration: 0.2f)),
            S("B", 2f, T("L", 1f, 0f, Go)),
            S("L", 1f, T("A", 0.25f, 0f, Go)),
        }));
        _host.Step(24); // 0.4 s
        Assert.Equal("A", a.GetCurrentStateName(0));
        Assert.False(a.IsInTransition(0));
        _host.Step(12); // 0.6 s: fading for 0.1 of 0.2 s
        Assert.True(a.IsInTransition(0));
        Assert.Equal("A", a.GetCurrentStateName(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.InRange(a.GetTransitionProgress(0), 0.4f, 0.6f);
        Assert.Equal(new[] { "enter A", "enter B" }, s_events);
        _host.Step(7);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("B", a.GetCurrentStateName(0));
        Assert.Equal(new[] { "enter A", "enter B", "exit A" }, s_events);

        _host.Step(150); // B is past its cycle, but "go" is not set
        Assert.Equal("B", a.GetCurrentStateName(0));
        a.SetBool("go", true);
        _host.Step();
        Assert.Equal("L", a.GetCurrentStateName(0));
        _host.Step(30); // L at 0.5: passed 0.25 while "go" was set? it was set before entry, so L left at 0.25
        Assert.Equal("A", a.GetCurrentStateName(0));

        a.Play("L", 0, 0.5f);
        a.SetBool("go", false);
        _host.Step(10);
        a.SetBool("go", true);
        _host.Step(30); // 0.5 -> 1.17: no crossing of 1.25 yet
        Assert.Equal("L", a.GetCurrentStateName(0));
        _host.Step(6);  // crosses 1.25
        Assert.Equal("A", a.GetCurrentStateName(0));
    }

    [Fact]
    public void CodeCrossFadesLeaveAtTheEndAndAFadeCutShortLeavesAtOnce()
    {
        var a = Make(Controller(Params(), new[] { S("A", 2f), S("B", 1f), S("C", 1f) }));
        _host.Step();
        a.CrossFade("B", 0.5f); // half of B's 1 s
        Assert.Equal(new[] { "enter A", "enter B" }, s_events);
        _host.Step(24);
        Assert.True(a.IsInTransition(0));
        _host.Step(8);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(new[] { "enter A", "enter B", "exit A" }, s_events);

        a.CrossFade("B", 0.3f); // already playing: nothing happens
        Assert.False(a.IsInTransition(0));

        a.CrossFade("A", 0.5f);
        _host.Step(5);
        a.CrossFade("A", 0.5f); // already the destination: the fade goes on
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("A"));
        a.CrossFade("C", 0.5f);
        Assert.Equal(new[] { "enter A", "enter B", "exit A", "enter A", "exit B", "exit A", "enter C" }, s_events);
        Assert.Equal("C", a.GetCurrentStateName(0)); // fading from the frozen pose into C
        Assert.True(a.IsInTransition(0));
        _host.Step(40);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(7, s_events.Count); // C was entered once and not left
        Assert.Contains("C @", a.DescribeState());
    }

    [Fact]
    public void SubStateMachinesRunTheirEntryHookBeforeTheEntryPicksTheState()
    {
        var idle = new AnimatorStateMachine
        {
            name = "Idle", entryState = "IdleA",
            hooks = new AnimatorStateHook[] { new PickVariant { value = 1 }, new Recorder { tag = "Idle" } },
            entryTransitions = new[] { new AnimatorTransition { to = "IdleB", conditions = new[] { new AnimatorCondition { parameter = "variant", mode = AnimatorConditionMode.Equals, threshold = 1 } } } },
            states = new[] { S("IdleA", 1f, T("Walk", exitTime: 1f)), S("IdleB", 1f, T("Walk", exitTime: 1f)) },
        };
        var c = Controller(Params(), new[] { S("Walk", 1f, T("Idle", -1f, 0f, Go)) }, idle);
        var a = Make(c);
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        a.SetBool("go", true);
        _host.Step();
        Assert.Equal("IdleB", a.GetCurrentStateName(0));
        Assert.Equal(1, a.GetInteger("variant"));
        a.SetBool("go", false);
        _host.Step(62);
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Assert.Equal(new[] { "enter Walk", "machine-enter Idle", "exit Walk", "enter IdleB", "exit IdleB", "machine-exit Idle", "enter Walk" }, s_events);

        // code can enter the machine by its name too; with the hook picking 0 the entry state plays
        a.GetHook<PickVariant>()!.value = 0;
        a.CrossFade("Idle", 0f);
        Assert.Equal("IdleA", a.GetCurrentStateName(0));
    }

    [Fact]
    public void EveryAnimatorRunsItsOwnCopyOfTheHooksAndCodeCanAttachMore()
    {
        var c = Controller(Params(), new[] { S("A"), S("B") });
        var a1 = Make(c);
        var a2 = Make(c);
        Assert.NotSame(a1.GetHook<Recorder>(), a2.GetHook<Recorder>());
        Assert.NotSame(c.layers[0].states[0].hooks[0], a1.GetHook<Recorder>());

        var extra = new Recorder { tag = "attached" };
        Assert.True(a1.AttachHook("B", extra));
        a1.Rebind(); // still attached after a rebuild
        s_events.Clear();
        a1.Play("B");
        Assert.Equal(new[] { "exit A", "enter B", "enter attached" }, s_events);
        a1.DetachHook(extra);
        a1.Play("A");
        a1.Play("B");
        Assert.DoesNotContain("enter attached", s_events.Skip(3));
        using var cap = Log.Capture();
        Assert.False(a1.AttachHook("Nowhere", extra));
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains("no state 'Nowhere'"));
    }
}
