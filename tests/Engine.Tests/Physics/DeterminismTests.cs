/*
 * Checks that the simulation repeats itself bit for bit in deterministic mode, and that poses
 * reach the transforms when it runs on several threads. RunScene builds a whole scene from a seed,
 * steps it and folds the final poses into one number, so two runs can be compared with a single
 * equality. The threaded test compares no runs; it checks where the bodies are.
 */
using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Chunks of random size and place poured onto a ramp and a floor; returns a hash of every pose bit.</summary>
    private static ulong RunScene(int seed, int steps)
    {
        using var host = PhysicsFixture.Host();
        var rng = new Random(seed);
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ramp = PhysicsFixture.StaticBox("Ramp", new Vector3(0, 0.5f, 0), new Vector3(2, 0.1f, 2));
        ramp.Transform.EulerAngles = new Vector3(0, 0, 25);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            // Start heights rise by 0.05 m per body, from 1.5 to 4.45, and x and z stay within
            // half a metre of the centre, above the ramp.
            var pos = new Vector3((float)rng.NextDouble() - 0.5f, 1.5f + i * 0.05f, (float)rng.NextDouble() - 0.5f);
            // The order of the random draws is part of the scene: adding, removing or swapping one
            // changes all the values drawn after it.
            var rb = i % 3 == 0
                ? PhysicsFixture.DynamicSphere($"C{i}", pos, 0.03f + 0.05f * (float)rng.NextDouble())
                : PhysicsFixture.DynamicBox($"C{i}", pos, new Vector3(0.05f + 0.1f * (float)rng.NextDouble()), 0.1f + (float)rng.NextDouble());
            rb.Transform.EulerAngles = new Vector3(rng.Next(360), rng.Next(360), rng.Next(360));
            bodies.Add(rb);
        }
        host.Step(steps);
        // Each float's bits are mixed in by xor and then a multiply, so a change in a last bit or
        // in the order of the bodies shows in the result.
        ulong h = 1469598103934665603UL;
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position; var q = rb.Transform.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }

    [Fact]
    public void SameSceneFromOneSeed_GivesTheSameHashTwice()
    {
        ulong a = RunScene(1234, 150);
        ulong b = RunScene(1234, 150);
        Assert.Equal(a, b);
        // A second seed must give another hash; without this, a hash that ignored the poses would
        // pass.
        Assert.NotEqual(a, RunScene(4321, 150));
    }

    [Fact]
    public void ManyBodiesOnTheWorkerPool_AllShowTheirPosesOnTheirTransforms()
    {
        using var host = PhysicsFixture.Host();
        // Must come after Host(), which switches threading off and determinism on.
        Showroom.Engine.Physics.Physics.MultiThreaded = true;
        Showroom.Engine.Physics.Physics.Deterministic = false;
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bodies = new List<Rigidbody>();
        // A 20 by 20 grid at 0.3 m spacing, wide enough that the 0.1 m boxes do not touch. Body 47
        // is column 7, row 2, at x = -0.9 and z = -2.4.
        for (int i = 0; i < 400; i++)
            bodies.Add(PhysicsFixture.DynamicBox($"C{i}", new Vector3(i % 20 * 0.3f - 3f, 0.5f, i / 20 * 0.3f - 3f), new Vector3(0.1f)));
        host.Step(60);
        foreach (var rb in bodies)
        {
            // The body's own position and the one written to its transform must agree.
            Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-5f, $"{rb.Position} vs {rb.Transform.Position}");
            Assert.InRange(rb.Transform.Position.Y, 0.045f, 0.052f); // every one landed
        }
    }
}
