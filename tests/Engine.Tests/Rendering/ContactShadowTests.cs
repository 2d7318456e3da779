/*
 * Checks the soft shadow drawn beneath an object made of several parts. The scene is a small
 * machine whose child meshes determine the footprint and ground height; each Frame call then
 * yields the shadow as one transparent item, whose world matrix gives its place, size and turn.
 * Moving the machine or disabling the component shows in the next frame.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

public class ContactShadowTests
{
    [Fact]
    public void LiesUnderTheFootprint_FollowsTheObject_AndCastsNothing()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 8, -12), Vector3.Zero);
        var machine = new SceneObject("machine");
        machine.Transform.Position = new Vector3(1, 0, 2);
        var mat = new Material(Shader.Find("standard")!);
        // a deck on two legs: 4 m by 2 m, standing on the ground
        var deck = MeshObject("deck", Mesh.Box(new Vector3(4, 0.2f, 2)), mat, new Vector3(1, 1.1f, 2));
        // The leg's bottom is at 0.5 - 0.5 = 0, which sets the ground height. In plan it lies
        // within the deck, so the footprint stays 4 by 2.
        var leg = MeshObject("leg", Mesh.Box(new Vector3(0.2f, 1f, 0.2f)), mat, new Vector3(-0.8f, 0.5f, 2));
        // The mesh positions above are world positions, and passing true keeps them when the
        // parent is set.
        deck.Transform.SetParent(machine.Transform, true);
        leg.Transform.SetParent(machine.Transform, true);
        var shadow = machine.AddComponent<ContactShadow>();
        new SceneObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var view = Frame(host).ViewOf(cam)!;
        Assert.Equal(new Vector2(4, 2), shadow.FootprintSize);
        Assert.Equal(0f, shadow.Ground, 4);
        var item = Assert.Single(view.Transparent);
        Assert.Equal("contactshadow", item.Material.Shader.Name);
        var centre = Vector3.Transform(Vector3.Zero, item.World);
        Assert.True(Vector3.Distance(new Vector3(1, shadow.Lift, 2), centre) < 1e-3f, $"shadow at {centre}");
        // The matrix's X axis is as long as the quad is wide: the footprint plus the spread on
        // both sides.
        Assert.Equal(4 + 2 * shadow.Spread, Vector3.TransformNormal(Vector3.UnitX, item.World).Length(), 3);
        Assert.DoesNotContain(Frame(host).StaticShadowCasters, d => ReferenceEquals(d.Material, item.Material));

        // moved and turned with its object; hidden with the component
        machine.Transform.Position += new Vector3(3, 0, 0);
        machine.Transform.EulerAngles = new Vector3(0, 90, 0);
        item = Assert.Single(Frame(host).ViewOf(cam)!.Transparent);
        Assert.True(Vector3.Distance(new Vector3(4, shadow.Lift, 2), Vector3.Transform(Vector3.Zero, item.World)) < 1e-3f);
        Assert.True(MathF.Abs(Vector3.TransformNormal(Vector3.UnitX, item.World).Z) > 4f, "the long side turns with the machine");
        // The component alone is switched off, so the machine's own meshes stay while the shadow
        // goes.
        shadow.Enabled = false;
        Assert.Empty(Frame(host).ViewOf(cam)!.Transparent);
    }
}
