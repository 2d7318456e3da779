using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>
/// Builds UI objects in code: objects with a rect transform, canvases, and the standard widgets with
/// their parts (ready to use; their look is plain and can be changed through the returned parts).
/// </summary>
public static class UiFactory
{
    /// <summary>A new UI object (with a rect transform) under <paramref name="parent"/>, or at the root of <paramref name="scene"/> (default: the active scene).</summary>
    public static SceneObject CreateObject(string name, Transform? parent = null, Scene? scene = null)
    {
        SceneObject.RectTransformFactory ??= static () => new RectTransform();
        var s = parent is not null ? parent.SceneObject.Scene : scene;
        s ??= EngineRuntime.Current.Scenes.ActiveScene;
        var o = new SceneObject(name, s, true, rect: true);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// A screen-overlay canvas that follows the screen's UI scale for its density
    /// (<see cref="CanvasScaler.DeviceScaleFactor"/>), with a raycaster and an event system if none exists.
    /// Its elements keep their size on any screen, so its layout is what adapts to the room there is.
    /// <paramref name="referenceResolution"/> and <paramref name="matchWidthOrHeight"/> stay on the scaler for
    /// code that switches it to scaling with the screen size.
    /// </summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, int sortingOrder = 0, Scene? scene = null, float matchWidthOrHeight = 0.5f)
    {
        var o = CreateObject(name, null, scene);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        scaler.UiScaleMode = ScaleMode.DeviceScale;
        o.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current is null)
        {
            var es = new SceneObject("EventSystem", o.Scene, true);
            es.AddComponent<EventSystem>();
        }
        return canvas;
    }

    public static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;

    public static Image CreatePanel(string name, Transform parent, Color color)
    {
        var o = CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static RichText CreateText(string name, Transform parent, string text, float size = 24f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var o = CreateObject(name, parent);
        var t = o.AddComponent<RichText>();
        t.Value = text; t.FontSize = size; t.Alignment = alignment; t.RaycastTarget = false;
        return t;
    }

    public static Button CreateButton(string name, Transform parent, string label, Color color, float fontSize = 24f)
    {
        var o = CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Color = color;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        var t = CreateText("Label", o.Transform, label, fontSize, TextAnchor.MiddleCenter);
        Rect(t.SceneObject).Fill(6, 2, 6, 2);
        t.EnableWordWrapping = false;
        return b;
    }

    public static Slider CreateSlider(string name, Transform parent, float min, float max, float value, Color track, Color fill, Color handle)
    {
        var o = CreateObject(name, parent);
        var bg = o.AddComponent<Image>(); bg.Color = track;
        var s = o.AddComponent<Slider>();
        var fillArea = CreateObject("Fill Area", o.Transform); Rect(fillArea).Fill(0, 0, 0, 0);
        var f = CreatePanel("Fill", fillArea.Transform, fill); Rect(f.SceneObject).Fill();
        f.RaycastTarget = false;
        var handleArea = CreateObject("Handle Slide Area", o.Transform); Rect(handleArea).Fill(0, 0, 0, 0);
        var h = CreatePanel("Handle", handleArea.Transform, handle);
        Rect(h.SceneObject).Set(new(0, 0), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 12));
        s.TargetGraphic = h;
        s.FillRect = Rect(f.SceneObject);
        s.HandleRect = Rect(h.SceneObject);
        s.MinValue = min; s.MaxValue = max; s.Value = value;
        return s;
    }

    public static Scrollbar CreateScrollbar(string name, Transform parent, ScrollbarDirection direction, Color track, Color handle)
    {
        var o = CreateObject(name, parent);
        o.AddComponent<Image>().Color = track;
        var sb = o.AddComponent<Scrollbar>();
        sb.Direction = direction;
        var area = CreateObject("Sliding Area", o.Transform); Rect(area).Fill(2, 2, 2, 2);
        var h = CreatePanel("Handle", area.Transform, handle);
        Rect(h.SceneObject).Fill();
        sb.HandleRect = Rect(h.SceneObject);
        sb.TargetGraphic = h;
        return sb;
    }

    /// <summary>A vertical scroll view: a masked viewport, a content column (vertical layout, sized to its children) and a scroll bar on the right.</summary>
    public static ScrollView CreateScrollView(string name, Transform parent, Color background, Color barTrack, Color barHandle, out RectTransform content)
    {
        var o = CreateObject(name, parent);
        o.AddComponent<Image>().Color = background;
        var view = o.AddComponent<ScrollView>();
        view.Horizontal = false;
        var viewport = CreateObject("Viewport", o.Transform);
        Rect(viewport).Fill(0, 0, 18, 0);
        viewport.AddComponent<RectMask>();
        var vpImg = viewport.AddComponent<Image>(); vpImg.Color = Color.Clear;
        var c = CreateObject("Content", viewport.Transform);
        content = Rect(c);
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var vl = c.AddComponent<VerticalLayoutGroup>();
        vl.ChildControlWidth = true; vl.ChildControlHeight = true; vl.ChildForceExpandHeight = false;
        vl.Spacing = 4; vl.Padding = new RectOffset(6, 6, 6, 6);
        c.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Viewport = Rect(viewport);
        view.Content = content;
        var bar = CreateScrollbar("Scrollbar Vertical", o.Transform, ScrollbarDirection.BottomToTop, barTrack, barHandle);
        Rect(bar.SceneObject).Set(new(1, 0), new(1, 1), new(1, 0.5f), Vector2.Zero, new Vector2(16, 0));
        view.VerticalScrollbar = bar;
        return view;
    }

    public static Dropdown CreateDropdown(string name, Transform parent, IEnumerable<string> options, Color color, float fontSize = 24f)
    {
        var o = CreateObject(name, parent);
        var img = o.AddComponent<Image>(); img.Color = color;
        var d = o.AddComponent<Dropdown>();
        d.TargetGraphic = img;
        var caption = CreateText("Label", o.Transform, "", fontSize, TextAnchor.MiddleLeft);
        Rect(caption.SceneObject).Fill(12, 2, 36, 2);
        caption.EnableWordWrapping = false; caption.OverflowMode = TextOverflow.Ellipsis;
        var arrow = CreateText("Arrow", o.Transform, "▼", fontSize * 0.7f, TextAnchor.MiddleCenter);
        Rect(arrow.SceneObject).Set(new(1, 0), new(1, 1), new(1, 0.5f), new(-6, 0), new(24, 0));
        d.CaptionText = caption;
        d.ItemFontSize = fontSize;
        d.AddOptions(options);
        return d;
    }
}
