using System.Numerics;
using Showroom.Engine.Rendering;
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
    private Image? _ringImage, _fingerImage;
    private RichText? _caption, _bannerText;
    private float _bannerAlpha;

    private static readonly Color White = new(1f, 1f, 1f, 0.95f);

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
        var dot = CircleSprite();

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

        _ringImage = UiFactory.CreatePanel("Ring", _phone, new Color(1f, 1f, 1f, 0.8f));
        _ringImage.Sprite = dot.ring;
        _ringImage.RaycastTarget = false;
        _ring = _ringImage.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        _fingerImage = UiFactory.CreatePanel("Finger", _phone, new Color(1f, 0.82f, 0.66f, 0.95f));
        _fingerImage.Sprite = dot.disc;
        _fingerImage.RaycastTarget = false;
        _finger = _fingerImage.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));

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
        banner.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(820, 62));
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
        UpdateHint();
        UpdateBanner();
    }

    private void UpdateHint()
    {
        var ob = onboarding;
        if (!ob || ob!.Current == ArOnboardingAnimation.Animation.None)
        {
            _hintGroup!.Alpha = 0f;
            return;
        }
        _hintGroup!.Alpha = ob.Alpha;
        SetText(_caption!, ob.Caption);
        float phase = ob.Phase;
        if (ob.Current == ArOnboardingAnimation.Animation.FindAPlane)
        {
            // A slow figure of eight over the floor line: the motion that finds planes.
            float a = phase * MathF.Tau;
            _phone!.AnchoredPosition = new Vector2(90f * MathF.Sin(a), 44f + 16f * MathF.Sin(2f * a));
            _floorLine!.SizeDelta = new Vector2(260, 4);
            _ringImage!.Color = Clear;
            _fingerImage!.Color = Clear;
        }
        else
        {
            // The finger presses on the phone's screen, a ring spreads from the touch.
            _phone!.AnchoredPosition = new Vector2(0, 44f);
            _floorLine!.SizeDelta = new Vector2(200, 4);
            float press = phase < 0.25f ? phase / 0.25f : 1f;
            _finger!.SizeDelta = new Vector2(34f - 8f * press, 34f - 8f * press);
            _fingerImage!.Color = new Color(1f, 0.82f, 0.66f, phase < 0.7f ? 0.95f : 0.95f * (1f - (phase - 0.7f) / 0.3f));
            float spread = phase < 0.25f ? 0f : (phase - 0.25f) / 0.75f;
            float d = 30f + 70f * spread;
            _ring!.SizeDelta = new Vector2(d, d);
            _ringImage!.Color = new Color(1f, 1f, 1f, phase < 0.25f ? 0f : 0.85f * (1f - spread));
        }
    }

    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private void UpdateBanner()
    {
        var tr = trackingReason;
        bool visible = tr && tr!.Visible && tr.Text.Length > 0;
        if (visible) SetText(_bannerText!, tr!.Text);
        float step = bannerFadeSeconds > 0f ? Time.UnscaledDeltaTime / bannerFadeSeconds : 1f;
        _bannerAlpha = visible ? MathF.Min(1f, _bannerAlpha + step) : MathF.Max(0f, _bannerAlpha - step);
        _bannerGroup!.Alpha = _bannerAlpha;
    }

    private static void SetText(RichText t, string s)
    {
        if (!ReferenceEquals(t.Value, s)) t.Value = s;
    }

    private static (Sprite disc, Sprite ring) CircleSprite()
    {
        const int n = 64;
        var disc = new Texture2D(n, n) { Name = "ar-guidance-disc" };
        var ring = new Texture2D(n, n) { Name = "ar-guidance-ring" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float edge = Math.Clamp(n / 2f - 1f - r, 0f, 1f);
                disc.SetPixel(x, y, new Color(1f, 1f, 1f, edge));
                float band = Math.Clamp(1f - MathF.Abs(r - (n / 2f - 4f)) / 2.5f, 0f, 1f);
                ring.SetPixel(x, y, new Color(1f, 1f, 1f, band));
            }
        disc.Apply(); ring.Apply();
        return (Sprite.Create(disc, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f)), Sprite.Create(ring, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f)));
    }
}
