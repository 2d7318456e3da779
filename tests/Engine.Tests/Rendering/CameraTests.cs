/*
 * Checks the camera's conversions between world, screen and viewport space, the choice of the main
 * camera, and the order in which cameras draw. The conversion tests compare results with each
 * other or with positions worked out by hand. The selection test changes one camera state at a
 * time and asks Camera.Main again after each change. The last test builds a frame and reads the
 * list of views from it.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

public class CameraTests
{
    // position, euler (degrees), orthographic, viewport rect
    public static TheoryData<Vector3, Vector3, bool, Rect> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false, new Rect(0, 0, 1, 1) },
        { new Vector3(3, 2, -5), new Vector3(20, -35, 0), false, new Rect(0, 0, 1, 1) },
        { new Vector3(-1, 8, 2), new Vector3(89, 10, 0), false, new Rect(0.5f, 0, 0.5f, 1) },
        { new Vector3(0, 1, -3), new Vector3(0, 180, 15), false, new Rect(0.1f, 0.2f, 0.6f, 0.5f) },
        { new Vector3(2, 3, -4), new Vector3(30, 45, 0), true, new Rect(0, 0, 1, 1) },
        { new Vector3(0, 0, -10), new Vector3(0, 0, 0), true, new Rect(0, 0.5f, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreen_AndBack_AndRays_RoundTrip(Vector3 pos, Vector3 euler, bool ortho, Rect rect)
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(pos, pos + Vector3.UnitZ, ortho);
        // Replaces the orientation that MainCamera set up, so the pose under test is the one from
        // the table.
        cam.Transform.EulerAngles = euler;
        cam.Rect = rect;
        cam.FieldOfView = 50;
        // A fixed seed gives the same 20 points in each run, so a failure can be repeated.
        var rng = new Random(3);
        for (int i = 0; i < 20; i++)
        {
            // points in front of the camera, spread over the view
            var local = new Vector3((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 3 - 1.5f, 1 + (float)rng.NextDouble() * 20);
            var world = cam.Transform.TransformPoint(local);
            var s = cam.WorldToScreenPoint(world);
            Assert.Equal(local.Z, s.Z, 3);                          // z is the view depth
            var back = cam.ScreenToWorldPoint(s);
            // The tolerance grows with depth because rounding errors do: 0.002 at depth 1, about
            // 0.021 at depth 20.
            Assert.True(Vector3.Distance(world, back) < 1e-3f * (1 + local.Z), $"screen round trip {world} -> {s} -> {back}");

            var ray = cam.ScreenPointToRay(new Vector3(s.X, s.Y, 0));
            var toPoint = world - ray.Origin;
            // With a unit direction this is the distance along the ray to the point nearest to the
            // target, so what remains between that point and the target is the ray's miss.
            float along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(along > 0, "the point lies ahead on the ray");
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 2e-3f * (1 + local.Z), $"ray misses {world}");

            var vp = cam.WorldToViewportPoint(world);
            var viaViewport = cam.ViewportToScreenPoint(vp);
            // Screen units are pixels while viewport units run from 0 to 1 across the view, so the
            // second check has the tighter tolerance. Both compare z as well, so depth must
            // survive the conversion.
            Assert.True(Vector3.Distance(viaViewport, s) < 1e-2f);
            Assert.True(Vector3.Distance(cam.ScreenToViewportPoint(s), vp) < 1e-4f);
        }
    }

    [Fact]
    public void ScreenAxes_RightIsPlusX_YCountsFromTheBottom()
    {
        using var host = new HeadlessHost();
        // The camera takes its pixel size from these input values; they are set, and a step run,
        // before it is created.
        host.Input.ScreenWidth = 800; host.Input.ScreenHeight = 600;
        host.Step();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400, centre.X, 2); Assert.Equal(300, centre.Y, 2); Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 400);  // +X on the right
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 300);  // +Y up, counted from the bottom
        Assert.Equal(800, cam.PixelWidth); Assert.Equal(600, cam.PixelHeight);

        // looking back along -Z, +X is on the left
        var back = MainCamera(new Vector3(0, 0, 10), Vector3.Zero);
        // This camera sits at z = 10 and faces the origin, so its right-hand side is -X.
        Assert.True(back.WorldToScreenPoint(new Vector3(1, 0, 0)).X < 400);
        // the centre ray of a perspective camera starts at the near plane and looks forward
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(Vector3.Distance(ray.Origin, new Vector3(0, 0, -10 + cam.NearClipPlane)) < 1e-4f);
        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void Main_IsTheFirstEnabledTaggedCamera_ResolvedAtEachCall()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        // Being the sole camera is not enough: without the tag it is not picked.
        var untagged = new SceneObject("side").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        var a = MainCamera(Vector3.Zero, Vector3.UnitZ);
        var b = MainCamera(Vector3.One, Vector3.UnitZ);
        // Both are enabled and tagged, and the one created first wins.
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        // Deactivating the object rules a camera out just as disabling the component does.
        b.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Main goes back to a, so the earlier answer was not kept.
        a.Enabled = true;
        Assert.Same(a, Camera.Main);
        // The camera b still exists, but its object is inactive, so it is not counted.
        Assert.Equal(2, Camera.AllCameras.Length); // a and the untagged one
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void CamerasDrawByDepth_WithTheirViewportAndClear()
    {
        using var host = new HeadlessHost();
        // The camera with the higher depth is created first, so creation order would give the
        // opposite result to the one expected below.
        var front = MainCamera(Vector3.Zero, Vector3.UnitZ); front.Depth = 5; front.ClearFlags = CameraClearFlags.Depth;
        var back = new SceneObject("bg").AddComponent<Camera>(); back.Depth = -1; back.Rect = new Rect(0, 0, 0.5f, 1);
        var list = Frame(host);
        Assert.Equal(2, list.Views.Count);
        Assert.Same(back, list.Views[0].Camera);
        Assert.Same(front, list.Views[1].Camera);
        Assert.Equal(CameraClearFlags.Depth, list.Views[1].ClearFlags);
        // Half the width is 640, so the frame is 1280 by 720 here.
        Assert.Equal(new Rect(0, 0, 640, 720), list.Views[0].PixelRect);
    }
}
