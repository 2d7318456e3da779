/*
 * Drives simulated mouse, touch and wheel input through a headless host and checks which UI object
 * the event system hands it to. A test builds boxes with UiFixture and puts an EventProbe on the
 * object under watch, then moves or presses through f.Host and reads the recorded event names.
 * Input queued with PointerDown, PointerMove or Scroll takes effect in the Step that follows,
 * while Click is read straight afterwards. Probes keep their events across frames, so a test
 * clears the list before a phase whose events must stand alone.
 */
using System.Numerics;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Engine.Tests.UiToolkit;

public class EventRoutingTests
{
    [Fact]
    public void Topmost_target_wins_and_canvas_sort_order_beats_hierarchy()
    {
        using var f = new UiFixture();
        // Both boxes are centred on the click point. Above is the later sibling and so is drawn on
        // top, and it must take the pointer without Below hearing of it.
        var below = f.Box("Below", f.Root, 300, 300, 200, 200).SceneObject.AddComponent<EventProbe>();
        var above = f.Box("Above", f.Root, 300, 300, 100, 100).SceneObject.AddComponent<EventProbe>();
        f.Host.Click(300, 300);
        Assert.Equal("enter,down,up,click", above.Joined);
        Assert.Empty(below.Events);

        // A canvas with a higher sort order is on top even though it was made earlier in the hierarchy.
        var top = f.MakeCanvas("Top", 5);
        // Moving the canvas to the front of the hierarchy puts sibling order against it, so that
        // its sort order of 5 against 0 is what decides.
        top.SceneObject.Transform.SetAsFirstSibling();
        var overlay = f.Box("Overlay", top.Transform, 300, 300, 50, 50).SceneObject.AddComponent<EventProbe>();
        // Drops the click from the first phase, which would otherwise fail the DoesNotContain
        // below and make the last Contains meaningless.
        above.Events.Clear();
        f.Host.Click(300, 300);
        Assert.Contains("click", overlay.Events);
        Assert.DoesNotContain("click", above.Events);

        // A graphic that is not a raycast target lets the pointer through.
        overlay.GetComponent<Image>()!.RaycastTarget = false;
        f.Host.Click(300, 300);
        Assert.Contains("click", above.Events);
    }

    [Fact]
    public void Canvas_groups_and_disabled_raycasters_block_and_over_ui_follows()
    {
        using var f = new UiFixture();
        var img = f.Box("Target", f.Root, 500, 400, 100, 100);
        var probe = img.SceneObject.AddComponent<EventProbe>();
        var es = EventSystem.Current!;
        f.Host.PointerMove(500, 400); f.Host.Step();
        Assert.True(es.IsPointerOverUi());
        Assert.True(es.IsPointerOverUi(-1));
        f.Host.PointerMove(100, 100); f.Host.Step();
        Assert.False(es.IsPointerOverUi());

        // The pointer now rests at (100, 100), away from the box, so a box that still took
        // raycasts would record at least an enter in the next click.
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        probe.Events.Clear();
        f.Host.Click(500, 400);
        Assert.Empty(probe.Events);
        Assert.False(es.IsPointerOverUi());

        group.BlocksRaycasts = true;
        f.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        // Events is still empty from the previous phase, so no clearing is needed before checking
        // that the disabled raycaster hides the canvas.
        f.Host.Click(500, 400);
        Assert.Empty(probe.Events);
        Assert.False(es.IsPointerOverUi());

        f.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        f.Host.Click(500, 400);
        Assert.Contains("click", probe.Events);
    }

    [Fact]
    public void Over_ui_for_real_touches_uses_the_finger_id()
    {
        using var f = new UiFixture();
        f.Box("Target", f.Root, 500, 400, 100, 100);
        var es = EventSystem.Current!;
        // The box covers x 450 to 550 and y 350 to 450, so finger 3 lands on it and finger 7
        // misses. The ids are neither 0 nor consecutive, which shows up a lookup by touch index.
        f.Host.Input.TouchDown(3, 500, 400);
        f.Host.Input.TouchDown(7, 50, 50);
        f.Host.Step();
        Assert.True(es.IsPointerOverUi(3));
        Assert.False(es.IsPointerOverUi(7));
        Assert.False(es.IsPointerOverUi(9)); // no such finger
        f.Host.Input.TouchUp(3); f.Host.Input.TouchUp(7);
        // The id is queried two frames after the release, so nothing is pinned about its answer in
        // the release frame itself.
        f.Host.Step(2);
        Assert.False(es.IsPointerOverUi(3));
    }

