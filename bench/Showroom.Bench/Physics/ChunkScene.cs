using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;

namespace Showroom.Bench.Physics;

/// <summary>
/// The benchmark scene, built twice from the same list: once through our layer (scene objects,
/// colliders, rigid bodies) and once straight on a Jitter2 world with the same bodies in the same
/// units and order. Chunk-sized boxes (10 cm) are stacked in a grid over a floor with four ramps.
/// </summary>
internal static class ChunkScene
{
    internal const float Chunk = 0.1f;

    internal readonly record struct Slab(Vector3 Position, Vector3 Size, Quaternion Rotation);

    internal static Slab[] Statics()
    {
        var list = new List<Slab> { new(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Quaternion.Identity) };
        for (int i = 0; i < 4; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
            list.Add(new(Vector3.Transform(new Vector3(0, 0.4f, 3f), yaw), new Vector3(2.5f, 0.1f, 3f), yaw * tilt));
        }
        return list.ToArray();
    }

    internal static Vector3[] ChunkPositions(int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        var pos = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), r = i % (side * side);
            float x = (r % side - side / 2f) * Chunk * 1.6f;
            float z = (r / side - side / 2f) * Chunk * 1.6f;
            pos[i] = new Vector3(x * 2.2f, 1.2f + layer * Chunk * 1.5f, z * 2.2f);
        }
        return pos;
    }

    /// <summary>Our layer: a headless runtime with the physics facility; returns the system to step.</summary>
    internal static (HeadlessHost host, PhysicsSystem sys, List<Rigidbody> bodies) BuildOurs(int count)
    {
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        var sys = host.Runtime.GetSystem<PhysicsSystem>()!;
        Showroom.Engine.Physics.Physics.AllowSleeping = false;
        foreach (var s in Statics())
        {
            var o = new SceneObject("Static");
            o.Transform.SetPositionAndRotation(s.Position, s.Rotation);
            o.AddComponent<BoxCollider>().Size = s.Size;
        }
        var bodies = new List<Rigidbody>(count);
        foreach (var p in ChunkPositions(count))
        {
            var o = new SceneObject("Chunk") { Layer = 8 };
            o.Transform.Position = p;
            o.AddComponent<BoxCollider>().Size = new Vector3(Chunk);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 0.05f;
            bodies.Add(rb);
        }
        sys.Flush();
        return (host, sys, bodies);
    }

    /// <summary>Plain Jitter2 with what our layer puts in its world: decimetres, the same damping and sleep thresholds, the same bodies in the same order.</summary>
    internal static World BuildRaw(int count)
    {
        const float S = PhysicsSystem.S;
        var world = new World { Gravity = new Vector3(0, -9.81f, 0) * S, AllowDeactivation = false };
        foreach (var s in Statics())
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(s.Size * S));
            b.Position = s.Position * S;
            b.Orientation = s.Rotation;
            b.MotionType = MotionType.Static;
        }
        float angular = 1f - MathF.Exp(-0.05f * 0.02f);
        foreach (var p in ChunkPositions(count))
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(Chunk * S));
            b.SetMassInertia(0.05f);
            b.Position = p * S;
            b.Damping = (0f, angular);
            b.DeactivationThreshold = (0.31622776f, 0.31622776f * S);
        }
        return world;
    }
}
