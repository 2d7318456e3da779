using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The on-screen bar of the 3D and AR scenes: the title and the buttons that switch scenes and open the help
/// (the machine panel brings the speed and the parts list, the viewer's canvas the views, the gallery its
/// own button). Built in code so scene files and tests can use it. On a screen that uses bottom sheets the
/// bar is lower and its buttons carry short labels.
/// </summary>
public static class DemoCanvas
{
    public static readonly Color Panel = new(0.10f, 0.11f, 0.14f, 0.88f);
    public static readonly Color Accent = new(0.16f, 0.52f, 0.86f, 1f);
    public static readonly Color Control = new(0.24f, 0.27f, 0.33f, 1f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.97f, 1f);

    /// <summary>A button of the bar with its labels and widths for side-column and sheet layouts.</summary>
    public sealed class BarButton
    {
        public Button Button = null!;
        public RichText Label = null!;
        public LayoutElement Size = null!;
        public string WideLabel = "", ShortLabel = "";
        public float WideWidth, ShortWidth;
    }

    /// <summary>The parts of a built demo canvas.</summary>
    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public RectTransform Bar = null!;
        public RichText Title = null!;
        public Button To3D = null!, ToAr = null!, Help = null!;
        public string SceneLabel = "";
        public readonly List<BarButton> Buttons = new();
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
        p.Bar = UiFactory.Rect(bar.SceneObject);
        p.Bar.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
        var h = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(16, 16, 6, 6); h.Spacing = 12;
        h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        p.SceneLabel = currentScene == "AR" ? "AR view" : "3D viewer";
        p.Title = UiFactory.CreateText("Title", bar.Transform, "", 28f);
        p.Title.Color = TextColor; p.Title.EnableWordWrapping = false; p.Title.OverflowMode = TextOverflow.Ellipsis;
        // The title takes what the buttons leave (it shortens with an ellipsis rather than push them off the bar).
        var tl = p.Title.SceneObject.AddComponent<LayoutElement>();
        tl.FlexibleWidth = 1; tl.PreferredWidth = 0; tl.MinWidth = 0; tl.PreferredHeight = 48;
        // Help for touch users too (the keyboard has F1): the controls, and what the app keeps about you.
        // It comes first, so the scene buttons keep their place at the right end of the bar.
        p.Help = AddButton(p, "Help", "Help", "?", 110, 40, Control).Button;
        p.Help.OnClick.AddListener(static () => HelpOverlay.SetVisible(true));
        p.To3D = SceneButton(p, bar.Transform, "3D viewer", "3D", "3D", currentScene, switchScene);
        p.ToAr = SceneButton(p, bar.Transform, "AR view", "AR", "AR", currentScene, switchScene);
        Layout(p, UiLayout.Current);
        return p;
    }

    private static Button SceneButton(Parts p, Transform parent, string label, string shortLabel, string scene, string current, Action<string> switchScene)
    {
        var b = AddButton(p, label + " Button", label, shortLabel, 170, 44, Accent).Button;
        b.Interactable = scene != current;
        UsageEvents.OnSceneButton(b, scene); // usage statistics, only sent with the user's consent
        b.OnClick.AddListener(() => switchScene(scene));
        return b;
    }

    /// <summary>Adds a button at the end of the bar with its labels and widths for both layouts.</summary>
    public static BarButton AddButton(Parts p, string name, string wideLabel, string shortLabel, float wideWidth, float shortWidth, Color color)
    {
        var b = UiFactory.CreateButton(name, p.Bar, wideLabel, color, 24f);
        var entry = new BarButton
        {
            Button = b, Label = b.GetComponentInChildren<RichText>()!, Size = b.SceneObject.AddComponent<LayoutElement>(),
            WideLabel = wideLabel, ShortLabel = shortLabel, WideWidth = wideWidth, ShortWidth = shortWidth,
        };
        entry.Label.Color = TextColor;
        p.Buttons.Add(entry);
        Layout(entry, UiLayout.Current);
        return entry;
    }

    /// <summary>Arranges the bar for a layout: full labels on a wide bar, short ones on a phone's.</summary>
    public static void Layout(Parts p, UiLayout l)
    {
        bool narrow = l.Sheets;
        p.Bar.SizeDelta = new Vector2(0, BottomSheet.TopBarFor(l));
        var h = p.Bar.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        h.Spacing = narrow ? 5 : 12;
        p.Title.Value = narrow ? "<b>KorvelaDrumDuo</b>" : $"<b>KorvelaDrumDuo</b>  <color=#9FB3C8>{p.SceneLabel}</color>";
        p.Title.FontSize = narrow ? 15f : 28f;
        // A button may have gone (the AR button where AR is not available).
        p.Buttons.RemoveAll(static b => !b.Button);
        foreach (var b in p.Buttons) Layout(b, l);
    }

    private static void Layout(BarButton b, UiLayout l)
    {
        bool narrow = l.Sheets;
        b.Label.Value = narrow ? b.ShortLabel : b.WideLabel;
        b.Label.FontSize = narrow ? 16f : 22f;
        b.Size.PreferredWidth = narrow ? b.ShortWidth : b.WideWidth;
        b.Size.PreferredHeight = narrow ? (l.Height < 480f ? 40f : 46f) : 48f;
        b.Size.MinWidth = b.Size.PreferredWidth;
    }

    /// <summary>What the bar covers at the top of the screen, in canvas units.</summary>
    public static float Height(UiLayout l) => BottomSheet.TopBarFor(l);
}
