/*
 * Pins down the order in which the engine calls a component's lifecycle methods, and what
 * activation, destruction, exceptions and scene changes do to that order. The tests build objects
 * in code, drive frames through a HeadlessHost and compare the entries that Probe components add
 * to a shared static journal. A probe's label is part of its entries, so it matters whether the
 * label is set before or after creation runs. UpdatePassTests covers changes made from inside a
 * running update pass, mostly by counting updates frame by frame.
 */
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static journal each time.
    /// Without it, entries from an earlier test would break the exact comparisons below.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void SceneLoadCreatesAndEnablesAllBeforeAnyStartAndStartsBeforeFirstUpdate()
    {
        // The builder attaches probes with AddComponentUnlive, so no lifecycle call happens while
        // it runs. The labels are therefore in place before the first entry is written.
        _host.Runtime.Scenes.RegisterScene("S", scene =>
        {
            var a = new SceneObject("a", scene, false); a.AddComponentUnlive(new Probe { label = "a" });
            var b = new SceneObject("b", scene, false); b.AddComponentUnlive(new Probe { label = "b" });
        });
        _host.LoadScene("S");
        // Creation and enabling go object by object, whereas start, update and late update each
        // pass over all objects in turn. No Step call is made, so LoadScene itself has to carry
        // the scene through a whole frame.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, Probe.Journal);
    }

    [Fact]
    public void CreationRunsInsideActivationAndStartWaitsUntilEnabled()
    {
        var go = new SceneObject("x");
        // Deactivating the object before the component is added holds back OnCreate, which leaves
        // time to set the label and to disable the probe.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.label = "p";
        Assert.Empty(Probe.Journal); // inactive: nothing yet
        p.Enabled = false;
        go.SetActive(true);
        Assert.Equal(new[] { "p.create" }, Probe.Journal); // created inside SetActive, not enabled
        // Two frames pass with the object active but the component disabled: it has been created,
        // yet it must not start.
        _host.Step(2);
        Assert.Equal(new[] { "p.create" }, Probe.Journal);
        p.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, Probe.Journal);
    }

    [Fact]
    public void DeactivationDisablesChildrenAndEndsRoutinesButDisablingDoesNot()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>(); p.label = "c";
        int ticks = 0;
        IEnumerator<object?> Counter() { while (true) { ticks++; yield return null; } }
        // The routine runs to its first yield inside StartRoutine, so ticks is 1 at once, 3 after
        // two frames and 5 after two more with the component disabled.
        p.StartRoutine(Counter());
        _host.Step(2);
        p.Enabled = false;
        _host.Step(2);
        Assert.Equal(5, ticks); // 1 at start, then one per frame; disabling kept it running
        p.Enabled = true;
        // The child is deactivated through its parent, not directly. That must disable its
        // components and end its routines, and reactivating the parent must not bring the routines
        // back.
        parent.SetActive(false);
        Assert.Contains("c.disable", Probe.Journal);
        _host.Step(3);
        Assert.Equal(5, ticks);
        parent.SetActive(true);
        _host.Step(2);
        Assert.Equal(5, ticks); // ended for good
    }

    [Fact]
    public void DestroyIsDeferredAndRunsDestroyForEveryCreatedComponent()
    {
        var go = new SceneObject("x");
        var p = go.AddComponent<Probe>(); p.label = "p";
        var child = new SceneObject("child"); child.Transform.SetParent(go.Transform);
        // This object is inactive before its probe is added, so OnCreate never runs for that probe
        // and OnDestroy must not run either.
        var never = new SceneObject("never"); never.SetActive(false); never.Transform.SetParent(go.Transform);
        var n = never.AddComponent<Probe>(); n.label = "n";
        EngineObject.Destroy(go);
        Assert.True(go); // still present until the end of the frame
        _host.Step();
        Assert.False(go);
        // The reference itself is not null here: the comparison reports a destroyed object as
        // equal to null, which is why Name can still be read below.
        Assert.True(go == null);
        Assert.False(child);
        Assert.Contains("p.disable", Probe.Journal);
        Assert.Contains("p.destroy", Probe.Journal);
        Assert.DoesNotContain("n.destroy", Probe.Journal); // never created, so never destroyed
        Assert.Equal("x", go!.Name); // the reference stays usable
        // A destroyed object must still work as a dictionary key, so its hash code and its
        // equality with itself may not depend on being alive.
        var map = new Dictionary<SceneObject, int> { [go] = 1 };
        Assert.Equal(1, map[go]);
    }

    [Fact]
    public void ImmediateDestroyInsideCreationAndPresenceOfInterfaces()
    {
        var go = new SceneObject("self-destruct");
        var p = go.AddComponent<Probe>();
        // Typed as object, the variable no longer gets the engine's own null comparison or its
        // conversion to bool, so IsAlive has to find out whether the object was destroyed.
        object asInterface = p;
        p.onCreate = null;
        EngineObject.DestroyImmediate(go);
        Assert.False(EngineObject.IsAlive(asInterface));
        Assert.False(go);
        // The label was never set, so the entries begin with the dot.
        Assert.Equal(new[] { ".create", ".enable", ".disable", ".destroy" }, Probe.Journal);
        Probe.Journal.Clear();
        var go2 = new SceneObject("y");
        go2.SetActive(false);
        var q = go2.AddComponent<Probe>();
        q.label = "q";
        // The object destroys itself from inside its own OnCreate, while SetActive is still at
        // work. Activation must notice this and skip OnEnable; as the probe was never enabled, no
        // disable entry follows, but OnDestroy runs because OnCreate did.
        q.onCreate = self => EngineObject.DestroyImmediate(self.SceneObject);
        go2.SetActive(true);
        Assert.False(go2);
        Assert.Equal(new[] { "q.create", "q.destroy" }, Probe.Journal);
    }

    [Fact]
    public void ExceptionInHandlerIsLoggedWithPathAndFrameGoesOn()
    {
        using var cap = Log.Capture();
        var parent = new SceneObject("Machine");
        var go = new SceneObject("Drum"); go.Transform.SetParent(parent.Transform);
        var t = go.AddComponent<Thrower>();
        var p = new SceneObject("other").AddComponent<Probe>(); p.label = "o";
        _host.Step(2);
        // Throwing does not disable the component: it is called again in the second frame, and the
        // probe on the other object gets both of its updates too.
        Assert.Equal(2, t.updates);
        Assert.Equal(2, Probe.Journal.Count(e => e == "o.update"));
        // The message gives the object's path from its root, then the component type and the
        // method that threw.
        Assert.True(cap.Contains(LogLevel.Error, "Machine/Drum [Thrower.OnUpdate]: boom"));
    }

    [Fact]
    public void ReplacingLoadDestroysOldSceneBeforeNewCreationAndKeepsKeptAliveObjects()
    {
        _host.Runtime.Scenes.RegisterScene("One", scene => { var o = new SceneObject("one", scene, false); o.AddComponentUnlive(new Probe { label = "one" }); });
        _host.Runtime.Scenes.RegisterScene("Two", scene => { var o = new SceneObject("two", scene, false); o.AddComponentUnlive(new Probe { label = "two" }); });
        _host.LoadScene("One");
        var kept = new SceneObject("kept");
        var k = kept.AddComponent<Probe>(); k.label = "kept";
        EngineObject.DontDestroyOnLoad(kept);
        Probe.Journal.Clear();
        _host.LoadScene("Two");
        int destroyOne = Probe.Journal.IndexOf("one.destroy");
        int createTwo = Probe.Journal.IndexOf("two.create");
        // IndexOf gives -1 for a missing entry, so the check for >= 0 is needed; without it, a
        // destroy call that never happened would pass as an early one.
        Assert.True(destroyOne >= 0 && destroyOne < createTwo);
        Assert.True(kept);
        Assert.DoesNotContain("kept.destroy", Probe.Journal);
        Assert.NotNull(EngineObject.FindFirstObjectByType<Probe>()); // look-ups see the kept-alive scene
        // The two probes are "kept" and "two"; the one from the replaced scene must no longer be
        // found.
        Assert.Equal(2, EngineObject.FindObjectsByType<Probe>().Count);
    }

    [Fact]
    public void LookUpsByTypeAndInterfaceInHierarchyOrder()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        var pa = a.AddComponent<Probe>(); pa.label = "a";
        var pb = b.AddComponent<Probe>(); pb.label = "b";
        // With b inactive, the look-ups below must leave out pb unless inactive objects are asked
        // for.
        b.SetActive(false);
        Assert.Same(pa, root.GetComponentInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { pa, pb }, root.GetComponentsInChildren<Probe>(true));
        Assert.Same(pa, a.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        // Searching by the base type must find derived components too.
        Assert.Same(pa, EngineObject.FindFirstObjectByType<Behaviour>());
        Assert.Single(EngineObject.FindObjectsByType<Probe>());
        Assert.Equal(2, EngineObject.FindObjectsByType<Probe>(includeInactive: true).Count);
    }
}

