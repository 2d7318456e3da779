using System.Numerics;
using Showroom.Engine.Ui;

namespace Showroom.Engine.Ar;

/// <summary>
/// Draws the AR guidance over the camera image on its own screen-overlay canvas: the onboarding hint of
/// <see cref="onboarding"/> (a phone sweeping over the floor for find-a-plane, a tapping finger for
/// tap-to-place, with the caption), faded by the hint's alpha, and the banner of
/// <see cref="trackingReason"/> at the top, faded in and out as it becomes visible. The canvas is built
/// on start; the look follows the components in the late update, after they updated.
/// </summary>
public sealed class ArGuidanceOverlay : Behaviour
{
    public ArOnboardingAnimation? onboarding;
    public ArTrackingReasonDisplay? trackingReason;
    public int sortingOrder = 5;
    /// <summary>Seconds the tracking banner takes to fade in or out.</summary>
    public float bannerFadeSeconds = 0.3f;

    private Canvas? _canvas;
    private CanvasGroup? _hintGroup, _bannerGroup;
    private RectTransform? _phone, _ring, _finger, _floorLine;
    private CanvasGroup? _ringGroup;
    private RichText? _fingerText;
    private static readonly Color FingerColor = new(1f, 0.84f, 0.7f, 0.95f);
    private RichText? _caption, _bannerText;
    private float _bannerAlpha;

    private static readonly Color White = new(1f, 1f, 1f, 0.95f);

    /// <summary>
    /// Hides the hint and the banner (they fade out) while something else tells the user what is going on,
    /// such as a message that AR cannot run here.
    /// </summary>
    public bool Suppressed { get; set; }

    /// <summary>The overlay canvas (made on start).</summary>
    public Canvas? OverlayCanvas => _canvas;
    public string CaptionShown => _caption is not null ? _caption.Value : "";
    public float HintAlpha => _hintGroup is not null ? _hintGroup.Alpha : 0f;
    public string BannerShown => _bannerText is not null ? _bannerText.Value : "";
    public float BannerAlpha => _bannerGroup is not null ? _bannerGroup.Alpha : 0f;

    protected internal override void OnStart()
    {
        if (!onboarding) onboarding = FindFirstObjectByType<ArOnboardingAnimation>();
        if (!trackingReason) trackingReason = FindFirstObjectByType<ArTrackingReasonDisplay>();
        Build();
        OnLateUpdate();
    }

    private void Build()
    {
        _canvas = UiFactory.CreateCanvas("AR Guidance", new Vector2(1280, 720), sortingOrder, SceneObject.Scene);
        _canvas.Transform.SetParent(Transform, false);
        var root = _canvas.Transform;

        // ---- onboarding hint, centred a little below the middle ----
        var hint = UiFactory.CreateObject("Onboarding", root);
        UiFactory.Rect(hint).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(420, 300));
        _hintGroup = hint.AddComponent<CanvasGroup>();
        _hintGroup.BlocksRaycasts = false;
        _hintGroup.Interactable = false;

