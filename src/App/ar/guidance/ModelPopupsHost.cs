using System.Numerics;
using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Puts the two model popups of the AR scene on canvases of their own: "Add" (bottom middle, naming the
/// next module) and "Remove all" (bottom right), both clear of the placement cursor and of the app's side
/// panel. Built when created.
/// </summary>
public sealed class ModelPopupsHost : Behaviour
{
    public SpawnModelTapToPlace? spawnModelTapToPlace;
    public ArModuleManager? moduleManager;
    public int sortingOrder = 10;

    private RichText? _addLabel, _resetLabel;
    private Action? _nextReady;
    private UiLayout _laidOut;
    private bool _laidOutOnce;

    public UiModelAddPopup? AddPopup { get; private set; }
    public UiModelResetPopup? ResetPopup { get; private set; }
    public string AddLabel => _addLabel is not null ? _addLabel.Value : "";

    protected override void OnCreate()
    {
        if (!spawnModelTapToPlace) spawnModelTapToPlace = FindFirstObjectByType<SpawnModelTapToPlace>(true);
        if (!moduleManager) moduleManager = FindFirstObjectByType<ArModuleManager>(true);
        var add = Popup("Add Module Popup", DemoCanvas.Accent, new Vector2(0.5f, 0f), new Vector2(60, 28), new Vector2(560, 68), out _addLabel);
        AddPopup = Configure<UiModelAddPopup>(add, p => p.spawnModelTapToPlace = spawnModelTapToPlace);
        var reset = Popup("Reset Popup", new Color(0.62f, 0.20f, 0.20f, 1f), new Vector2(1f, 0f), new Vector2(-28, 28), new Vector2(250, 68), out var resetLabel);
        resetLabel.Value = "Remove all";
        _resetLabel = resetLabel;
        ResetPopup = Configure<UiModelResetPopup>(reset, p => p.spawnModelTapToPlace = spawnModelTapToPlace);
        // After the popup's own handler, so the label names the module the popup now offers.
        _nextReady ??= NameNextModule;
        VisualModelHolder.nextModuleReady += _nextReady;
        NameNextModule();
        Layout();
    }

    protected override void OnLateUpdate()
    {
        if (!_laidOutOnce || UiLayout.Current != _laidOut) Layout();
    }

    /// <summary>
    /// Side by side along the bottom where there is room ("Add" in the middle, "Remove all" on the right); on a
    /// phone held upright both across the screen, "Add" above "Remove all".
    /// </summary>
    private void Layout()
    {
        if (!AddPopup || !ResetPopup || _addLabel is null || _resetLabel is null) return;
        var l = _laidOut = UiLayout.Current;
        _laidOutOnce = true;
        var add = FaceOf(AddPopup!.SceneObject);
        var reset = FaceOf(ResetPopup!.SceneObject);
        if (add is null || reset is null) return;
        // Side by side they need the add popup's width, the remove popup's and the gaps at the edges and between.
        const float addW = 560, resetW = 250, edge = 28, gap = 16;
        bool narrow = l.Width < addW + resetW + edge + 2 * gap;
        if (!narrow)
        {
            // A little right of the middle, but never under the remove popup.
            float shift = MathF.Min(60f, l.Width * 0.5f - edge - resetW - gap - addW * 0.5f);
            add.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new Vector2(shift, 28), new Vector2(addW, 68));
            reset.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new Vector2(-edge, 28), new Vector2(resetW, 68));
            _addLabel.FontSize = _resetLabel.FontSize = 25f;
            return;
        }
        float h = l.Control(52);
        if (l.Height < 560f)
        {
            // A short screen has no height for two rows: one row, the add popup taking the larger part.
            float rowAdd = MathF.Round((l.Width - 24f) * 0.62f), rowReset = l.Width - 24f - rowAdd;
            add.Set(new(0f, 0f), new(0f, 0f), new(0f, 0f), new Vector2(8, 8), new Vector2(rowAdd, h));
            reset.Set(new(1f, 0f), new(1f, 0f), new(1f, 0f), new Vector2(-8, 8), new Vector2(rowReset, h));
            _addLabel.FontSize = 16f;
            _resetLabel.FontSize = 16f;
            return;
        }
        reset.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new Vector2(0, 12), new Vector2(l.Width - 16, h));
        add.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new Vector2(0, 12 + h + 8), new Vector2(l.Width - 16, h + 4));
        _addLabel.FontSize = 19f;
        _resetLabel.FontSize = 18f;
    }

    private static RectTransform? FaceOf(SceneObject popup)
    {
        var face = popup.Transform.Find("Face");
        return face is RectTransform r ? r : null;
    }

    protected override void OnDestroy()
    {
        if (_nextReady is not null) VisualModelHolder.nextModuleReady -= _nextReady;
    }

    private void NameNextModule()
    {
        if (_addLabel is null) return;
        string name = "the next module";
        int next = VisualModelHolder.GetSpawnedIndex;
        if (moduleManager && next >= 0 && moduleManager!.GetSpawnObjectByIndex(next, out var obj) && obj && obj!.GetComponent<ArModule>() is { } m && m && m.displayName.Length > 0)
            name = m.displayName;
        _addLabel.Value = "+  Add: " + name;
    }

    /// <summary>A popup root: its own canvas and raycaster, the button on the root, the face and label below.</summary>
    private SceneObject Popup(string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, out RichText label)
    {
        var canvas = UiFactory.CreateCanvas(name, new Vector2(1280, 720), sortingOrder, SceneObject.Scene);
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.SceneObject;
        var face = UiFactory.CreatePanel("Face", root.Transform, color);
        face.RectTransform.Set(anchor, anchor, anchor, position, size);
        label = UiFactory.CreateText("Label", face.Transform, "", 25f, TextAnchor.MiddleCenter);
        label.Color = Color.White;
        label.FontStyle = FontStyle.Bold;
        label.EnableWordWrapping = false;
        label.OverflowMode = TextOverflow.Ellipsis;
        label.RectTransform.Fill(16, 4, 16, 4);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        return root;
    }

    /// <summary>Adds the popup component with its fields set before its creation runs.</summary>
    private static T Configure<T>(SceneObject root, Action<T> set) where T : Behaviour, new()
    {
        root.SetActive(false);
        var popup = root.AddComponent<T>();
        set(popup);
        root.SetActive(true);
        return popup;
    }
}
