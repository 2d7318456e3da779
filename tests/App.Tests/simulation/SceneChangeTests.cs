using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Tweening;
using Xunit;

namespace Showroom.App.Tests.simulation;

/// <summary>The machine across an additive scene change: the new scene's machine keeps hearing the events and keeps its tweens.</summary>
public class SceneChangeTests : AppSceneTest
{
    [Fact]
    public void AfterAnAdditiveLoadTheNewMachineHearsStartAndKeepsItsTweensWhenTheOldOneGoes()
    {
        MachineRig oldRig = null!, newRig = null!;
        RegisterScene("Old", s => oldRig = MachineRig.Build(s, new MachineRig.Options { Big = 2, Small = 2, VerySmall = 2, Effects = 2 }));
        RegisterScene("New", s => newRig = MachineRig.Build(s, new MachineRig.Options { Big = 2, Small = 2, VerySmall = 2, Effects = 2 }));
        Host.LoadScene("Old");
        Host.Runtime.Scenes.LoadScene("New", LoadSceneMode.Additive);
        Host.Step(2);
        Assert.NotNull(newRig);

        // Start while both live: the new machine ramps up; a big chunk of the new one grows in.
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
        Host.RunFor(1.1f);
        Assert.True(Tween.RunningCount > 0);
        Host.Runtime.Scenes.UnloadSceneAsync("Old");
        Host.Step(3);
        Assert.False(oldRig.Generator);

        // The old generator's end did not stop the new machine's ramps and scale-ins.
        Host.RunFor(1f);
        Assert.All(newRig.Parts, p => Assert.Equal(1f, p.ActiveFactor));
        var first = newRig.Generator.pooledBigChunks!.pooledObjects![0]; // grew in across the unload
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector3.One, first.Transform.LocalScale);
        Assert.False(first.GetComponent<Showroom.Engine.Physics.Rigidbody>()!.IsKinematic);

        // And the events still reach the new machine through the manager that took over.
        EventManager.TriggerEvent((int)EventManager.Events.STOP_PRODUCING);
        Host.RunFor(0.6f);
        Assert.All(newRig.Parts, p => Assert.Equal(0f, p.ActiveFactor));
        Assert.False(newRig.Generator.IsGenerating());
        Assert.Same(newRig.Events, EventManager.Instance);
        Assert.Equal(0, ErrorCount);
    }

    [Fact]
    public void AReplacingLoadLeavesNoListenerOfTheOldMachineBehind()
    {
        MachineRig first = null!, second = null!;
        RegisterScene("A", s => first = MachineRig.Build(s));
        RegisterScene("B", s => second = MachineRig.Build(s));
        Host.LoadScene("A");
        Host.LoadScene("B");
        Host.Step();
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
        Host.RunFor(1.3f);
        Assert.All(second.Parts, p => Assert.Equal(1f, p.ActiveFactor));
        Assert.Equal(0, ErrorCount);
    }
}
