/*
 * Fires rays into a small scene through RenderSystem.Raycast and checks which renderer is hit and
 * how far away. Glass stands in front of a solid box on the z axis, and a turned, scaled box
 * stands aside at x 6. The scene is changed between casts, so the order of the steps matters.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

public class PickingTests
{
    [Fact]
    public void Raycast_FindsTheNearestDrawnTriangle_WithMaskDistanceAndSeeThroughRules()
    {
        using var host = new HeadlessHost();
        var far = MeshObject("Far", Mesh.Box(new Vector3(2, 2, 2)), Unlit(Color.White), new Vector3(0, 0, 10));
        var glass = MeshObject("Glass", Mesh.Box(new Vector3(2, 2, 0.1f)), Transparent(new Color(1, 1, 1, 0.3f)), new Vector3(0, 0, 5));
        var rotated = MeshObject("Turned", Mesh.Box(new Vector3(1, 1, 1)), Unlit(Color.White), new Vector3(6, 0, 10));
        rotated.Transform.Rotation = QuaternionUtil.Euler(0, 45, 0);
        rotated.Transform.LocalScale = new Vector3(2, 2, 2);
        var sys = host.Runtime.GetSystem<RenderSystem>()!;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(sys.Raycast(ray, 100, LayerMask.Everything, false, out var hit));
        Assert.Same(glass, hit.Renderer);
        // The pane is 0.1 thick and centred at z 5, so its front face lies at 4.95.
        Assert.Equal(4.95f, hit.Distance, 3);
        Assert.True(sys.Raycast(ray, 100, LayerMask.Everything, true, out hit));       // see-through lets the ray pass
        Assert.Same(far, hit.Renderer);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);
        // The front face of the far box is at z 9, past the limit of 8, and the glass is skipped.
        Assert.False(sys.Raycast(ray, 8, LayerMask.Everything, true, out _));          // beyond the reach
        far.SceneObject.Layer = 3;
        // The mask holds every bit except layer 3. With the glass skipped as well, nothing is left
        // on this ray, as the turned box stands off to the side.
        Assert.False(sys.Raycast(ray, 100, ~(1 << 3), true, out _));                   // layer masked out
        // a scaled, turned box: the corner faces the ray at 6 - 1.414 along x... hit its front corner edge
        Assert.True(sys.Raycast(new Ray(new Vector3(6, 0, 0), Vector3.UnitZ), 100, LayerMask.Everything, true, out hit));
        Assert.Same(rotated, hit.Renderer);
        // Scaled to 2 and turned by 45 degrees, the box points an edge at the ray. Half the
        // diagonal of a 2 by 2 square is the root of 2, so the hit is at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        glass.Enabled = false; far.SceneObject.Layer = 0;
        Assert.True(sys.Raycast(ray, 100, LayerMask.Everything, false, out hit));
        Assert.Same(far, hit.Renderer);                                                // disabled renderers are not hit
    }
}
