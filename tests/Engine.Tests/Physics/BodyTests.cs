/*
 * Covers rigid bodies and colliders in a stepped physics world: leaving and re-entering it,
 * layers, forces, drag, sleep, compound shapes, moving ground, interpolation and cloning. Each
 * test makes its own host through PhysicsFixture, places boxes, steps the host and compares poses
 * or velocities with values worked out by hand. A default host step advances the physics by 0.02
 * s, which those values build on. Some tests also read internals such as body, placed and
 * jb.Shapes, since the public pose does not tell whether a body was kept or rebuilt.
 */
using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;
using P = Showroom.Engine.Physics.Physics;

namespace Showroom.Engine.Tests.Physics;

/// <summary>
/// The alias P is needed because the bare name Physics resolves to the enclosing namespace here,
/// not to the class.
/// </summary>
public class BodyTests
{
    [Fact]
    public void PooledBody_DeactivatedAndReactivated_KeepsWorkingWithoutBeingRebuilt()
    {
        using var host = PhysicsFixture.Host();
        var floor = PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorProbe = floor.SceneObject.AddComponent<PhysicsProbe>();
        var chunk = PhysicsFixture.DynamicBox("Chunk", new Vector3(0, 1, 0), new Vector3(0.1f));
        host.Step(60);
        // The floor's top is at y = 0, so a 0.1 m cube at rest has its centre at 0.05, give or
        // take a little sinking in.
        Assert.InRange(chunk.Transform.Position.Y, 0.045f, 0.052f);
        // Body and shape are kept to prove by reference, after the return, that the same objects
        // are in use.
        var body = chunk.body;
        var shape = chunk.GetComponent<BoxCollider>()!.placed[0];

        chunk.SceneObject.SetActive(false);
        Assert.True(chunk.IsSleeping());
        Assert.Equal(default, chunk.GetComponent<BoxCollider>()!.Bounds);
        // Fails only if the ray meets something other than the floor; a miss would pass as well.
        Assert.False(P.Raycast(new Ray(new Vector3(0, 1, 0), -Vector3.UnitY), out var hit, 5f, P.AllLayers) && hit.Collider != floor);
        host.Step(5);
        // Leaving the world ends the contact, so the floor gets its exit although the two did not
        // move apart.
        Assert.Equal(1, floorProbe.CollisionExits);
        Assert.Equal(new Vector3(0, 0.05f, 0).Y, chunk.Transform.Position.Y, 2); // nothing moved it while away

        // Moved while out of the world: on its return the body has to take the Transform's pose,
        // not the one it left with.
        chunk.Transform.Position = new Vector3(2, 2, 0);
        chunk.SceneObject.SetActive(true);
        host.Step(80);

        Assert.Same(body, chunk.body);
        Assert.Same(shape, chunk.GetComponent<BoxCollider>()!.placed[0]);
        Assert.Equal(2f, chunk.Transform.Position.X, 3);
        Assert.InRange(chunk.Transform.Position.Y, 0.045f, 0.052f);
        Assert.Equal(2, floorProbe.CollisionEnters);
        Assert.True(P.Raycast(new Ray(new Vector3(2, 1, 0), -Vector3.UnitY), out hit, 5f, P.AllLayers));
        Assert.Same(chunk.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(chunk, hit.Rigidbody);
    }

    [Fact]
    public void CompoundBody_TakesAllItsShapesAlongWhenItLeaves_AndBringsEachBackOnce()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Three boxes on child objects, 0.4 m apart: each is its own shape on one body.
        var o = new SceneObject("Compound");
        o.Transform.Position = new Vector3(0, 1, 0);
        var parts = new List<BoxCollider>();
        foreach (float x in new[] { -0.4f, 0f, 0.4f })
        {
            var part = new SceneObject("part");
            part.Transform.SetParent(o.Transform, false);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            var box = part.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.2f);
            parts.Add(box);
        }
        // Added after the parts, so the body has to collect colliders that already exist on child
        // objects.
        var rb = o.AddComponent<Rigidbody>();
        host.Step(80);

