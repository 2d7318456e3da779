/*
 * Checks the scene queries: rays, box casts and overlaps, with their layer masks, trigger rules
 * and distance limits. The tests place static colliders at known coordinates, so expected
 * distances and points follow from plain arithmetic. Most queries run without a step after the
 * colliders are made, so new colliders must be visible to them at once. The last two tests step
 * the host and check that queries follow a moved collider, and one whose shape comes from a render
 * mesh.
 */
using System.Numerics;
using Showroom.Engine.Physics;
using Xunit;
using P = Showroom.Engine.Physics.Physics;

namespace Showroom.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RayFromCamera_HitsTheNearestOfTwoPlanes_AndMissesBeyondItsMaximumDistance()
    {
        using var host = PhysicsFixture.Host();
        // Both planes face -Z, towards the ray's origin, because a mesh is hit from its front side
        // only.
        var near = PhysicsFixture.Plane("Near", new Vector3(0, 0, 5), -Vector3.UnitZ, 4f, layer: 15);
        var far = PhysicsFixture.Plane("Far", new Vector3(0, 0, 10), -Vector3.UnitZ, 4f, layer: 16);
        // Off centre on purpose: with x = 0.3 and y = 0.2 the ray meets the inside of one
        // triangle, clear of the shared diagonal.
        var ray = new Ray(new Vector3(0.3f, 0.2f, 0), Vector3.UnitZ);

        Assert.True(P.Raycast(ray, out var hit, 50f, P.AllLayers));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        // The plane is a collider with no body, so the hit names none.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.2f, 5f), hit.Point) < 1e-4f, $"point {hit.Point}");
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f);

        // The mask leaves out the near plane's layer.
        Assert.True(P.Raycast(ray, out hit, 50f, 1 << 16));
        Assert.Same(far, hit.Collider);
        Assert.Equal(10f, hit.Distance, 3);

        // Hits farther than the maximum distance are misses, and a miss is the all-zero value.
        Assert.False(P.Raycast(ray, out hit, 4.99f, P.AllLayers));
        Assert.Equal(default, hit.Point);
        Assert.Equal(default, hit.Normal);
        Assert.Equal(0f, hit.Distance);
        Assert.Null(hit.Collider);
        Assert.Null(hit.Transform);
        // Nothing in the scene is on layer 3, so the mask leaves no candidates.
        Assert.False(P.Raycast(ray, out _, 50f, 1 << 3));
    }

    [Fact]
    public void Raycast_TriggersFollowTheSetting_AndStartingInsideSkipsThatCollider()
    {
        using var host = PhysicsFixture.Host();
        var trigger = PhysicsFixture.StaticBox("Zone", new Vector3(0, 0, 3), Vector3.One);
        trigger.IsTrigger = true;
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(0, 0, 6), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(P.Raycast(ray, out var hit, 20f, P.AllLayers));
        Assert.Same(trigger, hit.Collider);
        // The argument overrides the general setting for this one call, so the ray goes through
        // the zone to the wall behind it.
        Assert.True(P.Raycast(ray, out hit, 20f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.Collider);
        // Calls that pass no trigger argument follow this static setting, so the same ray as the
        // first now reaches the wall.
        P.QueriesHitTriggers = false;
        Assert.True(P.Raycast(ray, out hit, 20f, P.AllLayers));
        Assert.Same(wall, hit.Collider);

        // The ray starts at the wall's centre and the zone lies behind it, so skipping the wall
        // leaves nothing to hit.
        Assert.True(P.Raycast(new Ray(new Vector3(0, 0, 6), Vector3.UnitZ), out hit, 20f, P.AllLayers) == false);
        // Bad input is a miss, not a crash.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, out _, 10f, P.AllLayers));
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _, 10f, P.AllLayers));
        Assert.False(P.Raycast(ray, out _, -1f, P.AllLayers));
    }

    [Fact]
    public void MeshPlane_IsHitOnItsSharedDiagonal_ButNotFromBehind()
    {
        using var host = PhysicsFixture.Host();
        var plane = PhysicsFixture.Plane("Plane", Vector3.Zero, Vector3.UnitY, 4f);
        // (0.5, 0.5) lies on the edge the two triangles share.
        Assert.True(P.Raycast(new Vector3(0.5f, 1, 0.5f), -Vector3.UnitY, out var hit, 5f, P.AllLayers));
        Assert.Same(plane, hit.Collider);
        Assert.Equal(1f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // This point is inside the square and off the diagonal, so the miss can come only from the
        // side the ray arrives on.
        Assert.False(P.Raycast(new Vector3(-0.5f, -1, 0.7f), Vector3.UnitY, out _, 5f, P.AllLayers));
    }

    [Theory]
    // half height 0 (a flat box), a point, and a thin box lying on the floor
    [InlineData(0.2f, 0f, 0.2f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.2f, 0.05f, 0.2f)]
    public void FlatBoxDraggedAcrossTheFloor_IsStoppedByTheWallOnly(float ex, float ey, float ez)
    {
        using var host = PhysicsFixture.Host();
        // Floor and wall share a layer, so the mask cannot tell them apart; the cast itself has to
        // pass over the floor it touches and still stop at the wall.
        PhysicsFixture.Plane("Floor", Vector3.Zero, Vector3.UnitY, 20f, layer: 14);
        var wall = PhysicsFixture.Plane("Wall", new Vector3(2, 1, 0), -Vector3.UnitX, 20f, layer: 14);
        const int mask = 1 << 14;
        // Resting on the floor (its bottom touches y = 0); the floor it starts on is ignored.
        var centre = new Vector3(0, ey, 0);
        // Half sizes, not full ones: 0.2 here is a box 0.4 wide.
        var half = new Vector3(ex, ey, ez);

        Assert.True(P.BoxCast(centre, half, Vector3.UnitX, out var hit, Quaternion.Identity, 5f, mask));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the centre travels before the leading face touches: with a half
        // width of 0.2 it is 2 - 0.2 = 1.8, and for the point it is the full 2.
        Assert.Equal(2f - ex, hit.Distance, 2);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.99f, $"normal {hit.Normal}");
        Assert.Equal(2f, hit.Point.X, 2);

        // A step that ends before the wall is free; sideways along the wall is free too.
        Assert.False(P.BoxCast(centre, half, Vector3.UnitX, out hit, Quaternion.Identity, 1.5f - ex, mask));
        // The variable held the wall from the cast above, so this also shows that a miss clears
        // it.
        Assert.Null(hit.Collider);
        Assert.False(P.BoxCast(centre, half, Vector3.UnitZ, out _, Quaternion.Identity, 5f, mask));
        // Already touching the wall: it does not stop the box moving away from it.
        Assert.False(P.BoxCast(new Vector3(2f - ex, ey, 0), half, -Vector3.UnitX, out _, Quaternion.Identity, 1f, mask));
    }

    [Fact]
    public void Overlaps_FindTheCollidersInTheVolumeByMask()
    {
        using var host = PhysicsFixture.Host();
        var a = PhysicsFixture.StaticBox("A", new Vector3(0, 0, 0), Vector3.One, layer: 1);
        var b = PhysicsFixture.StaticBox("B", new Vector3(3, 0, 0), Vector3.One, layer: 2);
        var results = new List<Collider>();

        // The sphere reaches from x = 0.4 to 1.4. A ends at 0.5 and is touched; B starts at 2.5
        // and is not.
        Assert.Equal(1, P.OverlapSphere(new Vector3(0.9f, 0, 0), 0.5f, results));
        Assert.Same(a, results[0]);
        // The half width of 1.2 spans x = 0.3 to 2.7, which enters both boxes by 0.2.
        Assert.Equal(2, P.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.1f, 0.1f), results));
        Assert.Equal(1, P.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.1f, 0.1f), results, Quaternion.Identity, 1 << 2));
        // The list is reused between queries, and B in first place shows that earlier results were
        // replaced, not added to.
        Assert.Same(b, results[0]);
        // A sphere near the box's corner but outside it: bounds overlap, the shapes do not.
        Assert.Equal(0, P.OverlapSphere(new Vector3(0.9f, 0.9f, 0.9f), 0.5f, results));
    }

    [Fact]
    public void MovedStaticCollider_IsFoundWhereItWasMoved_AndBoundsFollowTheTransform()
    {
        using var host = PhysicsFixture.Host();
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
        // The centre is an offset from the object, so the box sits at (0, 1, 5) while its
        // transform stays at (0, 0, 5).
        wall.Center = new Vector3(0, 1, 0);
        host.Step();
        var bounds = wall.Bounds;
        Assert.Equal(new Vector3(0, 1, 5), bounds.Center);
        // Extents are half the size: 2, 2, 0.2 gives 1, 1, 0.1.
        Assert.Equal(new Vector3(1, 1, 0.1f), bounds.Extents);

        wall.Transform.Position = new Vector3(0, 0, 8);
        // Read before the next step: bounds come from the transform as it is now, while the ray
        // below is cast after a step.
        Assert.Equal(new Vector3(0, 1, 8), wall.Bounds.Center);
        host.Step();
        Assert.True(P.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out var hit, 20f, P.AllLayers));
        // The wall is 0.2 thick around z = 8, so its near face is at 7.9.
        Assert.Equal(7.9f, hit.Distance, 2);

        // Disabling takes effect without a step: the bounds become the default value and the ray
        // finds nothing.
        wall.Enabled = false;
        Assert.Equal(default, wall.Bounds);
        Assert.False(P.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _, 20f, P.AllLayers));
    }
}

public class MeshColliderFromMeshTests
{
    [Fact]
    public void ColliderMadeFromARenderMeshFollowsItsTriangles()
    {
        using var host = PhysicsFixture.Host();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, 1, 0);
        var col = floor.AddComponent<MeshCollider>();
        // The 4 by 4 plane is centred on its object, so it reaches 2 m each way: the ray at 1.5
        // hits and the one at 2.5 misses.
        col.SharedMesh = Showroom.Engine.Rendering.Mesh.Plane(4, 4, 2);
        host.Step(2);
        Assert.True(P.Raycast(new Ray(new Vector3(1.5f, 5, 1.5f), -Vector3.UnitY), out var hit, 10f, P.AllLayers));
        // The ray starts at y = 5 and the object was raised to y = 1, which leaves 4.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.False(P.Raycast(new Ray(new Vector3(2.5f, 5, 0), -Vector3.UnitY), out _, 10f, P.AllLayers)); // outside the 4 m plane
    }
}