    [Fact]
    public void Emulated_touch_zero_is_the_mouse_for_over_ui_and_clicks_once()
    {
        using var f = new UiFixture();
        var probe = f.Box("Target", f.Root, 500, 400, 100, 100).SceneObject.AddComponent<EventProbe>();
        f.Host.PointerDown(500, 400); f.Host.Step();
        // One host pointer shows up both as the mouse and as a touch. Both views must lead to a
        // single press, or the button logic would fire twice.
        Assert.Equal(1, Input.TouchCount);
        Assert.True(EventSystem.Current!.IsPointerOverUi(Input.GetTouch(0).FingerId));
        f.Host.PointerUp(); f.Host.Step();
        // This overload of Single counts the entries equal to "click" and lets the other events
        // be.
        Assert.Single(probe.Events, "click");
    }

    [Fact]
    public void Drag_begins_only_past_the_threshold_and_cancels_the_click()
    {
        using var f = new UiFixture();
        var probe = f.Box("Target", f.Root, 500, 400, 300, 300).SceneObject.AddComponent<EventProbe>();
        EventSystem.Current!.PixelDragThreshold = 10;

        f.Host.PointerDown(500, 400); f.Host.Step();
        f.Host.PointerMove(509, 400); f.Host.Step();   // 9 px: still a press
        Assert.DoesNotContain("begin", probe.Events);
        f.Host.PointerUp(); f.Host.Step();
        Assert.Contains("click", probe.Events);

        probe.Events.Clear();
        f.Host.PointerDown(500, 400); f.Host.Step();
        // The offset of (20, 10) is about 22 px long and passes the threshold of 10, so begin and
        // the first drag fall in the same frame. The next move adds the second drag.
        f.Host.PointerMove(520, 410); f.Host.Step();
        f.Host.PointerMove(540, 420); f.Host.Step();
        f.Host.PointerUp(); f.Host.Step();
        // Enter and exit are filtered out because hovering is not the subject here. What remains
        // fixes the order of up before end, with no click between them.
        Assert.Equal("down,begin,drag,drag,up,end", string.Join(",", probe.Events.Where(e => e != "enter" && e != "exit")));
        Assert.Equal(new Vector2(500, 400), probe.LastEnd!.PressPosition);
        Assert.Equal(new Vector2(540, 420), probe.LastEnd.Position);
    }

    [Fact]
    public void Scroll_goes_to_the_object_under_the_mouse_and_selection_stays_after_a_press()
    {
        using var f = new UiFixture();
        var img = f.Box("Button", f.Root, 500, 400, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        var probe = img.SceneObject.AddComponent<EventProbe>();
        // Move and scroll are queued for the same frame, so the target under the new position has
        // to be found before the wheel is delivered.
        f.Host.PointerMove(500, 400); f.Host.Input.Scroll(1); f.Host.Step();
        Assert.Contains("scroll", probe.Events);

        f.Host.Click(500, 400);
        Assert.Same(button.SceneObject, EventSystem.Current!.CurrentSelectedObject);
        f.Host.Step(3);
        Assert.Same(button.SceneObject, EventSystem.Current.CurrentSelectedObject);
        f.Host.Click(50, 50); // a press on nothing clears it
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        using var f = new UiFixture();
        var img = f.Box("Button", f.Root, 500, 400, 100, 100);
        var b = img.SceneObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener is registered first, so the counter rises only if the remaining
        // listeners still run after the exception.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        using var cap = Log.Capture();
        f.Host.Click(500, 400);
        Assert.Equal(1, after);
        Assert.True(cap.Contains(LogLevel.Error, "boom"));
    }
}