        // Which part a ray straight down at x meets first (null: none, only the floor or nothing).
        Collider? PartAt(float x)
        {
            if (!P.Raycast(new Ray(new Vector3(x, 5, 0), -Vector3.UnitY), out var hit, 10f, P.AllLayers)) return null;
            return ReferenceEquals(hit.Rigidbody, rb) ? hit.Collider : null;
        }
        float[] xs = { -0.4f, 0f, 0.4f };
        for (int i = 0; i < 3; i++) Assert.Same(parts[i], PartAt(xs[i]));
        Assert.Equal(3, rb.body!.jb.Shapes.Count);

        o.SetActive(false);
        host.Step();
        // The body object itself outlives the deactivation; it is its shapes that are taken off.
        Assert.Empty(rb.body.jb.Shapes);
        foreach (float x in xs) Assert.Null(PartAt(x));

        o.Transform.Position = new Vector3(5, 1, 0);
        o.SetActive(true);
        host.Step(80);
        Assert.Equal(3, rb.body.jb.Shapes.Count);
        for (int i = 0; i < 3; i++) Assert.Same(parts[i], PartAt(5f + xs[i]));
        // The 0.2 m cubes rest with their centres 0.1 m above the floor.
        Assert.InRange(o.Transform.Position.Y, 0.095f, 0.102f); // resting on all three

