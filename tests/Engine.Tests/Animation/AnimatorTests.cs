/*
 * Drives an Animator from the outside: Machine builds a controller in code, or a JSON scene
 * supplies one, and the tests then write parameters, step the headless host and read back the
 * state. A parameter write is followed by a Step before its transition is checked, whereas Make,
 * Play and re-enabling show their state at once, so the place of each Step matters. Log captures
 * open before Make where its warnings are the subject and after it where they would spoil a count.
 * The host belongs to the temporary assets, which are disposed after each test.
 */
using Showroom.Engine.Animation;
using Showroom.Engine.Hosting;
using Showroom.Engine.Tests.Core;
using Xunit;

namespace Showroom.Engine.Tests.Animation;

/// <summary>The animator: parameters by hash, transitions on conditions, play at a time, restart on re-enable, scene data.</summary>
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, each theory row included, so
    /// no scene file or object made in one case is carried into the next through this field.
    /// </summary>
    private readonly TempAssets _assets = new("scenes");
    private HeadlessHost _host => _assets.Host;

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Only the parameters vary; the states and their conditions stay the same. A test that passes
    /// fewer parameters therefore leaves conditions that name undeclared ones, and Make logs
    /// warnings about those.
    /// </summary>
    private static AnimatorController Machine(params AnimatorParameter[] ps) => new()
    {
        parameters = ps,
        layers = new[]
        {
            new AnimatorLayer
            {
                // Walk is entered above 0.5 and left below 0.1, so a speed of 0.3 keeps whichever
                // of the two states is playing. Pose and busy have no way out, so a test that
                // reaches them stays there until it restarts the machine.
                name = "Base", entryState = "idle",
                states = new[]
                {
                    new AnimatorState { name = "idle", transitions = new[]
                    {
                        T("walk", C("speed", AnimatorConditionMode.Greater, 0.5f)),
                        T("wave", C("wave", AnimatorConditionMode.If)),
                        T("pose", C("pose", AnimatorConditionMode.Equals, 2f)),
                        T("busy", C("busy", AnimatorConditionMode.If), C("count", AnimatorConditionMode.Less, 3f)),
                    } },
                    new AnimatorState { name = "walk", length = 2f, transitions = new[] { T("idle", C("speed", AnimatorConditionMode.Less, 0.1f)) } },
                    new AnimatorState { name = "wave", transitions = new[] { T("idle", C("busy", AnimatorConditionMode.IfNot)) } },
                    new AnimatorState { name = "pose" },
                    new AnimatorState { name = "busy" },
                },
            },
        },
    };

    /// <summary>
    /// All conditions given must hold together, as the busy transition shows. Passing none makes a
    /// transition without a condition, which the broken-description test uses on purpose.
    /// </summary>
    private static AnimatorTransition T(string to, params AnimatorCondition[] cs) => new() { to = to, conditions = cs };
    /// <summary>
    /// The threshold can be left out for If and IfNot, which test whether a parameter is set rather
    /// than compare it with a number.
    /// </summary>
    private static AnimatorCondition C(string p, AnimatorConditionMode m, float t = 0f) => new() { parameter = p, mode = m, threshold = t };
    private static AnimatorParameter P(string n, AnimatorParameterType t) => new() { name = n, type = t };

    /// <summary>
    /// The controller has to be assigned before Rebind, which builds the running machine from it.
    /// The entry state is already current when this returns, without a Step. The object's name
    /// matters too: tests look for 'Walker' in warnings and in ToString.
    /// </summary>
    private Animator Make(AnimatorController c)
    {
        var go = new SceneObject("Walker");
        var a = go.AddComponent<Animator>();
        a.controller = c;
        a.Rebind();
        return a;
    }

    [Fact]
    public void HashesAreStableAndTellNamesApart()
    {
        // fixed value: hashes are stored by callers and must not change between runs (no randomised string hash)
        Assert.Equal(Animator.StringToHash("visible"), Animator.StringToHash(new string("visible".ToCharArray())));
        // Pinning one literal catches a changed algorithm, which comparing two hashes from the
        // same run could not.
        Assert.Equal(unchecked((int)0x64a2a703u), Animator.StringToHash("visible"));
        // Names differing only in case must hash apart, so parameter lookups by hash stay
        // case-sensitive.
        Assert.NotEqual(Animator.StringToHash("Moving"), Animator.StringToHash("moving"));
        Assert.Equal(0, Animator.StringToHash(""));
    }

    /// <summary>
    /// Except for the trigger, each case first sets a value just short of its condition and steps,
    /// proving that idle holds, and then crosses the limit.
    /// </summary>
    [Theory]
    [InlineData("speed", "walk")]   // float greater
    [InlineData("wave", "wave")]    // trigger
    [InlineData("pose", "pose")]    // int equals
    [InlineData("busy", "busy")]    // bool and int less, both needed
    public void ConditionsLeadToTheirState(string set, string expected)
    {
        var a = Make(Machine(P("speed", AnimatorParameterType.Float), P("wave", AnimatorParameterType.Trigger),
            P("pose", AnimatorParameterType.Int), P("busy", AnimatorParameterType.Bool), P("count", AnimatorParameterType.Int)));
        // At the starting values nothing may fire: speed 0 is not above 0.5, pose 0 is not 2, and
        // count 0 is below 3 but busy is still false.
        _host.Step();
        Assert.Equal("idle", a.GetCurrentStateName(0));
        switch (set)
        {
            case "speed": a.SetFloat("speed", 0.4f); _host.Step(); Assert.Equal("idle", a.GetCurrentStateName(0)); a.SetFloat("speed", 0.6f); break;
            // The trigger is set by hash while the other cases use names, so both ways of
            // addressing a parameter are covered.
            case "wave": a.SetTrigger(Animator.StringToHash("wave")); break;
            case "pose": a.SetInteger("pose", 1); _host.Step(); Assert.Equal("idle", a.GetCurrentStateName(0)); a.SetInteger("pose", 2); break;
            // Count starts at 0, which already satisfies Less 3, so it is raised to 3 first. Since
            // 3 is not less than 3, busy alone must not be enough; lowering count to 2 completes
            // the pair.
            case "busy": a.SetInteger("count", 3); a.SetBool("busy", true); _host.Step(); Assert.Equal("idle", a.GetCurrentStateName(0)); a.SetInteger("count", 2); break;
        }
        _host.Step();
        Assert.Equal(expected, a.GetCurrentStateName(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(expected));
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionThatUsesItAndBoolsStaySet()
    {
        var a = Make(Machine(P("wave", AnimatorParameterType.Trigger), P("busy", AnimatorParameterType.Bool)));
        // Besides being the bool under test, busy holds the wave state open, because the only
        // transition out of wave asks for busy to be unset.
        a.SetBool("busy", true);
        a.SetTrigger("wave");
        _host.Step();
        Assert.Equal("wave", a.GetCurrentStateName(0));
        Assert.True(a.GetBool("busy"));
        a.SetBool("busy", false);
        _host.Step();
        Assert.Equal("idle", a.GetCurrentStateName(0));
        _host.Step(3);
        Assert.Equal("idle", a.GetCurrentStateName(0)); // the trigger was used up: no second wave
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalisedTimeAndTimeRunsInGameSeconds()
    {
        var a = Make(Machine(P("speed", AnimatorParameterType.Float)));
        _host.Step();
        // The third argument is a fraction of the state's length: 0.25 of walk's 2 seconds is 0.5
        // seconds in. The jump shows without a Step.
        a.Play("walk", 0, 0.25f);
        Assert.Equal("walk", a.GetCurrentStateName(0));
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // Speed starts at 0, which is below walk's exit limit of 0.1, so without this the next
        // Step would lead back to idle.
        a.SetFloat("speed", 1f);
        // Thirty steps add 0.5 / 2 = 0.25 to the normalised time, taking it from 0.25 to 0.5.
        _host.Step(30); // 0.5 s of a 2 s state
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal("Walker (Animator: Base: walk @ 0.50)", a.ToString());
        a.Play("walk"); // same state, time kept
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // The scale is set on the Time type and not on this host, so it is put back to 1 before
        // the assertion; a failed check then cannot leave time stopped.
        Time.TimeScale = 0f;
        _host.Step(10);
        Time.TimeScale = 1f;
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        using var cap = Log.Capture();
        // An unknown state leaves walk playing, and repeating the same mistake adds no second
        // warning: Assert.Single demands exactly one match.
        a.Play("fly", 0, 0f);
        a.Play("fly", 0, 0f);
        Assert.Equal("walk", a.GetCurrentStateName(0));
        Assert.Single(cap.Messages(LogLevel.Warning), m => m.Contains("no state 'fly' on layer 0") && m.Contains("'Walker'"));
    }

    [Fact]
    public void DisableAndEnableRestartFromTheEntryStateWithStartingValues()
    {
        var c = Machine(P("busy", AnimatorParameterType.Bool), P("count", AnimatorParameterType.Int));
        // Index 1 is count. A default of 7 differs from both 0 and the values set later, so a
        // reset to the declared start can be told from a reset to zero.
        c.parameters[1].defaultInt = 7;
        var a = Make(c);
        a.SetBool("busy", true);
        // The default of 7 fails the Less 3 condition, so count must be lowered before busy can be
        // reached.
        a.SetInteger("count", 1);
        _host.Step();
        Assert.Equal("busy", a.GetCurrentStateName(0));
        // Disabling takes effect without a Step: the current state is dropped and parameters
        // return to their declared defaults.
        a.Enabled = false;
        Assert.Equal("Walker (Animator: Base: (stopped))", a.ToString());
        Assert.False(a.GetBool("busy"));
        Assert.Equal(7, a.GetInteger("count"));
        a.SetInteger("count", 2); // set while disabled: kept for the restart
        // The reset belongs to disabling, not enabling, which is why the 2 written in between
        // survives. Busy is false again, so the machine rests in idle at time 0.
        a.Enabled = true;
        Assert.Equal("idle", a.GetCurrentStateName(0));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(2, a.GetInteger("count"));
    }

    [Fact]
    public void WrongNamesAndTypesAreReportedOnceAndChangeNothing()
    {
        // Make comes before the capture because Machine's conditions on undeclared parameters
        // would add warnings to the exact count below.
        var a = Make(Machine(P("busy", AnimatorParameterType.Bool)));
        using var cap = Log.Capture();
        // Six bad calls contain two distinct mistakes, an unknown name and a wrong type, so two
        // warnings are expected.
        for (int i = 0; i < 3; i++) { a.SetBool("bussy", true); a.SetFloat("busy", 1f); }
        Assert.False(a.GetBool("busy"));
        var w = cap.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, w.Count);
        Assert.Contains(w, m => m.Contains("no parameter 'bussy'"));
        Assert.Contains(w, m => m.Contains("'busy' is a Bool, not a Float"));
    }

    [Fact]
    public void BrokenDescriptionsAreReportedAndTheRestRuns()
    {
        // Each entry plants one defect, and the final transition on go is sound. Go is declared as
        // Bool and then as Float; SetBool working later shows that the first declaration counts.
        var c = new AnimatorController
        {
            parameters = new[] { P("go", AnimatorParameterType.Bool), P("go", AnimatorParameterType.Float), P("n", AnimatorParameterType.Int) },
            layers = new[] { new AnimatorLayer { name = "L", entryState = "missing", states = new[]
            {
                new AnimatorState { name = "a", transitions = new[]
                {
                    T("nowhere", C("go", AnimatorConditionMode.If)),
                    T("b", C("ghost", AnimatorConditionMode.If)),
                    T("b", C("n", AnimatorConditionMode.If)),
                    T("b"),
                    T("b", C("go", AnimatorConditionMode.If)),
                } },
                new AnimatorState { name = "b" },
                new AnimatorState { name = "b" },
            } } },
        };
        // The descriptions are checked while Make runs, so the capture has to be open by then.
        using var cap = Log.Capture();
        var a = Make(c);
        var w = cap.Messages(LogLevel.Warning).ToList();
        foreach (var part in new[] { "parameter 'go' twice", "no entry state 'missing'", "'a' -> 'nowhere' leads to no state", "parameter 'ghost', which does not exist",
                                     "cannot test the Int parameter 'n' with If", "'a' -> 'b' has no condition", "state 'b' twice" })
            Assert.Contains(w, m => m.Contains(part) && m.Contains("'Walker'"));
        Assert.Equal("a", a.GetCurrentStateName(0)); // first state stands in for the missing entry
        a.SetBool("go", true);
        _host.Step();
        Assert.Equal("b", a.GetCurrentStateName(0));
    }

    [Fact]
    public void SceneDataDefinesTheMachineAndStateHooksDriveObjects()
    {
        // The hooks refer to the child by its id, ring, which appears later in the same text, so
        // references must resolve after the children are known.
        _assets.Write("scenes/Main.scene.json", """
        { "format": 1, "objects": [
          { "id": "g", "name": "Graphic", "components": [ { "type": "Animator", "controller": {
              "parameters": [ { "name": "visible", "type": "Bool" } ],
              "layers": [ { "name": "Base", "entryState": "hidden", "states": [
                { "name": "hidden", "transitions": [ { "to": "shown", "conditions": [ { "parameter": "visible", "mode": "If" } ] } ],
                  "onEnter": [ { "target": { "ref": "ring" }, "method": "SetActive", "arg": false } ] },
                { "name": "shown", "transitions": [ { "to": "hidden", "conditions": [ { "parameter": "visible", "mode": "IfNot" } ] } ],
                  "onEnter": [ { "target": { "ref": "ring" }, "method": "SetActive", "arg": true } ] } ] } ] } } ],
            "children": [ { "id": "ring", "name": "Ring" } ] }
        ] }
        """);
        using var cap = Log.Capture();
        _host.LoadScene("Main");
        Assert.Empty(cap.Messages(LogLevel.Error));
        var graphic = SceneObject.Find("Graphic")!;
        var a = graphic.GetComponent<Animator>()!;
        var ring = graphic.Transform.Find("Ring")!.SceneObject;
        Assert.False(ring.ActiveSelf); // the entry state's hook ran
        a.SetBool(Animator.StringToHash("visible"), true);
        _host.Step();
        Assert.True(ring.ActiveSelf);

        // a copy runs on its own and its hooks reach its own ring
        var copy = EngineObject.Instantiate(graphic);
        // The original is in shown at this point, yet its copy starts in hidden. One ring off and
        // the other on proves that the copied hook targets the copied child.
        var copyRing = copy.Transform.Find("Ring")!.SceneObject;
        var ca = copy.GetComponent<Animator>()!;
        Assert.Equal("hidden", ca.GetCurrentStateName(0));
        Assert.False(copyRing.ActiveSelf);
        Assert.True(ring.ActiveSelf);
        // Clearing the parameter sends the original back to hidden, whose entry hook runs again
        // and switches its ring off.
        a.SetBool("visible", false);
        _host.Step();
        Assert.False(ring.ActiveSelf);
    }
}
