using System.Numerics;
using Showroom.App;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>The AR scene in a real window: the room as the camera image, a tracked plane tinted over it, the placed machine.</summary>
[Collection("window")]
public class ArCameraImageScreenshotTests
{
    private const string FloorThenTable = """
        { "format": 1, "keys": [
            { "t": 0, "position": [0, 1.4, -0.3], "yaw": 180, "pitch": 60 },
            { "t": 3, "position": [0, 1.4, -0.3], "yaw": 180, "pitch": 60 },
            { "t": 5, "position": [0.6, 1.45, 0.2], "yaw": 0, "pitch": 55 },
            { "t": 9, "position": [0.6, 1.45, 0.2], "yaw": 0, "pitch": 55 },
            { "t": 11, "position": [0.05, 1.35, -0.35], "yaw": 20, "pitch": 38 } ] }
        """;

    [Fact]
    public void The_room_is_the_camera_image_and_the_plane_tint_and_machine_are_drawn_over_it()
    {
        Assert.Null(VirtualScreen.Ensure());
        const int width = 1280, height = 720;
        string assets = RenderHarness.AssetsRoot;
        AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        var window = new DesktopWindow(new WindowOptions { Width = width, Height = height, VSync = false, Title = "AR test" });
        using var host = new HeadlessHost(assets, o => { o.Headless = false; o.ExtraSystems.Add(window); });
        host.Input.ScreenWidth = width; host.Input.ScreenHeight = height; host.Input.Dpi = 96;
        using var logs = Log.Capture();
        window.Open();
        var renderer = SceneRenderer.Attach(window, Path.Combine(assets, "shaders"), RenderQuality.High);
        var ui = UiPass.Register(window, assets);
        try
        {
            var ar = host.Runtime.GetSystem<ArSystem>()!;
            ar.Configure(new ArSimulationOptions());
            host.LoadScene("AR");
            host.Step(1);
            ar.PlayPath(ArCameraPath.Parse("tour.path.json", FloorThenTable)!);

            // the table top becomes a plane; tap its middle to place the machine there
            var planes = EngineObject.FindFirstObjectByType<ArPlaneManager>()!;
            ArPlane? table = null;
            Assert.True(host.RunUntil(() =>
            {
                foreach (var p in planes.Trackables) if (p.Surface?.Name == "Table top") { table = p; return true; }
                return false;
            }, 900), "the table top was not detected");
            host.RunFor(1.5f);
            var cam = Camera.Main!;
            var at = cam.WorldToScreenPoint(table!.Center);
            host.Click(at.X, at.Y);
            host.Step(1);
            var tap = EngineObject.FindFirstObjectByType<ArTapToPlace>()!;
            Assert.True(tap.SpawnedObject, "the tap placed nothing");
            host.RunFor(3.5f); // step back to see the table, the floor and the wall

            string dir = RenderHarness.OutDir;
            string withPlanes = Path.Combine(dir, "ar-camera-image.png");
            Assert.True(window.SaveScreenshot(withPlanes));
            var shot = Decode(withPlanes);

            // a tinted spot: a point of the floor plane in the lower part of the image, in front of the table
            // (the machine stands on the table) and right of the side panel
            ArPlane? floor = null;
            foreach (var p in planes.Trackables) if (p.Surface?.Name == "Floor") floor = p;
            Assert.True(floor, "the floor was not detected");
            var spot = FindPlaneSpot(cam, floor!, width);
            Assert.True(spot.HasValue, "no part of the floor plane is on screen");
            var tinted = shot.Average(spot!.Value.X, spot.Value.Y, 4);

            // the same frame with the planes hidden
            foreach (var p in planes.Trackables) p.GetComponent<MeshRenderer>()!.Enabled = false;
            var pointsShown = EngineObject.FindFirstObjectByType<ArPointCloudVisualizer>()!;
            pointsShown.Enabled = false;
            host.Step(1); // nothing moves: the path holds its last key
            string withoutPlanes = Path.Combine(dir, "ar-camera-image-no-planes.png");
            Assert.True(window.SaveScreenshot(withoutPlanes));
            var bare = Decode(withoutPlanes).Average(spot.Value.X, spot.Value.Y, 4);

            // the room is drawn: many colours over the image, little of it the device camera's clear colour
            var (distinct, clearShare) = Variety(shot);
            Assert.True(distinct > 500, $"only {distinct} colours: the room is not drawn");
            Assert.True(clearShare < 0.2, $"{clearShare:P0} of the image is the clear colour");
            // the plane's tint (light blue) lifts the blue of the wood under it
            Assert.True(tinted.b - bare.b > 12, $"no plane tint at {spot}: {tinted} with, {bare} without");
            Assert.Empty(logs.Messages(LogLevel.Error));
        }
        finally
        {
            ui.Dispose();
            renderer.Dispose();
            window.Dispose();
            AppStatics.ResetForTests();
        }
    }

    private static Vector2? FindPlaneSpot(Camera cam, ArPlane plane, int width)
    {
        var b = plane.Boundary;
        for (int i = 0; i < b.Count; i++)
            for (float f = 0.2f; f < 1f; f += 0.2f)
            {
                var sp = cam.WorldToScreenPoint(plane.PlaneToWorld(b[i] * f));
                if (sp.Z > 0 && sp.X > 420 && sp.X < width - 20 && sp.Y > 20 && sp.Y < 200) return new Vector2(sp.X, sp.Y);
            }
        return null;
    }

    private static Shot Decode(string path)
    {
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return new Shot { Width = img.Width, Height = img.Height, Rgba = img.RgbaTopDown, Path = path };
    }

    private static (int distinct, double clearShare) Variety(Shot s)
    {
        var colours = new HashSet<int>();
        int clear = 0, n = 0;
        for (int i = 0; i < s.Rgba.Length; i += 4 * 7)
        {
            int r = s.Rgba[i], g = s.Rgba[i + 1], b = s.Rgba[i + 2];
            colours.Add(r << 16 | g << 8 | b);
            if (r < 10 && g < 10 && b < 10) clear++;
            n++;
        }
        return (colours.Count, (double)clear / n);
    }
}
