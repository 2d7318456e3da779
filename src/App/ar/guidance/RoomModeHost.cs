using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Ui;

/// <summary>
/// The room-mode controls of the AR scene on a canvas of their own, in a column at the left under the
/// top bar: the hotspot switch (<b>Labels</b>), the room-mode switch (<b>Room mode</b>) and, while room
/// mode is on, the plane-selection switch (<b>Mark planes</b>). While room mode is on a card at the top
/// (in the place of the guide's hint, which waits) says what to do, what a marked plane looks like and how
/// to leave (once marking ends it says what comes next, for a few seconds); while planes are being marked, a ring at the placement point with a button under it names
/// the surface there and what a tap does to it. Built when created.
/// </summary>
public sealed class RoomModeHost : Behaviour
{
    public int sortingOrder = 7;
    /// <summary>Seconds the card stays once marking ends (while marking it stays, since it says what to do).</summary>
    public float keptCardSeconds = 4f;

    public const string SelectTitle = "Room mode: mark the floor and the walls";
    public const string SelectBody = "Aim the ring in the middle at a surface and tap to mark it: a marked floor turns green, a marked wall blue, and a yellow line shows where two of them meet. Tap a marked surface again to unmark it. Room mode again leaves.";
    public const string KeptTitle = "Room mode: the marked planes stay";
    public const string KeptBody = "Drag or turn the machine: its footprint and the panel at the bottom left show how far it stands from the marked walls. Mark planes marks more; Room mode again leaves.";

    private static readonly Color Face = new(0.13f, 0.15f, 0.19f, 0.92f);
    private static readonly Color On = new(0.16f, 0.56f, 0.38f, 1f);

    private Canvas? _canvas;
    private CanvasGroup? _cardGroup;
    private RectTransform? _card;
    private bool _cardFits = true;
    private RichText? _cardTitle, _cardBody;
    private SceneObject? _reticle;
    private RichText? _reticleLabel;
    private Button? _markButton;
    private ArGuidanceOverlay? _guidance;
    private bool _guidanceLooked;
    private TogglePlanesHandler _planes;
    private bool _planesReady;
    private Action<bool>? _changed;
    private bool _labelValid, _labelMarked;
    private float _stateSince;
    private ArPlaneController? _labelFor;

    public ToggleRoomMode? RoomSwitch { get; private set; }
    public ToggleRoomModeSelectPlanes? SelectSwitch { get; private set; }
    public HideHotspotButton? HotspotSwitch { get; private set; }
    /// <summary>The button under the ring that marks or unmarks the surface at the placement point.</summary>
    public Button? MarkButton => _markButton;
    public string CardTitle => _cardTitle is not null ? _cardTitle.Value : "";
    public float CardAlpha => _cardGroup is not null ? _cardGroup.Alpha : 0f;
    public bool ReticleShown => _reticle && _reticle!.ActiveInHierarchy;
    public string ReticleLabel => _reticleLabel is not null ? _reticleLabel.Value : "";

    protected override void OnCreate()
    {
        _canvas = UiFactory.CreateCanvas("Room Mode Canvas", new Vector2(1280, 720), sortingOrder, SceneObject.Scene ?? SceneManager.GetActiveScene());
        _canvas.Transform.SetParent(Transform, false);
        // Room mode is AR-only UI: it goes where AR is not available.
        _canvas.SceneObject.AddComponent<ArInterface>();
        var root = _canvas.Transform;

        BuildReticle(root);
        BuildCard(root);
        HotspotSwitch = Switch<HideHotspotButton>(root, "Labels Switch", "Labels", new Vector2(20, -92), true,
            (s, on, off) => { s.activeIcon = on; s.inActiveIcon = off; s.modeActive = true; });
        RoomSwitch = Switch<ToggleRoomMode>(root, "Room Mode Switch", "Room mode", new Vector2(20, -156), false,
            (s, on, off) => { s.activeIcon = on; s.inActiveIcon = off; });
        SelectSwitch = Switch<ToggleRoomModeSelectPlanes>(root, "Mark Planes Switch", "Mark planes", new Vector2(20, -220), false,
            (s, on, off) => { s.activeIcon = on; s.inActiveIcon = off; });

        Layout();

        _changed ??= StateChanged;
        ToggleRoomMode.onRoomModeActiveChanged += _changed;
        ToggleRoomModeSelectPlanes.onPlaneSelectionActive += _changed;
        StateChanged(false);
    }

