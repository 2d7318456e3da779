/*
 * Builds and moves the artwork of the two onboarding hints. The build methods run once, when the
 * overlay builds its canvas, and keep references to the parts that move later. While the hint is
 * visible, the late update calls both animate methods with the same phase, treated as 0 to 1 over
 * one cycle, and switches exactly one of them on. Nearly everything is computed afresh from that
 * phase; just the floor dots carry state from frame to frame. Positions are canvas units from the
 * parent's centre, with y pointing up, unless a part is re-anchored.
 */
using System.Numerics;
using Showroom.Engine.Ui;

namespace Showroom.Engine.Ar;

/// <summary>
/// The two onboarding animations, drawn from plain rectangles and glyphs so they read at a glance for
/// someone who never used AR: find-a-plane shows a phone sweeping over a floor, its camera looking down,
/// with feature dots appearing where it has looked; tap-to-place shows the phone's screen with the floor
/// and the placement ring, and a finger tapping the ring, after which the machine stands there.
/// </summary>
public sealed partial class ArGuidanceOverlay
{
    private static readonly Color PhoneBody = new(0.93f, 0.94f, 0.96f, 1f);
    private static readonly Color PhoneScreen = new(0.10f, 0.12f, 0.16f, 1f);
    private static readonly Color Floor = new(0.55f, 0.85f, 1f, 1f);
    private static readonly Color ScreenFloor = new(0.42f, 0.56f, 0.66f, 1f);
    private static readonly Color Skin = new(0.96f, 0.78f, 0.64f, 1f);
    private static readonly Color Nail = new(1f, 0.90f, 0.84f, 1f);
    private static readonly Color Dot = new(1f, 0.86f, 0.25f, 1f);
    private static readonly Color Machine = new(0.80f, 0.82f, 0.85f, 1f);
    private static readonly Color MachineTop = new(0.98f, 0.78f, 0.10f, 1f);

    // ---- find a plane ----
    private SceneObject? _findArt;
    private RectTransform? _scanPhone;
    /// <summary>
    /// Runs parallel to _dotAt and _dotSeenAt: one index means the same dot in all three, so their
    /// lengths must stay equal.
    /// </summary>
    private readonly RichText[] _dots = new RichText[10];
    private readonly Vector2[] _dotAt =
    {
        new(-34, -40), new(14, -40), new(-56, -53), new(-16, -53), new(28, -53),
        new(62, -53), new(-78, -66), new(-34, -66), new(20, -66), new(72, -66),
    };
    /// <summary>
    /// Phase at which the sweep reached each dot; 0 means not reached in this cycle.
    /// </summary>
    private readonly float[] _dotSeenAt = new float[10];
    /// <summary>
    /// Phase of the previous animated frame; a smaller new phase shows that the cycle has started
    /// over.
    /// </summary>
    private float _lastFindPhase;

    // ---- tap to place ----
    private SceneObject? _tapArt;
    private RectTransform? _finger, _machine;
    private RichText? _rippleText;
    private Image? _fingerImage, _nailImage, _machineImage, _machineTopImage;
    /// <summary>
    /// Offset from the phone's centre shared by the ring, the ripple, the fingertip and the
    /// machine, so they stay aligned when it changes.
    /// </summary>
    private static readonly Vector2 RingOnScreen = new(0, -26);
    private static readonly Vector2 FingerAxis = Vector2.Normalize(new Vector2(1f, -0.62f)); // from the tip down towards the palm

    private void BuildFindAPlane(Transform art)
    {
        _findArt = UiFactory.CreateObject("Find A Plane", art);
        UiFactory.Rect(_findArt).Fill();
        // A floor in perspective: lines that widen towards the viewer.
        for (int i = 0; i < 4; i++)
        {
            // Each line is lower, wider and fainter than the one before: widths 104, 134, 164, 194
            // with alpha 0.85, 0.73, 0.61, 0.49.
            var c = Floor; c.A = 0.85f - i * 0.12f;
            Box(_findArt.Transform, "Floor " + i, c, new Vector2(0, -40 - i * 13), new Vector2(104 + i * 30, 3));
        }
        for (int i = 0; i < _dots.Length; i++)
        {
            _dots[i] = Glyph(_findArt.Transform, "Feature " + i, "\u2022", 22f, Dot, _dotAt[i]);
        }
        var phone = UiFactory.CreateObject("Phone", _findArt.Transform);
        // This position holds just until the first animated frame, which overwrites it; the size
        // matches the body box below.
        _scanPhone = UiFactory.Rect(phone).Set(Centre, Centre, Centre, new Vector2(0, 30), new Vector2(46, 80));
        // the camera looks down at the floor
        Beam(phone.Transform, 26f);
        Beam(phone.Transform, -26f);
        Box(phone.Transform, "Body", PhoneBody, Vector2.Zero, new Vector2(46, 80));
        Box(phone.Transform, "Screen", PhoneScreen, Vector2.Zero, new Vector2(38, 66));
        Box(phone.Transform, "Screen Floor", ScreenFloor, new Vector2(0, -18), new Vector2(38, 30));
        Box(phone.Transform, "Screen Line", Floor, new Vector2(0, -11), new Vector2(28, 2));
        Box(phone.Transform, "Screen Line 2", Floor, new Vector2(0, -23), new Vector2(36, 2));
    }

