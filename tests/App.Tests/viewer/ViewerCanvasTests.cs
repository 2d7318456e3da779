/*
 * Clicks through the viewer's on-screen controls and checks that the view, the text panel and the
 * details sheet follow. Load adds the canvas to the fixture's scene and ties the view callbacks to
 * it; the test then goes from button to view to panel with pointer clicks and an Escape press,
 * reading the outcome from Vm and _ui.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class ViewerCanvasTests : ViewerFixture
{
    private ViewerCanvasHost _ui = null!;

    private void Load()
    {
        // The configure callback runs while the view manager is still inactive, so the Main
        // listener is in place when the start view is entered. That is why the title reads
        // "Overview" right after loading.
        LoadViewer(configure: vm =>
        {
            var o = new SceneObject("Viewer UI"); o.SetActive(false);
            o.AddComponent<ChangeViewManagerStatus>();
            _ui = o.AddComponent<ViewerCanvasHost>();
            _ui.features = new List<FeatureText>
            {
                new() { view = ViewStatus.Main, title = "Overview", text = "The whole line.", details = "About the machine." },
                new() { view = ViewStatus.Efficiency, title = "Efficient", text = "Two drums, one drive.", details = "Up to 30 % less energy." },
            };
            o.SetActive(true);
            vm.MainView.AddListener(() => _ui.ShowFeature("Main"));
            vm.EfficiencyView.AddListener(() => _ui.ShowFeature("Efficiency"));
            // the overlay listeners of the shipped scene, in code
            vm.ViewChangedAction += v => { if (v == ViewStatus.OverlayEfficiency) _ui.ShowDetails(v.ToString()); else _ui.HideDetails(); };
        });
    }

    /// <summary>
    /// Averages two opposite corners to hit the middle of the element: corners at (100, 40) and
    /// (300, 80) give a click at (200, 60).
    /// </summary>
    private void Click(Component ui)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)ui.Transform).GetWorldCorners(c);
        Host.Click((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [Fact]
    public void TheViewButtons_ChangeTheView_LightTheCurrentOne_AndShowItsPanel()
    {
        Load();
        Assert.Equal("<b>Overview</b>", _ui.FeatureTitle!.Value);
        Assert.Equal("Maintenance-free", _ui.ButtonOf(ViewStatus.MaintenanceFree)!.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RichText>()!.Value);
        Click(_ui.ButtonOf(ViewStatus.Efficiency)!);
        Assert.Equal(ViewStatus.Efficiency, Vm.currentView);
        Assert.Equal("Two drums, one drive.", _ui.FeatureBody!.Value);
        // The colours are compared with each other and not with fixed values, so a new palette
        // does not break the test as long as the current button stands out.
        var lit = ((Image)_ui.ButtonOf(ViewStatus.Efficiency)!.TargetGraphic!).Color;
        var other = ((Image)_ui.ButtonOf(ViewStatus.Main)!.TargetGraphic!).Color;
        Assert.NotEqual(lit, other);

        Click(_ui.DetailsButton!);                                   // the overlay state of the view ...
        Assert.Equal(ViewStatus.OverlayEfficiency, Vm.currentView);
        Assert.True(_ui.DetailsOverlay!.ActiveSelf);                 // ... opens the details sheet
        Assert.Equal("Up to 30 % less energy.", _ui.DetailsBody!.Value);
        Host.PressKey(KeyCode.Escape);                               // Esc closes it: back to the view
        Assert.Equal(ViewStatus.Efficiency, Vm.currentView);
        Assert.False(_ui.DetailsOverlay.ActiveSelf);
        Assert.Equal("Efficiency Cam", string.Join("+", ActiveCameras()));
    }
}
