/*
 * Checks the generator and its object pools on a small machine from MachineRig, from spawning to
 * breaking and freeing. Load registers a scene whose builder fills the rig, loads it and steps
 * once, after which the pools exist. Tests then either spawn through SpawnChunk directly or start
 * production through the control or the event manager and let game time pass. Results are read
 * from pool counts, active copies and ProducedCount. Vec3Near, at the end, compares vectors within
 * a tolerance.
 */
using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Particles;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.App.Tests.simulation;

public class GeneratorAndPoolTests : AppSceneTest
{
    private MachineRig Load(MachineRig.Options? o = null)
    {
        // Assigned by the scene builder during LoadScene, so it must not be read before that call.
        MachineRig rig = null!;
        RegisterScene("M", s => rig = MachineRig.Build(s, o));
        Host.LoadScene("M");
        Host.Step();
        return rig;
    }

    private const int Start = (int)EventManager.Events.START_PRODUCING;
    private const int Stop = (int)EventManager.Events.STOP_PRODUCING;

    [Fact]
    public void PoolsAreBuiltUpFrontAndOnlyBigAndSmallGrow()
    {
        var rig = Load(new MachineRig.Options { Big = 2, Small = 2, VerySmall = 2, Effects = 2 });
        var g = rig.Generator;
        Assert.Equal(new[] { "pool_BigChunks", "pool_SmallChunks", "pool_VerySmallChunks", "pool_Emitter" },
            Enumerable.Range(0, g.Transform.ChildCount).Select(i => g.Transform.GetChild(i).SceneObject.Name));
        foreach (var pool in new[] { g.pooledBigChunks!, g.pooledSmallChunks!, g.pooledVerySmallChunks!, g.pooledEmitter! })
        {
            Assert.Equal(2, pool.pooledObjects!.Count);
            Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveInHierarchy));
        }

        // Sizes 0 to 2 are the chunk pools and 3 the effects. Three spawns against pools of two
        // leave big and small at 3, while very small and effects stay at 2 and drop the third
        // request.
        for (int size = 0; size <= 3; size++)
            for (int i = 0; i < 3; i++) g.SpawnChunk(size, new Vector3(i * 2, 1, size * 2), Quaternion.Identity);
        g.SpawnChunk(4, Vector3.Zero, Quaternion.Identity); // not a size: nothing

        Assert.Equal((3, 3, 2, 2), rig.InUse);
        Assert.Equal(3, g.pooledBigChunks!.maxAmount);
        Assert.Equal(3, g.pooledSmallChunks!.maxAmount);
        Assert.Equal(2, g.pooledVerySmallChunks!.maxAmount);
        Assert.Equal(2, g.pooledEmitter!.pooledObjects!.Count);

        // A freed copy is the one handed out next; the pool does not grow for it.
        var first = g.pooledBigChunks.pooledObjects![0];
        // The forced form frees the copy without making pieces. Slots 1 and 2 are still in use, so
        // slot 0 is the only free one when the next spawn asks.
        first.GetComponent<Chunk>()!.DeactivateChunk(true);
        g.SpawnChunk(0, Vector3.Zero, Quaternion.Identity);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(3, g.pooledBigChunks.pooledObjects.Count);
    }

    [Fact]
    public void APoolWithoutTemplatesWarnsAndHandsOutNothing()
    {
        var rig = Load();
        var pool = rig.Generator.SceneObject.AddComponent<ObjectPool>();
        pool.InitObjectPool(5, Array.Empty<SceneObject>(), rig.Generator.Transform, true, "Empty");
        Assert.True(Logs.ContainsExact(LogLevel.Warning, "ObjectPool has no objects referenced"));
        Assert.False(pool.GenerateRigidbody(Vector3.Zero, Quaternion.Identity, 1, true, true));
        Assert.False(pool.GenerateEmitter(Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.poolObj);
    }

    [Fact]
    public void SpawnRateFollowsTheSliderOverAMinuteOfGameTime()
    {
        var rig = Load();
        Host.RunFor(1f); // past the click guard
        Assert.True(rig.Control.ToggleStatusMachine());
        Assert.True(rig.Generator.IsGenerating());
        rig.Slider.Value = 1.5f;            // lands at the next wait (the running one is 1 s long)
        Host.RunFor(60f);
        // The running 1 s wait yields one chunk, then 59 s at 1.5 per second yield 88 more, which
        // makes 89; the range leaves one for step timing.
        Assert.InRange(rig.Generator.ProducedCount, 89, 90);

        rig.Slider.Value = 0.3f;
        int before = rig.Generator.ProducedCount;
        Host.RunFor(60f);
        // 60 s at 0.3 per second is 18 chunks; the wait still pending from the faster rate can add
        // one.
        Assert.InRange(rig.Generator.ProducedCount - before, 18, 19);

        Time.TimeScale = 10f;               // the debug speed-up: ten times as often per real second
        before = rig.Generator.ProducedCount;
        Host.RunFor(6f);
        Time.TimeScale = 1f;
        // 6 real seconds at ten times speed are 60 game seconds, so again about 18, give or take
        // one for where the waits fall.
        Assert.InRange(rig.Generator.ProducedCount - before, 17, 19);

        EventManager.TriggerEvent(Stop);
        before = rig.Generator.ProducedCount;
        Host.RunFor(10f);
        Assert.Equal(before, rig.Generator.ProducedCount); // a stop cancels the pending wait
    }

    [Fact]
    public void ABigChunkGrowsInKinematicThenFalls()
    {
        var rig = Load();
        EventManager.TriggerEvent(Start);
        Host.RunFor(1.05f);
        var chunk = Assert.Single(rig.ActiveCopies(rig.Generator.pooledBigChunks!));
        var rb = chunk.GetComponent<Rigidbody>()!;
        // The first chunk appears after a 1 s wait, so at 1.05 s it is only about 0.05 s into its
        // growth. By 1.65 s the growth is over and physics has taken hold.
        Assert.True(rb.IsKinematic);
        Assert.True(chunk.Transform.LocalScale.X < 1f);
        Assert.Equal(Vector3.Zero, chunk.GetComponent<ConstantForce>()!.Force); // generated with force 0
        Host.RunFor(0.6f);
        Assert.False(rb.IsKinematic);
        Assert.Equal(Vector3.One, chunk.Transform.LocalScale);
        Assert.True(chunk.Transform.Position.Y < 5f);       // falling
    }

    [Fact]
    public void BreakingMakesTheNextSizeAtTheSpawnPointsPushedAlongTheFlow()
    {
        var rig = Load(new MachineRig.Options { BigSpawnPoints = 3, SmallSpawnPoints = 2, VerySmallSpawnPoints = 2 });
        var g = rig.Generator;
        g.SpawnChunk(0, new Vector3(1, 2, 3), Quaternion.Identity);
        var big = Assert.Single(rig.ActiveCopies(g.pooledBigChunks!));
        // With three points and diameter 0.4 the offsets are -0.2, 0 and 0.2, giving X values 0.8,
        // 1 and 1.2. They are read before the chunk is deactivated, and both sides are sorted by X
        // so that pool order does not matter.
        var points = big.GetComponentsInChildren<Chunk_SpawnPoint>().Select(p => p.Transform.Position).ToList();
        big.GetComponent<Chunk>()!.DeactivateChunk(false);

        Assert.False(big.ActiveInHierarchy);
        var small = rig.ActiveCopies(g.pooledSmallChunks!);
        Assert.Equal(3, small.Count);
        Assert.Equal(points.OrderBy(p => p.X), small.Select(s => s.Transform.Position).OrderBy(p => p.X));
        foreach (var s in small)
        {
            // The generator is turned 90 degrees about Y, so its push points along +X. That
            // rotation leaves small rounding errors, hence the tolerance.
            Assert.Equal(new Vector3(12, 0, 0), s.GetComponent<ConstantForce>()!.Force, new Vec3Near(1e-4f));
            Assert.False(s.GetComponent<Rigidbody>()!.IsKinematic); // physical at once
        }

        small[0].GetComponent<Chunk>()!.DeactivateChunk(false);
        var verySmall = rig.ActiveCopies(g.pooledVerySmallChunks!);
        Assert.Equal(2, verySmall.Count);
        Assert.All(verySmall, v => Assert.Equal(new Vector3(18, 0, 0), v.GetComponent<ConstantForce>()!.Force, new Vec3Near(1e-4f)));

        verySmall[0].GetComponent<Chunk>()!.DeactivateChunk(false);
        var effects = rig.ActiveCopies(g.pooledEmitter!);
        Assert.Equal(2, effects.Count);
        Assert.All(effects, e => Assert.True(e.GetComponent<ParticleEmitter>()!.IsPlaying));
        // An effect emits for 0.2 s and its particles live 0.4 s, so one second is enough for it
        // to finish and return to the pool.
        Host.RunFor(1f);
        Assert.Empty(rig.ActiveCopies(g.pooledEmitter!)); // effects end and free themselves

        // One of the two very small chunks was broken above, so one is left; the count would rise
        // if this forced removal made pieces.
        small[1].GetComponent<Chunk>()!.DeactivateChunk(true); // forced: removed without pieces
        Assert.Single(rig.ActiveCopies(g.pooledVerySmallChunks!));
    }

    [Fact]
    public void HidingTheInsideHidesDisplaySmallAndVerySmallButNotBigChunks()
    {
        var rig = Load(new MachineRig.Options { Big = 1, Small = 1, VerySmall = 1 });
        rig.Control.HideMachineInside();
        Assert.False(rig.Display.SceneObject.ActiveSelf);
        Assert.Same(rig.Display, SchlonzValue.Instance);
        // Nothing has been spawned, so these are inactive pooled copies: hiding switches their
        // renderers, and a copy handed out later is already in the right state.
        Assert.True(rig.Generator.pooledBigChunks!.pooledObjects![0].GetComponent<Showroom.Engine.Rendering.Renderer>()!.Enabled);
        Assert.False(rig.Generator.pooledSmallChunks!.pooledObjects![0].GetComponent<Showroom.Engine.Rendering.Renderer>()!.Enabled);
        Assert.False(rig.Generator.pooledVerySmallChunks!.pooledObjects![0].GetComponent<Showroom.Engine.Rendering.Renderer>()!.Enabled);
        rig.Control.ShowMachineInside();
        Assert.True(rig.Display.SceneObject.ActiveSelf);
        Assert.True(rig.Generator.pooledSmallChunks.pooledObjects[0].GetComponent<Showroom.Engine.Rendering.Renderer>()!.Enabled);
    }
}

internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vec3Near(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Two vectors within the tolerance may differ in their bits, so a constant hash is what keeps
    /// equal values on equal hash codes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
