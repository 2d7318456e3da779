using System.Numerics;
using Showroom.Engine.Ui;

namespace Showroom.Engine.Ar;

/// <summary>
/// Draws the AR guidance over the camera image on its own screen-overlay canvas: the onboarding hint of
/// <see cref="onboarding"/> in a card at the top (a phone scanning a floor for find-a-plane, a finger
/// tapping the phone's screen for tap-to-place, beside the caption), faded by the hint's alpha, and the
/// banner of <see cref="trackingReason"/> in the same place. One message at a time: while tracking is
/// lost the banner takes the hint's place, and while the session first starts the hint alone speaks.
/// The card sits above the placement point, so it never covers the placement cursor. The canvas is
/// built on start; the look follows the components in the late update, after they updated.
/// </summary>
public sealed partial class ArGuidanceOverlay : Behaviour
{
    public ArOnboardingAnimation? onboarding;
    public ArTrackingReasonDisplay? trackingReason;
    public int sortingOrder = 5;
    /// <summary>Seconds the tracking banner takes to fade in or out.</summary>
    public float bannerFadeSeconds = 0.3f;

    private Canvas? _canvas;
    private CanvasGroup? _hintGroup, _bannerGroup;
    private RichText? _caption, _bannerText;
    private RectTransform? _art, _banner;
    private Vector2 _laidOutFor;
    private float _bannerAlpha, _hintGate = 1f;

    /// <summary>
    /// Hides the hint and the banner (they fade out) while something else tells the user what is going on,
    /// such as a message that AR cannot run here.
    /// </summary>
    public bool Suppressed { get; set; }

    /// <summary>
    /// Holds the onboarding hint back (it fades out; the tracking banner still shows) while another step of
    /// the app explains what to do in its place, such as the room mode. Set by that step while it shows.
    /// </summary>
    public bool HintHeld { get; set; }

    /// <summary>
    /// Whether the guidance has the user's attention now: a hint or a banner shows, or another message
    /// holds it back. Other hints over the camera image wait while it does, so only one speaks at a time.
    /// </summary>
    public bool Speaking => Suppressed || HintAlpha > 0f || BannerAlpha > 0f;

    /// <summary>The overlay canvas (made on start).</summary>
    public Canvas? OverlayCanvas => _canvas;
    public string CaptionShown => _caption is not null ? _caption.Value : "";
    public float HintAlpha => _hintGroup is not null ? _hintGroup.Alpha : 0f;
    public string BannerShown => _bannerText is not null ? _bannerText.Value : "";
    public float BannerAlpha => _bannerGroup is not null ? _bannerGroup.Alpha : 0f;
    /// <summary>The hint card's rectangle (canvas); the placement point lies below it.</summary>
    public RectTransform? HintCard { get; private set; }

    protected internal override void OnStart()
    {
        if (!onboarding) onboarding = FindFirstObjectByType<ArOnboardingAnimation>();
        if (!trackingReason) trackingReason = FindFirstObjectByType<ArTrackingReasonDisplay>();
        Build();
        OnLateUpdate();
    }

    // The card sits right of the centre, clear of the app's side panel and top bar, above the placement point.
    private static readonly Vector2 CardPosition = new(64, -90), CardSize = new(640, 172);

