/*
 * Exercises the widgets through the same path a user takes: UiFactory builds them, the host feeds
 * them pointer input, and Step runs events, layout and drawing. Results are read from widget
 * properties, from world corners, or from UiSystem's DrawList, which holds the items to be drawn
 * along with the graphic they came from. Input and most layout changes need a Step before they
 * show, while value setters raise their listeners immediately. Expected numbers are written as
 * sums of padding, spacing and sizes, so they can be checked against the set-up above them.
 */
using System.Numerics;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Engine.Tests.UiToolkit;

public class WidgetTests
{
    [Fact]
    public void RichText_measures_its_bold_runs_bold_so_they_wrap_before_they_overflow()
    {
        using var f = new UiFixture();
        const string plain = "Help us improve Showroom?";
        var t = UiFactory.CreateText("Title", f.Root, "<b>" + plain + "</b>", 24f);
        // The last argument selects bold. The test depends on bold being wider than regular, hence
        // the check that follows.
        float bold = TextMetrics.Measure(plain, 24f, true), regular = TextMetrics.Measure(plain, 24f, false);
        Assert.True(bold > regular);
        Assert.Equal(MathF.Ceiling(bold), t.PreferredWidth);
        // As wide as the text measured plain: drawn bold it would run over, so it takes a second line.
        t.EnableWordWrapping = true;
        // This width holds the text measured as regular, with one unit to spare, but not as bold.
        // Measuring without regard to the tags would leave it on one line.
        UiFactory.Rect(t.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(regular + 1f, 100f));
        f.Host.Step();
        // Rounding up happens once, on the height of both lines together.
        Assert.Equal(MathF.Ceiling(2 * 24f * TextMetrics.LineHeight), t.PreferredHeight);
        // A line mixing runs is as wide as its runs: "<b>Overview</b>  1 / 7".
        var mixed = UiFactory.CreateText("Peek", f.Root, "<b>Overview</b>  1 / 7", 20f);
        // The widths of the runs are added first and rounded up afterwards. The two spaces belong
        // to the regular run.
        Assert.Equal(MathF.Ceiling(TextMetrics.Measure("Overview", 20f, true) + TextMetrics.Measure("  1 / 7", 20f, false)), mixed.PreferredWidth);
    }

