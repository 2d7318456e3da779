/*
 * Checks that EngineObject.Instantiate carries a UI subtree over completely, both in component
 * settings and in layout. The first test fills a prototype with several widgets, copies it, and
 * looks the copied children up by name to compare their values. The second copies a stretched
 * object from a small parent to the full-screen root, where its rectangle has to be worked out
 * afresh from the anchors.
 */
using System.Numerics;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Engine.Tests.UiToolkit;

/// <summary>A UI subtree used as a template: its copy looks and behaves like the original.</summary>
public class UiCopyTests
{
    [Fact]
    public void A_copied_widget_tree_keeps_sprites_texts_ranges_layout_and_group_settings()
    {
        using var ui = new UiFixture();
        var proto = UiFactory.CreateObject("Proto", ui.Root);
        proto.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var v = proto.AddComponent<VerticalLayoutGroup>();
        // Four different sides and a separate spacing make a mix-up between the fields visible in
        // the comparison.
        v.Padding = new RectOffset(3, 4, 5, 6); v.Spacing = 7;
        var sprite = Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var img = UiFactory.CreatePanel("Image", proto.Transform, Color.White);
        img.Sprite = sprite; img.PreserveAspect = true;
        var text = UiFactory.CreateText("Text", proto.Transform, "<b>Hello</b> hall", 31f, TextAnchor.MiddleCenter);
        var slider = UiFactory.CreateSlider("Slider", proto.Transform, 2, 9, 5, Color.Black, Color.White, Color.White);
        slider.WholeNumbers = true;
        var raw = UiFactory.CreateObject("Raw", proto.Transform).AddComponent<RawImage>();
        raw.UvRect = new Rect(0, 0, 0.5f, 1);
        var button = UiFactory.CreateButton("Button", proto.Transform, "Go", Color.White);
        button.Interactable = false;

        var copy = EngineObject.Instantiate(proto, ui.Root);
        // One frame runs before the checks, so they also cover what the copied components do to
        // themselves in their first update.
        ui.Host.Step();

        Assert.Equal(0.4f, copy.GetComponent<CanvasGroup>()!.Alpha);
        var cv = copy.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal((3, 4, 5, 6, 7f), (cv.Padding.Left, cv.Padding.Right, cv.Padding.Top, cv.Padding.Bottom, cv.Spacing));
        // Padding is an object whose fields can be changed in place. If it were shared, editing
        // the copy's padding would move the prototype's children too.
        Assert.NotSame(v.Padding, cv.Padding);
        var ci = copy.Transform.Find("Image")!.SceneObject.GetComponent<Image>()!;
        // The sprite, in contrast, is an asset outside the copied tree, so the copy must refer to
        // the same one.
        Assert.Same(sprite, ci.Sprite);
        Assert.True(ci.PreserveAspect);
        var ct = copy.Transform.Find("Text")!.SceneObject.GetComponent<RichText>()!;
        Assert.Equal(("<b>Hello</b> hall", 31f, TextAnchor.MiddleCenter), (ct.Value, ct.FontSize, ct.Alignment));
        Assert.True(ct.PreferredWidth > 0); // its plain text was rebuilt, so it measures and draws
        var cs = copy.Transform.Find("Slider")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal((2f, 9f, 5f, true), (cs.MinValue, cs.MaxValue, cs.Value, cs.WholeNumbers));
        Assert.Equal(new Rect(0, 0, 0.5f, 1), copy.Transform.Find("Raw")!.SceneObject.GetComponent<RawImage>()!.UvRect);
        Assert.False(copy.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_copy_under_a_parent_of_another_size_lays_out_from_its_anchors_and_keeps_later_moves()
    {
        using var ui = new UiFixture();
        var small = UiFactory.CreateObject("Small", ui.Root);
        UiFactory.Rect(small).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var proto = UiFactory.CreateObject("Proto", small.Transform);
        // Fill without insets ties the prototype to its parent's size: 100 x 100 here, 1280 x 720
        // once copied under the root.
        UiFactory.Rect(proto).Fill();
        var top = UiFactory.CreateObject("Top Bar", proto.Transform);
        UiFactory.Rect(top).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 40));

        var copy = EngineObject.Instantiate(proto, ui.Root); // fills the 1280 x 720 screen
        var bar = (RectTransform)copy.Transform.Find("Top Bar")!;
        Span<Vector3> c = stackalloc Vector3[4];
        bar.GetWorldCorners(c);
        // The bar hangs from the top edge at a height of 40, so it runs from y = 720 - 40 = 680 to
        // 720 over the full width. A rectangle carried over from the small parent would be 100
        // wide.
        Assert.Equal((0f, 680f, 1280f, 720f), (c[0].X, c[0].Y, c[2].X, c[2].Y));

        bar.LocalPosition += new Vector3(0, -100, 0); // a move by position is kept through the next layout
        // Changing the size makes the rectangle be worked out again. The anchored position started
        // at zero and must still hold the -100 from the move.
        bar.SizeDelta = new Vector2(0, 50);
        Assert.Equal(new Vector2(0, -100), bar.AnchoredPosition);
    }
}
