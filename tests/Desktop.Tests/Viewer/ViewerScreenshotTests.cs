using System.Numerics;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;
using static ViewManager;

namespace Showroom.Desktop.Tests.Viewer;

/// <summary>The shipped viewer in a real window: every view reached by its button, each one's picture checked.</summary>
[Collection("window")]
public class ViewerScreenshotTests
{
    /// <summary>How much warmer than blue the picture is around a bottom-left point (the highlight colour is a signal orange).</summary>
    private static float Warmth(Shot s, Vector2 p) { var c = s.Average(p.X, p.Y, 4); return c.r - c.b; }

    private static Vector2 ScreenOf(Vector3 world) { var s = Camera.Main!.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    [Fact]
    public void EveryViewIsReachedByItsButton_AndShowsItsPartsStandingOut()
    {
        using var w = new ViewerWindow();
        w.Host.RunFor(1.5f);
        var vm = ViewManager.Instance!;
        var ui = EngineObject.FindFirstObjectByType<ViewerCanvasHost>()!;
        var brain = EngineObject.FindFirstObjectByType<CameraBrain>()!;
        var exchange = EngineObject.FindFirstObjectByType<MaterialManagerChange>()!;
        var main = w.Shoot("viewer-main");
        Assert.Equal(ViewStatus.Main, vm.currentView);

        // The labels of the overview are readable: their text stands at least 14 px tall on the screen.
        foreach (var label in EngineObject.FindObjectsByType<MachineLabel>())
        {
            var lo = ScreenOf(label.Text!.Transform.TransformPoint(new Vector3(0, -14, 0)));
            var hi = ScreenOf(label.Text.Transform.TransformPoint(new Vector3(0, 14, 0)));
            Assert.True(hi.Y - lo.Y >= 14f, $"label '{label.text}' is {hi.Y - lo.Y:F1} px tall");
        }

        Shot previous = main;
        foreach (var view in ViewNames.FeatureOrder.Skip(1).Append(ViewStatus.Main))
        {
            w.Click(ui.ButtonOf(view)!);
            // settled: the view's own camera is shown (after the fly-in, where there is one) and no blend runs
            Assert.True(w.Host.RunUntil(() => vm.currentView == view && ReferenceEquals(brain.LiveCamera, vm.GetCurrentCamera) && !brain.IsBlending, 60 * 8),
                $"{view}: the camera did not settle (view {vm.currentView}, live {brain.LiveCamera?.SceneObject.Name}, current {vm.GetCurrentCamera?.SceneObject.Name}, blending {brain.IsBlending}, at {brain.Transform.Position})");
            w.Host.RunFor(1.2f); // the materials finish their fade
            var shot = w.Shoot("viewer-" + view.ToString().ToLowerInvariant());
            Assert.Equal(ViewNames.FeatureOf(view), ui.ShownFeature);
            Assert.Equal(new Color(0.16f, 0.52f, 0.86f, 1f), ((Image)ui.ButtonOf(view)!.TargetGraphic!).Color);
            Assert.NotEqual(Hash(previous), Hash(shot));

            // The parts the view is about glow in the signal colour, where the overview shows none of it.
            var entry = exchange.targetViewsAndObjects.FirstOrDefault(e => e.state == view);
            if (entry is not null)
            {
                int warm = 0, total = 0;
                foreach (var mr in entry.targetMRsAndMaterial[0].mrs)
                {
                    var b = mr!.Bounds;
                    var p = ScreenOf(b.Center);
                    if (p.X < 390 || p.X > 1050 || p.Y < 40 || p.Y > 640) continue; // behind the panels
                    total++;
                    // the centre, or up the part: a drum's centre is its fill-level window, which keeps its look
                    var up = ScreenOf(b.Center + new Vector3(0, b.Extents.Y * 0.7f, 0));
                    if (Warmth(shot, p) > 60f || (up.Y > 40 && up.Y < 640 && Warmth(shot, up) > 60f)) warm++;
                }
                Assert.True(total > 0 && warm * 2 >= total, $"{view}: {warm} of {total} featured parts stand out");
            }
            previous = shot;
        }

        // The details of a feature: its overlay state opens the sheet over the view, Close goes back.
        w.Click(ui.ButtonOf(ViewStatus.Efficiency)!);
        w.Host.RunFor(2f);
        w.Click(ui.DetailsButton!);
        w.Host.RunFor(0.5f);
        Assert.Equal(ViewStatus.OverlayEfficiency, vm.currentView);
        Assert.True(ui.DetailsOverlay!.ActiveSelf);
        var sheet = w.Shoot("viewer-details");
        var centre = sheet.Average(640, 400, 6);
        Assert.True(centre.r < 60 && centre.b < 70, "the details sheet covers the middle of the screen");
        w.Host.PressKey(KeyCode.Escape);
        Assert.Equal(ViewStatus.Efficiency, vm.currentView);
    }

    private static int Hash(Shot s)
    {
        int h = 17;
        for (int i = 0; i < s.Rgba.Length; i += 997) h = h * 31 + s.Rgba[i];
        return h;
    }
}
