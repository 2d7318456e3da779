/*
 * Checks what collision handlers are told when a dynamic box lands on a static one, and that a
 * handler may steer or fail without harm to the rest. A test places the bodies, adds PhysicsProbe
 * or one of the small behaviours below to their objects, and only then steps the host, so the
 * listeners are in place for the first contact. The probes' counters and last recorded values are
 * read after the bodies have had time to settle.
 */
using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;
using P = Showroom.Engine.Physics.Physics;

namespace Showroom.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BoxRestingOnPlane_ReportsCornerContactsOnTheFloorWithUpwardNormals()
    {
        using var host = PhysicsFixture.Host();
        var floor = PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The bottom face starts 0.05 m above the floor's top at y = 0. That fall takes about 0.1
        // s, or 5 steps, which leaves most of the 100 steps for stay callbacks.
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0, 0.55f, 0), Vector3.One);
        var probe = box.SceneObject.AddComponent<PhysicsProbe>();
        var floorProbe = floor.SceneObject.AddComponent<PhysicsProbe>();

        host.Step(100);

        Assert.Equal(1, probe.CollisionEnters);
        Assert.True(probe.CollisionStays > 50);
        Assert.Same(floor, probe.LastOther);
        Assert.Same(floor.SceneObject, probe.LastOtherObject);
        // Three contacts are enough to carry a box at rest, so the count may be one short of its
        // four corners.
        Assert.InRange(probe.LastContacts.Count, 3, 4);
        foreach (var cp in probe.LastContacts)
        {
            Assert.InRange(cp.Point.Y, -0.005f, 0.005f);
            Assert.InRange(MathF.Abs(cp.Point.X), 0.4f, 0.51f);   // at the corners of the footprint
            Assert.InRange(MathF.Abs(cp.Point.Z), 0.4f, 0.51f);
            Assert.True(Vector3.Dot(cp.Normal, Vector3.UnitY) > 0.99f, $"normal {cp.Normal}");
            Assert.InRange(cp.Separation, -0.005f, 0.005f);
            // Contacts are told from the listener's side: on the box's probe, this collider is the
            // box and the other is the floor.
            Assert.Same(box.GetComponent<BoxCollider>(), cp.ThisCollider);
            Assert.Same(floor, cp.OtherCollider);
        }
        // The floor hears the same collision from its side: normals point up into... the floor, i.e. down.
        Assert.Equal(1, floorProbe.CollisionEnters);
        Assert.All(floorProbe.LastContacts, cp => Assert.True(cp.Normal.Y < -0.99f));
        // The box rests on the floor within a couple of millimetres (the decimetre world keeps the slop small).
        Assert.InRange(box.Transform.Position.Y, 0.497f, 0.502f);
    }

    [Fact]
    public void FallingBox_EnterCarriesTheImpactVelocity()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0, 1.3f, 0), new Vector3(0.2f));
        var probe = box.SceneObject.AddComponent<PhysicsProbe>();
        // The 1.2 m drop takes about 0.5 s, or 25 steps of 0.02 s, so the box has over 30 steps
        // left to come to rest.
        host.Step(60);
        Assert.Equal(1, probe.CollisionEnters);
        // Dropped from 1.2 m: about 4.85 m/s at impact; the floor moves up relative to the box.
        Assert.InRange(probe.EnterRelativeVelocity.Y, 4.0f, 5.2f);
        // The probe rewrites this value in each stay, so by now it is the resting speed, while the
        // enter velocity still holds the impact.
        Assert.True(probe.LastRelativeVelocity.Length() < 0.1f);
    }

    /// <summary>
    /// Drives whatever body touches its object by writing the velocity on enter and again on each
    /// stay. Writing it again replaces what gravity and friction did to the body since the last
    /// callback. With a step of 0.02 s the speed is 250 x 0.02 = 5 m/s.
    /// </summary>
    private sealed class Belt : Behaviour
    {
        public Vector3 Direction = Vector3.UnitX;
        protected internal override void OnCollisionEnter(Collision c) => Push(c);
        protected internal override void OnCollisionStay(Collision c) => Push(c);
        private void Push(Collision c)
        {
            // The app overwrites the whole velocity, vertical part included: 250 x fixed step.
            if (c.Rigidbody) c.Rigidbody!.Velocity = Direction * 250f * Time.FixedDeltaTime;
        }
    }

    [Fact]
    public void Conveyor_PushesAChunkAlongByTheVelocityWrittenInCollisionStay()
    {
        using var host = PhysicsFixture.Host();
        var belt = PhysicsFixture.StaticBox("Belt", new Vector3(0, -0.05f, 0), new Vector3(20, 0.1f, 1));
        belt.SceneObject.AddComponent<Belt>();
        // The belt's top is at y = 0 and it reaches from x = -10 to 10. Starting at -5, the chunk
        // covers less than 8 m in the 80 steps and so never runs off the end.
        var chunk = PhysicsFixture.DynamicBox("Chunk", new Vector3(-5, 0.1f, 0), new Vector3(0.1f), mass: 0.05f);

        // Lets the chunk land and reach belt speed before the start point is read; the fall would
        // otherwise shorten the measured distance.
        host.Step(30);
        float x0 = chunk.Transform.Position.X;
        host.Step(50); // one second
        float travelled = chunk.Transform.Position.X - x0;

        // 50 steps of 0.02 s at 5 m/s make 5 m.
        Assert.InRange(travelled, 4.7f, 5.1f);
        Assert.InRange(chunk.Velocity.X, 4.9f, 5.1f);
        Assert.InRange(chunk.Transform.Position.Y, 0.04f, 0.06f); // still on the belt
        Assert.InRange(MathF.Abs(chunk.Transform.Position.Z), 0f, 0.01f);
    }

    /// <summary>
    /// Fails on the first contact, to show that the fault stays inside this one handler.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("handler fault");
    }

    [Fact]
    public void HandlerException_IsLoggedWithThePathAndTheOtherHandlersStillRun()
    {
        using var host = PhysicsFixture.Host();
        using var log = Log.Capture();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0, 0.2f, 0), new Vector3(0.2f));
        // Added ahead of the probe: if handlers run in the order they were added, the probe's
        // count shows that delivery went on past the fault.
        box.SceneObject.AddComponent<Thrower>();
        var probe = box.SceneObject.AddComponent<PhysicsProbe>();
        host.Step(40);
        Assert.Equal(1, probe.CollisionEnters);
        // The logged text names the object, then the behaviour and callback in brackets, then the
        // exception's message.
        Assert.True(log.Contains(LogLevel.Error, "Box [Thrower.OnCollisionEnter]: handler fault"));
    }
}
