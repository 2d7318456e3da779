/*
 * Covers the ways the app keeps one instance of a component: the SingletonController registry with
 * its per-component record, KeepAliveAndCheckDuplicate with its ids, and two separate Singleton
 * base classes. Scene builders create competing copies in a chosen order, and the tests check who
 * survives, who is registered and what was logged. Much depends on when creation work runs: adding
 * a component to an active object runs it at once, while an inactive parent holds it back until
 * activation. Destroyed objects compare equal to null although their C# reference remains, so
 * survival is tested with == and not with Assert.Null.
 */
using AR.DevelopmentKit;
using Showroom.Engine;
using Tavrin.SingletonControllerPackage;
using Xunit;

namespace Showroom.App.Tests.app;

public class SingletonControlTests : AppSceneTest
{
    /// <summary>
    /// The full type name of ArApp. It serves as the registry's name in log lines and as the name
    /// of objects the controller creates itself.
    /// </summary>
    private const string ArAppName = "AR.DevelopmentKit.ArApp";

    /// <summary>
    /// The object's name decides how much is destroyed: if it equals the type name, the whole
    /// object goes, otherwise just the duplicate component does, so that other components on a
    /// shared object live on.
    /// </summary>
    [Theory]
    [InlineData(ArAppName, true)]   // a created-style object goes entirely
    [InlineData("Shared", false)]   // a shared object only loses the component
    public void SecondArAppInOneSceneIsKilledAfterItsCreationAndTheFirstStaysRegistered(string duplicateObjectName, bool objectDestroyed)
    {
        ArApp first = null!, duplicate = null!;
        SceneObject duplicateObj = null!;
        RegisterScene("S", _ =>
        {
            // First is created before the duplicate and so takes the registry entry. The duplicate
            // gets non-default settings so that, had its creation work run, the mode and layer
            // mask read below would show it.
            first = new SceneObject("First").AddComponent<ArApp>();
            duplicateObj = new SceneObject(duplicateObjectName);
            duplicate = AddConfigured<ArApp>(duplicateObj, ("actualSceneIsArMode", true), ("arPlaneLayer", 3));
        });

        Host.LoadScene("S");

        // The engine's comparison reports the destroyed component as null, yet its members can
        // still be read further down through the remaining reference.
        Assert.True(duplicate == null);
        Assert.Equal(objectDestroyed, duplicateObj == null);
        Assert.True(first != null);
        // The duplicate's own creation work did not run.
        Assert.False(duplicate!.IsArModeActive);
        Assert.Equal(0, duplicate.GetUsePlanLayerMask);
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Kill Obj --- " + ArAppName));
        // Destruction is deferred, so the duplicate's record was marked before its destruction handler ran
        // and it did not evict the registered instance.
        Assert.False(Logs.Contains(LogLevel.Info, "Reset Instance"));
        Assert.Same(first, SingletonController.Instance<ArApp>());
    }

    [Fact]
    public void UnloadingTheRegisteredArAppEmptiesItsEntryAndTheNextSceneRegistersAfresh()
    {
        ArApp inA = null!, inB = null!;
        RegisterScene("A", _ => inA = new SceneObject("App").AddComponent<ArApp>());
        RegisterScene("B", _ => inB = AddConfigured<ArApp>(new SceneObject("App"), ("actualSceneIsArMode", true)));

        Host.LoadScene("A");
        Assert.Same(inA, SingletonController.Instance<ArApp>());
        Host.LoadScene("B");

        // The entry of A's component must be emptied before B's component registers. In the
        // reverse order the newcomer would meet a registered instance and be killed as a
        // duplicate, which the missing Kill Obj line rules out.
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Reset Instance -" + ArAppName + "- success: True"));
        Assert.False(Logs.Contains(LogLevel.Info, "Kill Obj"));
        Assert.Same(inB, SingletonController.Instance<ArApp>());
        Assert.True(inB.IsArModeActive);
    }

    [Fact]
    public void InstanceCreatesANamedObjectWhenNoneExistsAndReturnsItAfterwards()
    {
        Host.Step();
        // No ArApp exists here, so the call creates one on a new object. The later checks show
        // that it is registered at once and that a second call returns it without creating
        // another.
        var created = SingletonController.Instance<ArApp>();

        Assert.Equal(ArAppName, created.SceneObject.Name);
        Assert.True(SingletonController.TryGetRegistered(typeof(ArApp), out var registered));
        Assert.Same(created, registered);
        Assert.Same(created, SingletonController.Instance<ArApp>());
        Assert.Single(EngineObject.FindObjectsByType<ArApp>());
    }

    /// <summary>
    /// Asks for the instance from within its own creation work and keeps the answers in static
    /// fields, so the test can read them after the load.
    /// </summary>
    private sealed class InstanceProbe : Behaviour
    {
        public static ArApp? Found;
        public static bool RegisteredWhenFound;
        protected override void OnCreate()
        {
            Found = SingletonController.Instance<ArApp>();
            RegisteredWhenFound = SingletonController.TryGetRegistered(typeof(ArApp), out _);
        }
    }

