/*
 * Tests anchor placement and removal, the placement point and cursor, and the screen-to-plane
 * query, in an AR stage whose planes are detected while frames run. LoadAr has to come first, and
 * a test that needs the floor waits for it to be tracked. The anchor strategies and the cursor
 * share the static GetModuleDataArFramework.lastPlaneTrackableId, which the tests set directly or
 * let the tracking fill. Queries report a hit in two ways, by return value and by hasHit, and the
 * tests keep the two apart.
 */
using System.Numerics;
using AR.DevelopmentKit;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.Core.AnchorCreation;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Xunit;
using ArAnchor = Showroom.Engine.Ar.ArAnchor;

namespace Showroom.App.Tests.ar;

/// <summary>The anchor strategies, the anchor logic's placement point and cursor memory, and the plane query with its fallback, over real tracked planes.</summary>
public sealed class AnchorAndQueryTests : ArStageTest
{
    /// <summary>
    /// The two poses lie about 0.71 units and 50 degrees apart, far beyond the tolerances used
    /// below, so an anchor placed at the wrong one cannot pass.
    /// </summary>
    private static readonly Pose Given = new(new Vector3(0.1f, 0f, 0.2f), QuaternionUtil.Euler(0f, 30f, 0f));
    private static readonly Pose HitPose = new(new Vector3(-0.4f, 0.01f, -0.3f), QuaternionUtil.Euler(0f, -20f, 0f));

    /// <summary>
    /// Invalid stands for having no plane id at all, Unknown for a proper id that belongs to no
    /// tracked plane. Both have to end in an anchor without a plane.
    /// </summary>
    public enum PlaneId { Floor, Invalid, Unknown }

