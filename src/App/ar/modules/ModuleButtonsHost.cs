using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// Gives a module its buttons: a world-space canvas under the module with one hotspot tag for every
/// <see cref="ModuleHotspot"/> below it, each following its point in the AR camera's image at a steady
/// size on the screen (a tag is 44 units of the 720-unit reference height tall). The canvas
/// steps aside while planes are being selected in room mode, so a tap there marks a plane. Built when the
/// module is first created (prepared under the cursor).
/// </summary>
public class ModuleButtonsHost : Behaviour
{
    /// <summary>World metres per canvas unit of the canvas itself (the tags keep their size on the screen whatever it is).</summary>
    public float canvasScale = 0.01f;

    private static readonly Color Plate = new(0.07f, 0.08f, 0.10f, 0.88f);
    private readonly List<ModuleHotspot> _points = new();
    private readonly List<ModuleHotspotButton> _buttons = new();

    public Canvas? ButtonCanvas { get; private set; }
    public IReadOnlyList<ModuleHotspotButton> Buttons => _buttons;

    protected override void OnCreate()
    {
        var o = UiFactory.CreateObject("Module Buttons", Transform);
        o.Layer = SceneObject.Layer;
        var rt = UiFactory.Rect(o);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(canvasScale);
        ButtonCanvas = o.AddComponent<Canvas>();
        ButtonCanvas.RenderMode = RenderMode.WorldSpace;
        ButtonCanvas.SortingOrder = -4; // under the screen panels
        // Each tag turns to the camera on its own, so it may face away from the canvas it lives on.
        o.AddComponent<GraphicRaycaster>().IgnoreReversedGraphics = false;
        o.AddComponent<HideOnRoomSelection>();
        _points.Clear();
        SceneObject.GetComponentsInChildren(_points, true);
        var data = GetComponent<ArModule>() is { } m && m ? m.ArModuleData : null;
        foreach (var p in _points) _buttons.Add(Build(rt, p, data));
    }

    private static ModuleHotspotButton Build(RectTransform canvas, ModuleHotspot point, ArModuleData? module)
    {
        var root = UiFactory.CreateObject("Hotspot " + point.title, canvas);
        root.Layer = canvas.SceneObject.Layer;
        var rt = UiFactory.Rect(root);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), Vector2.Zero, new Vector2(0, 0));
        var button = root.AddComponent<Button>();

        float width = 58f + 13.5f * MathF.Max(4, point.title.Length);
        var graphics = UiFactory.CreateObject("Graphics", rt);
        UiFactory.Rect(graphics).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new Vector2(width, 44));
        var pill = graphics.AddComponent<Image>();
        pill.Color = Plate;
        button.TargetGraphic = pill;
        var dot = UiFactory.CreateText("Icon", graphics.Transform, "\u25CF", 24f, TextAnchor.MiddleCenter);
        dot.Color = DemoCanvas.Accent;
        UiFactory.Rect(dot.SceneObject).Set(new(0, 0), new(0, 1), new(0, 0.5f), new Vector2(8, 0), new Vector2(32, 0));
        var title = UiFactory.CreateText("Title", graphics.Transform, point.title, 22f, TextAnchor.MiddleLeft);
        title.Color = DemoCanvas.TextColor;
        title.FontStyle = FontStyle.Bold;
        title.EnableWordWrapping = false;
        UiFactory.Rect(title.SceneObject).Fill(44, 0, 10, 0);

        var card = UiFactory.CreatePanel("Details", graphics.Transform, Plate);
        card.RaycastTarget = false;
        UiFactory.Rect(card.SceneObject).Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f), new Vector2(0, 8), new Vector2(420, 96));
        var text = UiFactory.CreateText("Text", card.Transform, point.text, 19f, TextAnchor.MiddleLeft);
        text.Color = DemoCanvas.TextColor;
        text.EnableWordWrapping = true;
        UiFactory.Rect(text.SceneObject).Fill(14, 6, 14, 6);
        card.SceneObject.SetActive(false);

        root.SetActive(false);
        var hotspot = root.AddComponent<ModuleHotspotButton>();
        hotspot.button = button;
        hotspot.buttonGrafics = graphics;
        hotspot.details = card.SceneObject;
        hotspot.SetWorldPosition = point.Transform;
        hotspot.SetCam = Camera.Main;
        hotspot.SetModule(module);
        hotspot.keepScreenSize = true;
        root.SetActive(true);
        return hotspot;
    }
}
