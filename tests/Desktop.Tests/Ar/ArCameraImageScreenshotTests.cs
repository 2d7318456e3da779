using System.Numerics;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>The AR scene in a real window: the room as the camera image and a tracked plane tinted over it.</summary>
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
    public void The_room_is_the_camera_image_and_the_plane_tint_is_drawn_over_it()
    {
        const int width = ArWindowRig.Width;
        using var rig = new ArWindowRig("AR test");
        var host = rig.Host;
        var window = rig.Window;
        var logs = rig.Logs;
        var ar = host.Runtime.GetSystem<ArSystem>()!;
        ar.Configure(new ArSimulationOptions());
        host.LoadScene("AR");
        host.Step(1);
        ar.PlayPath(ArCameraPath.Parse("tour.path.json", FloorThenTable)!);

        // the table top becomes a plane; then the device steps back to see the table, the floor and the wall
        var planes = EngineObject.FindFirstObjectByType<ArPlaneManager>()!;
        Assert.True(host.RunUntil(() =>
        {
            foreach (var p in planes.Trackables) if (p.Surface?.Name == "Table top") return true;
            return false;
        }, 900), "the table top was not detected");
        host.RunFor(5f);
        var cam = Camera.Main!;

        string dir = RenderHarness.OutDir;
        string withPlanes = Path.Combine(dir, "ar-camera-image.png");
        Assert.True(window.SaveScreenshot(withPlanes));
        var shot = ArWindowRig.Decode(withPlanes);

        // a tinted spot: a point of the floor plane in the lower part of the image, in front of the table
        // and right of the side panel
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
        var bare = ArWindowRig.Decode(withoutPlanes).Average(spot.Value.X, spot.Value.Y, 4);

        // the room is drawn: many colours over the image, little of it the device camera's clear colour
        var (distinct, clearShare) = Variety(shot);
        Assert.True(distinct > 500, $"only {distinct} colours: the room is not drawn");
        Assert.True(clearShare < 0.2, $"{clearShare:P0} of the image is the clear colour");
        // the plane's tint (light blue) lifts the blue of the wood under it
        Assert.True(tinted.b - bare.b > 12, $"no plane tint at {spot}: {tinted} with, {bare} without");
        Assert.Empty(logs.Messages(LogLevel.Error));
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
