using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;
using P = Showroom.Engine.Physics.Physics;

namespace Showroom.Engine.Tests.Physics;

/// <summary>
/// A pooled piece grows in as a kinematic body (scale 0 to an overshoot and back to 1), then drops. Its
/// colliders must be as big as it looks at every step, keep their shapes while they grow, and the body must
/// fall and land like one that was made at full size.
/// </summary>
public class ScaleInTests
{
    // Every kind is 0.4 m tall at scale 1; a ray straight down at rayX meets its top.
    public static TheoryData<string, float> Kinds => new() { { "box", 0f }, { "sphere", 0f }, { "capsule", 0f }, { "compound", 0.2f } };

    private static Rigidbody Make(string kind, Vector3 position)
    {
        var o = new SceneObject(kind);
        o.Transform.Position = position;
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(0.4f); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.2f; break;
            case "capsule": { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.1f; c.Height = 0.4f; break; }
            case "compound":
                // Two boxes on child objects: their shapes sit off the body's centre of mass.
                foreach (float x in new[] { -0.2f, 0.2f })
                {
                    var part = new SceneObject("part");
                    part.Transform.SetParent(o.Transform, false);
                    part.Transform.LocalPosition = new Vector3(x, 0, 0);
                    part.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.4f, 0.2f);
                }
                break;
        }
        return o.AddComponent<Rigidbody>();
    }

    private static List<Collider> CollidersOf(Rigidbody rb)
    {
        var list = new List<Collider>();
        rb.SceneObject.GetComponentsInChildren(list, false);
        return list;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ScaledInBody_IsAsBigAsItLooksAtEveryStep_KeepsItsShapes_AndFallsLikeANewOne(string kind, float rayX)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var grown = Make(kind, new Vector3(0, 2, 0));
        grown.IsKinematic = true;
        grown.Transform.LocalScale = Vector3.Zero;
        // Its twin waits at full size, kinematic too, and is let go at the same moment.
        var twin = Make(kind, new Vector3(3, 2, 0));
        twin.IsKinematic = true;
        host.Step(2); // a runtime's first frame has no length, so no step

        // Out past full size and back, as the scale-in's easing does, one value per step.
        float[] scales = { 0.1f, 0.35f, 0.6f, 0.8f, 0.95f, 1.06f, 1.1f, 1.08f, 1.03f, 1f };
        List<object>? first = null;
        foreach (float s in scales)
        {
            grown.Transform.LocalScale = new Vector3(s);
            host.Step();
            Assert.True(P.Raycast(new Ray(new Vector3(rayX * s, 5, 0), -Vector3.UnitY), out var hit, 10f, P.AllLayers));
            Assert.Same(grown, hit.Rigidbody);
            Assert.Equal(2f + 0.2f * s, hit.Point.Y, 3);
            first ??= CollidersOf(grown).ConvertAll<object>(c => c.placed[0]);
        }
        var colliders = CollidersOf(grown);
        for (int i = 0; i < colliders.Count; i++) Assert.Same(first![i], colliders[i].placed[0]); // resized in place, not rebuilt

        grown.IsKinematic = false;
        twin.IsKinematic = false;
        host.Step(20); // in the air: both fall the same way
        Assert.Equal(twin.Transform.Position.Y, grown.Transform.Position.Y, 3);
        Assert.Equal(twin.Velocity.Y, grown.Velocity.Y, 2);
        host.Step(100);
        Assert.InRange(grown.Transform.Position.Y, 0.19f, 0.202f); // resting on the floor at its full half height
        Assert.Equal(twin.Transform.Position.Y, grown.Transform.Position.Y, 2);
    }
}
