using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>Picking the module under a point, and carrying it over the planes with the placer (floor to table top, the wall rule).</summary>
public sealed class PickingAndPlacerTests : IDisposable
{
    private readonly ModuleRig _rig = new();
    private readonly GetModuleDataArFramework _frame;
    private readonly ArModulePlacer _placer;

    public PickingAndPlacerTests()
    {
        var o = new SceneObject("Input");
        o.SetActive(false);
        _placer = o.AddComponent<ArModulePlacer>();
        _frame = o.AddComponent<GetModuleDataArFramework>();
        _frame.moduelPlacer = _placer;
        o.SetActive(true);
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    private (ArModule module, ArModuleData data) Placed(Vector3 at, MoveType type = MoveType.MovePosition)
    {
        var m = _rig.Module("M", type, at);
        _rig.Host.Step();
        return (m, m.ArModuleData!);
    }

    [Fact]
    public void A_hit_on_a_child_collider_finds_the_module_and_sets_it_onto_the_plane_under_it()
    {
        var (m, data) = Placed(new Vector3(0.2f, 0.3f, 0.5f)); // floating above the floor
        var part = m.GetComponentInChildren<BoxCollider>()!;
        var p = _rig.ScreenOf(part.Bounds.Center);
        Assert.True(_frame.GetHitModule(p, out var module, out var hit, out var rel));
        Assert.Same(data, module);
        Assert.Same(part, hit.Collider);
        // moved at once onto the floor point under its own screen position
        Assert.Equal(0f, data.ModuleTransform.Position.Y, 3);
        var onScreen = _rig.ScreenOf(data.ModuleTransform.Position);
        Assert.True(new Vector2(rel.X - onScreen.X, rel.Y - onScreen.Y).Length() < 1.5f);
        Assert.Equal(onScreen.Z, rel.Z, 2);

        // a linker on the child wins over a module component on a parent
        var other = new ArModuleData(MoveType.MovePosition, null, "other", null, null, null, m.Transform, default);
        part.GetComponent<ColliderModuleLinker>()!.Module = other;
        Assert.True(_frame.GetHitModule(p, out module, out _, out _));
        Assert.Same(other, module);
    }

    [Fact]
    public void Misses_answer_no_module_unless_the_camera_stands_in_the_module_hit_last()
    {
        var empty = _rig.ScreenOf(new Vector3(-2f, 0f, 1f));
        Assert.False(_frame.GetHitModule(empty, out var module, out _, out var rel));
        Assert.Null(module);
        Assert.Equal(empty, rel);

        var (m, data) = Placed(new Vector3(0f, 0f, 0.5f));
        var part = m.GetComponentInChildren<BoxCollider>()!;
        Assert.True(_frame.GetHitModule(_rig.ScreenOf(part.Bounds.Center), out _, out _, out _));
        Assert.False(_frame.GetHitModule(empty, out module, out _, out _)); // camera outside the module
        Assert.Null(module);

        var cam = _rig.Cam.Transform;
        var camAt = cam.Position;
        cam.Position = part.Bounds.Center; // standing inside the machine: any miss is that module
        Assert.True(_frame.HitModule(new Vector3(5f, 5f, 0f), out module, out _));
        Assert.Same(data, module);
        cam.Position = camAt;

        // the module removed: said once, then no module
        EngineObject.DestroyImmediate(m.SceneObject);
        Assert.False(_frame.HitModule(empty, out module, out _));
        Assert.False(_frame.HitModule(empty, out module, out _));
        Assert.Single(_rig.Logs.Messages(LogLevel.Error), e => e == "Collider has been destroyed");
    }

    [Fact]
    public void A_collider_on_the_module_layer_that_leads_to_no_module_is_not_a_hit()
    {
        var stray = new SceneObject("Stray") { Layer = ModuleRig.ModuleLayer };
        stray.Transform.Position = new Vector3(0f, 0.5f, 0f);
        stray.AddComponent<BoxCollider>();
        _rig.Host.Step();
        var p = _rig.ScreenOf(new Vector3(0f, 0.5f, 0f));
        Assert.True(_frame.HitModule(p, out var module, out _)); // the ray hits something ...
        Assert.Null(module);
        Assert.False(_frame.GetHitModule(p, out module, out _, out var rel)); // ... but no module is picked
        Assert.Equal(p, rel);
        Assert.Empty(_rig.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_drag_carries_the_module_from_the_floor_onto_the_table_and_turns_it_only_on_a_wall()
    {
        var (m, data) = Placed(new Vector3(0f, 0f, 0.5f));
        var turned = QuaternionUtil.Euler(0f, 30f, 0f);
        data.ModuleTransform.Rotation = turned;
        var start = _rig.ScreenOf(data.ModuleTransform.Position);
        _frame.HandleStartDrag(data, default, new Vector2(start.X, start.Y));
        Assert.Same(data, _placer.target);

        // over the floor: moved, rotation kept
        var floorPoint = new Vector3(-0.5f, 0f, 1f);
        Assert.True(_placer.MoveTo(_rig.ScreenOf(floorPoint), out var rel));
        Assert.True(Vector3.Distance(floorPoint, data.ModuleTransform.Position) < 0.01f);
        Assert.True(Quaternion.Dot(turned, data.ModuleTransform.Rotation) > 0.9999f);
        Assert.True(new Vector2(rel.X, rel.Y).Length() > 0f);

        // onto the table top (another plane, 0.75 up)
        var tablePoint = new Vector3(1.5f, 0.75f, 0.5f);
        Assert.True(_placer.MoveTo(_rig.ScreenOf(tablePoint), out _));
        Assert.Equal(0.75f, data.ModuleTransform.Position.Y, 2);
        Assert.True(Quaternion.Dot(turned, data.ModuleTransform.Rotation) > 0.9999f);

        // up the wall: it turns to face out of it
        Assert.True(_placer.MoveTo(_rig.ScreenOf(new Vector3(0f, 1.3f, 3f)), out _));
        Assert.True(Vector3.Dot(data.ModuleTransform.Forward, -Vector3.UnitZ) > 0.999f);

        // a point off every plane (above the horizon, the wall out of the way): the module stays, its screen position is still reported
        _rig.Wall.Enabled = false;
        var before = data.ModuleTransform.Position;
        Assert.False(_placer.MoveTo(new Vector3(5f, _rig.Host.Input.ScreenHeight - 5f, 0f), out rel));
        Assert.Equal(before, data.ModuleTransform.Position);
        Assert.Equal(_rig.ScreenOf(before), rel);
    }

    [Theory]
    [InlineData(0.5f, false)]   // exactly 0.5: still a floor
    [InlineData(0.49f, true)]   // steeper than 60 degrees: a wall
    [InlineData(0f, true)]
    [InlineData(-1f, false)]    // facing down (a ceiling): looking out of it would point the model at the floor
    public void The_wall_rule_turns_on_steep_surfaces_only(float upDot, bool turns)
    {
        var (_, data) = Placed(new Vector3(0f, 0f, 0.5f));
        var t = data.ModuleTransform;
        t.Rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        var up = new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - upDot * upDot)), upDot, 0f);
        var surface = new SceneObject("Surface");
        surface.Transform.Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, up);
        var c = surface.AddComponent<BoxCollider>();
        _placer.RotateIfNecessary(t, new PlaneCollisionData { hasHit = true, hit = new RaycastHit { Collider = c } });
        bool changed = Quaternion.Dot(QuaternionUtil.Euler(0f, 30f, 0f), t.Rotation) < 0.9999f;
        Assert.Equal(turns, changed);
        if (turns) Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(up)) > 0.999f);
        // a point from the fallback plane (no collider hit) never turns
        t.Rotation = Quaternion.Identity;
        _placer.RotateIfNecessary(t, new PlaneCollisionData { hasHit = false, hit = new RaycastHit { Collider = c } });
        Assert.Equal(Quaternion.Identity, t.Rotation);
    }

    [Fact]
    public void The_module_manager_serves_its_list_by_index_and_hides_only_objects_of_the_active_scene()
    {
        var inScene = new SceneObject("in-scene");
        var o = new SceneObject("Manager");
        o.SetActive(false);
        var manager = o.AddComponent<ArModuleManager>();
        var tpl = Assets.Load<SceneObject>("templates/ar-module-drum-unit")!;
        manager.spawnObjects.Add(tpl);
        manager.spawnObjects.Add(inScene);
        manager.hideGoAtStart = true;
        o.SetActive(true);
        _rig.Host.Step();
        Assert.False(inScene.ActiveSelf);
        Assert.True(tpl.ActiveSelf); // a template is left alone
        Assert.Equal(2, manager.GetMaxSpawnObjects);
        Assert.True(manager.GetSpawnObjectByIndex(1, out var got));
        Assert.Same(inScene, got);
        foreach (int i in new[] { -1, 2 })
        {
            Assert.False(manager.GetSpawnObjectByIndex(i, out got));
            Assert.Null(got);
        }
    }
}