    /// <summary>
    /// The position follows the AR hit in each row, whatever the strategy. Only the Plane strategy
    /// attaches to the last plane, and only if that plane is tracked; otherwise it still succeeds
    /// with a free anchor. WorldPosition is the one whose anchor component is switched off.
    /// </summary>
    [Theory]
    //        strategy                   AR hit  last plane id      anchored to floor  at hit pose  tracked
    [InlineData(AddAnchorType.Plane,         false, PlaneId.Floor,   true,  false, true)]
    [InlineData(AddAnchorType.Plane,         false, PlaneId.Invalid, false, false, true)]
    [InlineData(AddAnchorType.Plane,         true,  PlaneId.Unknown, false, true,  true)]
    [InlineData(AddAnchorType.Plane,         true,  PlaneId.Floor,   true,  true,  true)]
    [InlineData(AddAnchorType.WorldPosition, true,  PlaneId.Floor,   false, true,  false)]
    [InlineData(AddAnchorType.ArAnchor,      false, PlaneId.Floor,   false, false, true)]
    public void Each_strategy_makes_its_kind_of_anchor(AddAnchorType type, bool arHit, PlaneId id, bool onFloor, bool atHit, bool tracked)
    {
        LoadAr();
        var floor = WaitForPlane("Floor");
        GetModuleDataArFramework.lastPlaneTrackableId = id switch
        {
            PlaneId.Floor => floor.TrackableId,
            PlaneId.Unknown => new TrackableId(77, 77),
            _ => TrackableId.InvalidId,
        };
        var controller = new AddAnchorController((int)type);
        Assert.Equal(type, controller.AnchorType);
        // The hit carries an id of its own, 5 and 5, which is no tracked plane. The anchor's
        // PlaneId must come from the last plane id and never from here.
        var hit = new ArRaycastHit(HitPose, 1f, new TrackableId(5, 5), TrackableType.PlaneWithinPolygon, null);
        Assert.True(controller.PlaceAnchor(Given, out var anchor, arHit, hit));
        Assert.True(anchor);
        var expected = atHit ? HitPose : Given;
        Assert.True(Vector3.Distance(expected.Position, anchor!.Transform.Position) < 1e-4f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.9999 allows a deviation of about 1.6 degrees.
        Assert.True(Quaternion.Dot(expected.Rotation, anchor.Transform.Rotation) > 0.9999f);
        Assert.Equal(onFloor ? floor.TrackableId : TrackableId.InvalidId, anchor.PlaneId);
        Assert.Equal(tracked, anchor.Enabled);

        Assert.True(AddAnchorController.RemoveAnchor(anchor));
        // The removed anchor's object is gone after this frame. The second removal therefore works
        // on a destroyed anchor and has to return false.
        _host.Step();
        Assert.False(anchor.SceneObject);
        Assert.False(AddAnchorController.RemoveAnchor(anchor)); // gone already: reported, nothing destroyed
        Assert.Contains("Anchors: an empty anchor object could not be destroyed", _logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Numbers that match no other strategy fall back to ArAnchor, so a stray setting still yields
    /// a usable controller.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void Any_other_strategy_value_makes_a_tracked_anchor(int value) =>
        Assert.Equal(AddAnchorType.ArAnchor, new AddAnchorController(value).AnchorType);

    [Fact]
    public void The_placement_point_sits_at_half_the_width_and_40_percent_of_the_height_also_after_a_resize()
    {
        _host.Input.ScreenWidth = 1080;
        _host.Input.ScreenHeight = 1920;
        LoadAr();
        // Half of 1080 is 540 and 40 percent of 1920 is 768. After the resize, 1280 and 720 give
        // 640 and 288.
        Assert.Equal(new Vector2(540f, 768f), ArAnchorLogic.MiddleScreenPoint);
        // a desktop window is resized without turning the device: the point follows all the same
        _host.Input.ScreenWidth = 1280;
        _host.Input.ScreenHeight = 720;
        _host.Step();
        Assert.Equal(new Vector2(640f, 288f), ArAnchorLogic.MiddleScreenPoint);
    }

    [Fact]
    public void Without_a_plane_the_cursor_floats_in_front_of_the_camera_and_with_the_last_plane_it_stays_on_it()
    {
        LoadAr();
        _host.Step(3);
        var logic = EngineObject.FindFirstObjectByType<ArAnchorLogic>()!;
        var cursor = Cursor;
        Assert.False(ArAnchorLogic.LastTracked.wasArRaycast); // nothing tracked yet: no hit, no tint change
        Assert.False(cursor.hitColorActive);
        logic.ManualSetSpawnerPosition();
        // With no plane to rest on, the cursor is expected at the placement point projected into
        // the world at the default depth, and that depth must be remembered in LastTracked.
        var expected = Cam.ScreenToWorldPoint(new Vector3(ArAnchorLogic.MiddleScreenPoint, ArAnchorLogic.DefaultCursorDepth));
        Assert.True(Vector3.Distance(expected, cursor.Transform.Position) < 1e-3f);
        Assert.Equal(ArAnchorLogic.DefaultCursorDepth, ArAnchorLogic.LastTracked.zDepth, 3);

        WaitForGoal();
        Assert.True(ArAnchorLogic.LastTracked.wasArRaycast);
        Assert.True(GetModuleDataArFramework.lastPlaneTrackableId.IsValid);
        // Clears the hit colour first, so that finding it active at the end proves that the manual
        // update set it again.
        cursor.HitAnAnchor(false);
        var at = cursor.Transform.Position;
        logic.ManualSetSpawnerPosition(); // the last plane is still tracked and under the placement point
        Assert.Equal(at, cursor.Transform.Position);
        Assert.True(cursor.hitColorActive);
    }

    [Fact]
    public void Anchors_are_not_removed_once_the_anchor_logic_is_gone()
    {
        LoadAr();
        AddAnchorArAnchor.CreateAnchor(Given, out var anchor);
        EngineObject.DestroyImmediate(EngineObject.FindFirstObjectByType<ArAnchorLogic>()!.SceneObject);
        // Removal goes through the living anchor logic, so without it the call returns false. The
        // frame after it would reveal a destruction that was merely deferred.
        Assert.False(ArAnchorLogic.RemoveAnchor(anchor));
        _host.Step();
        Assert.True(anchor!.SceneObject);
    }

    [Fact]
    public void The_plane_query_falls_back_to_the_module_s_own_plane_off_the_plane_colliders()
    {
        LoadAr();
        var floor = WaitForPlane("Floor");
        var query = new PlaneCollisionStruct(Planes, Cam);
        // The floor's centre is projected to the screen so that the ray through this point surely
        // meets the floor. The depth part is dropped below, as the query takes a 2D point.
        var onFloor = Screen(floor.Center);
        var p = new Vector2(onFloor.X, onFloor.Y);
        // The module remembers the floor's id, which is what lets the query fall back to that
        // plane when no collider is met.
        var module = new ArModuleData(MoveType.MovePosition, null, "m", null, null, null, Cursor.Transform, floor.TrackableId);

        Assert.True(query.PlaneCollision(module, p, out var data));
        Assert.True(data.hasHit);
        Assert.Same(floor.GetComponent<Showroom.Engine.Physics.MeshCollider>(), data.hit.Collider);

        // the same point off every collider: the module's own (infinite) plane answers, without a collider hit
        floor.GetComponent<Showroom.Engine.Physics.MeshCollider>()!.Enabled = false;
        _host.Step();
        Assert.True(query.PlaneCollision(module, p, out data));
        // The query has succeeded and hitPoint is valid, yet hasHit is false. Callers must take
        // the return value as the answer and look at hit.Collider only when hasHit is set.
        Assert.False(data.hasHit);
        Assert.Null(data.hit.Collider);
        Assert.Equal(floor.Center.Y, data.hitPoint.Y, 3);

        var cases = new (ArModuleData target, Vector2 point)[]
        {
            (new ArModuleData(MoveType.MovePosition, null, "no plane", null, null, null, Cursor.Transform, TrackableId.InvalidId), p),
            (module, new Vector2(p.X, _host.Input.ScreenHeight - 2f)), // above the horizon: the plane is behind the ray
        };
        foreach (var (target, point) in cases)
        {
            Assert.False(query.PlaneCollision(target, point, out data));
            // The same variable still held the earlier successful result, so this shows that a
            // miss overwrites it with defaults.
            Assert.Equal(default(PlaneCollisionData).hitPoint, data.hitPoint);
            Assert.False(data.hasHit);
        }

        // a ray that runs along the plane misses, with the zero point
        var along = PlaneHelpers.CreatePlane(Cam.Transform.Right, Cam.Transform.Position);
        // The plane's normal is the camera's right axis and the plane passes through the camera.
        // The ray through the screen centre points straight ahead, at a right angle to that
        // normal, so it never crosses the plane. A point off the centre would not give a parallel
        // ray.
        Assert.False(PlaneHelpers.CheckScreenPointAgainstPlane(along, new Vector2(_host.Input.ScreenWidth / 2f, _host.Input.ScreenHeight / 2f), Cam, out var dot));
        Assert.Equal(Vector3.Zero, dot);

        // a collider farther than the longest ray counts as a miss
        ModuleRig.Plane("Far", Cam.Transform.Position + Cam.Transform.Forward * (SingletonOf().MaximalRaycastCheck + 5f), Quaternion.Identity, new Vector3(50f, 0.1f, 50f));
        _host.Step();
        Assert.False(query.CheckAgainstARPlanes(new Vector2(_host.Input.ScreenWidth / 2f, _host.Input.ScreenHeight / 2f), 1 << 15, out _));
    }

    /// <summary>
    /// Needs an ArApp in the loaded stage; without one, Instance would create a new object with
    /// default settings, and the ray length read from it would not be the stage's.
    /// </summary>
    private static ArApp SingletonOf() => Tavrin.SingletonControllerPackage.SingletonController.Instance<ArApp>();
}
