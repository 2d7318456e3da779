using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.Engine.Tests.Physics;

/// <summary>A body that exists before a fixed step is moved by that step, however it came to exist.</summary>
public class FirstStepTests
{
    private sealed class MakesABody : Behaviour
    {
        public Rigidbody? Made;
        public bool Done;
        protected internal override void OnUpdate()
        {
            if (Done) return;
            Done = true;
            var o = new SceneObject("made in update");
            o.AddComponent<SphereCollider>();
            Made = o.AddComponent<Rigidbody>();
        }
    }

    [Theory]
    [InlineData("made between frames")]
    [InlineData("made during an update")]
    [InlineData("re-activated")]
    public void Gravity_acts_from_the_first_step(string how)
    {
        using var host = PhysicsFixture.Host();
        host.Step(); // a runtime's first frame has no length, so no fixed step
        Rigidbody rb;
        if (how == "made during an update")
        {
            var maker = new SceneObject("maker").AddComponent<MakesABody>();
            host.Step(); // the update makes the body after this frame's fixed step
            rb = maker.Made!;
        }
        else
        {
            var o = new SceneObject("ball");
            o.AddComponent<SphereCollider>();
            rb = o.AddComponent<Rigidbody>();
            if (how == "re-activated")
            {
                host.Step(3);
                o.SetActive(false);
                host.Step();
                o.SetActive(true);
                rb.Velocity = Vector3.Zero;
            }
        }
        host.Step(25); // 25 fixed steps of 0.02 s
        Assert.Equal(-9.81f * 0.5f, rb.Velocity.Y, 3);
    }
}

/// <summary>Static colliders share one body in the physics library; each must still behave as its own.</summary>
public class SharedStaticBodyTests
{
    [Fact]
    public void Many_static_colliders_in_one_place_stay_solid_and_each_leaves_and_moves_on_its_own()
    {
        using var host = PhysicsFixture.Host();
        host.Step();
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 300; i++) boxes.Add(PhysicsFixture.StaticBox("pile " + i, Vector3.Zero, new Vector3(4f, 1f, 4f)));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        host.Step(100);
        Assert.InRange(ball.Transform.Position.Y, 0.6f, 0.9f); // resting on the pile's top face (0.5 + 0.25)

        var down = new Vector3(0, -1, 0);
        Assert.True(Showroom.Engine.Physics.Physics.Raycast(new Vector3(1.5f, 5f, 1.5f), down, out var hit, 10f));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        foreach (var b in boxes) b.SceneObject.SetActive(false); // each leaves; nothing of them is left behind
        host.Step();
        Assert.False(Showroom.Engine.Physics.Physics.Raycast(new Vector3(1.5f, 5f, 1.5f), down, out _, 10f));

        // A static collider that is moved still is where its object is (it becomes a moving, kinematic one).
        var mover = PhysicsFixture.StaticBox("mover", new Vector3(10f, 0f, 0f), Vector3.One);
        host.Step();
        mover.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step(2);
        Assert.True(Showroom.Engine.Physics.Physics.Raycast(new Vector3(20f, 5f, 0f), down, out hit, 10f));
        Assert.False(Showroom.Engine.Physics.Physics.Raycast(new Vector3(10f, 5f, 0f), down, out _, 10f));
    }
}
