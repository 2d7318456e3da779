/*
 * Checks the rules that decide which material a renderer draws with and what a material answers
 * for its properties. The renderer tests follow one material through shared reads and writes, the
 * copy made on the first read of Material or Materials, and the return to sharing on assignment.
 * The other tests build materials straight from shaders found by name and need no host. They cover
 * property ids, shader defaults, the packed texture tiling vector and the render queue that
 * decides transparency.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Walks one material through sharing, splitting off and rejoining. The steps depend on each
    /// other, because each colour written is what a later assertion expects to find or not to find.
    /// </summary>
    [Fact]
    public void SharedMaterialWrite_ChangesEveryRenderer_OwnInstanceChangesOnlyItsRenderer()
    {
        using var host = new HeadlessHost();
        var shared = Unlit(Color.White);
        var a = MeshObject("a", Mesh.Box(Vector3.One), shared, Vector3.Zero);
        var b = MeshObject("b", Mesh.Box(Vector3.One), shared, Vector3.One);

        shared.Color = Color.Red;
        // These reads go through SharedMaterial because reading Material would already give the
        // renderer its own copy and end the sharing under test.
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);

        var own = a.Material!; // first read makes a copy
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);            // later reads return the same copy
        Assert.Same(own, a.SharedMaterial);      // and it is what the renderer now draws
        own.Color = Color.Green;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);

        shared.Color = Color.Blue;               // the copy no longer follows the shared material
        Assert.Equal(Color.Green, a.Material!.Color);

        a.SharedMaterial = shared;               // assigning shared again drops the copy
        // This check must come before the next read of Material, which swaps a new copy in, after
        // which SharedMaterial would return that copy.
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);      // and a new read makes a fresh copy of it
        Assert.Equal(Color.Blue, a.Material!.Color);
    }

    [Fact]
    public void SeveralMaterialSlots_EachGetsItsOwnCopy()
    {
        using var host = new HeadlessHost();
        var m1 = Unlit(Color.Red); var m2 = Unlit(Color.Blue);
        var r = MeshObject("r", Mesh.Box(Vector3.One), m1, Vector3.Zero);
        // Replaces the single slot set by MeshObject with two, so the copying can be checked slot
        // by slot.
        r.SharedMaterials = new[] { m1, m2 };
        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m1, own[0]); Assert.NotSame(m2, own[1]);
        Assert.Equal(Color.Blue, own[1]!.Color);
        // Reading the array a second time must not copy again, or edits made through the first
        // array would be lost to the renderer.
        Assert.Same(own[1], r.Materials[1]);
    }

    [Fact]
    public void PropertyIds_DefaultsAndUndeclaredProperties()
    {
        Assert.Equal(Shader.PropertyToId("_BaseColor"), Shader.PropertyToId("_BaseColor"));
        // Property names are case-sensitive, so a change of case gives a different id.
        Assert.NotEqual(Shader.PropertyToId("_BaseColor"), Shader.PropertyToId("_basecolor"));

        var m = new Material(Shader.Find("standard")!);
        Assert.True(m.HasProperty("_BaseColor"));
        Assert.True(m.HasProperty(Shader.PropertyToId("_BaseMap_ST")));
        Assert.False(m.HasProperty("_TexTintColor"));
        Assert.Equal(Color.White, m.Color);                    // shader default
        Assert.Equal(0.5f, m.GetFloat("_Smoothness"));
        Assert.Equal(default, m.GetColor("_NotDeclared"));      // undeclared reads zero
        Assert.True(new Material(Shader.Find("trackedplane")!).HasProperty("_TexTintColor"));

        m.SetColor(Shader.PropertyToId("_BaseColor"), Color.Red);  // by id and by name are the same slot
        Assert.Equal(Color.Red, m.GetColor("_BaseColor"));
        // The shader does not declare this name, yet setting it stores the value, and HasProperty
        // reports it from then on.
        m.SetVector("_SchlonzValues", new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_SchlonzValues"));
        Assert.True(m.HasProperty("_SchlonzValues"));

        // The copy constructor takes over values set on the source, not just the shader defaults,
        // and later writes to the copy leave the source alone.
        var copy = new Material(m);
        Assert.Equal(Color.Red, copy.Color);
        copy.Color = Color.Blue;
        Assert.Equal(Color.Red, m.Color);
    }

    [Fact]
    public void TextureTilingAndOffset_AreStoredAsNameST()
    {
        var m = new Material(Shader.Find("standard")!);
        Assert.Equal(new Vector2(1, 1), m.MainTextureScale);
        m.MainTextureScale = new Vector2(2, 3);
        m.MainTextureOffset = new Vector2(0.25f, 0.5f);
        // Scale sits in x and y and offset in z and w, so (2, 3) and (0.25, 0.5) pack into (2, 3,
        // 0.25, 0.5). The offset write below replaces just z and w, leaving (2, 3, 0.1, 0.2).
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), m.GetVector("_BaseMap_ST"));
        m.SetTextureOffset("_BaseMap", new Vector2(0.1f, 0.2f));
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_BaseMap")); // offset write keeps the scale
        Assert.Equal(new Vector2(0.1f, 0.2f), m.MainTextureOffset);
    }

    [Fact]
    public void RenderQueue_DecidesTransparency()
    {
        Assert.False(new Material(Shader.Find("standard")!).IsTransparent);
        Assert.True(new Material(Shader.Find("transparent")!).IsTransparent);
        var m = new Material(Shader.Find("unlit")!) { RenderQueue = RenderQueue.Transparent };
        Assert.True(m.IsTransparent);
        // A queue of -1 removes the material's own setting, so the getter falls back to the queue
        // of the unlit shader, Geometry.
        m.RenderQueue = -1;
        Assert.Equal(RenderQueue.Geometry, m.RenderQueue);
        Assert.Null(Shader.Find("no-such-shader"));
        // The short and the full name lead to the same shader instance.
        Assert.Same(Shader.Find("standard"), Shader.Find("Showroom/Standard"));
    }
}
