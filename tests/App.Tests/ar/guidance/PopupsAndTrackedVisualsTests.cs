using System.Numerics;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ar.guidance;

/// <summary>The model popups and the plane visuals in the shipped AR scene, driven by taps and clicks.</summary>
public sealed class PopupsAndTrackedVisualsTests : ArStageTest
{
    private ModelPopupsHost Popups => EngineObject.FindFirstObjectByType<ModelPopupsHost>()!;
    private ArOnboardingAnimation Onboarding => EngineObject.FindFirstObjectByType<ArOnboardingAnimation>()!;
    private static bool Shown(Component popup) => popup.GetComponent<Canvas>()!.Enabled && popup.GetComponent<GraphicRaycaster>()!.Enabled;
    private static Image Face(Component popup) => popup.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;

    private static Color Tint(ArPlane plane)
    {
        var block = new PropertyBlock();
        plane.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        return block.GetColor(ArPlaneController.TexTintColor);
    }

    [Fact]
    public void The_add_popup_offers_the_next_module_and_a_tap_places_it_and_remove_all_leaves_no_copy()
    {
        LoadAr();
        WaitForGoal();
        var add = Popups.AddPopup!;
        var reset = Popups.ResetPopup!;
        Assert.False(Shown(add));
        Assert.False(Shown(reset));
        var m0 = PlaceModule0();
        _host.RunFor(1f);
        Assert.True(Shown(add));
        Assert.True(Shown(reset));
        Assert.Equal("+  Add: Conveyor and control cabinet", Popups.AddLabel);
        Assert.False(Cursor.visualObjectSpawner!.GetComponent<VisualTapToPlace>()!.Transform.GetChild(0).SceneObject.ActiveInHierarchy);

        // pressing the popup hides it at once and prepares module 1 under the cursor, which shows again with the tap hint
        ClickUi(Face(add));
        Assert.False(Shown(add));
        Assert.True(Spawner.visualModelHolder.readyToSpawn);
        Assert.Equal(1, VisualModelHolder.GetSpawnedIndex);
        Assert.Equal(2, ModuleCopies());
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw + 28f, FloorViewPitch);
        _host.RunFor(1.5f);
        Assert.Equal(AnchorSpawnerVisualType.Object, Cursor.anchorSpawnerType);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, Onboarding.Current);
        var cursorAt = Cursor.Transform.Position;
        Assert.True(Vector3.Distance(cursorAt, m0.ModuleTransform.Position) > 0.8f, "the cursor stayed where module 0 is");

        var p = ArAnchorLogic.MiddleScreenPoint;
        _host.Click(p.X, p.Y);
        _host.Step();
        var m1 = VisualModelHolder.GetSlotData(1)!;
        Assert.True(m1.ModuleTransform.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(cursorAt, m1.ModuleTransform.Position) < 0.05f); // placed where the cursor was
        Assert.Equal(-1, VisualModelHolder.GetSpawnedIndex);
        _host.RunFor(1f);
        Assert.False(Shown(add)); // nothing left to add
        Assert.Equal(ArOnboardingAnimation.Animation.None, Onboarding.Current);
        // a further tap places nothing and does not move the modules
        _host.Click(p.X, p.Y);
        _host.Step();
        Assert.True(Vector3.Distance(cursorAt, m1.ModuleTransform.Position) < 0.05f);

        // remove all: both go, with their anchors; module 0 is prepared once more and nothing is left behind
        ClickUi(Face(reset));
        _host.Step(2);
        Assert.False(m0.ModuleTransform);
        Assert.False(m1.ModuleTransform);
        Assert.Equal(1, ModuleCopies());
        Assert.Empty(EngineObject.FindObjectsByType<Showroom.Engine.Ar.ArAnchor>(true));
        Assert.False(Shown(add));
        Assert.False(Shown(reset));
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        _host.RunFor(1f);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, Onboarding.Current); // the tap hint comes back
        // and a tap places module 0 again
        _host.Click(p.X, p.Y);
        _host.Step();
        Assert.True(VisualModelHolder.GetCurrentSpawnData!.ModuleTransform.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, ModuleCopies());
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Planes_show_until_the_first_placement_then_only_while_a_module_is_dragged()
    {
        LoadAr();
        var floor = WaitForPlane("Floor");
        WaitForGoal();
        var controller = floor.GetComponent<ArPlaneController>()!;
        Assert.True(controller.PlaneShown);
        Assert.Equal(new Color(0.55f, 0.85f, 1.0f, 0.26f), controller.activeColor); // the plane material's own tint
        var points = EngineObject.FindFirstObjectByType<ArPointCloudVisualizer>()!;
        Assert.True(points.VisibleDots > 0);

        var m = PlaceModule0();
        _host.Step();
        Assert.False(controller.PlaneShown);
        Assert.Equal(0f, Tint(floor).A);
        Assert.Equal(0, points.VisibleDots);

        // a drag shows every plane while it lasts
        _host.RunFor(0.7f);
        var from = Screen(m.ModuleTransform.Position + new Vector3(0, 0.3f, 0));
        _host.PointerDown(from.X, from.Y);
        _host.Step();
        for (int i = 1; i <= 10; i++) { _host.PointerMove(from.X - 8 * i, from.Y + 4 * i); _host.Step(); }
        Assert.True(controller.PlaneShown);
        Assert.Equal(controller.activeColor, Tint(floor));
        // a plane found during the drag takes the shown state
        _ar.SetDevicePose(new Vector3(0.6f, 1.45f, 0.2f), 0f, 55f); // the table top
        var table = WaitForPlane("Table top");
        Assert.True(table.GetComponent<ArPlaneController>()!.PlaneShown);
        _host.PointerUp();
        _host.Step(2);
        Assert.False(controller.PlaneShown);
        Assert.False(table.GetComponent<ArPlaneController>()!.PlaneShown);
        Assert.Equal(0, points.VisibleDots);

        // planes that tracking removes are destroyed with a report
        EngineObject.FindFirstObjectByType<ArSession>()!.Reset();
        _host.Step(3);
        Assert.False(floor);
        Assert.False(table);
        Assert.Contains("Destroy Ar Plane Manually", _logs.Messages(LogLevel.Error));
    }
}
