using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The on-screen bar of the 3D and AR scenes: the title and the buttons that switch scenes (the machine
/// panel brings the speed and the parts list, the viewer's canvas the views). Built in code so scene files
/// and tests can use it.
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

        return p;
    }

    private static Button SceneButton(Transform parent, string label, string scene, string current, Action<string> switchScene)
    {
        var b = UiFactory.CreateButton(label + " Button", parent, label, Accent, 24f);
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 170;
        b.Interactable = scene != current;
        UsageEvents.OnSceneButton(b, scene); // usage statistics, only sent with the user's consent
        b.OnClick.AddListener(() => switchScene(scene));
        return b;
    }
}
