/*
 * Opens the 3D scene and checks what the viewer shows after a view change or a pointer action on
 * the parts list. Both tests start from Open and go through the ViewManager it returns, whose
 * current camera is compared with the rendered one or read for its target. Camera moves and fades
 * take time, so the host is stepped before their results are read.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.assets;

/// <summary>The shipped 3D viewer headless: its views, their parts and labels, and the parts list.</summary>
public sealed class ShippedViewerTests : ShippedSceneTest
{
    /// <summary>
    /// Steps ten frames before reading the instance, so that the loaded scene's components have
    /// started by the time a test looks them up.
    /// </summary>
    private ViewManager Open()
    {
        _host.Runtime.Scenes.LoadScene("3D");
        _host.Step(10);
        return ViewManager.Instance!;
    }

    private static Vector2 CentreOf(Component ui)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)ui.Transform).GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [Fact]
    public void EveryView_ShowsItsCamera_ItsParts_AndItsPanel_AndOnlyTheOverviewAndTheModelKeepTheirLabelsRight()
    {
        var vm = Open();
        var brain = EngineObject.FindFirstObjectByType<CameraBrain>()!;
        var ui = EngineObject.FindFirstObjectByType<ViewerCanvasHost>()!;
        var labels = SceneObject.Find("Labels")!;
        var highlights = SceneObject.Find("Highlights")!;
        var covers = Assets.Load<Material>("materials/viewer-covers")!;
        // Leaves out the first entry of the order and visits Main last, so the overview is checked
        // after the feature views have changed the labels and covers and must have restored them.
        foreach (var view in ViewNames.FeatureOrder.Skip(1).Append(ViewStatus.Main))
        {
            vm.ChangeViewTo(view.ToString());
            // Waits for the right camera and for the end of the blend; during a blend the position
            // checked below would still be on its way.
            Assert.True(_host.RunUntil(() => ReferenceEquals(brain.LiveCamera, vm.GetCurrentCamera) && !brain.IsBlending, 900), $"{view} did not settle");
            _host.Step(120);
            Assert.Equal(view, ui.ShownFeature);
            Assert.True(ui.FeatureTitle!.Value.Length > 10, $"{view} has a title");
            Assert.Equal(view == ViewStatus.Main, labels.ActiveSelf);
            for (int i = 0; i < highlights.Transform.ChildCount; i++)
            {
                var group = highlights.Transform.GetChild(i).SceneObject;
                // In Efficiency only the group of that name may be on; in KorvelaDrumDuo every
                // group must be off, even one with a matching name.
                Assert.Equal(group.Name == view.ToString() && view != ViewStatus.KorvelaDrumDuo, group.ActiveSelf);
            }
            // The drum view counts as neither case, so its cover opacity is left unchecked.
            bool feature = view is not (ViewStatus.Main or ViewStatus.KorvelaDrumDuo);
            if (view == ViewStatus.Main) Assert.Equal(0.6f, covers.Color.A, 2);
            else if (feature) Assert.Equal(0.15f, covers.Color.A, 2);            // the housings clear in the feature views
            // the camera stays out of the machine and above the floor
            var p = brain.Transform.Position;
            // Read as centre and size, the box spans x from -5 to 3.4, y from 0 to 5.1 and z from
            // -1.6 to 1.6.
            Assert.True(p.Y > 0.3f && !new Bounds(new Vector3(-0.8f, 2.55f, 0), new Vector3(8.4f, 5.1f, 3.2f)).Contains(p), $"{view}: camera at {p}");
        }
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ThePartsList_LightsAPartUpOnHover_AndAClickFramesIt()
    {
        var vm = Open();
        var list = EngineObject.FindObjectsByType<ScrollView>().First(v => v.SceneObject.Name == "Parts List");
        var focus = EngineObject.FindFirstObjectByType<PartsFocus>()!;
        var glow = EngineObject.FindFirstObjectByType<PartHighlighter>()!;
        Assert.Equal(6, focus.LinkedRows);
        var drum = SceneObject.Find("KorvelaDrumDuo")!.Transform.Find("Drum 2")!.SceneObject;
        // Child indexes start at zero, so the row labelled 03 is child 2.
        var row = list.Content!.GetChild(2);                         // "03  Drum 2"
        var at = CentreOf(row);
        _host.PointerMove(at.X, at.Y); _host.Step(2);
        Assert.True(glow.IsShown(drum));
        _host.PointerMove(640, 400); _host.Step(2);
        Assert.False(glow.IsShown(drum));

        _host.Click(at.X, at.Y);
        Assert.Same(drum, focus.Pinned);
        // Moves the pointer off the row again, so that the glow checked next can come only from
        // the pinned part and not from hovering.
        _host.PointerMove(640, 400);
        _host.RunFor(1.5f);
        Assert.True(glow.IsShown(drum));                              // a clicked part stays lit
        var cam = (FreeLookCamera)vm.GetCurrentCamera!;
        TouchManager.PartBounds(drum, out var b);
        // Compares the camera's target with the middle of the drum's bounds and allows half a unit
        // for easing that has not quite ended.
        Assert.True(Vector3.Distance(cam.Target, b.Center) < 0.5f, $"framed {cam.Target}, drum at {b.Center}");
        // A view change must release the pin as well as the glow, or the part would stay lit in
        // the new view.
        vm.ChangeViewTo("Efficiency");
        _host.Step(2);
        Assert.Null(focus.Pinned);
        Assert.False(glow.IsShown(drum));
    }
}