    [Fact]
    public void Slider_clamps_rounds_and_raises_only_on_change()
    {
        using var f = new UiFixture();
        var s = UiFactory.CreateSlider("S", f.Root, 0, 10, 5, Color.Gray, Color.Blue, Color.White);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        s.Value = 5;                  // same value: nothing
        s.Value = 12;                 // clamped to 10
        s.SetValueWithoutNotify(3);   // silent
        s.MaxValue = 2;               // range change clamps 3 -> 2 and raises
        s.MinValue = 4;               // min above max: the value sits in the reversed range [2, 4]
        s.WholeNumbers = true;
        s.Value = 2.6f;               // rounds to 3
        // The 10 comes from the clamped 12, the 2 from lowering MaxValue and the 3 from rounding
        // 2.6. The silent 3 is missing, and raising MinValue adds nothing because 2 already lies
        // in the range.
        Assert.Equal(new[] { 10f, 2f, 3f }, seen);
        Assert.Equal(3f, s.Value);
        // NaN is unequal to any number, itself included, so a plain test for change would take it
        // for a new value.
        s.Value = float.NaN;          // ignored
        Assert.Equal(3f, s.Value);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_its_handle()
    {
        using var f = new UiFixture();
        var s = UiFactory.CreateSlider("S", f.Root, 0, 100, 0, Color.Gray, Color.Blue, Color.White);
        var rt = UiFactory.Rect(s.SceneObject);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 20)); // x 440..840
        // The press lies 100 units into a track of 400, which is 25 of 100. The later move to 740
        // lies 300 in and gives 75.
        f.Host.PointerDown(540, 360); f.Host.Step();
        Assert.Equal(25f, s.Value, 2);
        f.Host.PointerMove(740, 362); f.Host.Step();
        Assert.Equal(75f, s.Value, 2);
        // The pointer has left both slider and screen, but the drag still belongs to the slider
        // and the value stops at its maximum.
        f.Host.PointerMove(2000, 362); f.Host.Step();
        Assert.Equal(100f, s.Value, 2);
        f.Host.PointerUp(); f.Host.Step();
        // Handle and fill are placed by anchors, so the normalised value of 1 can be read directly
        // from their x.
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);

        s.Interactable = false;
        // This point would set 25 on an active slider, so an unchanged 100 shows that the press
        // was ignored.
        f.Host.Click(540, 360);
        Assert.Equal(100f, s.Value, 2);
    }

    [Fact]
    public void Dropdown_opens_a_list_picks_by_index_and_closes_outside()
    {
        using var f = new UiFixture();
        var d = UiFactory.CreateDropdown("D", f.Root, new[] { "WorldPosition", "ArAnchor", "Plane" }, Color.Gray);
        UiFactory.Rect(d.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40)); // y 340..380
        var seen = new List<int>();
        d.OnValueChanged.AddListener(seen.Add);
        f.Host.Step();
        Assert.Equal("WorldPosition", d.CaptionText!.Value);

        f.Host.Click(640, 360);
        Assert.True(d.IsExpanded);
        Assert.Equal(3, d.ListContent!.ChildCount);
        // The list opens below the caption: entry 2 is the third row of 40 under y = 340 (4 px padding).
        f.Host.Click(640, 340 - 4 - 2 * 40 - 20);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("Plane", d.CaptionText.Value);

        d.Value = 2;             // same index: nothing
        d.Value = 9;             // kept in range: stays 2
        d.SetValueWithoutNotify(0);
        d.Value = 1;
        // The 2 comes from the click on the list and the 1 from the last setter. Repeating the
        // index, going out of range and the silent change raise nothing.
        Assert.Equal(new[] { 2, 1 }, seen);

        f.Host.Click(640, 360);
        Assert.True(d.IsExpanded);
        f.Host.Click(50, 700);   // outside the list
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);

        // With no options left the index falls back to 0 and the caption must not keep the text of
        // the old entry.
        d.ClearOptions();
        Assert.Equal(0, d.Value);
        Assert.Equal("", d.CaptionText.Value);
    }

    [Fact]
    public void Scroll_view_drags_wheels_and_syncs_its_scroll_bar()
    {
        using var f = new UiFixture();
        var view = UiFactory.CreateScrollView("V", f.Root, Color.Gray, Color.Gray, Color.White, out var content);
        UiFactory.Rect(view.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        for (int i = 0; i < 20; i++)
        {
            var item = UiFactory.CreatePanel("Item", content, Color.White);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        }
        f.Host.Step();
        // Twenty items of 30, nineteen gaps of 4 and a padding of 6 at both ends make 688, well
        // over the view's height of 200, so there is something to scroll.
        Assert.Equal(6 + 20 * 30 + 19 * 4 + 6, content.Rect.Height, 2);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3); // starts at the top
        Assert.Equal(1f, view.VerticalScrollbar!.Value, 3);

        // A negative wheel step scrolls towards the end, and the normalised position runs from 1
        // at the top to 0 at the bottom.
        f.Host.PointerMove(640, 360); f.Host.Input.Scroll(-2); f.Host.Step();
        Assert.True(view.VerticalNormalizedPosition < 1f);

        // Position is checked without a Step, so the bar has to move the content from within its
        // own value change.
        view.VerticalScrollbar.Value = 0f; // the bar moves the content to the bottom
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);

        // Dragging the content up past the end is clamped.
        f.Host.PointerDown(600, 360); f.Host.Step();
        // The content already rests at the bottom, so this upward drag of 540 must leave it there.
        f.Host.PointerMove(600, 900); f.Host.Step();
        f.Host.PointerUp(); f.Host.Step();
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);

        // A flick keeps the content gliding after the release, slowing down until it rests.
        view.VerticalNormalizedPosition = 1f;
        f.Host.PointerDown(600, 300); f.Host.Step();
        // Four moves of 15 units, one per frame, build up the speed that the release passes on to
        // the content.
        for (int i = 1; i <= 4; i++) { f.Host.PointerMove(600, 300 + i * 15); f.Host.Step(); }
        f.Host.PointerUp(); f.Host.Step();
        // Read after the release frame, so the distance covered by the drag itself does not count
        // as gliding.
        float released = view.VerticalNormalizedPosition;
        f.Host.Step(10);
        float gliding = view.VerticalNormalizedPosition;
        Assert.True(gliding < released - 0.01f, $"no glide after the flick: {released} -> {gliding}");
        f.Host.Step(240);
        float rested = view.VerticalNormalizedPosition;
        // If the content were still creeping after the 240 frames, these 30 would show it.
        f.Host.Step(30);
        Assert.Equal(rested, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Layout_groups_place_children_and_padding_changes_relayout()
    {
        using var f = new UiFixture();
        var col = UiFactory.CreateObject("Column", f.Root);
        // With anchors, pivot and position at zero the column covers x 0 to 200 and y 0 to 300, so
        // its local and screen coordinates agree.
        UiFactory.Rect(col).Set(new(0, 0), new(0, 0), new(0, 0), new(0, 0), new Vector2(200, 300));
        var v = col.AddComponent<VerticalLayoutGroup>();
        // Forced expansion is off so that the children keep their preferred 40 and 60 and do not
        // share the spare height.
        v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;
        v.Spacing = 10;
        var a = UiFactory.CreateObject("A", col.Transform); a.AddComponent<LayoutElement>().PreferredHeight = 40;
        var b = UiFactory.CreateObject("B", col.Transform); b.AddComponent<LayoutElement>().PreferredHeight = 60;
        // An inactive child must take neither height nor a gap. It is switched on further down to
        // show that it then does.
        var hidden = UiFactory.CreateObject("Hidden", col.Transform); hidden.SetActive(false);
        f.Host.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        UiFactory.Rect(b).GetWorldCorners(c);
        // Layout runs from the top: A takes 40, the gap 10 and B 60, which puts B's lower edge at
        // 190.
        Assert.Equal(new Vector3(0, 300 - 40 - 10 - 60, 0), c[0]);
        Assert.Equal(200f, c[2].X, 3);

        // Writes into the padding object without assigning Padding itself, so the group has to
        // notice a change that bypasses its own setter.
        v.Padding.Left = 20; v.Padding.Top = 5;
        f.Host.Step();
        UiFactory.Rect(b).GetWorldCorners(c);
        Assert.Equal(20f, c[0].X, 3);
        Assert.Equal(300 - 5 - 40 - 10 - 60, c[0].Y, 3);

        hidden.SetActive(true);
        hidden.AddComponent<LayoutElement>().PreferredHeight = 10;
        f.Host.Step();
        UiFactory.Rect(hidden).GetWorldCorners(c);
        // The third child adds a gap of 10 and its own height of 10 below B, whose lower edge is
        // now at 185. That gives 165.
        Assert.Equal(300 - 5 - 40 - 10 - 60 - 10 - 10, c[0].Y, 3);

        // Grid: fixed two columns of 50 x 20 cells with spacing 5.
        var grid = UiFactory.CreateObject("Grid", f.Root);
        UiFactory.Rect(grid).Set(new(0, 0), new(0, 0), new(0, 0), new(500, 0), new Vector2(200, 200));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(50, 20); g.Spacing = new Vector2(5, 5);
        g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2;
        var cells = new List<SceneObject>();
        // Two columns put the first two cells in the top row and the third at the start of the
        // second.
        for (int i = 0; i < 3; i++) cells.Add(UiFactory.CreateObject("Cell", grid.Transform));
        f.Host.Step();
        UiFactory.Rect(cells[2]).GetWorldCorners(c);
        // One row of 20, a gap of 5 and the cell's own 20 are taken from the top at 200, giving a
        // lower edge of 155.
        Assert.Equal(new Vector3(500, 200 - 20 - 5 - 20, 0), c[0]);
        UiFactory.Rect(cells[1]).GetWorldCorners(c);
        Assert.Equal(555f, c[0].X, 3);
    }

    [Fact]
    public void Content_size_fitter_and_text_wrapping()
    {
        using var f = new UiFixture();
        var t = UiFactory.CreateText("T", f.Root, "one two three four five six", 20f);
        UiFactory.Rect(t.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 10));
        var fit = t.SceneObject.AddComponent<ContentSizeFitter>();
        // Fits the height alone. The width must stay at 120, as it decides where the lines break.
        fit.VerticalFit = FitMode.PreferredSize;
        f.Host.Step();
        float line = 20f * TextMetrics.LineHeight;
        var lines = new List<(int, int)>();
        // Breaks the plain text at the same width to learn the line count, so the expected height
        // does not depend on fixed font widths.
        t.BreakLines(t.PlainValue, 120, lines);
        Assert.True(lines.Count > 1);
        Assert.Equal(MathF.Ceiling(lines.Count * line), t.RectTransform.Rect.Height, 2);

        // Rich text strips markup and colours its runs; an ellipsis cuts what does not fit.
        var r = UiFactory.CreateText("R", f.Root, "a <color=#FF0000>red</color> word", 20f);
        UiFactory.Rect(r.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40));
        f.Host.Step();
        var ui = UiSystem.Instance!;
        Assert.Equal("a red word", ui.DrawList.TextOf(r));
        // The list also holds items of the other text, hence the comparison by source. The
        // coloured word must be an item of its own, in pure red.
        Assert.Contains(ui.DrawList.Items, i => ReferenceEquals(i.Source, r) && i.Text == "red" && i.Color.R == 1f && i.Color.G == 0f);
        r.EnableWordWrapping = false; r.OverflowMode = TextOverflow.Ellipsis;
        // Two hundred letters on one line cannot fit into 600 units at this size, so the ellipsis
        // has to appear.
        r.Value = new string('x', 200);
        f.Host.Step();
        Assert.EndsWith("…", ui.DrawList.TextOf(r));
        Assert.DoesNotContain(ui.DrawList.Items, i => ReferenceEquals(i.Source, r) && i.Color.R == 1f && i.Color.G == 0f); // the old runs went with the old text
    }

    [Fact]
    public void An_ellipsis_cut_follows_the_width_the_size_and_the_text()
    {
        using var f = new UiFixture();
        var t = UiFactory.CreateText("T", f.Root, "throughput of the second drum", 20f);
        t.EnableWordWrapping = false; t.OverflowMode = TextOverflow.Ellipsis;
        var ui = UiSystem.Instance!;
        // Sets the width, runs a frame and returns the text as drawn. It also checks that this
        // text fits, with a small tolerance for rounding, so each call below tests the cut as
        // well.
        string ShownAt(float width)
        {
            UiFactory.Rect(t.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 40));
            f.Host.Step();
            string shown = ui.DrawList.TextOf(t);
            Assert.True(TextMetrics.Measure(shown, t.FontSize, false) <= width + 0.01f, $"'{shown}' is wider than {width}");
            return shown;
        }

        string narrow = ShownAt(120);
        Assert.EndsWith("…", narrow);
        Assert.Equal(narrow, ShownAt(120));          // the next frames draw the same cut
        string wider = ShownAt(200);
        Assert.EndsWith("…", wider);
        Assert.True(wider.Length > narrow.Length, $"'{wider}' after '{narrow}'");
        // Returning to a former width must give the former cut, so neither the wider result nor
        // its length may linger.
        Assert.Equal(narrow, ShownAt(120));          // and back
        t.FontSize = 10f;
        Assert.Equal("throughput of the second drum", ShownAt(200)); // smaller, it fits whole
        t.FontSize = 20f;
        t.Value = "fill level of the first drum";
        // Width and size are the same as for the first cut and the text alone differs. A cut
        // remembered by width and size would still begin with "throughput".
        Assert.StartsWith("fill", ShownAt(120));
    }

    [Fact]
    public void Rich_text_styles_belong_to_the_value_that_set_them()
    {
        using var f = new UiFixture();
        var a = UiFactory.CreateText("A", f.Root, "", 20f);
        var b = UiFactory.CreateText("B", f.Root, "", 20f);
        foreach (var t in new[] { a, b }) UiFactory.Rect(t.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40));
        var ui = UiSystem.Instance!;
        // Pure red, with full R and no G, occurs in these texts through the colour tag alone, so
        // finding it means that a coloured run is being drawn.
        bool AnyRed(TextGraphic t) => ui.DrawList.Items.Any(i => ReferenceEquals(i.Source, t) && i.Color.R == 1f && i.Color.G == 0f);

        // One text through values with and without markup: each shows its own text and only its own colours.
        var steps = new (string value, string shown, bool red)[]
        {
            ("12 / min", "12 / min", false),
            ("a <color=#FF0000>red</color> b", "a red b", true),
            ("3 > 2 & 1", "3 > 2 & 1", false),
            ("<b>bold</b> <color=#FF0000>open", "bold open", true),
            ("48 %", "48 %", false),
            ("x < y", "x < y", false),
        };
        foreach (var (value, shown, red) in steps)
        {
            // The same object takes all the values in turn, so styles left over from one would
            // show in the next. The unclosed colour before "48 %" is the hardest case, and the
            // lone < and > must come through as ordinary text.
            a.Value = value;
            f.Host.Step();
            Assert.Equal(shown, ui.DrawList.TextOf(a));
            Assert.Equal(red, AnyRed(a));
        }

        // A colour left open by one text does not reach the next text that is set.
        a.Value = "<color=#FF0000>never closed";
        // Set straight after the unclosed colour and before any frame, so state shared between the
        // two texts would turn this one red.
        b.Value = "<b>plain</b> tail";
        f.Host.Step();
        Assert.True(AnyRed(a));
        Assert.Equal("plain tail", ui.DrawList.TextOf(b));
        Assert.False(AnyRed(b));
    }

    [Fact]
    public void Layout_and_snapshot_are_rebuilt_only_after_a_change()
    {
        using var f = new UiFixture();
        var img = f.Box("Img", f.Root, 100, 100, 50, 50);
        // Uses up the changes made by creating the box, so that the counters read next start from
        // a quiet state.
        f.Host.Step();
        var ui = UiSystem.Instance!;
        int before = ui.RebuildCount, version = ui.DrawList.Version;
        // Five idle frames must leave both the rebuild count and the list version alone.
        f.Host.Step(5);
        Assert.Equal(before, ui.RebuildCount);
        Assert.Equal(version, ui.DrawList.Version);

        img.Color = Color.Red;
        f.Host.Step();
        // Counts are compared exactly: one change followed by one frame costs one rebuild, no
        // more.
        Assert.Equal(before + 1, ui.RebuildCount);
        img.SceneObject.SetActive(false); // activation has no property setter: the structure check sees it
        f.Host.Step();
        Assert.Equal(before + 2, ui.RebuildCount);
        Assert.DoesNotContain(ui.DrawList.Items, i => ReferenceEquals(i.Source, img));
    }

    [Fact]
    public void Button_colour_transition_and_canvas_group_interactable()
    {
        using var f = new UiFixture();
        var b = UiFactory.CreateButton("B", f.Root, "Go", Color.White);
        UiFactory.Rect(b.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Host.PointerDown(640, 360); f.Host.Step();
        // The press sets tintTarget at once, while tint moves towards it over the following
        // frames.
        Assert.Equal(b.Colors.PressedColor, b.TargetGraphic!.tintTarget);
        Assert.NotEqual(b.Colors.PressedColor, b.TargetGraphic.tint); // fading there
        f.Host.Step(8); // 0.13 s of real time: the fade has arrived
        Assert.Equal(b.Colors.PressedColor, b.TargetGraphic.tint);
        f.Host.PointerUp(); f.Host.Step();
        Assert.Equal(1, clicks);

        // The group sits on the button's own object and turns it off from outside, without
        // touching the button's Interactable.
        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Host.Click(640, 360);
        Assert.Equal(1, clicks);
        // The blocked button must also look disabled, so its tint heads for that colour although
        // no property of the button was set.
        Assert.Equal(b.Colors.DisabledColor, b.TargetGraphic.tintTarget);

        // Alpha of nested groups multiplies into what is drawn.
        group.Interactable = true;
        group.Alpha = 0.5f;
        var outer = f.Canvas.SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        f.Host.Step(10); // the tint has faded back from the disabled colour
        var item = UiSystem.Instance!.DrawList.Items.First(i => ReferenceEquals(i.Source, b.TargetGraphic));
        // The two groups give 0.5 * 0.5 = 0.25. This holds once the white graphic's tint is fully
        // opaque again, which is why the fade had to finish first.
        Assert.Equal(0.25f, item.Color.A, 3);
    }
}
