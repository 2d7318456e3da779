/*
 * Checks that a collider given broken input refuses it, logs an error and goes on with its last
 * good shape. The tests build a valid collider through PhysicsFixture, open a log capture, then
 * pass in bad mesh data or non-finite box values. They step the host afterwards and use a ray or a
 * falling body to show that the earlier shape still counts in the simulation.
 */
using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;
using P = Showroom.Engine.Physics.Physics;

namespace Showroom.Engine.Tests.Physics;

public class ColliderInputTests
{
    /// <summary>
    /// Each row breaks one rule: three indices per triangle, indices from 0 to the vertex count
    /// minus one, and finite vertices. With 3 vertices, index 3 is one past the end.
    /// </summary>
    public static TheoryData<Vector3[], int[], string> BadMeshes => new()
    {
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1 }, "index count 2 is not a multiple of 3" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 3 }, "index 3 at 2 is outside the 3 vertices" },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, -1, 2 }, "index -1 at 1 is outside the 3 vertices" },
        { new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitZ }, new[] { 0, 1, 2 }, "vertex 1 is not finite" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void BrokenMesh_IsRefusedWithAnError_AndThePreviousMeshStays(Vector3[] vertices, int[] triangles, string reason)
    {
        using var host = PhysicsFixture.Host();
        using var log = Log.Capture();
        var plane = PhysicsFixture.Plane("Room/Floor", Vector3.Zero, Vector3.UnitY, 4f);
        Assert.False(plane.SetMesh(vertices, triangles));
        Assert.True(log.Contains(LogLevel.Error, "MeshCollider on 'Room/Floor': mesh refused, " + reason));
        host.Step();
        // The fixture's 4 m floor reaches from -2 to 2 on x and z, so this ray meets it if the
        // earlier mesh survived.
        Assert.True(P.Raycast(new Vector3(0.5f, 1, 0.5f), -Vector3.UnitY, out var hit, 5f, P.AllLayers));
        Assert.Same(plane, hit.Collider);
    }

    [Fact]
    public void NonFiniteSizes_AreRefused_AndTheBodyStillSimulates()
    {
        using var host = PhysicsFixture.Host();
        using var log = Log.Capture();
        PhysicsFixture.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = PhysicsFixture.DynamicBox("Chunk", new Vector3(0, 0.5f, 0), new Vector3(0.2f));
        var box = rb.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(float.PositiveInfinity, 1, 1);
        box.Center = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(0.2f), box.Size);
        // Two bad assignments, one error for each.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        host.Step(50);
        // The floor's top is at y = 0 and the box is 0.2 high, so it comes to rest with its centre
        // near 0.1.
        Assert.InRange(rb.Transform.Position.Y, 0.095f, 0.102f);
    }
}
