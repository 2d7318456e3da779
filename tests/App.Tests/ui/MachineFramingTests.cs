using System.Numerics;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ui;

/// <summary>
/// The viewer's camera frames the machine in the part of the window its panels leave free: on windows where
/// a column or a sheet takes much of the screen, the machine is neither cut off by the window's edges nor
/// hidden under a panel.
/// </summary>
public sealed class MachineFramingTests : ShippedSceneTest
{
    [Theory]
    [InlineData(600, 960)]    // tall: the machine panel used to take half the width and the machine was cut off
    [InlineData(700, 550)]    // small: the panel used to cover part of the machine
    [InlineData(480, 320)]    // the smallest window
    [InlineData(1280, 720)]   // the default window, with its side columns
    public void TheOverview_ShowsTheWholeMachine_ClearOfThePanels(int width, int height)
    {
        UseScreen(width, height, 96);
        _host.Runtime.Scenes.LoadScene("3D");
        _host.Step(2);
        var brain = EngineObject.FindFirstObjectByType<CameraBrain>()!;
        Assert.True(_host.RunUntil(() => !brain.IsBlending, 600), "the camera did not settle");
        _host.RunFor(1f);

        var box = Project(SceneObject.Find("KorvelaDrumDuo")!, Camera.Main!);
        // The corners of the parts' boxes reach beyond the machine's outline: its core (a tenth in from each
        // side) is what must be inside the window and clear of the panels.
        var machine = new Rect(box.X + box.Width * 0.1f, box.Y + box.Height * 0.1f, box.Width * 0.8f, box.Height * 0.8f);
        var free = ViewFraming.FreeArea;
        // Inside the window, centred in the free area, and at least a third of it, so it is neither lost nor cut.
        Assert.True(machine.X >= -2 && machine.XMax <= width + 2 && machine.Y >= -2 && machine.YMax <= height + 2,
            $"{width}x{height}: the machine {machine} leaves the window");
        var centre = machine.Center - free.Center;
        Assert.True(MathF.Abs(centre.X) < free.Width * 0.15f && MathF.Abs(centre.Y) < free.Height * 0.2f,
            $"{width}x{height}: the machine {machine} is off the centre of the free area {free}");
        Assert.True(machine.Width > free.Width / 3 || machine.Height > free.Height / 3, $"{width}x{height}: the machine {machine} is tiny in {free}");

        // The name tags show where there is room for them, and not over a strip of free screen.
        bool tags = free.Height >= MachineLabel.MinFreeUnits * CanvasScaler.DeviceScaleFactor;
        Assert.Equal(height >= 500, tags);
        Assert.All(EngineObject.FindObjectsByType<MachineLabel>(), l => Assert.Equal(tags, l.Canvas!.Enabled));

        // No opaque panel lies over more than a sliver of it.
        var ui = UiSystem.Instance!;
        ui.EnsureUpToDate();
        foreach (var item in ui.DrawList.Items)
        {
            if (item.Kind != UiDrawKind.Quad || item.Color.A < 0.5f || item.Source is not Graphic g) continue;
            if (g.Canvas is not { RenderMode: RenderMode.ScreenSpaceOverlay }) continue;
            var min = Vector2.Min(Vector2.Min(item.P0, item.P1), Vector2.Min(item.P2, item.P3));
            var max = Vector2.Max(Vector2.Max(item.P0, item.P1), Vector2.Max(item.P2, item.P3));
            if (item.HasClip) { min = Vector2.Max(min, item.Clip.Min); max = Vector2.Min(max, item.Clip.Max); }
            float w = MathF.Min(max.X, machine.XMax) - MathF.Max(min.X, machine.X), h = MathF.Min(max.Y, machine.YMax) - MathF.Max(min.Y, machine.Y);
            if (w <= 0 || h <= 0) continue;
            Assert.True(w * h < 0.12f * machine.Width * machine.Height,
                $"{width}x{height}: '{g.SceneObject.Path}' ({min}..{max}) covers {w * h / (machine.Width * machine.Height):P0} of the machine {machine}");
        }
    }

    /// <summary>The screen rectangle (pixels from the bottom left) of the corners of the renderers' bounds under <paramref name="root"/>.</summary>
    private static Rect Project(SceneObject root, Camera camera)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(corner);
                var p = new Vector2(s.X, s.Y);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
        }
        Assert.True(min.X < max.X, "the machine has no renderers");
        return Rect.MinMax(min, max);
    }
}
