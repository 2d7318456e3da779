/*
 * Checks the zones that remove, break or count chunks, and the chunk variants that decide for
 * themselves when to go. Most tests call LoadWithZone, which builds a MachineRig and one trigger
 * box around the origin, and then SpawnInside, which puts a pooled chunk into that box. Stepping
 * the host lets physics report the entry, and the tests read the outcome from the chunk, the rig's
 * usage counts or the zone's level. The two drain tests register their own scene instead, with
 * zones that have no collider, so that only time changes the amount.
 */
using System.Numerics;
using System.Reflection;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.App.Tests.simulation;

public class ZoneTests : AppSceneTest
{
    /// <summary>
    /// Filled by the scene callback, so it is null until a scene has been loaded, and SpawnInside
    /// depends on it.
    /// </summary>
    private MachineRig _rig = null!;

    /// <summary>
    /// The box reaches 2 units from the origin on each axis, which bounds where a chunk may be
    /// spawned. The setup callback runs while the scene is being built, so its settings are in
    /// place before the step below. That step gives the zone one frame before any chunk arrives.
    /// </summary>
    private T LoadWithZone<T>(Action<T>? setup = null, MachineRig.Options? o = null) where T : Behaviour, new()
    {
        T zone = null!;
        RegisterScene("Z", s =>
        {
            _rig = MachineRig.Build(s, o);
            var z = new SceneObject("Zone");
            var box = z.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 4);
            box.IsTrigger = true;
            zone = z.AddComponent<T>();
            setup?.Invoke(zone);
        });
        Host.LoadScene("Z");
        Host.Step();
        return zone;
    }

    /// <summary>
    /// Finds the new chunk by comparing the pool's active copies before and after the spawn. Single
    /// throws if the spawn activated no chunk or more than one. Size 0 is big, 1 is small and any
    /// other value very small.
    /// </summary>
    private SceneObject SpawnInside(int size, Vector3? at = null)
    {
        var g = _rig.Generator;
        var pool = size switch { 0 => g.pooledBigChunks!, 1 => g.pooledSmallChunks!, _ => g.pooledVerySmallChunks! };
        var before = _rig.ActiveCopies(pool);
        g.SpawnChunk(size, at ?? new Vector3(0, 0.5f, 0), Quaternion.Identity);
        return _rig.ActiveCopies(pool).Except(before).Single();
    }

    [Theory]
    [InlineData(true, false, 0)]   // removes without pieces
    [InlineData(false, false, 2)]  // breaks up
    [InlineData(true, true, 0)]    // acts when the chunk leaves
    public void KillZoneRemovesOrBreaksOnEnterOrExit(bool forceKill, bool onOut, int pieces)
    {
        LoadWithZone<KillZone>(z => { z.forceKill = forceKill; z.triggerOnOut = onOut; });
        var chunk = SpawnInside(0);
        // Without gravity the chunk stays where it was put, so only the zone or the test can move
        // it out.
        chunk.GetComponent<Rigidbody>()!.UseGravity = false;
        Host.Step(3);
        Assert.Equal(onOut, chunk.ActiveInHierarchy);
        // A height of 20 is far above the box's top at 2, so the next physics step sees the chunk
        // leave.
        if (onOut) chunk.GetComponent<Rigidbody>()!.Position = new Vector3(0, 20, 0);
        else
        {
            // The first chunk has already gone during the three steps above. A second one is
            // spawned so that the wait below can stop on the very frame of its removal, before its
            // pieces are broken up in turn.
            chunk.SetActive(false);
            chunk = SpawnInside(0);
        }
        // Frames at 60 Hz hold at most one physics step: the frame that removes the chunk sees its pieces.
        Assert.True(Host.RunUntil(() => !chunk.ActiveInHierarchy, 10));
        Assert.Equal(pieces, _rig.InUse.small);
    }

    [Fact]
    public void CrusherZoneBreaksItsSizeOneToTwoSecondsAfterEntryAndOnlyOnce()
    {
        LoadWithZone<KillZone_CetrainSize>(z => z.sizeToKill = 0);
        var big = SpawnInside(0);
        var small = SpawnInside(1, new Vector3(1, 0.5f, 1));
        foreach (var c in new[] { big, small }) c.GetComponent<Rigidbody>()!.UseGravity = false;
        Host.Step(2);
        var chunk = big.GetComponent<Chunk>()!;
        Assert.True(chunk.killSwitch);
        chunk.KillSize(0);   // already pending: nothing new
        chunk.KillSize(1);   // another size: nothing
        // The clock is read two frames after the spawn, about 0.03 s late, which is why the lower
        // bound is 0.95 and not 1. The 200 frames allowed are about 3.3 s, enough for the longest
        // delay.
        float entered = Time.GameTime;
        Assert.True(Host.RunUntil(() => !big.ActiveInHierarchy, 200));
        Assert.InRange(Time.GameTime - entered, 0.95f, 2.05f);
        Assert.False(chunk.killSwitch);
        Assert.True(small.ActiveInHierarchy);            // not its size
        // Two pieces plus the untouched small chunk make 3; a second break of the same chunk would
        // add more.
        Assert.Equal(2 + 1, _rig.InUse.small);           // the big one's two pieces beside it
    }

    [Fact]
    public void CollisionCountBreaksOnTheHardCollisionPastItsBudget()
    {
        // No chunk here has size 9, so the zone leaves it alone and only the collision budget can
        // remove it.
        LoadWithZone<KillZone_CetrainSize>(z => z.sizeToKill = 9);
        var chunk = SpawnInside(0);
        var template = chunk; // swap the variant in: a collision-counting chunk on the same object
        var counting = template.AddComponent<Chunk_CollisionCount>();
        counting.maxCollisions = 15; counting.randomValue = 1;
        // ResetChunk draws the budget. With randomValue 1 nothing can be taken off, so it is
        // exactly 15.
        counting.ResetChunk();
        Assert.Equal(15, counting.currentMaxCollison);
        // The handler is not public, so it is looked up by name and fed made-up collisions.
        // Renaming it leaves null here, and the first Invoke then fails.
        var enter = typeof(Chunk_CollisionCount).GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var hard = MakeCollision(3f);
        var soft = MakeCollision(1.5f);
        // Forty soft hits are well past the budget of 15, so the chunk survives only if speed 1.5
        // does not count.
        for (int i = 0; i < 40; i++) enter.Invoke(counting, new object[] { soft });
        // Fifteen hard hits use up the budget and the chunk stays; the sixteenth removes it.
        for (int i = 0; i < 15; i++) enter.Invoke(counting, new object[] { hard });
        Assert.True(chunk.ActiveInHierarchy);
        enter.Invoke(counting, new object[] { hard });
        Assert.False(chunk.ActiveInHierarchy);

        // Budgets over many lives: 15 minus 0..2.
        counting.randomValue = 3;
        // With 200 draws, missing one of the three values is practically impossible if they are
        // equally likely.
        var budgets = Enumerable.Range(0, 200).Select(_ => { counting.ResetChunk(); return counting.currentMaxCollison; }).ToHashSet();
        Assert.Equal(new HashSet<int> { 13, 14, 15 }, budgets);
    }

    /// <summary>
    /// Reflection can write the property even through a setter that is not public. The velocity
    /// lies along X, so its length equals the given speed.
    /// </summary>
    private static Collision MakeCollision(float speed)
    {
        var c = new Collision();
        typeof(Collision).GetProperty(nameof(Collision.RelativeVelocity))!.SetValue(c, new Vector3(speed, 0, 0));
        return c;
    }

    [Fact]
    public void NoSleepChunkIgnoresRemovalUntilTheNextPhysicsStep()
    {
        LoadWithZone<KillZone_CetrainSize>(z => z.sizeToKill = 9);
        var chunk = SpawnInside(0);
        var ns = chunk.AddComponent<Chunk_NoSleep>();
        // From this call until a physics step has run, DeactivateChunk has no effect; the same
        // call after the two frames works at once.
        ns.ActivatePhysics();
        ns.DeactivateChunk(true);
        Assert.True(chunk.ActiveInHierarchy);   // dropped, not queued
        Host.Step(2);
        Assert.True(chunk.ActiveInHierarchy);
        ns.DeactivateChunk(true);
        Assert.False(chunk.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(typeof(Zone_SchlonzCounter))]
    [InlineData(typeof(KillZone_WithCounter))]
    public void FourChunksTakeTheFillLevelTowardsFullFromTheFirstFrame(Type zoneType)
    {
        var zone = (CountingZone)LoadWith(zoneType);
        _rig.Tube.ActiveFactor = 1f;
        // The chunks stand at x = -1, -0.5, 0 and 0.5, all inside the box, and hang there without
        // gravity.
        for (int i = 0; i < 4; i++) SpawnInside(1, new Vector3(i * 0.5f - 1f, 0.5f, 0)).GetComponent<Rigidbody>()!.UseGravity = false;
        Host.Step(2);
        // The killing zone counts the pieces of what it broke as they enter in turn (4 small, then their 8 very small).
        Assert.Equal(zoneType == typeof(KillZone_WithCounter) ? 12 : 4, zone.count);
        Assert.True(zone.schlonzValue > 0.04f, $"level {zone.schlonzValue}"); // rising, not held at 0
        Assert.Equal(zone.schlonzValue, _rig.Display.schlonzLevel);
        float previous = zone.schlonzValue;
        Host.Step();
        Assert.True(zone.schlonzValue > previous);
        Host.Step(60);
        Assert.InRange(zone.schlonzValue, 0.85f, 1f);  // near full; the running drum drains 0.35 per second
        Assert.Equal(zoneType == typeof(KillZone_WithCounter), _rig.InUse.small == 0); // the killing zone broke them
    }

    [Theory]
    [InlineData(typeof(KillZone_WithCounter), 3f)]   // any amount short of full used to read as empty
    [InlineData(typeof(Zone_SchlonzCounter), 0.6f)]  // below a fifth of full used to read as empty
    public void APartlyFilledZoneShowsItsLevelInsteadOfEmpty(Type zoneType, float amount)
    {
        var zone = (CountingZone)LoadWith(zoneType);
        zone.decValue = 0f; // hold the amount still
        zone.currentAmount = amount;
        Host.Step(30);
        // A full zone is 4. Each frame closes 5% of the gap to amount / 4, so 30 frames cover 1 -
        // 0.95^30 = 0.785 of it: amount 3 gives 0.75 x 0.785 = 0.59, and 0.6 gives 0.12.
        float expected = amount / 4f * (1f - MathF.Pow(0.95f, 30));
        Assert.Equal(expected, zone.schlonzValue, 2);
        zone.currentAmount = 0f;                       // emptied: the level falls and snaps to 0 near the bottom
        // Easing alone would still leave about 0.00002 after 200 frames, so the exact 0 below
        // depends on the snap.
        Host.Step(200);
        Assert.Equal(0f, zone.schlonzValue);
    }

    /// <summary>
    /// Theory data carries a runtime type, which cannot be a type argument, so it is mapped to a
    /// generic call here. Any type other than Zone_SchlonzCounter gets the killing zone.
    /// </summary>
    private Behaviour LoadWith(Type zoneType) =>
        zoneType == typeof(Zone_SchlonzCounter) ? LoadWithZone<Zone_SchlonzCounter>() : LoadWithZone<KillZone_WithCounter>();

    [Fact]
    public void DrainFollowsTheDrumsActivityAndSmallAmountsSnapInTheKillingZoneOnly()
    {
        CountingZone counting = null!, killing = null!;
        RegisterScene("Z", s =>
        {
            _rig = MachineRig.Build(s);
            counting = new SceneObject("Count").AddComponent<Zone_SchlonzCounter>();
            killing = new SceneObject("Kill").AddComponent<KillZone_WithCounter>();
        });
        Host.LoadScene("Z");
        _rig.Tube.ActiveFactor = 0f;
        counting.currentAmount = killing.currentAmount = 4f;
        Host.RunFor(10f);
        // 0.35 / 5 = 0.07 per second, so ten seconds take 0.7 and leave 3.3. The killing zone does
        // not drain at all while the drum stands.
        Assert.Equal(4f - 0.07f * 10f, counting.currentAmount, 1); // a fifth of the rate while standing
        Assert.Equal(4f, killing.currentAmount);
        _rig.Tube.ActiveFactor = 1f;
        Host.RunFor(2f);
        Assert.Equal(4f - 0.35f * 2f, killing.currentAmount, 1);

        _rig.Tube.ActiveFactor = 0f;
        // One frame drains the counting zone by only about 0.001, leaving 0.039, while the killing
        // zone drops the same small amount to 0.
        counting.currentAmount = killing.currentAmount = 0.04f;
        Host.Step();
        Assert.Equal(0f, killing.currentAmount);
        Assert.True(counting.currentAmount > 0.03f);
    }

    [Fact]
    public void WithoutADrumTheCountingZoneWarnsAndDoesNotDrain()
    {
        CountingZone zone = null!;
        RegisterScene("Z", s =>
        {
            // The rig is not kept in _rig, so SpawnInside cannot be used in this test.
            MachineRig.Build(s, new MachineRig.Options { WithTube = false });
            zone = new SceneObject("Count").AddComponent<Zone_SchlonzCounter>();
        });
        Host.LoadScene("Z");
        zone.currentAmount = 2f;
        Host.Step(10);
        Assert.Equal(2f, zone.currentAmount);
        // At least one message for each of the ten frames: the missing drum is reported again
        // every frame, not just once.
        Assert.True(Logs.Count(LogLevel.Info, "WARNING! TurningTubeMachinePart has no Instance") >= 10);
        Assert.True(Logs.ContainsExact(LogLevel.Warning, "No TurningTubeMachinePart Instance found"));
    }
}