    [Fact]
    public void InstanceFindsAnArAppWhoseCreationHasNotRunWithoutRegisteringIt()
    {
        ArApp child = null!;
        RegisterScene("S", _ =>
        {
            // Activating the parent creates its components before the child's.
            var parent = new SceneObject("Parent");
            // With the parent inactive, neither component's creation runs yet. The child is
            // attached before ArApp is added for the same reason: on an active root object, ArApp
            // would be created and registered straight away, and the probe would find it in the
            // registry.
            parent.SetActive(false);
            parent.AddComponent<InstanceProbe>();
            var childObj = new SceneObject("Child");
            childObj.Transform.SetParent(parent.Transform);
            child = childObj.AddComponent<ArApp>();
            parent.SetActive(true);
        });

        Host.LoadScene("S");

        Assert.Same(child, InstanceProbe.Found);
        Assert.False(InstanceProbe.RegisteredWhenFound);
        Assert.Single(EngineObject.FindObjectsByType<ArApp>()); // nothing was created beside it
        // The entry comes from the child's own creation work, which ran after the probe had
        // looked.
        Assert.True(SingletonController.TryGetRegistered(typeof(ArApp), out var registered));
        Assert.Same(child, registered);
    }

    public class DerivedArApp : ArApp { }

    [Theory]
    [InlineData(false)] // base registered first, derived newcomer replaces it
    [InlineData(true)]  // derived registered first, base newcomer yields
    public void StrictlyDerivedTypesWinWhicheverComesFirst(bool derivedFirst)
    {
        ArApp baseApp = null!, derived = null!;
        RegisterScene("S", _ =>
        {
            // The order of these lines is the order of registration, as each component is created
            // when it is added to its active object.
            if (derivedFirst) derived = new SceneObject("D").AddComponent<DerivedArApp>();
            baseApp = new SceneObject("B").AddComponent<ArApp>();
            if (!derivedFirst) derived = new SceneObject("D").AddComponent<DerivedArApp>();
        });

        Host.LoadScene("S");

        Assert.True(baseApp == null);
        Assert.True(derived != null);
        Assert.Same(derived, SingletonController.Instance<DerivedArApp>());
        // Asking for the base type must also give the derived instance, and not create a new base
        // one.
        Assert.Same(derived, SingletonController.Instance<ArApp>());
        // The prefix tells which side was the derived one: Key when the registered type is the
        // subclass, Comp when the newcomer is. The two type names stand in the same order in both
        // messages.
        string expected = derivedFirst
            ? string.Format("Key: {0} is Subclass of {1}", typeof(DerivedArApp), typeof(ArApp))
            : string.Format("Comp: {0} is Subclass of {1}", typeof(DerivedArApp), typeof(ArApp));
        Assert.True(Logs.ContainsExact(LogLevel.Error, expected));
    }

    /// <summary>A participant that survives scene loads and, like the analytics start-up, does its work either way.</summary>
    private sealed class KeptParticipant : Behaviour, ISingletonController
    {
        /// <summary>
        /// Counts the creation work of all copies together. Being static, it keeps its value
        /// between loads, so the test resets it first.
        /// </summary>
        public static int CreationWork;
        private SingletonControllerLogic singletonControllerLogic { get; set; }
        protected override void OnCreate()
        {
            singletonControllerLogic = new SingletonControllerLogic(this, true);
            // A property cannot be passed by ref, so a local copy goes in and is written back only
            // when the call returns true. Without the write-back, changes made to the copy would
            // be lost to the later OnDestroySkipCode call.
            var target = singletonControllerLogic;
            if (singletonControllerLogic.AwakeSkipCode(ref target)) singletonControllerLogic = target;
            // Stands outside the condition on purpose, so a copy about to be destroyed does this
            // work too. That gives 2 in the test below.
            CreationWork++;
        }
        protected override void OnDestroy() => singletonControllerLogic.OnDestroySkipCode();
    }

    [Fact]
    public void KeepAliveParticipantSurvivesLoadsAndLaterCopiesDestroyThemselves()
    {
        KeptParticipant first = null!, second = null!;
        KeptParticipant.CreationWork = 0;
        RegisterScene("A", _ => first = new SceneObject("Metrics").AddComponent<KeptParticipant>());
        RegisterScene("B", _ => second = new SceneObject("Metrics").AddComponent<KeptParticipant>());

        Host.LoadScene("A");
        Host.LoadScene("B");

        Assert.True(first != null);
        Assert.True(Host.Runtime.Scenes.IsKeptAlive(first.SceneObject));
        // The copy from A is registered and moved out of its scene, so B's copy finds the entry
        // taken and goes.
        Assert.True(second == null);
        Assert.Equal(2, KeptParticipant.CreationWork);
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Kill Obj --- " + typeof(KeptParticipant)));
        Assert.True(SingletonController.TryGetRegistered(typeof(KeptParticipant), out var registered));
        Assert.Same(first, registered);
    }

