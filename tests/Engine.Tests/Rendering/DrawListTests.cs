/*
 * Checks what a frame decides to draw, by reading the draw list as data. Frame(host) builds the
 * list, and ViewOf picks one camera's view with its opaque items, transparent items and batches;
 * shadow batches, lines and the key light belong to the list itself. A test sets up the scene,
 * takes a frame and, where it changes something, takes another, since a view already fetched
 * describes the earlier state. Item counts and draw calls differ, because several items can share
 * one instanced batch.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Culling_ByEnabledFlag_Activity_LayerMask_AndView()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // Clears bit 5 and leaves the others set, so the object on layer 5 further down is hidden
        // from this camera.
        cam.CullingMask = ~(1 << 5);
        var mat = Unlit(Color.White);
        var cube = Mesh.Box(Vector3.One);
        var shown = MeshObject("shown", cube, mat, Vector3.Zero);
        var disabled = MeshObject("disabled", cube, mat, new Vector3(1, 0, 0)); disabled.Enabled = false;
        var inactive = MeshObject("inactive", cube, mat, new Vector3(-1, 0, 0)); inactive.SceneObject.SetActive(false);
        var masked = MeshObject("masked", cube, mat, new Vector3(0, 1, 0)); masked.SceneObject.Layer = 5;
        // The camera is at z = -10 looking towards +Z, so z = -20 is at its back.
        var behind = MeshObject("behind", cube, mat, new Vector3(0, 0, -20));
        // A renderer without a material adds no item, rather than one with a fallback material.
        var noMaterial = MeshObject("noMaterial", cube, mat, new Vector3(0, -1, 0)); noMaterial.SharedMaterial = null;

        var view = Frame(host).ViewOf(cam)!;
        Assert.Single(view.Opaque);
        Assert.Same(shown, view.Opaque[0].Renderer);
        // Depth is measured to the box's centre, 10 units away, and not to its front face at 9.5.
        Assert.Equal(10f, view.Opaque[0].Depth, 3);

        disabled.Enabled = true;
        inactive.SceneObject.SetActive(true);
        view = Frame(host).ViewOf(cam)!;
        // The two switched back on join the first; the masked one, the one behind and the one
        // without a material stay out.
        Assert.Equal(3, view.Opaque.Count);
        EngineObject.DestroyImmediate(shown.SceneObject);
        Assert.Equal(2, Frame(host).ViewOf(cam)!.Opaque.Count);
    }

    [Fact]
    public void Material_slots_beyond_the_sub_meshes_draw_the_last_sub_mesh_once_more_each()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var glow = new Material(Shader.Find("highlight")!);
        var r = MeshObject("outlined", Mesh.Box(Vector3.One), Unlit(Color.White), Vector3.Zero);
        // The box has one sub-mesh but now two slots. Slot 1 has no sub-mesh of its own, so it
        // draws sub-mesh 0 again with the glow material, which lands in the transparent list.
        r.SharedMaterials = new Material?[] { r.SharedMaterial, glow };
        var view = Frame(host).ViewOf(cam)!;
        Assert.Same(r, Assert.Single(view.Opaque).Renderer);
        var pass = Assert.Single(view.Transparent);
        Assert.Same(r, pass.Renderer);
        Assert.Same(glow, pass.Material);
        Assert.Equal(0, pass.SubMesh);
    }

    [Fact]
    public void Transparent_IsSortedBackToFront_AfterOpaque()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var quad = Mesh.Quad(1, 1);
        // From the camera at z = -10 the depths are 8 for near, 13 for far and 10 for middle. They
        // are created out of depth order, so creation order cannot pass for sorting.
        var near = MeshObject("near", quad, Transparent(new Color(1, 0, 0, 0.5f)), new Vector3(0, 0, -2));
        var far = MeshObject("far", quad, Transparent(new Color(0, 0, 1, 0.5f)), new Vector3(0, 0, 3));
        var middle = MeshObject("middle", quad, Transparent(new Color(0, 1, 0, 0.5f)), new Vector3(0.2f, 0, 0));
        MeshObject("wall", Mesh.Box(new Vector3(10, 10, 0.1f)), Unlit(Color.White), new Vector3(0, 0, 6));

        var view = Frame(host).ViewOf(cam)!;
        Assert.Single(view.Opaque);
        Assert.Equal(new Renderer?[] { far, middle, near }, view.Transparent.ConvertAll(d => d.Renderer));

        // moving the camera behind the quads reverses the order
        cam.Transform.Position = new Vector3(0, 0, 10);
        // Needed after the move: the camera would otherwise keep facing +Z, away from the quads.
        cam.Transform.LookAt(Vector3.Zero);
        view = Frame(host).ViewOf(cam)!;
        Assert.Equal(new Renderer?[] { near, middle, far }, view.Transparent.ConvertAll(d => d.Renderer));
    }

    [Fact]
    public void PropertyBlockTint_OnOneOfTwoRenderers_SharingAMaterial()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var mat = Unlit(Color.White);
        var plain = MeshObject("plain", Mesh.Box(Vector3.One), mat, new Vector3(-1, 0, 0));
        // Takes the very mesh of the first renderer, since the shared batch expected below needs
        // the same mesh as well as the same material.
        var tinted = MeshObject("tinted", plain.GetComponent<MeshFilter>()!.SharedMesh!, mat, new Vector3(1, 0, 0));
        var block = new PropertyBlock();
        block.SetColor("_BaseColor", Color.Green);
        tinted.SetPropertyBlock(block);

        var view = Frame(host).ViewOf(cam)!;
        Assert.Equal(2, view.Opaque.Count);
        var p = view.Opaque.Find(d => d.Renderer == plain);
        var t = view.Opaque.Find(d => d.Renderer == tinted);
        Assert.Same(mat, p.Material);
        Assert.Same(mat, t.Material);        // still the shared material: no copy was made
        Assert.Null(p.Block);
        Assert.Equal(Color.Green, t.Block!.GetColor("_BaseColor"));
        // Two items but one call: items are counted per renderer, calls per batch.
        Assert.Equal(1, view.DrawCalls);     // a colour-only block still batches (the colour goes per instance)

        block.SetFloat("_Smoothness", 0.9f); // any other override draws on its own
        // The block is handed over again after the change, so the result does not depend on
        // whether the renderer kept the block itself or a copy.
        tinted.SetPropertyBlock(block);
        Assert.Equal(2, Frame(host).ViewOf(cam)!.DrawCalls);
    }

    [Fact]
    public void AThousandChunks_AreAFewInstancedBatches()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 20, -30), Vector3.Zero);
        var mat = new Material(Shader.Find("standard")!);
        var kinds = new[] { Mesh.Box(new Vector3(0.2f)), Mesh.Sphere(0.1f, 8, 6), Mesh.Cylinder(0.1f, 0.2f, 8), Mesh.Capsule(0.08f, 0.25f, 8, 3) };
        // Cycling through the four meshes gives 250 chunks of each. They fill a grid of 40 by 25,
        // with x from -10 to 9.5 and z from -6 to 6, and the count below requires them all to be
        // in view.
        for (int i = 0; i < 1000; i++)
            MeshObject("chunk", kinds[i % 4], mat, new Vector3(i % 40 * 0.5f - 10, 0, i / 40 * 0.5f - 6));
        var light = new SceneObject("sun").AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(50, 0, 0);

        var list = Frame(host);
        var view = list.ViewOf(cam)!;
        Assert.Equal(1000, view.Opaque.Count);
        // One batch per mesh, because the material is shared by all the chunks.
        Assert.Equal(4, view.OpaqueBatches.Count);
        // The sum shows that batching neither dropped a chunk nor listed one twice.
        int sum = 0; foreach (var b in view.OpaqueBatches) sum += b.Count;
        Assert.Equal(1000, sum);
        Assert.Equal(4, list.StaticShadowBatches.Count);
        Assert.Equal(8, list.DrawCalls); // 4 in the view, 4 in the shadow pass (drawn in this first frame)
        Assert.True(list.KeyLight.Present);
        Assert.True(Vector3.Distance(list.KeyLight.Direction, light.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void SeveralMaterials_DrawOneSubMeshEach_AndLinesAndGizmosAreListed()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var combined = new Mesh();
        // With merging off, the parts stay separate: the box becomes sub-mesh 0 and the sphere
        // sub-mesh 1, each taking the material in the slot of the same index.
        combined.CombineMeshes(new[] { new CombineInstance(Mesh.Box(Vector3.One), Vector3.Zero), new CombineInstance(Mesh.Sphere(0.5f), Vector3.UnitX * 2) }, mergeSubMeshes: false);
        var red = Unlit(Color.Red); var blue = Unlit(Color.Blue);
        var r = MeshObject("two", combined, red, Vector3.Zero);
        r.SharedMaterials = new[] { red, blue };

        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Positions = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        line.Width = 0.05f;
        Gizmos.DrawLine(Vector3.Zero, Vector3.UnitZ, Color.Yellow);

        var list = Frame(host);
        var view = list.ViewOf(cam)!;
        Assert.Equal(2, view.Opaque.Count);
        Assert.Contains(view.Opaque, d => d.SubMesh == 0 && d.Material == red);
        Assert.Contains(view.Opaque, d => d.SubMesh == 1 && d.Material == blue);
        Assert.Equal(3, list.Lines.Count);                  // two segments and one gizmo
        // The line renderer's segments would still be listed in this second frame, so the search
        // is limited to the gizmo's colour.
        Assert.Empty(Frame(host).Lines.FindAll(l => l.Color == Color.Yellow)); // gizmos last one frame
    }

    [Fact]
    public void RendererWorldBounds_FollowTheTransform()
    {
        using var host = new HeadlessHost();
        var r = MeshObject("r", Mesh.Box(new Vector3(1, 2, 1)), Unlit(Color.White), new Vector3(3, 0, 0));
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(3, 0, 0), r.Bounds.Center);
        // Scale stretches x from 1 to 2, so the 1 by 2 by 1 box measures 2 by 2 by 1.
        Assert.Equal(new Vector3(2, 2, 1), r.Bounds.Size);
        // Scale applies before rotation. The scaled box is square in X and Y, so a quarter turn
        // about Z leaves its size alone; turning first and scaling afterwards would give 4 by 1 by
        // 1.
        r.Transform.EulerAngles = new Vector3(0, 0, 90);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 1), r.Bounds.Size) < 1e-4f);
    }

    [Fact]
    public void SpriteRenderer_DrawsItsTextureRectWithThePivot()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var tex = new Texture2D(200, 100);
        // The rect is the right half of the texture. As tiling and offset that is 100/200 = 0.5
        // and 100/100 = 1, then 100/200 = 0.5 and 0, which is the vector checked below.
        var sprite = Sprite.Create(tex, new Rect(100, 0, 100, 100), new Vector2(0, 0));
        var sr = new SceneObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        var view = Frame(host).ViewOf(cam)!;
        var item = Assert.Single(view.Transparent);
        // The sprite's texture and rect travel in the item's property block, not in its material.
        Assert.Same(tex, item.Block!.GetTexture("_BaseMap"));
        Assert.Equal(new Vector4(0.5f, 1, 0.5f, 0), item.Block.GetVector("_BaseMap_ST"));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), sr.Bounds.Center); // 1 x 1 unit, pivot at the bottom left
    }
}
