/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle, and how that
 * rectangle follows its parent, the canvas scale and a copy. The tests build parent and child
 * objects under the fixture's 1280 x 720 canvas root and compare world corners, which equal screen
 * pixels at scale 1. Several assertions follow a setter with no Step between them, so layout
 * values must be current as soon as they are read. A changed screen size is the exception, as it
 * is picked up by a Step.
 */
using System.Numerics;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Engine.Tests.UiToolkit;

public class RectTransformTests
{
    // Parent is 400 x 200 with its lower-left corner at screen (100, 50).
    [Theory]
    //          anchorMin   anchorMax   pivot      anchoredPos  sizeDelta    -> screen rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 125f, 100f, 50f)]   // centred fixed size
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 70f, 30f, 40f)]                 // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 20f, 445f, 225f, 50f, 20f)]                // top-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 400f, 200f)]               // stretch fills
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 110f, 55f, 380f, 190f)]           // stretch with inset
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 100f, 220f, 400f, 30f)]                // top strip, pivot top
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 10f, 0f, 0f, 0f, 210f, 50f, 200f, 200f)]            // partial stretch, pivot at its corner
    public void Anchors_pivot_and_size_give_the_rectangle(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float apx, float apy, float sdx, float sdy, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var parent = UiFactory.Rect(UiFactory.CreateObject("Parent", f.Root));
        // The terms cancel to (100, 50). With anchors and pivot at zero, that is the distance from
        // the screen's lower-left corner to the parent's.
        parent.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100 - 640, 50 - 360) + new Vector2(640, 360), new Vector2(400, 200));
        var child = UiFactory.Rect(UiFactory.CreateObject("Child", parent));
        // Size is the anchor span times the parent size plus sizeDelta, and the pivot is placed at
        // the anchor point plus anchoredPos. For the inset row the width is 400 - 20 = 380 around
        // a centre at x = 300, so the left edge is 110. For the partial stretch the left edge is
        // 100 + 0.25 * 400 + 10 = 210.
        child.Set(new(aminx, aminy), new(amaxx, amaxy), new(px, py), new(apx, apy), new(sdx, sdy));

        Span<Vector3> c = stackalloc Vector3[4];
        // Corner 0 is the lower left and corner 2 the upper right, so their difference gives width
        // and height.
        child.GetWorldCorners(c);
        Assert.Equal(x, c[0].X, 3); Assert.Equal(y, c[0].Y, 3);
        Assert.Equal(w, c[2].X - c[0].X, 3); Assert.Equal(h, c[2].Y - c[0].Y, 3);
        Assert.Equal(w, child.Rect.Width, 3); Assert.Equal(h, child.Rect.Height, 3);
    }

    [Fact]
    public void Offsets_and_sizes_round_trip_and_children_follow_a_resized_parent()
    {
        using var f = new UiFixture();
        var parent = UiFactory.Rect(UiFactory.CreateObject("Parent", f.Root));
        parent.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = UiFactory.Rect(UiFactory.CreateObject("Child", parent)).Fill(10, 10, 10, 10);
        Assert.Equal(new Vector2(10, 10), child.OffsetMin);
        // OffsetMax is measured from the upper-right anchor, so an inset towards the inside is
        // negative.
        Assert.Equal(new Vector2(-10, -10), child.OffsetMax);
        child.OffsetMax = new Vector2(-30, -10);
        Assert.Equal(200f - 10f - 30f, child.Rect.Width, 3);

        // The parent grows about its centre at x = 640 and now spans 440 to 840. The child's
        // insets of 10 and 30 put its edges at 450 and 810.
        parent.SizeDelta = new Vector2(400, 100);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(640 - 200 + 10, c[0].X, 3);      // left inset kept against the grown parent
        Assert.Equal(640 + 200 - 30, c[2].X, 3);

        // Setting the world position moves the anchored position with it.
        child.Position = child.Position + new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(10 + 5, 10), child.OffsetMin);
    }

    [Fact]
    public void Canvas_rectangle_reflects_a_new_scale_factor_at_once_and_follows_the_screen()
    {
        using var f = new UiFixture();
        var scaler = f.Canvas.SceneObject.AddComponent<CanvasScaler>();
        // No Step follows, yet the root must already measure 1280 / 2 by 720 / 2.
        scaler.ScaleFactor = 2f;
        Assert.Equal(640f, f.Root.Rect.Width, 3);
        Assert.Equal(360f, f.Root.Rect.Height, 3);

        scaler.ReferenceResolution = new Vector2(640, 360);
        // A match of 0 takes the width alone into account: 1280 / 640 = 2.
        scaler.MatchWidthOrHeight = 0;
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        Assert.Equal(2f, f.Canvas.ScaleFactor, 4);

        // Turning the screen to portrait gives 800 / 640 = 1.25. The root keeps its width of 640
        // and becomes 1280 / 1.25 = 1024 high.
        f.Host.Input.ScreenWidth = 800; f.Host.Input.ScreenHeight = 1280;
        f.Host.Step();
        Assert.Equal(800f / 640f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(640f, f.Root.Rect.Width, 2);
        Assert.Equal(1280f / (800f / 640f), f.Root.Rect.Height, 2);

        // A broken factor (a DPI of 0 gives infinity) is refused with a warning, the old one stays.
        using var cap = Log.Capture();
        // Constant pixel size goes back to the ScaleFactor of 2 set at the start, which gives the
        // refused value a known one to fall back to.
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        Assert.Equal(2f, f.Canvas.ScaleFactor, 4);
        scaler.ScaleFactor = float.PositiveInfinity;
        Assert.Equal(2f, f.Canvas.ScaleFactor, 4);
        Assert.Contains(cap.Entries, e => e.Message.Contains("ignores the scale factor"));
    }

    [Fact]
    public void Instantiate_copies_the_layout_values()
    {
        using var f = new UiFixture();
        var src = UiFactory.Rect(UiFactory.CreateObject("Src", f.Root));
        src.Set(new(0, 1), new(1, 1), new(0.5f, 1), new(3, -4), new(-10, 30));
        // Source and copy share a parent, so equal layout values must also give an equal world
        // position.
        var copy = (RectTransform)EngineObject.Instantiate(src.SceneObject, f.Root).Transform;
        Assert.Equal(src.AnchorMin, copy.AnchorMin);
        Assert.Equal(src.AnchorMax, copy.AnchorMax);
        Assert.Equal(src.Pivot, copy.Pivot);
        Assert.Equal(src.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(src.SizeDelta, copy.SizeDelta);
        Assert.Equal(src.Position, copy.Position);
    }
}
