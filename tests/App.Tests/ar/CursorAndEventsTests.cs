/*
 * Tests the placement cursor, its animator holder and the two static callback registries without
 * the shipped scene. The Cursor method builds a small cursor by hand in the world of the
 * ModuleRig, with a counting Part in place of the real object, and the tests call the cursor
 * directly, stepping the host only where start-up or the animator has to run. VisualModelHolder
 * and UiManager keep their subscribers in static state, so the registry test takes off what it
 * added.
 */
using System.Numerics;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Animation;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>The placement cursor (tint, parts shown and hidden, turn by surface), the placement events and the goal registry.</summary>
public sealed class CursorAndEventsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so no two tests share
    /// a rig.
    /// </summary>
    private readonly ModuleRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Counts the object part's show and hide calls.</summary>
    private sealed class Part : Behaviour, IVisualMethods
    {
        public int shows, hides;
        public void Show() => shows++;
        public void Hide() => hides++;
    }

    /// <summary>
    /// Builds the cursor with its object part, a graphic with an animator, and the ring whose
    /// colour shows the hit state. The caller gets the pieces it needs to observe; the cursor's
    /// start has not run yet, so a test that depends on the starting state steps the host first.
    /// </summary>
    private (PlayerAnchorSpawner cursor, Part part, Animator animator, MeshRenderer ring) Cursor(bool tint = true)
    {
        var root = new SceneObject("Cursor");
        // Held inactive until all references are set, so that the cursor does not come alive with
        // half its parts missing.
        root.SetActive(false);
        var cursor = root.AddComponent<PlayerAnchorSpawner>();
        var partObj = new SceneObject("Object Part");
        partObj.Transform.SetParent(root.Transform, false);
        var part = partObj.AddComponent<Part>();
        var graphic = new SceneObject("Graphic");
        graphic.Transform.SetParent(root.Transform, false);
        var animator = graphic.AddComponent<Animator>();
        // One Bool parameter and no layers: enough to read back what the graphic sets. The state
        // machine test adds its own layer.
        animator.controller = new AnimatorController { parameters = new[] { new AnimatorParameter { name = "visible", type = AnimatorParameterType.Bool } } };
        animator.Rebind();
        var visual = graphic.AddComponent<VisualTapToPlace>();
        var ringObj = new SceneObject("Ring");
        ringObj.Transform.SetParent(graphic.Transform, false);
        ringObj.AddComponent<MeshFilter>().SharedMesh = Mesh.Torus(0.3f, 0.01f);
        var ring = ringObj.AddComponent<MeshRenderer>();
        ring.SharedMaterial = new Material(Shader.Find("unlit")!);
        cursor.objectAnchorSpawner = part;
        cursor.visualObjectSpawner = visual;
        cursor.changeColorWhenHit = ring;
        cursor.changeColorOnHit = tint;
        root.SetActive(true);
        return (cursor, part, animator, ring);
    }

    [Fact]
    public void The_tint_shows_the_hit_state_and_is_written_only_on_a_change()
    {
        var (cursor, _, _, ring) = Cursor();
        var mat = ring.Material!;
        Assert.Equal(cursor.notHitColor, mat.Color); // before the first hit
        int v = mat.Version;
        cursor.HitAnAnchor(true);
        // The repeat is the point: a second hit with the same state must leave the material alone.
        cursor.HitAnAnchor(true);
        Assert.Equal(cursor.hitColor, mat.Color);
        // Version goes up with a write to the material, so two equal calls may add only 1.
        Assert.Equal(v + 1, mat.Version);
        cursor.HitAnAnchor(false);
        Assert.Equal(cursor.notHitColor, mat.Color);
    }

    /// <summary>
    /// Only Object shows the parts; None and Room both hide them, each with exactly one call.
    /// </summary>
    [Theory]
    [InlineData(AnchorSpawnerVisualType.Object, 1, 0, true)]
    [InlineData(AnchorSpawnerVisualType.None, 0, 1, false)]
    [InlineData(AnchorSpawnerVisualType.Room, 0, 1, false)]
    public void The_visual_state_shows_or_hides_both_parts(AnchorSpawnerVisualType type, int shows, int hides, bool visible)
    {
        var (cursor, part, animator, _) = Cursor();
        _rig.Host.Step(); // start applies the starting state (None)
        // The start already hid the parts once, and that call must not be counted with the change
        // under test.
        part.shows = part.hides = 0;
        cursor.ChangeVisualTo(type);
        Assert.Equal((shows, hides), (part.shows, part.hides));
        Assert.Equal(visible, animator.GetBool("visible")); // the graphic drives "visible" (its holder got no name)
        Assert.Equal(type, cursor.anchorSpawnerType);
        // the placement events switch it: off with the first placement, on again after reset all
        VisualModelHolder.RaiseResetAllModules();
        Assert.Equal(AnchorSpawnerVisualType.Object, cursor.anchorSpawnerType);
        // Raised after the reset, so that the cursor stands at Object in all three rows and the
        // switch to None is a real change, even in the row that began with None.
        VisualModelHolder.RaiseFirstModuleSpawned();
        Assert.Equal(AnchorSpawnerVisualType.None, cursor.anchorSpawnerType);
    }

    [Fact]
    public void The_cursor_lies_flat_facing_the_user_on_a_floor_and_in_the_wall_on_a_wall()
    {
        var (cursor, _, _, _) = Cursor();
        var graphic = ((Component)cursor.visualObjectSpawner!).Transform;
        // the spawner receiver turns the cursor on every input pass; the graphic (turned first, inside the
        // root) settles with the second pass
        cursor.SetAilmentType(AilmentTypes.Horizontal, _rig.Floor.Transform);
        cursor.SetAilmentType(AilmentTypes.Horizontal, _rig.Floor.Transform);
        // the camera looks north (+Z): the cursor's forward (the arrow) points back at it, flat
        Assert.True(Vector3.Dot(cursor.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        // A dot product above 0.999 allows a tilt of about 2.6 degrees.
        Assert.True(Vector3.Dot(cursor.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.True(Vector3.Dot(graphic.Forward, -Vector3.UnitZ) > 0.999f);

        cursor.SetAilmentType(AilmentTypes.Vertical, _rig.Wall.Transform);
        cursor.SetAilmentType(AilmentTypes.Vertical, _rig.Wall.Transform);
        Assert.True(Vector3.Dot(cursor.Transform.Forward, -Vector3.UnitZ) > 0.999f); // out of the wall
        Assert.True(Vector3.Dot(graphic.Up, _rig.Wall.Transform.Up) > 0.999f); // the graphic lies in the wall
        // The cursor also remembers the last surface type it was given.
        Assert.Equal(AilmentTypes.Vertical, cursor.ailmentType);

        // a graphic without the surface rule: reported, the cursor stays as it is
        var (bare, _, _, _) = Cursor();
        // The cursor was activated with its graphic in place, so both the reference and the
        // initialized flag are cleared before the call.
        bare.visualObjectSpawner = null;
        bare.initialized = false;
        var before = bare.Transform.Rotation;
        // Must not throw: the missing rule is reported as an error in the log, whose text is
        // compared word for word below.
        bare.SetAilmentType(AilmentTypes.Vertical, _rig.Wall.Transform);
        Assert.Equal(before, bare.Transform.Rotation);
        Assert.Contains("Check Ailment is null !!!!", _rig.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_animator_holder_restarts_its_state_machine_on_reset()
    {
        var (_, _, animator, _) = Cursor();
        // The only transition leads from hidden to shown. As shown has no way back, finding hidden
        // later proves that the machine was restarted.
        animator.controller!.layers = new[] { new AnimatorLayer { entryState = "hidden", states = new[]
        {
            new AnimatorState { name = "hidden", transitions = new[] { new AnimatorTransition { to = "shown", conditions = new[] { new AnimatorCondition { parameter = "visible" } } } } },
            new AnimatorState { name = "shown" },
        } } };
        // The layer was added after the first Rebind, so the animator has to take up the
        // controller again.
        animator.Rebind();
        _rig.Host.Step(); // the cursor's start hides its parts
        var holder = new VisualAnimatorHolder(animator.SceneObject, "");
        Assert.Equal(Animator.StringToHash("visible"), holder.visibleBoolHash);
        holder.Show();
        // Show only sets the parameter; the transition is taken when the frame runs.
        _rig.Host.Step();
        Assert.Equal("shown", animator.GetCurrentStateName(0));
        holder.Reset();
        // Checked without a Step in between: the reset takes effect at once.
        Assert.Equal("hidden", animator.GetCurrentStateName(0));
        // The parameter has to be cleared as well, or the next frame would go straight back to
        // shown.
        Assert.False(animator.GetBool("visible"));
    }

    [Fact]
    public void Placement_events_and_goals_call_every_subscription_in_order_and_forget_one_per_removal()
    {
        // Both halves of the test write to this one list, so it shows the order of calls across
        // subscribers.
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        VisualModelHolder.RaiseNextModuleReady(); // no subscriber: nothing happens
        VisualModelHolder.nextModuleReady += A;
        VisualModelHolder.nextModuleReady += B;
        VisualModelHolder.nextModuleReady += A;
        VisualModelHolder.RaiseNextModuleReady();
        // The list is A, B, A. Dropping the last A leaves A, B, and the second raise adds a, b;
        // dropping the first would leave B, A and add b, a.
        VisualModelHolder.nextModuleReady -= A;
        VisualModelHolder.RaiseNextModuleReady();
        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, calls); // a removal takes the latest of the two
        // The event is static and would keep calling these local functions after the test.
        VisualModelHolder.nextModuleReady -= A;
        VisualModelHolder.nextModuleReady -= B;

        calls.Clear();
        var goal = UiManager.InstructionGoals.FoundAPlane;
        UiManager.DeRegisterOnGoalReached(UiManager.InstructionGoals.PlacedAnObject, A); // never registered: nothing
        UiManager.RegisterOnGoalReached(goal, A);
        UiManager.RegisterOnGoalReached(goal, B);
        // The same callback twice is two entries, so one invocation gives a, b, a.
        UiManager.RegisterOnGoalReached(goal, A);
        UiManager.InvokeGoalReached(goal);
        UiManager.DeRegisterOnGoalReached(goal, A);
        // One removal for each registration: A went in twice and has to come out twice.
        UiManager.DeRegisterOnGoalReached(goal, A);
        UiManager.DeRegisterOnGoalReached(goal, B);
        Assert.Equal(0, UiManager.GoalCallbackCount(goal)); // the entry stays, empty
        // With no callback left this adds nothing, so the list still holds the three calls of the
        // first invocation.
        UiManager.InvokeGoalReached(goal);
        Assert.Equal(new[] { "a", "b", "a" }, calls);
    }
}
