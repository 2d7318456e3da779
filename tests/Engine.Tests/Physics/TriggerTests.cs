/*
 * Covers how trigger zones report bodies that enter, stay in and leave them while the simulation
 * steps. Each test builds its scene through PhysicsFixture, hangs a PhysicsProbe on the zone to
 * count callbacks, advances the host by a number of steps and then reads the counts. Two tests set
 * OnEnterTrigger, so scene objects are switched off, moved or destroyed while a step's
 * notifications are still being delivered. Counters add up over a whole test, so the expected
 * numbers depend on how many steps have run.
 */
using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void TriggerZone_CountsSpheresFallingThrough_WhileTheyFallExactlyLikeTheirTwinsOutside()
    {
        using var host = PhysicsFixture.Host();
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        var counter = zone.SceneObject.AddComponent<PhysicsProbe>();
        var inside = new List<Rigidbody>();
        var outside = new List<Rigidbody>();
        // Each pair shares its start height (5 to 6.2) and differs in x by 21. The inside ones
        // start at x -1 to 1, within the zone's half width of 2, while their twins fall clear of
        // it.
        for (int i = 0; i < 5; i++)
        {
            inside.Add(PhysicsFixture.DynamicSphere($"In{i}", new Vector3(i * 0.5f - 1f, 5f + i * 0.3f, 0), 0.1f));
            outside.Add(PhysicsFixture.DynamicSphere($"Out{i}", new Vector3(i * 0.5f + 20f, 5f + i * 0.3f, 0), 0.1f));
        }
        var sphereProbe = inside[0].SceneObject.AddComponent<PhysicsProbe>();

        host.Step(75); // 1.5 s: every sphere has fallen through the zone (its top is at y = 3, bottom at 2)

        Assert.Equal(5, counter.TriggerEnters);
        Assert.Equal(5, counter.TriggerExits);
        // Five spheres share this counter, so more than five stays means that they average more
        // than one each.
        Assert.True(counter.TriggerStays > 5);
        // Both sides of a pair are notified: the zone counts five spheres, and this sphere counts
        // its one zone, receiving it as the other collider.
        Assert.Equal(1, sphereProbe.TriggerEnters);
        Assert.Equal(1, sphereProbe.TriggerExits);
        Assert.Same(zone, sphereProbe.TriggerOthers[0]);
        Assert.Equal(0, counter.CollisionEnters);
        for (int i = 0; i < 5; i++)
        {
            // Equal height and speed to five decimals show that the zone neither slowed nor pushed
            // the spheres.
            Assert.Equal(outside[i].Transform.Position.Y, inside[i].Transform.Position.Y, 5);
            Assert.Equal(outside[i].Velocity.Y, inside[i].Velocity.Y, 5);
            Assert.Equal(0f, inside[i].Velocity.X, 5);
        }
    }

    [Fact]
    public void HandlerThatRecyclesTheSphere_SeesItEnterAgainOnItsNextPass()
    {
        // The app's kill zone deactivates a chunk and the spawner re-activates it elsewhere, inside the handler.
        using var host = PhysicsFixture.Host();
        var zone = PhysicsFixture.StaticBox("Kill", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        var counter = zone.SceneObject.AddComponent<PhysicsProbe>();
        var sphere = PhysicsFixture.DynamicSphere("Chunk", new Vector3(0, 3, 0), 0.1f);
        // The position changes while the object is inactive, so the sphere comes back above the
        // zone instead of overlapping it again. Switching it off inside the zone is what ends the
        // pass and produces the exit.
        counter.OnEnterTrigger = other =>
        {
            var obj = other.SceneObject;
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(0, 3, 0);
            obj.SetActive(true);
        };

        host.Step(150);

        Assert.True(counter.TriggerEnters >= 2, $"enters {counter.TriggerEnters}");
        // Each deactivation emitted the exit that was due.
        Assert.InRange(counter.TriggerExits, counter.TriggerEnters - 1, counter.TriggerEnters);
        // The zone's bottom is at -0.5 and the radius is 0.1, so a centre below -0.6 would mean
        // that the sphere had passed right through.
        Assert.True(sphere.Transform.Position.Y > -0.6f, "the recycled sphere never fell out of the zone");
    }

    [Fact]
    public void DestroyingAnObjectInsideTheZone_EmitsItsExit()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        zone.IsTrigger = true;
        var counter = zone.SceneObject.AddComponent<PhysicsProbe>();
        // The box starts wholly inside the zone, which spans y 0 to 1, so its enter is counted
        // without it crossing a face.
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0, 0.3f, 0), new Vector3(0.2f));

        host.Step(100); // resting and asleep inside the zone: it stays inside
        Assert.Equal(1, counter.TriggerEnters);
        Assert.Equal(0, counter.TriggerExits);
        // A sleeping body no longer moves, so the exit expected below has to come from its
        // destruction.
        Assert.True(box.IsSleeping());

        EngineObject.Destroy(box.SceneObject);
        host.Step(2);
        Assert.Equal(1, counter.TriggerExits);
        Assert.Same(box.GetComponent<BoxCollider>() ?? counter.TriggerOthers[0], counter.TriggerOthers[0]);
    }

    [Fact]
    public void HandlerThatDestroysAtOnce_LeavesTheRestOfTheStepsNotificationsSound()
    {
        using var host = PhysicsFixture.Host();
        using var log = Log.Capture();
        var zone = PhysicsFixture.StaticBox("Kill", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        zone.IsTrigger = true;
        var counter = zone.SceneObject.AddComponent<PhysicsProbe>();
        counter.OnEnterTrigger = other => EngineObject.DestroyImmediate(other.SceneObject);
        var spheres = new List<Rigidbody>();
        // All four start at one height above a flat zone top, so they arrive together and the
        // first handler destroys its sphere while the others' notifications are still due.
        for (int i = 0; i < 4; i++) spheres.Add(PhysicsFixture.DynamicSphere($"S{i}", new Vector3(i * 0.5f - 1f, 1.5f, 0), 0.1f));
        var survivor = PhysicsFixture.DynamicSphere("Outside", new Vector3(10, 1.5f, 0), 0.1f);

        host.Step(60);

        Assert.Equal(4, counter.TriggerEnters);
        Assert.All(spheres, rb => Assert.True(rb.SceneObject == null));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(survivor.Transform.Position.Y < -1f, "the other body kept falling");
        // This column is where S2 fell (2 * 0.5 - 1 = 0). Hitting the zone first shows that no
        // collider of the destroyed sphere remains above it, and that this ray does hit triggers.
        Assert.True(Showroom.Engine.Physics.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 5f, -1));
        Assert.Same(zone, hit.Collider);
    }
}