/// <summary>
/// Covers changes made while the update pass is running. Objects are updated in the order they were
/// made, so a can affect b before b has its turn in the same frame.
/// </summary>
public class UpdatePassTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts its updates and can disable one component or activate one object from inside an
    /// update. Each field is cleared after use, so the action happens in a single frame and later
    /// frames only count.
    /// </summary>
    public sealed class Toggler : Behaviour
    {
        public Behaviour? disableOnUpdate;
        public SceneObject? spawnOnUpdate;
        public int updates;
        protected internal override void OnUpdate()
        {
            updates++;
            if (disableOnUpdate is not null) { disableOnUpdate.Enabled = false; disableOnUpdate = null; }
            if (spawnOnUpdate is not null) { spawnOnUpdate.SetActive(true); spawnOnUpdate = null; }
        }
    }

    [Fact]
    public void ChangesDuringTheUpdatePassTakeEffectAsExpected()
    {
        var a = new SceneObject("a").AddComponent<Toggler>();
        var b = new SceneObject("b").AddComponent<Toggler>();
        var late = new SceneObject("late");
        late.SetActive(false);
        var c = late.AddComponent<Toggler>();
        _host.Step();
        // c sits on an inactive object and gets no update.
        Assert.Equal((1, 1, 0), (a.updates, b.updates, c.updates));

        a.disableOnUpdate = b;  // b comes later in the pass: it is skipped at once
        a.spawnOnUpdate = late; // c joins during the pass: it starts and updates from the next frame on
        _host.Step();
        Assert.Equal((2, 1, 0), (a.updates, b.updates, c.updates));
        Assert.True(c.HasStarted is false);
        _host.Step();
        Assert.Equal((3, 1, 1), (a.updates, b.updates, c.updates));
        Assert.True(c.HasStarted);
        // b missed two frames while disabled, so its count goes from 1 to 2 here; the missed
        // updates are not made up.
        b.Enabled = true;
        _host.Step();
        Assert.Equal((4, 2, 2), (a.updates, b.updates, c.updates));
    }

    /// <summary>
    /// Creates a probe from inside an update. The flag is reset first, so one request makes one
    /// object, and the label is set after AddComponent has run creation, so the first two entries
    /// have no label.
    /// </summary>
    public sealed class Spawner : Behaviour
    {
        public bool spawn;
        protected internal override void OnUpdate()
        {
            if (!spawn) return;
            spawn = false;
            new SceneObject("spawned").AddComponent<Probe>().label = "s";
        }
    }

    [Fact]
    public void An_object_made_in_an_update_starts_before_its_first_call_of_any_kind()
    {
        Probe.Journal.Clear();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // This frame lets the spawner start and update once without spawning, so the two frames
        // after it are the spawning frame and the one that follows.
        _host.Step();
        spawner.spawn = true;
        _host.Step(2);
        // Made during the update pass (its label is set after creation): no late update in that frame; the
        // next frame starts it before anything else.
        Assert.Equal(new[] { ".create", ".enable", "s.start", "s.update", "s.late" }, Probe.Journal);
    }
}

