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
