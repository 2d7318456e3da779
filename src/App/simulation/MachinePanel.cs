using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The machine's on-screen panel, built in code: the left column of the screen, with the parts list at the
/// top and below it the machine card with the start/stop button (the primary control), the running state,
/// the speed slider and the live figures with their sparkline. The viewer's views and feature panels keep
/// the right side and the middle.
/// </summary>
public static class MachinePanel
{
    public static readonly Color StartColor = new(0.16f, 0.60f, 0.32f, 1f);
    public static readonly Color StopColor = new(0.78f, 0.24f, 0.20f, 1f);
    public static readonly Color Muted = new(0.62f, 0.70f, 0.79f, 1f);
    public static readonly Color RunningColor = new(0.36f, 0.86f, 0.50f, 1f);
    public const float SparklineHeight = 38f;
    public const float CardHeight = 300f;
    /// <summary>The width of the left column on wide screens.</summary>
    public const float ColumnWidth = 360f;
    /// <summary>What the column covers at the left edge of a wide screen (margin, column, margin).</summary>
    public const float ColumnCover = 16f + ColumnWidth + 16f;
    public const int SparklineBars = 60;

    /// <summary>The parts of a built panel.</summary>
    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public BlurredImage Card = null!;
        public Button StartStop = null!;
        public RichText StartStopLabel = null!;
        public RichText Status = null!;
        public Image Spinner = null!;
        public Slider Slider = null!;
        public RichText SliderValue = null!;
        public RectTransform Figures = null!;
        public RichText FeedValue = null!, FillValue = null!;
        public Image[] Sparkline = Array.Empty<Image>();
        public BlurredImage PartsPanel = null!;
        public PartsList PartsList = null!;
        public RectTransform SpeedRow = null!;
        public LayoutElement SpeedRowSize = null!, SliderSize = null!, StartStopSize = null!;
    }

    public static Parts Build(Scene scene)
    {
        var p = new Parts();
        // Below the scene's other canvas, so its drop-down lists open over this one.
        p.Canvas = UiFactory.CreateCanvas("Machine Panel", new Vector2(1280, 720), -1, scene);
        var root = p.Canvas.Transform;

        p.Card = AppPanels.Frosted("Machine", root);
        UiFactory.Rect(p.Card.SceneObject).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(16, 16), new Vector2(ColumnWidth, CardHeight));
        var v = p.Card.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(16, 16, 14, 14); v.Spacing = 8;
        v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;

        // Header: the title and the running state with its activity spinner.
        var header = Row(p.Card.Transform, "Header", 28);
        var title = UiFactory.CreateText("Title", header, "<b>Machine</b>", 22f);
        title.Color = DemoCanvas.TextColor;
        title.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var spinnerBox = UiFactory.CreateObject("Spinner Box", header);
        var sbl = spinnerBox.AddComponent<LayoutElement>(); sbl.PreferredWidth = 20; sbl.PreferredHeight = 20;
        p.Spinner = UiFactory.CreatePanel("Spinner", spinnerBox.Transform, Muted);
        UiFactory.Rect(p.Spinner.SceneObject).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12));
        p.Status = UiFactory.CreateText("Status", header, "Stopped", 20f, TextAnchor.MiddleRight);
        p.Status.Color = Muted;
        p.Status.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 96;

        p.StartStop = UiFactory.CreateButton("Start Stop Button", p.Card.Transform, "Start", StartColor, 26f);
        p.StartStopSize = p.StartStop.SceneObject.AddComponent<LayoutElement>();
        p.StartStopSize.PreferredHeight = 52;
        p.StartStopLabel = p.StartStop.SceneObject.GetComponentInChildren<RichText>()!;
        p.StartStopLabel.Color = DemoCanvas.TextColor;

        var speed = Row(p.Card.Transform, "Speed Row", 34);
        p.SpeedRow = (RectTransform)speed;
        p.SpeedRowSize = speed.SceneObject.GetComponent<LayoutElement>()!;
        var speedLabel = UiFactory.CreateText("Speed Label", speed, "Speed", 20f);
        speedLabel.Color = Muted;
        speedLabel.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 64;
        p.Slider = UiFactory.CreateSlider("Speed Slider", speed, 0.3f, 1.5f, 1f, DemoCanvas.Control, DemoCanvas.Accent, DemoCanvas.TextColor);
        var sl = p.SliderSize = p.Slider.SceneObject.AddComponent<LayoutElement>(); sl.FlexibleWidth = 1; sl.PreferredHeight = 14;
        p.SliderValue = UiFactory.CreateText("Speed Value", speed, NumberText.PerSecond(1f), 20f, TextAnchor.MiddleRight);
        p.SliderValue.Color = DemoCanvas.TextColor;
        p.SliderValue.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 70;

        // Figures: feed, one row per counting zone (added when the machine's zones are found), fill level.
        var figures = UiFactory.CreateObject("Figures", p.Card.Transform);
        var fv = figures.AddComponent<VerticalLayoutGroup>();
        fv.Spacing = 0; fv.ChildControlWidth = true; fv.ChildControlHeight = true; fv.ChildForceExpandHeight = false;
        p.Figures = (RectTransform)figures.Transform;
        FigureRow(p.Figures, "Feed", out p.FeedValue);
        FigureRow(p.Figures, "Fill level", out p.FillValue);

        var spark = UiFactory.CreatePanel("Sparkline", p.Card.Transform, new Color(0.06f, 0.07f, 0.09f, 0.9f));
        spark.SceneObject.AddComponent<LayoutElement>().PreferredHeight = SparklineHeight + 6;
        p.Sparkline = new Image[SparklineBars];
        for (int i = 0; i < SparklineBars; i++)
        {
            var bar = UiFactory.CreatePanel("Bar", spark.Transform, DemoCanvas.Accent);
            bar.RaycastTarget = false;
            float x0 = i / (float)SparklineBars, x1 = (i + 1) / (float)SparklineBars;
            var r = UiFactory.Rect(bar.SceneObject);
            r.AnchorMin = new Vector2(x0, 0); r.AnchorMax = new Vector2(x1, 0); r.Pivot = new Vector2(0.5f, 0);
            r.AnchoredPosition = new Vector2(0, 3); r.SizeDelta = new Vector2(-1.5f, 1f);
            p.Sparkline[i] = bar;
        }

        // The parts list above the card, from under the top bar down to the card.
        p.PartsPanel = AppPanels.Frosted("Parts", root);
        UiFactory.Rect(p.PartsPanel.SceneObject).Set(new(0, 0), new(0, 1), new(0, 1), new Vector2(16, -88), new Vector2(ColumnWidth, -(88 + 16 + CardHeight + 12)));
        var pv = p.PartsPanel.SceneObject.AddComponent<VerticalLayoutGroup>();
        pv.Padding = new RectOffset(16, 16, 12, 16); pv.Spacing = 8;
        pv.ChildControlWidth = true; pv.ChildControlHeight = true; pv.ChildForceExpandHeight = false;
        var partsLabel = UiFactory.CreateText("Parts Label", p.PartsPanel.Transform, "Parts", 22f);
        partsLabel.Color = Muted;
        partsLabel.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 28;
        p.PartsList = PartsList.Build(p.PartsPanel.Transform);
        return p;
    }

    /// <summary>
    /// Arranges the panel for a layout: the left column on wide screens (controls at touch size on mobile
    /// devices), or the pages of the bottom sheet (the card in <paramref name="machinePage"/>, the parts list
    /// in <paramref name="partsPage"/>) on narrow ones.
    /// </summary>
    public static void Layout(Parts p, UiLayout l, RectTransform? machinePage, RectTransform? partsPage)
    {
        bool touch = l.Mobile;
        p.StartStopSize.PreferredHeight = touch ? 56 : 52;
        p.SpeedRowSize.PreferredHeight = touch ? UiLayout.TouchSize : 34;
        p.SliderSize.PreferredHeight = touch ? 24 : 14;
        if (p.Slider.HandleRect is { } handle) handle.SizeDelta = new Vector2(touch ? 32 : 24, 12);
        foreach (var row in p.PartsList.Rows)
            if (row.SceneObject.GetComponent<LayoutElement>() is { } le) le.PreferredHeight = touch ? 46 : 38;
        float cardHeight = touch ? CardHeight + 24 : CardHeight;
        var card = UiFactory.Rect(p.Card.SceneObject);
        var parts = UiFactory.Rect(p.PartsPanel.SceneObject);
        bool sheets = l.Sheets && machinePage is not null && partsPage is not null;
        AppPanels.SetFrosted(p.Card, !sheets);
        AppPanels.SetFrosted(p.PartsPanel, !sheets);
        if (sheets)
        {
            BottomSheet.Hold(card, machinePage!);
            var size = card.SceneObject.GetComponent<LayoutElement>() ?? card.SceneObject.AddComponent<LayoutElement>();
            size.PreferredHeight = cardHeight;
            BottomSheet.Hold(parts, partsPage!);
            return;
        }
        var root = p.Canvas.Transform;
        if (!ReferenceEquals(card.Parent, root)) card.SetParent(root, false);
        if (!ReferenceEquals(parts.Parent, root)) parts.SetParent(root, false);
        float top = DemoCanvas.Height(l) + 16;
        card.Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(16, 16), new Vector2(ColumnWidth, cardHeight));
        parts.Set(new(0, 0), new(0, 1), new(0, 1), new Vector2(16, -top), new Vector2(ColumnWidth, -(top + 16 + cardHeight + 12)));
    }

    /// <summary>A figure row: its name on the left, the value right-aligned.</summary>
    public static SceneObject FigureRow(Transform parent, string name, out RichText value)
    {
        var row = Row(parent, name + " Row", 24);
        var label = UiFactory.CreateText(name + " Label", row, name, 19f);
        label.Color = Muted;
        label.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        value = UiFactory.CreateText(name + " Value", row, "-", 19f, TextAnchor.MiddleRight);
        value.Color = DemoCanvas.TextColor;
        value.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 120;
        return row.SceneObject;
    }

    private static Transform Row(Transform parent, string name, float height)
    {
        var row = UiFactory.CreateObject(name, parent);
        row.AddComponent<LayoutElement>().PreferredHeight = height;
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10; h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        return row.Transform;
    }
}
