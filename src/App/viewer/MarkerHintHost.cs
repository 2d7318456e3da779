using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The hint of the marker tracking: a small banner asking to point the camera at the printed marker,
/// with a close button. It is shown and hidden by a <see cref="CheckObserverAndSetActive"/> (while the
/// marker is not tracked, in the scene named <see cref="sceneName"/>); closing it removes it for good.
/// While the AR guidance speaks (finding a plane, tapping to place, a tracking problem) or room mode is on, the hint waits.
/// </summary>
public class MarkerHintHost : Behaviour
{
    public string sceneName = "AR";
    public string text = "Point the camera at the printed KorvelaDrumDuo marker on the wall (M holds one up)";

    public CheckObserverAndSetActive? Observer { get; private set; }
    public Button? CloseButton { get; private set; }
    public SceneObject? Banner { get; private set; }

    private Canvas? _canvas;
    private Showroom.Engine.Ar.ArGuidanceOverlay? _guidance;
    private bool _guidanceLooked;
    private RichText? _label;
    private UiLayout _laidOut;
    private bool _laidOutOnce;

    protected override void OnCreate()
    {
        var canvas = UiFactory.CreateCanvas("Marker Hint Canvas", new Vector2(1280, 720), 6, SceneObject.Scene ?? SceneManager.GetActiveScene());
        _canvas = canvas;
        canvas.Transform.SetParent(Transform, false);
        var panel = UiFactory.CreatePanel("Marker Hint", canvas.Transform, new Color(0.09f, 0.10f, 0.13f, 0.90f));
        Banner = panel.SceneObject;
        UiFactory.Rect(Banner).Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new Vector2(0, -88), new Vector2(700, 46));
        var bar = UiFactory.CreatePanel("Accent", panel.Transform, new Color(1f, 0.42f, 0.08f, 1f));
        UiFactory.Rect(bar.SceneObject).Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new Vector2(6, 0));
        var label = UiFactory.CreateText("Text", panel.Transform, text, 17f, TextAnchor.MiddleLeft);
        UiFactory.Rect(label.SceneObject).Fill(20, 0, 52, 0);
        label.Color = new Color(0.95f, 0.96f, 0.98f, 1f);
        label.EnableWordWrapping = false; label.OverflowMode = TextOverflow.Ellipsis;
        _label = label;
        CloseButton = UiFactory.CreateButton("Close", panel.Transform, "×", new Color(0.22f, 0.25f, 0.31f, 1f), 22f);
        UiFactory.Rect(CloseButton.SceneObject).Set(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new Vector2(-7, 0), new Vector2(34, 34));
        Layout();
        var closeLabel = CloseButton.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RichText>();
        if (closeLabel) closeLabel!.Color = new Color(0.95f, 0.96f, 0.98f, 1f);
        panel.SceneObject.AddComponent<CanvasGroup>();
        Banner.SetActive(false);
        Observer = Banner.AddComponent<CheckObserverAndSetActive>();
        Observer.activateSceneName = sceneName;
        Banner.SetActive(true);
        var observer = Observer;
        CloseButton.OnClick.AddListener(() => { if (observer) observer.Clicked(); });
    }

    /// <summary>Under the top bar: a one-line banner where there is room, two lines across a phone's screen.</summary>
    private void Layout()
    {
        if (!Banner || _label is null || !CloseButton) return;
        var l = _laidOut = UiLayout.Current;
        _laidOutOnce = true;
        bool narrow = l.Width < 720f;
        float top = DemoCanvas.Height(l) + (narrow ? 8 : 16);
        float close = l.Control(34);
        UiFactory.Rect(Banner!).Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new Vector2(0, -top), new Vector2(MathF.Min(700, l.Width - 16), narrow ? 64 : MathF.Max(46, close + 12)));
        _label.EnableWordWrapping = narrow;
        _label.FontSize = narrow ? 15f : 17f;
        UiFactory.Rect(_label.SceneObject).Fill(20, 0, close + 18, 0);
        UiFactory.Rect(CloseButton!.SceneObject).Set(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new Vector2(-7, 0), new Vector2(close, close));
    }

    protected override void OnLateUpdate()
    {
        if (!_laidOutOnce || UiLayout.Current != _laidOut) Layout();
        if (!_guidanceLooked) { _guidance = FindFirstObjectByType<Showroom.Engine.Ar.ArGuidanceOverlay>(); _guidanceLooked = true; }
        if (!_canvas || !_guidance) return;
        // Room mode explains itself in the same place; the marker can wait until it ends.
        bool show = !_guidance!.Speaking && !ToggleRoomMode.RoomModeIsActive;
        if (_canvas!.Enabled != show) _canvas.Enabled = show;
    }
}