    [Fact]
    public void AwakeSkipCodeOnADefaultRecordReportsAndRegistersNothing()
    {
        // A default record has skipped its constructor and so has no owner. The call must answer
        // false and log the reason without throwing.
        var record = default(SingletonControllerLogic);
        var target = record;

        Assert.False(record.AwakeSkipCode(ref target));
        Assert.True(Logs.ContainsExact(LogLevel.Error, "must be initialized first"));
    }

    /// <summary>
    /// Only the id makes two objects duplicates: with 7 and 7 the copy in B goes, with 7 and 8 both
    /// stay, although the objects share a name.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false)]
    [InlineData(7, 8, true)]
    public void KeepAliveAndCheckDuplicateKeepsTheEarlierCopyAcrossALoad(int idInA, int idInB, bool bothStay)
    {
        SceneObject inA = null!, inB = null!;
        RegisterScene("A", _ => { inA = new SceneObject("Keep"); AddConfigured<KeepAliveAndCheckDuplicate>(inA, ("keepAliveId", idInA)); });
        RegisterScene("B", _ => { inB = new SceneObject("Keep"); AddConfigured<KeepAliveAndCheckDuplicate>(inB, ("keepAliveId", idInB)); });

        Host.LoadScene("A");
        Host.LoadScene("B");

        Assert.True(inA != null);
        Assert.True(Host.Runtime.Scenes.IsKeptAlive(inA));
        Assert.Equal(bothStay, inB != null);
    }

    [Fact]
    public void KeepAliveCopiesWithOneIdInOneSceneLeaveExactlyOneAlive()
    {
        // Look-ups see copies whose creation has not run, so the first created meets the second and goes.
        SceneObject one = null!, two = null!;
        RegisterScene("S", _ =>
        {
            var root = new SceneObject("Root");
            root.SetActive(false);
            // Both copies are put under the inactive root before their component is added, so both
            // exist before either one checks. One then meets Two with the same id 1 and leaves,
            // and Two remains. Across a load it is the other way round, as the earlier copy has
            // checked before the later one exists.
            one = new SceneObject("One"); one.Transform.SetParent(root.Transform); AddConfigured<KeepAliveAndCheckDuplicate>(one, ("keepAliveId", 1));
            two = new SceneObject("Two"); two.Transform.SetParent(root.Transform); AddConfigured<KeepAliveAndCheckDuplicate>(two, ("keepAliveId", 1));
            root.SetActive(true);
        });

        Host.LoadScene("S");

        Assert.True(one == null);
        Assert.True(two != null);
    }

    public class ScenePart : Singleton<ScenePart> { }

    [Fact]
    public void AppSingletonUsesTheFirstOneReportsExtrasAndForgetsADestroyedInstance()
    {
        ScenePart a = null!, b = null!;
        RegisterScene("S", _ =>
        {
            a = new SceneObject("A").AddComponent<ScenePart>();
            b = new SceneObject("B").AddComponent<ScenePart>();
        });
        Host.LoadScene("S");

        Assert.Same(a, ScenePart.Instance);
        // The second read must use the remembered instance: a new search would find two parts
        // again and log the error a second time.
        Assert.Same(a, ScenePart.Instance);
        Assert.Equal(1, Logs.Count(LogLevel.Error, "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));

        EngineObject.Destroy(a.SceneObject);
        // Destroy takes effect with the frame, so the step has to come before the next read. The
        // remembered part then counts as gone and a new search finds the remaining one.
        Host.Step();
        Assert.Same(b, ScenePart.Instance);

        EngineObject.Destroy(b.SceneObject);
        Host.Step();
        Assert.Null(ScenePart.Instance); // never creates one
    }

    /// <summary>
    /// Uses the Singleton of another namespace than ScenePart does, with different rules: it
    /// creates a missing instance but does not replace a destroyed one.
    /// </summary>
    public class VideoFront : Tavrin.Plugins.Utils.Singleton<VideoFront> { }

    [Fact]
    public void VideoPackageSingletonCreatesAKeptObjectAndReturnsNullOnceAnInstanceWasDestroyed()
    {
        Host.Step();
        var created = VideoFront.Instance!;
        string fullName = typeof(VideoFront).ToString();

        Assert.Equal("(singleton) " + fullName, created.SceneObject.Name);
        Assert.True(Host.Runtime.Scenes.IsKeptAlive(created.SceneObject));
        Assert.True(Logs.ContainsExact(LogLevel.Info, "[Singleton] An instance of " + fullName + " is needed in the scene, so '" + created.SceneObject + "' was created with DontDestroyOnLoad."));
        Assert.Same(created, VideoFront.Instance);

        EngineObject.Destroy(created.SceneObject);
        Host.Step();
        string warning = "[Singleton] Instance '" + fullName + "' already destroyed on application quit. Won't create again - returning null.";
        // A plain Destroy is enough to bring about this state, although the message speaks of
        // quitting. Each read logs the warning again, hence the count of 2.
        Assert.Null(VideoFront.Instance);
        Assert.Null(VideoFront.Instance);
        Assert.Equal(2, Logs.Count(LogLevel.Warning, warning));
    }
}
