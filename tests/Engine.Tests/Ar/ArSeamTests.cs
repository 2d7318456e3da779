/*
 * Covers the points where other parts of the engine plug into AR. One test follows a plane from
 * detection through growth and checks that its visualizer is called, and that the static
 * VisualizerFactory is asked for planes whose object brings none. The other needs no rig and
 * checks that the lens maths agrees in both directions between screen and world.
 */
using Xunit;
using System.Numerics;
using Showroom.Engine.Ar;

namespace Showroom.Engine.Tests.Ar;

/// <summary>The hooks the renderer and physics attach to: plane visualizers, plane meshes, the lens.</summary>
public sealed class ArSeamTests
{
    /// <summary>
    /// Builds the mesh inside the callback, which shows that the boundary is usable by the time
    /// visualizers are called. Calls gains one entry per callback, so its length tells how often
    /// the plane was announced.
    /// </summary>
    private sealed class MeshProbe : Behaviour, IPlaneVisualizer
    {
        public readonly List<int> Calls = new();
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();
        public void OnPlaneChanged(ArPlane plane)
        {
            Assert.True(ArPlaneMesh.Build(plane.Boundary, Positions, Uvs, Triangles));
            Calls.Add(plane.Boundary.Count);
        }
    }

    [Fact]
    public void Plane_visualizers_are_called_on_detection_and_growth_and_the_factory_fills_in_for_bare_planes()
    {
        using var rig = new ArRig();
        var template = new SceneObject("template", null, false);
        template.AddComponent<MeshProbe>();
        rig.Planes.PlanePrefab = template;
        var factoryCalls = new List<ArPlane>();
        // Returning null supplies no visualizer; the delegate just records which planes asked for
        // one. It is static, so the finally block clears it even when an assertion fails, or later
        // tests would call into this list.
        ArPlaneManager.VisualizerFactory = p => { factoryCalls.Add(p); return null; };
        try
        {
            rig.LookAtFloor();
            Assert.True(rig.Host.RunUntil(() => rig.PlaneOn("Floor") is not null, 400));
            var floor = rig.PlaneOn("Floor")!;
            var probe = floor.GetComponent<MeshProbe>()!;
            int boundaryEvents = 0;
            // Attached after the plane was detected, so it counts growth and not the first
            // boundary.
            floor.BoundaryChanged += e => { Assert.Same(floor, e.Plane); boundaryEvents++; };
            Assert.Single(probe.Calls);
            Assert.Empty(factoryCalls); // the template brought its own visualizer
            // The mesh has one vertex more than the boundary and one triangle per boundary point:
            // a boundary of 4 points gives 5 vertices and 12 indices. All of them lie at Y = 0 in
            // the plane's own space.
            Assert.Equal(floor.Boundary.Count + 1, probe.Positions.Count);
            Assert.Equal(floor.Boundary.Count * 3, probe.Triangles.Count);
            Assert.All(probe.Positions, p => Assert.Equal(0f, p.Y));

            // Moves the view to another part of the floor so that new area is seen and the
            // boundary grows.
            rig.Ar.SetDevicePose(new Vector3(-1.5f, 1.4f, -0.3f), 200f, 55f);
            rig.Host.RunFor(2f);
            Assert.True(probe.Calls.Count > 1);
            Assert.True(boundaryEvents > 0);

            // The change applies to planes detected from now on, so a second surface, the table
            // top, has to come into view.
            rig.Planes.PlanePrefab = null; // bare plane objects go through the factory
            rig.Ar.SetDevicePose(new Vector3(0.6f, 1.45f, 0.2f), 0f, 55f);
            Assert.True(rig.Host.RunUntil(() => rig.PlaneOn("Table top") is not null, 400));
            Assert.Contains(rig.PlaneOn("Table top")!, factoryCalls);
        }
        finally { ArPlaneManager.VisualizerFactory = null; }
    }

    [Fact]
    public void The_lens_uses_bottom_left_pixels_and_looks_along_plus_z()
    {
        var lens = new DeviceCameraProjection();
        var cam = new Pose(new Vector3(1, 2, 3), Quaternion.Identity);
        float w = lens.ScreenWidth, h = lens.ScreenHeight;
        var centre = lens.ScreenPointToRay(cam, new Vector2(w / 2, h / 2));
        Assert.True(Vector3.Distance(Vector3.UnitZ, centre.Direction) < 1e-5f);
        // The point is right of, above and 2 m in front of the camera. The Z of the result is that
        // depth along the view axis, not a pixel value.
        var s = lens.WorldToScreenPoint(cam, cam.Position + new Vector3(0.5f, 0.3f, 2f));
        Assert.True(s.X > w / 2 && s.Y > h / 2 && s.Z == 2f); // right and up of the view centre
        // Converting back uses just the pixel position, so the depth is lost and the direction is
        // what can be compared.
        var back = lens.ScreenPointToRay(cam, new Vector2(s.X, s.Y));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0.5f, 0.3f, 2f)), back.Direction) < 1e-4f);
        // The top edge of the screen is half the vertical field of view above the axis.
        var top = lens.ScreenPointToRay(cam, new Vector2(w / 2, h));
        Assert.Equal(lens.VerticalFieldOfView / 2, MathF.Atan2(top.Direction.Y, top.Direction.Z) * 180f / MathF.PI, 3);
        // A yawed camera (+90) looks along +X; positive pitch looks down.
        var yawed = new ArCameraPath().Add(0, Vector3.Zero, 90f, 30f).Evaluate(0f, out _);
        var dir = lens.ScreenPointToRay(yawed, new Vector2(w / 2, h / 2)).Direction;
        // With yaw 90 and pitch 30 the direction is about (0.87, -0.5, 0), from cos 30 and -sin
        // 30, which the limits leave a little room around.
        Assert.True(dir.X > 0.8f && dir.Y < -0.45f && MathF.Abs(dir.Z) < 1e-4f, dir.ToString());
    }
}
