using System.Globalization;
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The on-screen controls of the placeholder 3D and AR scenes: buttons that switch scenes, a slider with
/// its value read out and a scrolling list. Built in code so scene files and tests can use it.
/// </summary>
public static class DemoCanvas
{
    public static readonly Color Panel = new(0.10f, 0.11f, 0.14f, 0.88f);
    public static readonly Color Accent = new(0.16f, 0.52f, 0.86f, 1f);
    public static readonly Color Control = new(0.24f, 0.27f, 0.33f, 1f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.97f, 1f);

    /// <summary>The parts of a built demo canvas.</summary>
    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public Button To3D = null!, ToAr = null!;
        public Slider Slider = null!;
        public RichText SliderReadout = null!;
        public ScrollView List = null!;
        public RectTransform ListContent = null!;
    }

    /// <summary>
    /// Builds the canvas into <paramref name="scene"/>. The buttons call <paramref name="switchScene"/> with
    /// "3D" or "AR" (default: a plain scene load by that name); the button of the current scene is not interactable.
    /// </summary>
    public static Parts Build(Scene scene, string currentScene, Action<string>? switchScene = null)
    {
        switchScene ??= static name => SceneManager.LoadScene(name);
        var p = new Parts();
        p.Canvas = UiFactory.CreateCanvas("Demo Canvas", new Vector2(1280, 720), 0, scene);
        var root = p.Canvas.Transform;

        // Top bar: title and the scene buttons.
        var bar = UiFactory.CreatePanel("Top Bar", root, Panel);
        UiFactory.Rect(bar.SceneObject).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
        var h = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(20, 20, 12, 12); h.Spacing = 12;
        h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; h.ChildForceExpandHeight = true;
        var title = UiFactory.CreateText("Title", bar.Transform, $"<b>KorvelaDrumDuo</b>  <color=#9FB3C8>{(currentScene == "AR" ? "AR view" : "3D viewer")}</color>", 28f);
        title.Color = TextColor; title.EnableWordWrapping = false; title.OverflowMode = TextOverflow.Ellipsis;
        title.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        p.To3D = SceneButton(bar.Transform, "3D viewer", "3D", currentScene, switchScene);
        p.ToAr = SceneButton(bar.Transform, "AR view", "AR", currentScene, switchScene);

        // Side panel with the controls.
        var side = UiFactory.CreatePanel("Controls", root, Panel);
        UiFactory.Rect(side.SceneObject).Set(new(0, 0), new(0, 1), new(0, 1), new Vector2(16, -88), new Vector2(360, -104));
        var v = side.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(16, 16, 16, 16); v.Spacing = 10;
        v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandHeight = false;

        Label(side.Transform, "Speed");
        var row = UiFactory.CreateObject("Speed Row", side.Transform);
        row.AddComponent<LayoutElement>().PreferredHeight = 36;
        var rh = row.AddComponent<HorizontalLayoutGroup>();
        rh.Spacing = 12; rh.ChildControlWidth = true; rh.ChildControlHeight = true; rh.ChildForceExpandWidth = false;
        rh.ChildAlignment = TextAnchor.MiddleLeft;
        p.Slider = UiFactory.CreateSlider("Speed Slider", row.Transform, 1, 10, 4, Control, Accent, TextColor);
        var sl = p.Slider.SceneObject.AddComponent<LayoutElement>(); sl.FlexibleWidth = 1; sl.PreferredHeight = 14;
        p.Slider.WholeNumbers = true;
        p.SliderReadout = UiFactory.CreateText("Speed Value", row.Transform, "", 24f, TextAnchor.MiddleRight);
        p.SliderReadout.Color = TextColor;
        p.SliderReadout.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 64;
        var readout = p.SliderReadout;
        p.Slider.OnValueChanged.AddListener(x => readout.Value = x.ToString("0", CultureInfo.InvariantCulture) + " /s");
        readout.Value = p.Slider.Value.ToString("0", CultureInfo.InvariantCulture) + " /s";

        Label(side.Transform, "Parts");
        p.List = UiFactory.CreateScrollView("Parts List", side.Transform, new Color(0.07f, 0.08f, 0.10f, 0.9f), Control, Accent, out p.ListContent);
        p.List.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        v.ChildForceExpandHeight = false;
        string[] parts = { "Feed hopper", "Drum 1", "Drum 2", "Conveyor", "Turning tube", "Crusher", "Fill level", "Counting zone", "Control cabinet", "Safety fence", "Service hatch", "Motor" };
        for (int i = 0; i < parts.Length; i++)
        {
            var item = UiFactory.CreatePanel("Item " + i, p.ListContent, i % 2 == 0 ? new Color(0.18f, 0.20f, 0.25f, 1f) : new Color(0.15f, 0.17f, 0.21f, 1f));
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 38;
            var t = UiFactory.CreateText("Text", item.Transform, $"{i + 1:00}  {parts[i]}", 20f);
            UiFactory.Rect(t.SceneObject).Fill(12, 0, 8, 0);
            t.Color = TextColor;
        }
        return p;
    }

    private static void Label(Transform parent, string text)
    {
        var t = UiFactory.CreateText(text + " Label", parent, text, 22f);
        t.Color = new Color(0.62f, 0.70f, 0.79f);
        t.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 28;
    }

    private static Button SceneButton(Transform parent, string label, string scene, string current, Action<string> switchScene)
    {
        var b = UiFactory.CreateButton(label + " Button", parent, label, Accent, 24f);
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 170;
        b.Interactable = scene != current;
        b.OnClick.AddListener(() => switchScene(scene));
        return b;
    }
}