    /// <summary>
    /// Hangs a thin strip from the phone's bottom edge: the body is 80 high, so y -40 is that edge,
    /// and the top pivot keeps the strip attached there when it is rotated. Being a child of the
    /// phone, it follows the sweep.
    /// </summary>
    private void Beam(Transform phone, float degrees)
    {
        var c = PhoneBody; c.A = 0.45f;
        var beam = Box(phone, "View", c, new Vector2(0, -40), new Vector2(2, 40), new Vector2(0.5f, 1f));
        beam.RectTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private void BuildTapToPlace(Transform art)
    {
        _tapArt = UiFactory.CreateObject("Tap To Place", art);
        UiFactory.Rect(_tapArt).Fill();
        var phone = UiFactory.CreateObject("Phone", _tapArt.Transform);
        UiFactory.Rect(phone).Set(Centre, Centre, Centre, new Vector2(-30, 8), new Vector2(70, 124));
        Box(phone.Transform, "Body", PhoneBody, Vector2.Zero, new Vector2(70, 124));
        Box(phone.Transform, "Screen", PhoneScreen, Vector2.Zero, new Vector2(60, 106));
        Box(phone.Transform, "Screen Floor", ScreenFloor, new Vector2(0, -28), new Vector2(60, 50));
        Glyph(phone.Transform, "Ring", "\u25EF", 34f, Color.White, RingOnScreen);
        _machineImage = Box(phone.Transform, "Machine", Machine, RingOnScreen + new Vector2(0, 8), new Vector2(36, 18));
        _machine = _machineImage.RectTransform;
        // A child of the machine box, so it scales with it; its alpha still has to be set
        // separately.
        _machineTopImage = Box(_machine, "Top", MachineTop, new Vector2(0, 8), new Vector2(36, 4));
        _rippleText = Glyph(phone.Transform, "Ripple", "\u25EF", 34f, PhoneBody, RingOnScreen);

        // The finger: pivot at its tip, its body running down to the right, the nail at the tip.
        var finger = UiFactory.CreateObject("Finger", phone.Transform);
        _finger = UiFactory.Rect(finger).Set(Centre, Centre, new Vector2(0.5f, 1f), RingOnScreen, new Vector2(22, 66));
        // Unrotated, the finger hangs straight down from its pivot. Turning it by this angle,
        // about 58 degrees, lays it along FingerAxis, the same line it slides on when it
        // approaches and lifts away.
        _finger.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(FingerAxis.X, -FingerAxis.Y));
        _fingerImage = Box(_finger, "Skin", Skin, Vector2.Zero, new Vector2(22, 66), new Vector2(0.5f, 1f));
        // Box anchors to the parent's centre, so the anchors are moved to the top centre here;
        // otherwise the skin would start halfway down the finger instead of at its tip.
        _fingerImage.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(22, 66));
        _nailImage = Box(_finger, "Nail", Nail, Vector2.Zero, new Vector2(14, 14), new Vector2(0.5f, 1f));
        _nailImage.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(14, 14));
    }

    /// <summary>
    /// Does nothing before the art is built. When off, it hides the art and leaves the dot state
    /// alone; the next smaller phase clears it.
    /// </summary>
    private void AnimateFindAPlane(bool on, float phase)
    {
        if (_findArt is null) return;
        if (_findArt.ActiveSelf != on) _findArt.SetActive(on);
        if (!on) return;
        // A slow sweep from side to side, the phone tilting with the motion.
        float a = phase * MathF.Tau;
        float x = 58f * MathF.Sin(a);
        // Height bobs twice per sweep, between 21 and 31. The tilt below is strongest, 0.16
        // radians, as the phone passes the middle and zero at the turning points, phase 0.25 and
        // 0.75.
        _scanPhone!.AnchoredPosition = new Vector2(x, 26f + 5f * MathF.Sin(2f * a));
        _scanPhone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.16f * MathF.Cos(a));
        // A new sweep starts with an empty floor; dots appear where the phone has looked and fade at the end.
        if (phase < _lastFindPhase) Array.Clear(_dotSeenAt);
        _lastFindPhase = phase;
        // Full strength up to 0.88, then linear to nothing at 1: phase 0.94 gives 0.5.
        float fade = phase > 0.88f ? 1f - (phase - 0.88f) / 0.12f : 1f;
        for (int i = 0; i < _dots.Length; i++)
        {
            // A dot is reached once the phone is within 16 units of it sideways. The small
            // addition keeps a dot reached at phase 0 from being stored as 0, the mark for not
            // reached.
            if (_dotSeenAt[i] == 0f && MathF.Abs(x - _dotAt[i].X) < 16f) _dotSeenAt[i] = phase + 1e-4f;
            // Fades in over 0.08 of the cycle: a dot reached at 0.10 is about half visible at
            // 0.14.
            float seen = _dotSeenAt[i] == 0f ? 0f : MathF.Min(1f, (phase - _dotSeenAt[i]) / 0.08f);
            var c = Dot; c.A = seen * fade;
            _dots[i].Color = c;
        }
    }

    private void AnimateTapToPlace(bool on, float phase)
    {
        if (_tapArt is null) return;
        if (_tapArt.ActiveSelf != on) _tapArt.SetActive(on);
        if (!on) return;
        // The finger comes to the ring, presses, lifts away; a ripple spreads; the machine stands on the ring.
        float away = phase < 0.3f ? 1f - phase / 0.3f : phase < 0.45f ? 0f : MathF.Min(1f, (phase - 0.45f) / 0.25f);
        _finger!.AnchoredPosition = RingOnScreen + FingerAxis * (30f * Smooth(away));
        float fingerAlpha = phase < 0.08f ? phase / 0.08f : phase > 0.86f ? MathF.Max(0f, 1f - (phase - 0.86f) / 0.14f) : 1f;
        SetAlpha(_fingerImage!, Skin, fingerAlpha);
        SetAlpha(_nailImage!, Nail, fingerAlpha);

        // Ripple progress, negative until the press at 0.33 and above 1 after 0.78; both ends are
        // hidden by the alpha. Halfway, at 0.555, the font size is 56 and the alpha 0.45.
        float r = phase < 0.33f ? -1f : (phase - 0.33f) / 0.45f;
        float rippleAlpha = r < 0f || r > 1f ? 0f : 0.9f * (1f - r);
        _rippleText!.FontSize = 34f + 44f * MathF.Max(0f, MathF.Min(1f, r));
        var rc = PhoneBody; rc.A = rippleAlpha;
        _rippleText.Color = rc;

        // The machine appears after 0.4, while the finger still rests on the ring, and grows from
        // 0.3 to full scale by 0.55. It stays until 0.9, then fades out by the end of the cycle.
        float grow = phase < 0.4f ? 0f : MathF.Min(1f, (phase - 0.4f) / 0.15f);
        float machineAlpha = phase > 0.9f ? MathF.Max(0f, 1f - (phase - 0.9f) / 0.1f) : grow > 0f ? 1f : 0f;
        _machine!.LocalScale = new Vector3(0.3f + 0.7f * Smooth(grow), 0.3f + 0.7f * Smooth(grow), 1f);
        SetAlpha(_machineImage!, Machine, machineAlpha);
        SetAlpha(_machineTopImage!, MachineTop, machineAlpha);
    }

    /// <summary>
    /// Eases a 0 to 1 value with no speed at either end: 0.25 gives about 0.16, 0.5 stays 0.5.
    /// Callers clamp first, as the curve turns back outside that range.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Scales the alpha of the base colour passed in, not the graphic's current one, so repeated
    /// calls don't compound. An unchanged colour is not written again.
    /// </summary>
    private static void SetAlpha(Graphic g, Color c, float a)
    {
        c.A *= a;
        if (g.Color != c) g.Color = c;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The pivot chooses which point of the box sits at the position; the anchor stays at the
    /// parent's centre. Raycasts are off so the drawing doesn't catch touches.
    /// </summary>
    private static Image Box(Transform parent, string name, Color color, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var img = UiFactory.CreatePanel(name, parent, color);
        img.RaycastTarget = false;
        img.RectTransform.Set(Centre, Centre, pivot ?? Centre, position, size);
        return img;
    }

    private static RichText Glyph(Transform parent, string name, string glyph, float size, Color color, Vector2 position)
    {
        var t = UiFactory.CreateText(name, parent, glyph, size, TextAnchor.MiddleCenter);
        t.Color = color;
        t.EnableWordWrapping = false;
        // The fixed 96-unit square leaves room for the ripple, whose font size grows to 78, and
        // keeps it centred while it does.
        t.RectTransform.Set(Centre, Centre, Centre, position, new Vector2(96, 96));
        return t;
    }
}