    protected override void OnDestroy()
    {
        if (_changed is null) return;
        ToggleRoomMode.onRoomModeActiveChanged -= _changed;
        ToggleRoomModeSelectPlanes.onPlaneSelectionActive -= _changed;
        if (_guidance) _guidance!.HintHeld = false;
    }

    /// <summary>A switch: its face (the raycast target) with the on and off icons and the label.</summary>
    private static T Switch<T>(Transform parent, string name, string label, Vector2 position, bool startsOn, Action<T, SceneObject, SceneObject> set) where T : Behaviour, new()
    {
        var face = UiFactory.CreatePanel(name, parent, Face);
        var rt = face.RectTransform.Set(new(0, 1), new(0, 1), new(0, 1), position, new Vector2(210, 54));
        var on = UiFactory.CreatePanel("On", rt, On);
        on.RaycastTarget = false;
        on.RectTransform.Fill();
        var onIcon = UiFactory.CreateText("Icon", on.Transform, "\u25CF", 22f, TextAnchor.MiddleCenter);
        onIcon.Color = Color.White;
        onIcon.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new Vector2(10, 0), new Vector2(30, 0));
        var off = UiFactory.CreateObject("Off", rt);
        UiFactory.Rect(off).Fill();
        var offIcon = UiFactory.CreateText("Icon", off.Transform, "\u25CB", 22f, TextAnchor.MiddleCenter);
        offIcon.Color = new Color(0.75f, 0.79f, 0.86f, 1f);
        offIcon.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new Vector2(10, 0), new Vector2(30, 0));
        var text = UiFactory.CreateText("Label", rt, label, 21f, TextAnchor.MiddleLeft);
        text.Color = DemoCanvas.TextColor;
        text.FontStyle = FontStyle.Bold;
        text.EnableWordWrapping = false;
        text.RectTransform.Fill(46, 0, 10, 0);
        on.SceneObject.SetActive(startsOn);
        off.SetActive(!startsOn);
        face.SceneObject.SetActive(false);
        var s = face.SceneObject.AddComponent<T>();
        set(s, on.SceneObject, off);
        face.SceneObject.SetActive(true);
        return s;
    }

    private void BuildReticle(Transform root)
    {
        _reticle = UiFactory.CreateObject("Placement Point", root);
        UiFactory.Rect(_reticle).Set(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var ring = UiFactory.CreateText("Ring", _reticle.Transform, "\u25EF", 64f, TextAnchor.MiddleCenter);
        ring.Color = new Color(1f, 1f, 1f, 0.95f);
        ring.RectTransform.Fill();
        var dot = UiFactory.CreateText("Dot", _reticle.Transform, "\u2022", 26f, TextAnchor.MiddleCenter);
        dot.Color = Color.White;
        dot.RectTransform.Fill();
        _markButton = UiFactory.CreateButton("Mark Button", _reticle.Transform, "", new Color(0.09f, 0.10f, 0.13f, 0.88f), 19f);
        UiFactory.Rect(_markButton.SceneObject).Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new Vector2(0, -8), new Vector2(300, 40));
        _reticleLabel = _markButton.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RichText>();
        if (_reticleLabel) _reticleLabel!.Color = DemoCanvas.TextColor;
        _markButton.OnClick.AddListener(MarkUnderPoint);
        _reticle.SetActive(false);
    }

    private void BuildCard(Transform root)
    {
        var card = UiFactory.CreatePanel("Room Mode Card", root, new Color(0.03f, 0.04f, 0.06f, 0.78f));
        card.RaycastTarget = false;
        _card = card.RectTransform;
        var accent = UiFactory.CreatePanel("Accent", card.Transform, On);
        accent.RaycastTarget = false;
        accent.RectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new Vector2(6, 0));
        _cardGroup = card.SceneObject.AddComponent<CanvasGroup>();
        _cardGroup.BlocksRaycasts = false;
        _cardGroup.Interactable = false;
        _cardGroup.Alpha = 0f;
        _cardTitle = UiFactory.CreateText("Title", card.Transform, "", 22f, TextAnchor.UpperLeft);
        _cardTitle.Color = Color.White;
        _cardTitle.FontStyle = FontStyle.Bold;
        _cardBody = UiFactory.CreateText("Body", card.Transform, "", 18f, TextAnchor.UpperLeft);
        _cardBody.Color = new Color(0.88f, 0.91f, 0.95f, 1f);
        _cardBody.EnableWordWrapping = true;
    }

    /// <summary>
    /// The card: as designed on a wide screen; on a narrow one across the screen under the top bar, where
    /// the guide's card stands, its title wrapping and as tall as the longer of its texts needs. Gives the
    /// card's bottom edge from the top of the screen.
    /// </summary>
    private float LayoutCard(UiLayout l, bool wide)
    {
        if (_card is null || _cardTitle is null || _cardBody is null) return 0f;
        if (wide)
        {
            _card.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(64, -90), new Vector2(640, 150));
            _cardTitle.FontSize = 22f;
            _cardTitle.EnableWordWrapping = false;
            _cardTitle.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(22, -12), new Vector2(-40, 30));
            _cardBody.FontSize = 18f;
            _cardBody.RectTransform.Fill(22, 10, 18, 46);
            return 90f + 150f;
        }
        _card.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new Vector2(0, -64), new Vector2(l.Width - 16f, 150));
        _cardTitle.FontSize = 18f;
        _cardTitle.EnableWordWrapping = true;
        _cardBody.FontSize = 15f;
        // measured with the longer texts, so the card keeps its size when it changes from one to the other
        string title = _cardTitle.Value, body = _cardBody.Value;
        _cardTitle.Value = SelectTitle.Length >= KeptTitle.Length ? SelectTitle : KeptTitle;
        _cardBody.Value = SelectBody.Length >= KeptBody.Length ? SelectBody : KeptBody;
        _cardTitle.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new Vector2(16, -10), new Vector2(-30, 30));
        UiSystem.Instance?.EnsureUpToDate();
        float titleHeight = _cardTitle.PreferredHeight;
        _cardTitle.RectTransform.SizeDelta = new Vector2(-30, titleHeight);
        _cardBody.RectTransform.Fill(16, 8, 14, 10 + titleHeight + 4);
        UiSystem.Instance?.EnsureUpToDate();
        float height = 10 + titleHeight + 4 + _cardBody.PreferredHeight + 10;
        _card.SizeDelta = new Vector2(l.Width - 16f, height);
        _cardTitle.Value = title;
        _cardBody.Value = body;
        return 64f + height;
    }

    private void StateChanged(bool _)
    {
        bool room = ToggleRoomMode.RoomModeIsActive;
        bool select = ToggleRoomModeSelectPlanes.PlanesAreSelectable;
        if (_cardTitle is not null) _cardTitle.Value = select ? SelectTitle : KeptTitle;
        if (_cardBody is not null) _cardBody.Value = select ? SelectBody : KeptBody;
        if (_reticle) _reticle!.SetActive(select);
        _labelValid = false;
        _stateSince = Time.UnscaledTime;
        var guidance = Guidance;
        if (guidance) guidance!.HintHeld = room;
    }

    private ArGuidanceOverlay? Guidance
    {
        get
        {
            if (!_guidanceLooked) { _guidance = FindFirstObjectByType<ArGuidanceOverlay>(); _guidanceLooked = true; }
            return _guidance;
        }
    }

    private UiLayout _laidOut;
    private bool _laidOutOnce;

    /// <summary>
    /// The switches in a column at the top left where the guide's card leaves room beside it; on narrower
    /// screens under the card (which then spans the screen), in a column where the screen is tall enough,
    /// else in one row of smaller switches, clear of the add and remove popups along the bottom.
    /// </summary>
    private void Layout()
    {
        var l = _laidOut = UiLayout.Current;
        _laidOutOnce = true;
        var switches = new Behaviour?[] { HotspotSwitch, RoomSwitch, SelectSwitch };
        // The guide's card: centred a little right of the middle, 640 wide, where the screen has room for it.
        bool wideCard = l.Width >= 640f + 2 * 64f + 24f;
        float roomCardBottom = LayoutCard(l, wideCard);
        // A screen too short for the card above the ring (in the middle) gets none: the ring's button says
        // what a tap does, and it moves above the ring, clear of the popups along the bottom.
        _cardFits = wideCard || roomCardBottom + 8f <= l.Height * 0.5f - 40f;
        if (_markButton && _markButton!.Transform is RectTransform mark)
        {
            if (_cardFits) mark.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new Vector2(0, -8), new Vector2(300, 40));
            else mark.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f), new Vector2(0, 8), new Vector2(MathF.Min(300f, l.Width - 16f), 40));
        }
        float cardLeft = l.Width * 0.5f + 64f - 320f;
        float cardBottom = wideCard ? 90f + 172f : _cardFits ? MathF.Max(64f + 124f, roomCardBottom) : 64f + 124f;
        float h = l.Control(54), gap = 10f;
        for (int i = 0; i < switches.Length; i++)
        {
            if (switches[i] is not { } sw || sw.Transform is not RectTransform rt) continue;
            var label = sw.Transform.Find("Label")?.SceneObject.GetComponent<RichText>();
            float font = 21f, inset = 46f;
            if (wideCard && cardLeft >= 20f + 210f + 12f)
                rt.Set(new(0, 1), new(0, 1), new(0, 1), new Vector2(20, -92 - i * (h + gap)), new Vector2(210, h));
            else if (l.Height - cardBottom - 12f - 3 * (h + gap) >= 150f)
                rt.Set(new(0, 1), new(0, 1), new(0, 1), new Vector2(12, -cardBottom - 12f - i * (h + gap)), new Vector2(210, h));
            else
            {
                // one row: a third of the width each
                float w = (l.Width - 16f - 2 * 8f) / 3f;
                rt.Set(new(0, 1), new(0, 1), new(0, 1), new Vector2(8 + i * (w + 8f), -cardBottom - 8f), new Vector2(w, 40));
                font = 15f; inset = 36f;
            }
            if (label is not null) { label.FontSize = font; label.RectTransform.Fill(inset, 0, 6, 0); }
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_laidOutOnce || UiLayout.Current != _laidOut) Layout();
        if (_cardGroup is null || !_canvas) return;
        bool room = ToggleRoomMode.RoomModeIsActive;
        var guidance = Guidance;
        // While the AR view says that AR cannot run here, its controls step aside too.
        bool suppressed = guidance && guidance!.Suppressed;
        if (_canvas!.Enabled == suppressed) _canvas.Enabled = !suppressed;
        // One message at a time: a tracking problem speaks first, then room mode says what to do.
        bool select = ToggleRoomModeSelectPlanes.PlanesAreSelectable;
        bool show = _cardFits && room && (select || Time.UnscaledTime - _stateSince < keptCardSeconds)
                    && !(guidance && (guidance!.BannerAlpha > 0f || guidance.Suppressed));
        float step = Time.UnscaledDeltaTime / 0.3f;
        _cardGroup.Alpha = show ? MathF.Min(1f, _cardGroup.Alpha + step) : MathF.Max(0f, _cardGroup.Alpha - step);
        if (_reticle && _reticle!.ActiveSelf) UpdateReticle();
    }

    /// <summary>The ring sits on the placement point; its button names the surface there and what a tap does.</summary>
    private void UpdateReticle()
    {
        var rt = (RectTransform)_reticle!.Transform;
        float scale = _canvas ? _canvas!.ScaleFactor : 1f;
        var at = ArAnchorLogic.MiddleScreenPoint / scale;
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
        if (!_planesReady) { _planes = TogglePlanesHandler.Configure(); _planesReady = true; }
        var controller = _planes.PlaneUnder(ArAnchorLogic.MiddleScreenPoint);
        bool marked = controller && controller!.roomPlaneActive;
        if (_labelValid && ReferenceEquals(controller, _labelFor) && marked == _labelMarked) return;
        _labelValid = true;
        _labelFor = controller;
        _labelMarked = marked;
        if (_reticleLabel) _reticleLabel!.Value = LabelFor(controller);
        if (_markButton) _markButton!.Interactable = controller;
    }

    public const string NoSurface = "No surface here: aim at the floor or a wall";

    /// <summary>What a tap does to the surface a plane controller stands for: a wall, the floor (the lowest level found) or a top.</summary>
    public static string LabelFor(ArPlaneController? controller)
    {
        if (!controller) return NoSurface;
        string what = KindOf(controller!);
        return (controller!.roomPlaneActive ? "Tap: unmark this " : "Tap: mark this ") + what;
    }

    private static string KindOf(ArPlaneController controller)
    {
        var plane = controller.arPlane;
        if (!plane) return "surface";
        if (plane!.Alignment == PlaneAlignment.Vertical) return "wall";
        if (plane.Alignment != PlaneAlignment.HorizontalUp) return "surface";
        var manager = EngineObject.FindFirstObjectByType<ArPlaneManager>();
        if (manager)
            foreach (var other in manager!.Trackables)
                if (other && other.Alignment == PlaneAlignment.HorizontalUp && other.Center.Y < plane.Center.Y - 0.3f) return "top";
        return "floor";
    }

    private void MarkUnderPoint()
    {
        if (!_planesReady) { _planes = TogglePlanesHandler.Configure(); _planesReady = true; }
        _planes.ToggleInactivePlane(ArAnchorLogic.MiddleScreenPoint);
        _labelValid = false;
    }
}