    private void Build()
    {
        _canvas = UiFactory.CreateCanvas("AR Guidance", new Vector2(1280, 720), sortingOrder, SceneObject.Scene);
        _canvas.Transform.SetParent(Transform, false);
        var root = _canvas.Transform;

        var card = UiFactory.CreatePanel("Onboarding", root, new Color(0.03f, 0.04f, 0.06f, 0.66f));
        card.RaycastTarget = false;
        HintCard = card.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), CardPosition, CardSize);
        _hintGroup = card.SceneObject.AddComponent<CanvasGroup>();
        _hintGroup.BlocksRaycasts = false;
        _hintGroup.Interactable = false;
        _hintGroup.Alpha = 0f;
        var art = UiFactory.CreateObject("Animation", card.Transform);
        _art = UiFactory.Rect(art).Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(200, 172));
        BuildFindAPlane(art.Transform);
        BuildTapToPlace(art.Transform);
        _caption = UiFactory.CreateText("Caption", card.Transform, "", 34f, TextAnchor.MiddleLeft);
        _caption.Color = Color.White;
        _caption.FontStyle = FontStyle.Bold;
        _caption.EnableWordWrapping = true;
        _caption.RectTransform.Fill(228, 10, 24, 10);

        var banner = UiFactory.CreatePanel("Tracking Reason", root, new Color(0.05f, 0.06f, 0.08f, 0.78f));
        banner.RaycastTarget = false;
        _banner = banner.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), CardPosition, new Vector2(CardSize.X + 140, 64));
        _bannerGroup = banner.SceneObject.AddComponent<CanvasGroup>();
        _bannerGroup.BlocksRaycasts = false;
        _bannerGroup.Interactable = false;
        _bannerGroup.Alpha = 0f;
        _bannerText = UiFactory.CreateText("Text", banner.Transform, "", 28f, TextAnchor.MiddleCenter);
        _bannerText.Color = Color.White;
        _bannerText.RectTransform.Fill(16, 0, 16, 0);
        _bannerText.EnableWordWrapping = true;
        Layout();
    }

    /// <summary>
    /// Fits the card and the banner to the screen: as designed on a wide one; on a narrow one (a phone held
    /// upright) across the screen under its top bar, with a smaller animation beside a smaller caption.
    /// </summary>
    private void Layout()
    {
        if (_canvas is null || HintCard is null || _art is null || _banner is null || _caption is null || _bannerText is null) return;
        var size = _canvas.RectTransform.Rect.Size;
        _laidOutFor = size;
        if (size.X >= CardSize.X + 2 * MathF.Abs(CardPosition.X) + 24f)
        {
            HintCard.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), CardPosition, CardSize);
            _art.LocalScale = Vector3.One;
            _art.AnchoredPosition = new Vector2(12, 0);
            _caption.RectTransform.Fill(228, 10, 24, 10);
            _caption.FontSize = 34f;
            _banner.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), CardPosition, new Vector2(MathF.Min(CardSize.X + 140, size.X - 24f), 64));
            _bannerText.FontSize = 28f;
            return;
        }
        // under a phone's top bar (56 units high)
        var at = new Vector2(0, -64);
        const float height = 124f, artScale = 0.6f;
        HintCard.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), at, new Vector2(size.X - 16f, height));
        _art.LocalScale = new Vector3(artScale, artScale, 1f);
        _art.AnchoredPosition = new Vector2(4, 0);
        _caption.RectTransform.Fill(4 + 200 * artScale + 10, 8, 12, 8);
        _caption.FontSize = 22f;
        _banner.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), at, new Vector2(size.X - 16f, 76));
        _bannerText.FontSize = 19f;
    }

    protected internal override void OnLateUpdate()
    {
        if (_hintGroup is null) return;
        if (_canvas is not null && _canvas.RectTransform.Rect.Size != _laidOutFor) Layout();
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
        _hintGroup!.Alpha = Suppressed || HintHeld ? 0f : ob.Alpha * _hintGate;
        SetText(_caption!, ob.Caption);
        // A hint held back or faded out is not drawn: moving its parts would only lay the UI out again.
        if (_hintGroup.Alpha <= 0f) return;
        bool find = ob.Current == ArOnboardingAnimation.Animation.FindAPlane;
        AnimateFindAPlane(find, ob.Phase);
        AnimateTapToPlace(!find, ob.Phase);
    }

    private bool HintShowing => onboarding && onboarding!.Current != ArOnboardingAnimation.Animation.None;

    /// <summary>
    /// One message at a time: when tracking is lost the hint fades out first, then the banner fades in;
    /// when tracking is back the banner fades out first, then the hint comes back.
    /// </summary>
    private void UpdateBanner()
    {
        var tr = trackingReason;
        bool wanted = !Suppressed && tr && tr!.Visible && tr.Text.Length > 0;
        // While the session starts, the find-a-plane hint already says what to do; the banner would repeat it.
        if (wanted && tr!.Reason == NotTrackingReason.Initializing && HintShowing) wanted = false;
        if (wanted) SetText(_bannerText!, tr!.Text);
        float step = bannerFadeSeconds > 0f ? Time.UnscaledDeltaTime / bannerFadeSeconds : 1f;
        if (wanted)
        {
            _hintGate = MathF.Max(0f, _hintGate - step);
            if (_hintGate <= 0f || !HintShowing) _bannerAlpha = MathF.Min(1f, _bannerAlpha + step);
        }
        else
        {
            _bannerAlpha = MathF.Max(0f, _bannerAlpha - step);
            if (_bannerAlpha <= 0f) _hintGate = MathF.Min(1f, _hintGate + step);
        }
        _bannerGroup!.Alpha = _bannerAlpha;
    }

    private static void SetText(RichText t, string s)
    {
        if (!ReferenceEquals(t.Value, s)) t.Value = s;
    }
}
