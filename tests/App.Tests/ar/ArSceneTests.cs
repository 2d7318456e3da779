using System.Numerics;
using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>The shipped AR scene file, driven by a scripted device path: camera image, planes, guidance. (Placement: ModelHolderTests, ArInputTests.)</summary>
public sealed class ArSceneTests : ArStageTest
{
    // Looks down at the floor south of the table, then turns to the table top.
    private const string TourJson = """
        { "format": 1, "keys": [
            { "t": 0, "position": [0, 1.4, -0.3], "yaw": 180, "pitch": 60 },
            { "t": 4, "position": [0, 1.4, -0.3], "yaw": 180, "pitch": 60 },
            { "t": 6, "position": [0.6, 1.45, 0.2], "yaw": 0, "pitch": 55 } ] }
        """;

    private void LoadArWithTour()
    {
        _host.LoadScene("AR");
        _host.Step(1);
        _ar.PlayPath(ArCameraPath.Parse("tour.path.json", TourJson)!);
    }

    [Fact]
    public void The_camera_image_is_the_room_from_the_device_and_the_ar_lens_is_the_ar_camera()
    {
        LoadArWithTour();
        _host.Step(2);
        var view = EngineObject.FindFirstObjectByType<ArRoomView>()!;
        var main = Camera.Main!;
        Assert.NotNull(main.GetComponent<ArCameraManager>());
        Assert.Equal(CameraClearFlags.Depth, main.ClearFlags);
        var device = view.DeviceCamera!;
        Assert.True(device.Depth < main.Depth);
        Assert.Equal(1 << 8, device.CullingMask.Value);
        Assert.Equal(0, main.CullingMask.Value & (1 << 8));

        // one textured or plain quad per room surface, on the room layer, drawn by the device camera only
        Assert.Equal(_ar.Room.Surfaces.Count, view.SurfaceRenderers.Count);
        Assert.All(view.SurfaceRenderers, r => Assert.Equal(8, r.SceneObject.Layer));
        var brick = view.SurfaceRenderers[IndexOfTexture("room/brick")].SharedMaterial!;
        Assert.NotNull(brick.MainTexture);
        Assert.True(brick.MainTexture!.Width > 1); // the brick wall shows its features

        // the lens of raycasts and visibility is the AR camera's, and the device camera uses it too
        var lens = Assert.IsType<CameraProjection>(_ar.Projection);
        Assert.Same(main, lens.Camera);
        main.FieldOfView = 50f;
        _host.Step(1);
        Assert.Equal(50f, device.FieldOfView);

        // the device camera sits where the device is, also while tracking lags behind
        _host.RunFor(5f);
        Assert.True(Vector3.Distance(device.Transform.Position, _ar.DevicePose.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(device.Transform.Rotation, _ar.DevicePose.Rotation) > 0.9999f);

        // darkness: the image darkens and the banner says why tracking stopped
        var overlay = EngineObject.FindFirstObjectByType<ArGuidanceOverlay>()!;
        _ar.StopPath();
        _ar.LightDimmed = true;
        _host.RunFor(1.5f);
        Assert.Equal(ArSystem.DimFactor * _ar.Room.LightLevel, brick.Color.R, 3);
        Assert.Equal(ArGuidanceTexts.English(ArGuidanceText.Light), overlay.BannerShown);
        Assert.True(overlay.BannerAlpha > 0.99f);
        _ar.LightDimmed = false;
        _host.RunFor(3f);
        Assert.Equal(_ar.Room.LightLevel, brick.Color.R, 3);
        Assert.Equal(0f, overlay.BannerAlpha);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    private int IndexOfTexture(string texture)
    {
        var s = _ar.Room.Surfaces;
        for (int i = 0; i < s.Count; i++) if (s[i].Material.Texture == texture) return i;
        throw new Xunit.Sdk.XunitException($"no surface with {texture}");
    }

    [Fact]
    public void Detected_planes_draw_and_collide_on_the_plane_layer_and_follow_their_growth()
    {
        LoadArWithTour();
        var plane = WaitForPlane("Floor");
        Assert.Equal(15, plane.SceneObject.Layer);
        var filter = plane.GetComponent<MeshFilter>()!;
        var collider = plane.GetComponent<MeshCollider>()!;
        var renderer = plane.GetComponent<MeshRenderer>()!;
        Assert.Equal("trackedplane", renderer.SharedMaterial!.Shader.Name);
        Assert.Equal(plane.Boundary.Count + 1, filter.SharedMesh!.VertexCount);
        Assert.Equal(plane.Boundary.Count, collider.TriangleCount);

        // a physics ray from the AR camera through the plane's centre on screen hits the plane's collider
        var cam = Camera.Main!;
        Ray RayAtPlaneCentre() => cam.ScreenPointToRay(cam.WorldToScreenPoint(plane.Center));
        Assert.True(Physics.Raycast(RayAtPlaneCentre(), out var hit, 10f, 1 << 15));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(plane.Center.Y, hit.Point.Y, 2);
        // the plane layer alone: the room is not in the physics world
        Assert.False(Physics.Raycast(new Ray(new Vector3(2.5f, 1f, -2f), Vector3.UnitY), 10f));

        // growth: mesh and collider follow the boundary
        var sizeBefore = filter.SharedMesh.Bounds.Size;
        int rebuilds = plane.GetComponent<ArPlaneVisualizer>()!.Rebuilds;
        var seen = plane.Size;
        _ar.SetDevicePose(new Vector3(-1.2f, 1.4f, -0.6f), 200f, 55f);
        Assert.True(_host.RunUntil(() => plane.Size.X * plane.Size.Y > seen.X * seen.Y * 1.3f, 400));
        _host.Step(1);
        Assert.True(plane.GetComponent<ArPlaneVisualizer>()!.Rebuilds > rebuilds);
        var mesh = filter.SharedMesh!;
        Assert.Equal(plane.Boundary.Count + 1, mesh.VertexCount);
        Assert.True(mesh.Bounds.Size.X * mesh.Bounds.Size.Z > sizeBefore.X * sizeBefore.Z);
        Assert.Equal(plane.Boundary.Count, collider.TriangleCount);
        // a point of the new part is hit too
        var far = plane.PlaneToWorld(plane.Boundary[0] * 0.9f);
        Assert.True(Physics.Raycast(new Ray(far + Vector3.UnitY, -Vector3.UnitY), out var hit2, 2f, 1 << 15));
        Assert.Same(collider, hit2.Collider);

        // the point cloud is drawn as dots while tracking
        Assert.True(EngineObject.FindFirstObjectByType<ArPointCloudVisualizer>()!.VisibleDots > 0);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_ar_device_stays_idle_in_the_3D_viewer_once_the_availability_check_is_done()
    {
        _host.LoadScene("3D");
        _host.RunFor(1.5f);
        Assert.False(CheckArAvailability.shouldCheck);
        Assert.Equal(ArSessionState.Ready, ArSession.State); // the check's own session is gone again
        Assert.Null(EngineObject.FindFirstObjectByType<ArSession>());
        Assert.Null(EngineObject.FindFirstObjectByType<ArRoomView>());
        Assert.IsType<DeviceCameraProjection>(_ar.Projection);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }
}