        var floor = UiFactory.CreatePanel("Floor", hint.Transform, new Color(1f, 1f, 1f, 0.55f));
        floor.RaycastTarget = false;
        _floorLine = floor.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(260, 4));

        var phone = UiFactory.CreatePanel("Phone", hint.Transform, White);
        phone.RaycastTarget = false;
        _phone = phone.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(66, 122));
        var screen = UiFactory.CreatePanel("Screen", _phone, new Color(0.12f, 0.14f, 0.18f, 0.85f));
        screen.RaycastTarget = false;
        screen.RectTransform.Fill(6, 14, 6, 14);

        // The tap ripple: a square outline of four bars that spreads from the touch point.
        var ring = UiFactory.CreateObject("Ripple", _phone);
        _ring = UiFactory.Rect(ring).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        _ringGroup = ring.AddComponent<CanvasGroup>();
        _ringGroup.BlocksRaycasts = false;
        AddBar(_ring, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 3));
        AddBar(_ring, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 3));
        AddBar(_ring, new Vector2(0, 0), new Vector2(0, 1), new Vector2(3, 0));
        AddBar(_ring, new Vector2(1, 0), new Vector2(1, 1), new Vector2(3, 0));
        // The finger tip: a bullet glyph (a disc in the UI font).
        _fingerText = UiFactory.CreateText("Finger", _phone, "\u2022", 120f, TextAnchor.MiddleCenter);
        _fingerText.Color = FingerColor;
        _finger = _fingerText.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(80, 80));

        var pill = UiFactory.CreatePanel("Caption Backing", hint.Transform, new Color(0f, 0f, 0f, 0.45f));
        pill.RaycastTarget = false;
        pill.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(380, 54));
        _caption = UiFactory.CreateText("Caption", pill.Transform, "", 30f, TextAnchor.MiddleCenter);
        _caption.Color = Color.White;
        _caption.FontStyle = FontStyle.Bold;
        _caption.RectTransform.Fill();

        // ---- tracking banner at the top ----
        var banner = UiFactory.CreatePanel("Tracking Reason", root, new Color(0.05f, 0.06f, 0.08f, 0.72f));
        banner.RaycastTarget = false;
        // below the app's top bar (72 px), so it never covers the scene buttons
        banner.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(180, -92), new Vector2(760, 58));
        _bannerGroup = banner.SceneObject.AddComponent<CanvasGroup>();
        _bannerGroup.BlocksRaycasts = false;
        _bannerGroup.Interactable = false;
        _bannerGroup.Alpha = 0f;
        _bannerText = UiFactory.CreateText("Text", banner.Transform, "", 27f, TextAnchor.MiddleCenter);
        _bannerText.Color = Color.White;
        _bannerText.RectTransform.Fill(16, 0, 16, 0);
    }

    protected internal override void OnLateUpdate()
    {
        if (_hintGroup is null) return;
        UpdateBanner();
        UpdateHint();
    }

    private void UpdateHint()
    {
        var ob = onboarding;
        if (!ob || ob!.Current == ArOnboardingAnimation.Animation.None)
        {
            _hintGroup!.Alpha = 0f;
            return;
        }
        // One message at a time: a tracking banner takes the hint's place until tracking is back.
        _hintGroup!.Alpha = Suppressed ? 0f : ob.Alpha * (1f - _bannerAlpha);
        SetText(_caption!, ob.Caption);
        float phase = ob.Phase;
        if (ob.Current == ArOnboardingAnimation.Animation.FindAPlane)
        {
            // A slow figure of eight over the floor line: the motion that finds planes.
            float a = phase * MathF.Tau;
            _phone!.AnchoredPosition = new Vector2(90f * MathF.Sin(a), 44f + 16f * MathF.Sin(2f * a));
            _floorLine!.SizeDelta = new Vector2(260, 4);
            _ringGroup!.Alpha = 0f;
            _fingerText!.Color = Clear;
        }
        else
        {
            // The finger presses on the phone's screen, a ring spreads from the touch.
            _phone!.AnchoredPosition = new Vector2(0, 44f);
            _floorLine!.SizeDelta = new Vector2(200, 4);
            // the finger comes down onto the screen, then lifts off while the ripple spreads
            float down = phase < 0.25f ? phase / 0.25f : 1f;
            _finger!.AnchoredPosition = new Vector2(0, 6f + 40f * (1f - down));
            _fingerText!.Color = new Color(FingerColor.R, FingerColor.G, FingerColor.B, phase < 0.7f ? FingerColor.A : FingerColor.A * (1f - (phase - 0.7f) / 0.3f));
            float spread = phase < 0.25f ? 0f : (phase - 0.25f) / 0.75f;
            float d = 24f + 90f * spread;
            _ring!.SizeDelta = new Vector2(d, d);
            _ringGroup!.Alpha = phase < 0.25f ? 0f : 0.9f * (1f - spread);
        }
    }

    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private bool HintShowing => onboarding && onboarding!.Current != ArOnboardingAnimation.Animation.None;

    private void UpdateBanner()
    {
        var tr = trackingReason;
        bool visible = !Suppressed && tr && tr!.Visible && tr.Text.Length > 0;
        // While the session starts, the find-a-plane hint already says what to do; the banner would repeat it.
        if (visible && tr!.Reason == NotTrackingReason.Initializing && HintShowing) visible = false;
        if (visible) SetText(_bannerText!, tr!.Text);
        float step = bannerFadeSeconds > 0f ? Time.UnscaledDeltaTime / bannerFadeSeconds : 1f;
        _bannerAlpha = visible ? MathF.Min(1f, _bannerAlpha + step) : MathF.Max(0f, _bannerAlpha - step);
        _bannerGroup!.Alpha = _bannerAlpha;
    }

    private static void SetText(RichText t, string s)
    {
        if (!ReferenceEquals(t.Value, s)) t.Value = s;
    }

    private static void AddBar(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var bar = UiFactory.CreatePanel("Bar", parent, new Color(1f, 1f, 1f, 0.9f));
        bar.RaycastTarget = false;
        bar.RectTransform.Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
    }
}
