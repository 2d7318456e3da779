using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// A name tag on a part of the machine: a small world-space canvas standing on this object's position with
/// a short leader line down to it. It turns to the camera and keeps its size with the zoom (the label
/// components of the viewer), and fades while the part is hidden behind the machine. Where that would make
/// its text smaller than <see cref="minTextUnits"/> on the screen (a wide lens on a narrow phone screen, a
/// far zoom), the tag grows from its foot until the text is that large; where the panels leave less than
/// <see cref="MinFreeUnits"/> of the screen's height free, the tags are not shown.
/// </summary>
public class MachineLabel : Behaviour
{
    public string text = "";
    /// <summary>The orbit camera whose zoom sets the label size.</summary>
    public FreeLookCamera? zoomCamera;
    /// <summary>World metres per canvas unit at the near and the far end of the zoom.</summary>
    public float minScale = 0.0045f;
    public float maxScale = 0.015f;
    /// <summary>This label computes the facing that all labels share.</summary>
    public bool master;
    /// <summary>The least height of the text on the screen, in units of the screen's UI scale.</summary>
    public float minTextUnits = 12f;

    private const float FontUnits = 28f;
    /// <summary>The least height of the screen's free part (UI units) in which the tags show.</summary>
    public const float MinFreeUnits = 200f;
    private RectTransform? _content;

    private static readonly Color Plate = new(0.07f, 0.08f, 0.10f, 0.80f);
    private static readonly Color Accent = new(0.16f, 0.52f, 0.86f, 1f);

    public Canvas? Canvas { get; private set; }
    public RichText? Text { get; private set; }
    public LabelOcclusionFade? Fade { get; private set; }

    protected override void OnCreate()
    {
        var o = UiFactory.CreateObject(Name + " Tag", Transform);
        var rt = UiFactory.Rect(o);
        Canvas = o.AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.WorldSpace;
        Canvas.SortingOrder = -10; // under the screen panels
        float width = 34f + 15.5f * MathF.Max(4, text.Length);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0f), Vector2.Zero, new Vector2(width, 100f));
        rt.LocalPosition = Vector3.Zero;
        rt.LocalScale = new Vector3(minScale);

        var content = UiFactory.CreateObject("Content", rt);
        _content = UiFactory.Rect(content);
        _content.Fill();
        _content.Pivot = new Vector2(0.5f, 0f); // at the foot: the tag grows upwards from its part
        var leader = UiFactory.CreatePanel("Leader", _content, new Color(0.85f, 0.9f, 0.96f, 0.85f));
        UiFactory.Rect(leader.SceneObject).Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new Vector2(3, 46));
        leader.RaycastTarget = false;
        var plate = UiFactory.CreatePanel("Plate", _content, Plate);
        UiFactory.Rect(plate.SceneObject).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 54));
        plate.RaycastTarget = false;
        var bar = UiFactory.CreatePanel("Accent", plate.Transform, Accent);
        UiFactory.Rect(bar.SceneObject).Set(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new Vector2(8, 0));
        bar.RaycastTarget = false;
        Text = UiFactory.CreateText("Text", plate.Transform, text, FontUnits, TextAnchor.MiddleCenter);
        UiFactory.Rect(Text.SceneObject).Fill(14, 0, 6, 0);
        Text.Color = new Color(0.96f, 0.97f, 0.99f, 1f);
        Text.EnableWordWrapping = false;

        var scale = o.AddComponent<ScaleUIWithCinematicDistance>();
        scale.minScale = minScale; scale.maxScale = maxScale; scale.attachedCameraFL = zoomCamera;
        var look = o.AddComponent<RectTransFormLookAtWithDamping>();
        look.shareBetweenAllClasses = true; look.useAsMasterClass = master; look.speed = 4f; look.deathZoneAngle = 2f;
        Fade = o.AddComponent<LabelOcclusionFade>();
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (_content is null || Canvas is null || !cam || Screen.Height <= 0) return;
        // Where the panels leave only a strip of the screen (a very small window), readable tags would cover
        // the machine and each other: they wait until there is room.
        bool room = ViewFraming.FreeArea.Height >= MinFreeUnits * CanvasScaler.DeviceScaleFactor;
        if (Canvas.Enabled != room) Canvas.Enabled = room;
        if (!room) return;
        var tag = Canvas.RectTransform;
        float depth = Vector3.Dot(tag.Position - cam!.Transform.Position, cam.Transform.Forward);
        if (depth < 0.1f) return;
        float pixelsPerMetre = Screen.Height / (2f * depth * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad));
        float textPixels = FontUnits * tag.LossyScale.Y * pixelsPerMetre;
        if (textPixels <= 0f) return;
        float grow = Math.Clamp(minTextUnits * CanvasScaler.DeviceScaleFactor / textPixels, 1f, 3f);
        // Small changes are left alone: the zoom moves all the time and the UI would be rebuilt every frame.
        if (MathF.Abs(grow - _content.LocalScale.X) > 0.03f || (grow == 1f && _content.LocalScale.X != 1f))
            _content.LocalScale = new Vector3(grow, grow, 1f);
    }
}
