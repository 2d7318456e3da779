/*
 * Checks modules built by ModuleRig without the AR framework: their data, colliders, bounds and
 * generated boxes, and how each mover carries them. Tests get a module from the rig, reach its
 * data through ArModuleData and drive it with StartMoveTo followed by MoveTo. Some results exist
 * only after the host has stepped, because a module's start links its colliders and fills in its
 * bounds. The rig's floor at y = 0 and wall at z = 3 are the obstacles for the bounds-keeping
 * mover.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>Modules (data, rigid body, colliders and their links, bounds) and the three movers.</summary>
public sealed class ModuleAndMoverTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own rig; disposing it also
    /// resets the app's static state for the next one.
    /// </summary>
    private readonly ModuleRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(MoveType.MovePosition, typeof(MoveByPosition))]
    [InlineData(MoveType.MoveByForce, typeof(MoveByForce))]
    [InlineData(MoveType.MoveByPositionsAndBounds, typeof(MoveByPositionAndBounds))]
    public void Each_move_type_gets_its_mover_and_only_force_modules_get_a_rigid_body(MoveType type, Type mover)
    {
        var m = _rig.Module("M", type, Vector3.Zero);
        var data = m.ArModuleData!;
        Assert.IsType(mover, data.Move);
        var bodies = m.SceneObject.GetComponents<Rigidbody>();
        // The other two movers set the position directly, so a body on their modules would be
        // wrong and the remaining checks do not apply.
        if (type != MoveType.MoveByForce) { Assert.Empty(bodies); return; }
        var rb = Assert.Single(bodies);
        // Gravity is off and rotation is frozen, so the body neither falls nor tips while it is
        // dragged; the drag of 10 brakes it once the pull ends.
        Assert.Equal((1f, 10f, float.PositiveInfinity, false, false), (rb.Mass, rb.Drag, rb.AngularDrag, rb.UseGravity, rb.IsKinematic));
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.Constraints);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, rb.CollisionDetectionMode);
    }

    [Fact]
    public void Colliders_link_back_to_the_module_and_its_bounds_hold_all_of_them()
    {
        var m = _rig.Module("M", MoveType.MoveByPositionsAndBounds, new Vector3(2f, 0f, 0f));
        // a second part further out: the bounds take both (not only the last collider's)
        var extra = new SceneObject("Extra") { Layer = ModuleRig.ModuleLayer };
        extra.Transform.SetParent(m.Transform, false);
        extra.Transform.LocalPosition = new Vector3(1.5f, 0.25f, 0f);
        extra.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        // The extra part has to be in place before this step, since the start gathers the
        // colliders that exist at that moment.
        _rig.Host.Step(); // start: the colliders are made
        var data = m.ArModuleData!;
        foreach (var c in m.GetComponentsInChildren<BoxCollider>())
            Assert.Same(data, c.GetComponent<ColliderModuleLinker>()!.Module);
        // The first part is 1 wide around x = 2 and covers 1.5 to 2.5. The extra one is 0.5 wide
        // around 2 + 1.5 = 3.5 and covers 3.25 to 3.75. Together they span 1.5 to 3.75.
        Assert.Equal(1.5f, data.Bounds.Min.X, 3);
        Assert.Equal(3.75f, data.Bounds.Max.X, 3);
        // the bounds-keeping mover got the same box
        Assert.Equal(data.Bounds, ((MoveByPositionAndBounds)data.Move!).Bounds);
        var other = _rig.Module("P", MoveType.MovePosition, Vector3.Zero).ArModuleData!;
        // Bounds can also be set when the mover does not use any. This module was never put on a
        // plane, hence no alignment and no valid plane id below.
        other.Bounds = new Bounds(Vector3.One, Vector3.One);
        Assert.Equal(PlaneAlignment.None, other.GetPlaneAlignment);
        Assert.False(other.PlaneTrackableId.IsValid);
    }

    [Fact]
    public void A_module_without_automatic_data_has_none_until_it_is_given_one_with_a_box_around_its_turned_parts()
    {
        var m = _rig.Module("M", MoveType.MovePosition, new Vector3(1f, 0f, 1f), automatic: false);
        _rig.Host.Step();
        Assert.Null(m.ArModuleData);
        Assert.Null(m.GetComponentInChildren<ColliderModuleLinker>());

        // turned a quarter and scaled: the generated box still fits the part in the module's own space
        m.Transform.Rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        // Turn and scale are set before the data is given, because the box is worked out in that
        // call. Measured in world space the part would be 1.2 by 1 by 2; in the module's own space
        // it stays 1 by 0.5 by 0.6.
        m.Transform.LocalScale = new Vector3(2f);
        m.SetARModuleData(new ArModuleInitData("M", null, null, null, m.Transform, TrackableId.InvalidId));
        Assert.NotNull(m.ArModuleData);
        var box = m.generatedColl!;
        Assert.Equal(new Vector3(1f, 0.5f, 0.6f), box.Size);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), box.Center);
        Assert.Same(m.ArModuleData, m.GetComponentInChildren<ColliderModuleLinker>()!.Module);
        // The anchor lies at the middle of the box's bottom edge on the +Z side: half the depth of
        // 0.6 gives z = 0.3, and the box stands on y = 0.
        Assert.Equal(new Vector3(0f, 0f, 0.3f), m.CalculateModelAnchor());
    }

    [Fact]
    public void Combined_bounds_and_box_meshes()
    {
        var r = _rig.Module("M", MoveType.MovePosition, new Vector3(3f, 0f, 0f)).GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(r.Bounds, BoundariesHelper.CombineBounds(new List<Renderer> { r }));
        Assert.Equal(default, BoundariesHelper.CombineBounds(new List<Renderer>()));
        var box = BoundariesHelper.CreateBoxMesh(new Vector3(2f, 4f, 6f));
        // Six faces with four vertices each make 24, so each face keeps its own normals; two
        // triangles per face make 6 * 2 * 3 = 36 indices.
        Assert.Equal((24, 36), (box.VertexCount, box.Triangles.Length));
        Assert.Equal(new Vector3(2f, 4f, 6f), box.Bounds.Size);
        // each face's triangles wind along its normal, and the face lies on the side its normal points to
        var v = box.Vertices; var t = box.Triangles; var n = box.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side set by the vertex order, so its
            // sign against the stored normal reveals a flipped triangle.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} winds against its normal");
            // The box is centred on the origin, so a vertex measured along its outward normal
            // gives half the size on that axis (1, 2 or 3); a negative value would put the face on
            // the opposite side.
            Assert.True(Vector3.Dot(v[t[i]], n[t[i]]) > 0f);
        }
    }

    [Fact]
    public void Move_by_position_keeps_the_grab_offset()
    {
        var data = _rig.Module("M", MoveType.MovePosition, Vector3.Zero).ArModuleData!;
        data.StartMoveTo(new Vector3(-0.2f, 0f, 0f)); // grabbed 0.2 left of the centre
        data.MoveTo(new Vector3(0.8f, 0f, 0f));
        // The grab offset of -0.2 is taken off the target: 0.8 - (-0.2) = 1. Without it the
        // module's centre would jump to the pointer.
        Assert.Equal(new Vector3(1f, 0f, 0f), data.ModuleTransform.Position);
        Assert.Equal(new Vector3(-0.2f, 0f, 0f), data.GetStartPos);
    }

    [Fact]
    public void Move_by_force_pulls_the_body_to_the_target_and_stops_it_there()
    {
        var m = _rig.Module("M", MoveType.MoveByForce, Vector3.Zero);
        var rb = m.GetComponent<Rigidbody>()!;
        var data = m.ArModuleData!;
        // 0.09 from the target: reached at once, no force, stopped
        rb.Velocity = new Vector3(1f, 0f, 0f);
        data.MoveTo(new Vector3(0.09f, 0f, 0f));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Five more steps would show any force still pending; the body has to stay within a
        // millimetre of the origin.
        _rig.Host.Step(5);
        Assert.True(rb.Position.Length() < 1e-3f);

        var target = new Vector3(2f, 0f, 0f);
        data.StartMoveTo(Vector3.Zero);
        // The pull is requested again before each step until the body is within reach. The cap of
        // 600 steps ends the loop if it never arrives, and the distance check below then fails.
        for (int i = 0; i < 600 && Vector3.DistanceSquared(rb.Position, target) >= MoveByForce.ReachedSquaredDistance; i++)
        {
            data.MoveTo(target);
            _rig.Host.Step();
        }
        // The loop ends right after a step, with the body possibly still moving. This last call
        // finds it within reach and sets its velocity to zero.
        data.MoveTo(target);
        Assert.True(Vector3.Distance(rb.Position, target) < 0.1f, $"the body stopped at {rb.Position}");
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Move_within_bounds_slides_over_the_floor_but_not_through_a_wall()
    {
        var m = _rig.Module("M", MoveType.MoveByPositionsAndBounds, new Vector3(0f, 0f, 1.5f));
        // The start fills in the mover's bounds; without this step it would cast a point instead
        // of the module's box.
        _rig.Host.Step();
        var data = m.ArModuleData!;
        var t = data.ModuleTransform;
        data.StartMoveTo(t.Position);

        data.MoveTo(t.Position + new Vector3(0.00005f, 0f, 0f)); // too small a step
        Assert.Equal(new Vector3(0f, 0f, 1.5f), t.Position);

        data.MoveTo(new Vector3(1f, 0f, 2f)); // over the floor (the box starts on it)
        Assert.Equal(new Vector3(1f, 0f, 2f), t.Position);

        // A blocked move is dropped as a whole: the module stays at z = 2 and does not slide up to
        // the wall.
        data.MoveTo(new Vector3(1f, 0f, 4f)); // the path crosses the wall at z = 3
        Assert.Equal(new Vector3(1f, 0f, 2f), t.Position);
        data.MoveTo(new Vector3(-1f, 0f, 1f)); // reachable: one jump, measured from the same start
        Assert.Equal(new Vector3(-1f, 0f, 1f), t.Position);

        // a module whose bounds are still the empty box casts a point and is stopped by the wall all the same
        var point = _rig.Module("P", MoveType.MoveByPositionsAndBounds, new Vector3(0f, 0f, 2.5f)).ArModuleData!;
        Assert.Equal(default, ((MoveByPositionAndBounds)point.Move!).Bounds);
        point.StartMoveTo(point.ModuleTransform.Position);
        point.MoveTo(new Vector3(0f, 0f, 3.5f));
        Assert.Equal(new Vector3(0f, 0f, 2.5f), point.ModuleTransform.Position);
    }
}
