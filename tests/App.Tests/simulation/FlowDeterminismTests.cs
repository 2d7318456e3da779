/*
 * Runs the shipped "3D" scene headless from a given seed and folds the resulting chunk positions
 * and the zone counter into one number. The test calls RunFlow twice with seed 77 and once with
 * 78, so equal hashes show repeatability and the differing one shows that the seed matters.
 */
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.App.Tests.simulation;

/// <summary>The material flow of the shipped machine repeats exactly from one seed.</summary>
public sealed class FlowDeterminismTests : ShippedSceneTest
{
    private static ulong RunFlow(int seed)
    {
        AppStatics.ResetForTests();
        RandomUtil.InitState(seed);
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 1280; host.Input.ScreenHeight = 720;
        Showroom.Engine.Physics.Physics.Deterministic = true;
        host.LoadScene("3D");
        host.RunFor(1f);
        EngineObject.FindFirstObjectByType<MachinePanelHost>()!.StartOrStop();
        host.RunFor(25f);
        var g = InitalGenerator.Instance!;
        ulong h = 1469598103934665603UL;
        foreach (var pool in new[] { g.pooledBigChunks!, g.pooledSmallChunks!, g.pooledVerySmallChunks! })
            foreach (var o in pool.pooledObjects!)
            {
                // An inactive copy adds a fixed marker instead of its leftover position, so the
                // hash still depends on which pool slots are in use.
                if (!o.ActiveInHierarchy) { h = (h ^ 7) * 1099511628211UL; continue; }
                var p = o.Transform.Position;
                foreach (var f in new[] { p.X, p.Y, p.Z }) h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        h = (h ^ (ulong)EngineObject.FindFirstObjectByType<Zone_SchlonzCounter>()!.count) * 1099511628211UL;
        return h;
    }

    [Fact]
    public void TheFlowFromOneSeedGivesTheSameHashTwice()
    {
        ulong a = RunFlow(77), b = RunFlow(77);
        Assert.Equal(a, b);
        Assert.NotEqual(a, RunFlow(78));
    }
}
