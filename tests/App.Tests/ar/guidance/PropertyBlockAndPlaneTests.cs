/*
 * Checks engine-side parts on small hand-made objects: drivers that write one shader property
 * through a renderer's property block, the tint that shows or hides a plane, markers placed at
 * physics contacts, and a reset popup that can stay visible. Each test registers a scene "S",
 * loads it and then reads results back from the renderer, the marker lists or the log. The
 * rendering tests share two helpers, one building a quad with its own material and one fetching
 * the renderer's current block. The contact and popup tests build their objects inside the scene
 * callback and let the host step before asserting.
 */
using System.Numerics;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar.guidance;

/// <summary>Property-block drivers, the plane tint, the contact markers and the popup panels, on small objects of their own.</summary>
public sealed class PropertyBlockAndPlaneTests : AppSceneTest
{
    private static readonly int BaseColor = Shader.PropertyToId("_BaseColor"), Tint = Shader.PropertyToId(ArPlaneController.TexTintColor);

    /// <summary>
    /// Creates a new material on each call, so what setUp writes reaches only this renderer. setUp
    /// runs before the material is assigned, so a component added afterwards already finds the
    /// colours in place.
    /// </summary>
    private MeshRenderer Renderer(string shader, Action<Material>? setUp = null)
    {
        var obj = new SceneObject("Renderer");
        obj.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane(1f, 1f, 1);
        var r = obj.AddComponent<MeshRenderer>();
        var m = new Material(Shader.Find(shader)!);
        setUp?.Invoke(m);
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Fills a new block from the renderer at each call, so every assertion sees the state at that
    /// moment. A caller that edits the block hands it back with SetPropertyBlock, as the tiling
    /// step does.
    /// </summary>
    private static PropertyBlock BlockOf(Renderer r) { var b = new PropertyBlock(); r.GetPropertyBlock(b); return b; }

    [Fact]
    public void Drivers_write_through_the_block_keep_each_others_values_and_wait_for_a_renderer()
    {
        RegisterScene("S", _ => { });
        Host.LoadScene("S");
        var r = Renderer("standard", m => m.Color = new Color(0.2f, 0.4f, 0.6f, 1f));

        // without a renderer nothing happens; assigning one rebuilds at once (the alpha driver seeds the material's colour)
        var alpha = new MaterialPropertyBlockSetAlpha("_BaseColor", null);
        // This 0.5 has no renderer to go to and is not kept for later: once the renderer is
        // assigned the block holds the material's alpha of 1, and only the second call brings it
        // to 0.5.
        alpha.SetAlpha(0.5f);
        Assert.False(r.HasPropertyBlock);
        alpha.Renderer = r;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), BlockOf(r).GetColor(BaseColor));
        alpha.SetAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), BlockOf(r).GetColor(BaseColor));

        // a second driver on the same renderer: tiling keeps the offset the block holds, and the colour stays
        var st = Material.StId(Shader.PropertyToId("_BaseMap"));
        // X and Y hold the tiling, Z and W the offset. Starting from (1, 1, 0.25, 0.5), a tiling
        // of 2 must give (2, 2, 0.25, 0.5); a driver that wrote a fresh vector would lose the
        // offset.
        var b = BlockOf(r); b.SetVector(st, new Vector4(1, 1, 0.25f, 0.5f)); r.SetPropertyBlock(b);
        var tiling = new MaterialPropertyBlockSetTiling("_BaseMap", r);
        tiling.SetTiling(2.0f);
        Assert.Equal(new Vector4(2, 2, 0.25f, 0.5f), BlockOf(r).GetVector(st));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), BlockOf(r).GetColor(BaseColor));
        var colour = new MaterialPropertyBlockSetColor("_BaseColor", r);
        colour.SetColor(Color.White);
        Assert.Equal(Color.White, colour.GetColor);
        Assert.Equal(new Vector4(2, 2, 0.25f, 0.5f), BlockOf(r).GetVector(st));

        // an alpha driver on a property the material lacks: the error at every rebuild, and the alpha is still written
        var missing = new MaterialPropertyBlockSetAlpha("_NoSuchColour", r);
        // Assigning the same renderer again still counts as a rebuild. With the one made by the
        // constructor that gives the two errors expected below.
        missing.Renderer = r;
        var id = Shader.PropertyToId("_NoSuchColour");
        Assert.Equal(2, Logs.Messages(LogLevel.Error).Count(m => m == $"Material doe not have the Property Hash {id}"));
        missing.SetAlpha(0.3f);
        Assert.Equal(0.3f, BlockOf(r).GetColor(id).A);
    }

    [Fact]
    public void A_plane_keeps_its_material_tint_until_it_is_hidden_and_a_room_plane_uses_the_room_colour()
    {
        RegisterScene("S", _ => { });
        Host.LoadScene("S");
        var materialTint = new Color(0.55f, 0.85f, 1f, 0.26f);
        Material? shared = null;
        // Each call overwrites the captured shared material, so the check on it has to come before
        // the room plane is built.
        ArPlaneController Plane(bool room)
        {
            var r = Renderer("trackedplane", m => m.SetColor(Tint, materialTint));
            shared = r.SharedMaterial;
            return AddConfigured<ArPlaneController>(r.SceneObject, ("roomPlaneActive", room));
        }
        var plane = Plane(false);
        var renderer = plane.GetComponent<MeshRenderer>()!;
        Assert.True(plane.PlaneShown);
        Assert.Equal(materialTint, plane.savedPlaneColor);
        Assert.False(renderer.HasPropertyBlock); // until the first Show the material's own tint is drawn
        plane.Show(false);
        // Hiding writes white with zero alpha, not the plane's own tint made transparent, so
        // showing the plane again depends on the colour saved from the material.
        Assert.Equal(new Color(1, 1, 1, 0), BlockOf(renderer).GetColor(Tint));
        Assert.False(plane.PlaneShown);
        plane.Show(true);
        Assert.Equal(materialTint, BlockOf(renderer).GetColor(Tint));
        Assert.Equal(materialTint, shared!.GetColor(Tint)); // the shared material is never written

        // The material carries the same tint as before, so the white result comes from the
        // roomPlaneActive setting alone.
        var room = Plane(true);
        room.Show(true);
        Assert.Equal(Color.White, BlockOf(room.GetComponent<MeshRenderer>()!).GetColor(Tint));
    }

    [Fact]
    public void Contact_markers_sit_at_the_contacts_and_their_centre_and_go_with_a_destroyed_body()
    {
        ArPlaneOnCollision marks = null!;
        RegisterScene("S", _ =>
        {
            var plane = new SceneObject("Plane");
            // The box is 0.02 thick and centred on the origin, which puts its top at y = 0.01, the
            // height expected of the contact markers.
            plane.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.02f, 4f);
            var marker = new SceneObject("Marker", new Vector3(0f, -10f, 0f));
            marks = AddConfigured<ArPlaneOnCollision>(plane, ("collisionObject", marker));
        });
        Host.LoadScene("S");
        SceneObject Drop(Vector3 at)
        {
            var box = new SceneObject("Box", at);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            box.AddComponent<Rigidbody>();
            return box;
        }
        // The box is 0.4 high and starts with its centre at 0.5, so its underside falls from 0.3
        // to 0.01. The run that follows gives it time to land and settle.
        var first = Drop(new Vector3(0f, 0.5f, 0f));
        Host.RunFor(1.5f);
        var list = marks.collideWith[first];
        // The active markers come first in the list, contacts before the centre. With four
        // contacts, five are active, n is 4, entries 0 to 3 are the contacts and entry 4 is the
        // centre.
        int n = list.Count(t => t.SceneObject.ActiveSelf) - 1; // the centre marker is active too
        Assert.InRange(n, 1, 8);
        var centre = list[n].Position;
        // Compared to one decimal place, so a height that rounds to 0.0 as 0.01 does is accepted.
        for (int i = 0; i < n; i++) Assert.Equal(0.01f, list[i].Position.Y, 1); // on the plane's top
        Assert.True(Vector3.Distance(new Vector3(centre.X, 0, centre.Z), new Vector3(first.Transform.Position.X, 0, first.Transform.Position.Z)) < 0.05f);
        Assert.All(list, t => Assert.Same(marks.Transform, t.Parent)); // markers belong to the plane

        // a destroyed body's markers go when the next body arrives
        EngineObject.Destroy(first);
        Host.Step();
        // Lands at (1, 1), still on the plane, which reaches 2 units each way. Its contact is what
        // triggers the clean-up of the first box's entry.
        var second = Drop(new Vector3(1f, 0.5f, 1f));
        Host.RunFor(1.5f);
        Assert.Single(marks.collideWith);
        Assert.True(marks.collideWith.ContainsKey(second));
        // The list was fetched before the clean-up, so it still refers to the old markers; a
        // destroyed engine object converts to false.
        Assert.All(list, t => Assert.False(t));
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Popup_panels_switch_canvas_and_raycaster_and_a_staying_reset_popup_ignores_presses_while_hidden()
    {
        // A default struct has no canvas or raycaster set, and Show must answer that with a
        // warning instead of throwing.
        UiPanelStruct unset = default;
        unset.Show();
        Assert.Single(Logs.Messages(LogLevel.Warning), m => m == "Struct -UiPanelStruct- is not initialized");

        UiModelResetPopup popup = null!;
        RegisterScene("S", _ =>
        {
            var spawner = new SceneObject("Spawner").AddComponent<SpawnModelTapToPlace>();
            var root = Showroom.Engine.Ui.UiFactory.CreateCanvas("Reset", new Vector2(1280, 720)).SceneObject;
            root.AddComponent<Showroom.Engine.Ui.Button>();
            popup = AddConfigured<UiModelResetPopup>(root, ("stayVisible", true), ("spawnModelTapToPlace", spawner));
        });
        Host.LoadScene("S");
        Host.Step();
        int resets = 0;
        Action count = () => resets++;
        // The subscription sits on the type, not on an object of this scene, so it is taken off
        // again at the end to keep the counter out of other tests.
        VisualModelHolder.resetAllModules += count;
        var canvas = popup.GetComponent<Showroom.Engine.Ui.Canvas>()!;
        Assert.True(canvas.Enabled); // staying visible, though hidden at start
        popup.button!.Press();
        Assert.Equal(0, resets); // hidden: a press does nothing
        // The first placement is what turns the popup to shown. As the canvas stays enabled
        // throughout, Visible and the reset count tell the two states apart, not the canvas.
        VisualModelHolder.RaiseFirstModuleSpawned();
        popup.button.Press();
        Assert.Equal(1, resets); // shown: it resets all, which hides it again
        Assert.False(UiModelResetPopup.Visible);
        Assert.True(canvas.Enabled);
        // The reset before this hid the popup again, so the count stays at 1 until another first
        // placement is raised.
        popup.button.Press();
        Assert.Equal(1, resets);
        VisualModelHolder.resetAllModules -= count;
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }
}