        // A rebuild while in the world (a part added, a part removed) puts each shape on once.
        var extra = new SceneObject("extra");
        extra.Transform.SetParent(o.Transform, false);
        extra.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        extra.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        // The new part is counted after a step has run, which gives the body the chance to take it
        // on.
        host.Step();
        Assert.Equal(4, rb.body.jb.Shapes.Count);
        // The first part goes and not the last added one, so the parts that stay must still answer
        // rays as their own colliders.
        EngineObject.DestroyImmediate(parts[0]);
        host.Step();
        Assert.Equal(3, rb.body.jb.Shapes.Count);
        Assert.Null(PartAt(5f - 0.4f));
        Assert.Same(parts[1], PartAt(5f));
    }

    [Fact]
    public void LayerMatrix_KeepsTwoLayersApart_AndTakesEffectAtOnce()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);
        var resting = PhysicsFixture.DynamicBox("Resting", new Vector3(3, 0.1f, 0), new Vector3(0.2f), layer: 9);
        host.Step(40);
        Assert.InRange(resting.Transform.Position.Y, 0.09f, 0.102f);

        P.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the pair does not matter.
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        var falling = PhysicsFixture.DynamicBox("Falling", new Vector3(0, 1, 0), new Vector3(0.2f), layer: 9);
        // The control: layer 10 is not in the ignored pair, so this box must land.
        var other = PhysicsFixture.DynamicBox("Other", new Vector3(-3, 1, 0), new Vector3(0.2f), layer: 10);
        // 50 steps are 1 s, in which a free fall covers about 4.9 m. Both layer 9 boxes should
        // thus be well below -2.
        host.Step(50);

        Assert.True(falling.Transform.Position.Y < -2f, "layer 9 fell through layer 8");
        Assert.True(resting.Transform.Position.Y < -2f, "the resting body's contact was dropped at once");
        Assert.InRange(other.Transform.Position.Y, 0.09f, 0.102f);

        // Changing an object's layer is picked up too.
        other.SceneObject.Layer = 9;
        host.Step(50);
        Assert.True(other.Transform.Position.Y < -1f);
        P.IgnoreLayerCollision(8, 9, false);
        Assert.False(P.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void FrozenRotation_KeepsTheBodyUpright_WhileAFreeTwinTopples()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var frozen = PhysicsFixture.DynamicBox("Frozen", new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f));
        frozen.Constraints = RigidbodyConstraints.FreezeRotation;
        var free = PhysicsFixture.DynamicBox("Free", new Vector3(5, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f));
        host.Step(5);
        foreach (var rb in new[] { frozen, free })
        {
            // The push acts 0.45 m above the centre, near the top of the 1 m box, which gives it
            // the leverage to tip the free twin. The torque adds a turn about Y and Z, so freezing
            // a single axis would not pass.
            rb.AddForceAtPosition(new Vector3(20f, 0, 0), rb.Position + new Vector3(0, 0.45f, 0), ForceMode.Impulse);
            rb.AddTorque(new Vector3(0, 5f, 3f), ForceMode.Impulse);
        }
        host.Step(100);

        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, frozen.Transform.Rotation) < 0.01f, $"frozen turned to {frozen.Transform.EulerAngles}");
        Assert.True(QuaternionUtil.Angle(Quaternion.Identity, free.Transform.Rotation) > 30f);
        Assert.True(frozen.Transform.Position.X > 1f, "the push still moved it");
    }

    /// <summary>
    /// Expected speeds for a push of 2 on 4 kg during one 0.02 s step. Force gives 2 x 0.02 / 4 =
    /// 0.01, Acceleration leaves out the mass and gives 0.04, Impulse leaves out the time and gives
    /// 0.5, VelocityChange leaves out both and gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f * 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 2f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f / 4f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void AddForce_ActsDuringTheNextStep(ForceMode mode, float expected)
    {
        using var host = PhysicsFixture.Host();
        var rb = PhysicsFixture.DynamicBox("Body", Vector3.Zero, new Vector3(0.5f), mass: 4f);
        // Without gravity and drag nothing else changes the speed, so the last check shows that
        // the force was used up by one step.
        rb.UseGravity = false;
        rb.Drag = 0f;
        host.Step();
        rb.AddForce(new Vector3(2f, 0, 0), mode);
        // AddForce queues the push; the velocity reads 0 until the step applies it.
        Assert.Equal(0f, rb.Velocity.X);
        host.Step();
        Assert.Equal(expected, rb.Velocity.X, 4);
        host.Step();
        Assert.Equal(expected, rb.Velocity.X, 4); // once, not again
    }

    [Fact]
    public void Drag_AngularDragInfinity_GravityOff_AndConstantForce()
    {
        using var host = PhysicsFixture.Host();
        var rb = PhysicsFixture.DynamicBox("Module", new Vector3(0, 3, 0), new Vector3(0.5f));
        rb.Mass = 1f; rb.Drag = 10f; rb.AngularDrag = float.PositiveInfinity; rb.UseGravity = false;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        host.Step();
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        host.Step();
        // Drag decays the speed exponentially: e^(-10 x 0.02) = 0.819 is left after one step. The
        // infinite angular drag must end at exactly zero, not at NaN.
        Assert.Equal(MathF.Exp(-10f * 0.02f), rb.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(3f, rb.Transform.Position.Y, 4);

        var push = rb.SceneObject.AddComponent<ConstantForce>();
        push.Force = new Vector3(0, 0, 10f); // terminal speed with drag 10: a / drag ~ 1 m/s
        host.Step(100);
        // A step adds 10 x 0.02 = 0.2 m/s. If that is damped within the same step the speed
        // settles near 0.90, below the continuous 1, and the range takes in both.
        Assert.InRange(rb.Velocity.Z, 0.85f, 1.05f);
        push.Enabled = false;
        push.RelativeForce = Vector3.Zero;
        // One second at drag 10 leaves e^-10 of the speed, far below the limit of 0.01.
        host.Step(50);
        Assert.True(rb.Velocity.Z < 0.01f);
    }

    [Fact]
    public void SleepingAndWaking()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = PhysicsFixture.DynamicBox("Chunk", new Vector3(0, 0.06f, 0), new Vector3(0.1f));
        Assert.False(rb.IsSleeping());
        Assert.True(host.RunUntil(() => rb.IsSleeping(), 300));
        // The cube starts 0.01 m above its resting height and has to fall and settle, so a body
        // that slept almost at once would be wrong.
        Assert.True(Time.FrameCount > 20);
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        rb.Velocity = new Vector3(1, 0, 0); // writing a velocity wakes it
        Assert.False(rb.IsSleeping());
        host.Step(10);
        // 0.2 s at 1 m/s would carry it 0.2 m; the low limit allows for friction with the floor.
        Assert.True(rb.Transform.Position.X > 0.05f);
    }

    /// <summary>
    /// Turns its object by writing the Transform in each physics step, without setting a velocity.
    /// A load can follow only if the physics takes the motion from the change of pose.
    /// </summary>
    private sealed class Turner : Behaviour
    {
        public float DegreesPerStep = 1f;
        protected internal override void OnPhysicsStep() => Transform.LocalEulerAngles += new Vector3(0, DegreesPerStep, 0);
    }

    [Theory]
    [InlineData(true)]   // a kinematic rigid body
    [InlineData(false)]  // a collider without a body
    public void ColliderTurnedInThePhysicsStep_CarriesTheBodyLyingOnIt(bool kinematicBody)
    {
        using var host = PhysicsFixture.Host();
        var disc = PhysicsFixture.StaticBox("Turntable", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
        if (kinematicBody) disc.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // The load stands on the disc's top at y = 0, 1.5 m from the axis.
        var box = PhysicsFixture.DynamicBox("Load", new Vector3(1.5f, 0.1f, 0), new Vector3(0.2f));
        host.Step(30);
        disc.SceneObject.AddComponent<Turner>().DegreesPerStep = 1f;
        host.Step(90); // 90 degrees: +X turns towards -Z; friction lets the load lag a little at the start

        var p = box.Transform.Position;
        // A turn about +Y takes +X towards -Z, so Z is negated to count the carried angle upwards:
        // a load at (0, -1.5) in X and Z reads 90 degrees.
        float angle = MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI;
        Assert.True(angle > 60f && angle < 95f, $"load at {p}, carried {angle} degrees");
        // The distance from the axis must stay near 1.5 m, so the load was carried round and did
        // not slide off or inwards.
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 1.3f, 1.7f);
        Assert.InRange(p.Y, 0.08f, 0.12f);
    }

    [Fact]
    public void CompoundBody_TurnsAboutTheCentreOfItsSolidColliders_AndTriggersAddNoMass()
    {
        using var host = PhysicsFixture.Host();
        var root = new SceneObject("Compound");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Any angular drag would slow the turn and spoil the exact half turn expected below.
        rb.AngularDrag = 0f;
        var child = new SceneObject("Arm");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        // A large trigger round the root: if it counted as mass, the centre of mass would be drawn
        // from the arm at x = 1 towards the root.
        var sensor = root.AddComponent<SphereCollider>();
        sensor.Radius = 3f;
        sensor.IsTrigger = true;
        host.Step();

        Assert.Equal(new Vector3(1, 0, 0), rb.CenterOfMass);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        host.Step(50); // one second: half a turn about the arm's centre
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(1, 5, 0)) < 0.01f, $"arm at {child.Transform.Position}");
        // The root has no solid shape of its own and circles the arm's centre at x = 1, so half a
        // turn takes it from x = 0 to x = 2.
        Assert.True(Vector3.Distance(root.Transform.Position, new Vector3(2, 5, 0)) < 0.02f, $"root at {root.Transform.Position}");
    }

    [Fact]
    public void Interpolation_ShowsAPoseBetweenTheLastTwoSteps()
    {
        using var host = PhysicsFixture.Host();
        var rb = PhysicsFixture.DynamicBox("Smooth", Vector3.Zero, new Vector3(0.2f));
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        host.Step();
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step(2);
        // Position reads the simulated pose, which two steps at 1 m/s bring to 0.04, while
        // Transform.Position reads the drawn one.
        Assert.Equal(0.04f, rb.Position.X, 4);
        host.Step(1, 0.01f); // half a step later, no step ran: the drawn pose is between 0.02 and 0.04
        Assert.Equal(0.04f, rb.Position.X, 4);
        Assert.Equal(0.03f, rb.Transform.Position.X, 3);
        // The second half frame completes a step: the simulated pose moves on to 0.06, and the
        // drawn one trails it by a whole step at 0.04.
        host.Step(1, 0.01f);
        Assert.Equal(0.06f, rb.Position.X, 4);
        Assert.Equal(0.04f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void ClonedBody_WorksLikeItsOriginal()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var original = PhysicsFixture.DynamicBox("Chunk", new Vector3(0, 1, 0), new Vector3(0.3f), mass: 2f);
        original.Constraints = RigidbodyConstraints.FreezeRotation;
        // Cloned before the first step. The copy takes over the settings but must get a body of
        // its own, or the two could not fall apart from each other.
        var copy = EngineObject.Instantiate(original.SceneObject, new Vector3(2, 1, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Assert.Equal(2f, copy.Mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, copy.Constraints);
        Assert.Equal(new Vector3(0.3f), copy.GetComponent<BoxCollider>()!.Size);
        host.Step(60);
        // A 0.3 m cube at rest has its centre 0.15 m above the floor.
        Assert.InRange(copy.Transform.Position.Y, 0.145f, 0.152f);
        Assert.NotSame(original.body, copy.body);
    }
}
