using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// The part of the screen the 3D picture is composed for: the screen less what UI panels cover along its
/// edges (a column at the side, a bar at the top, a sheet at the bottom). Panels say what they cover with
/// <see cref="SetCovered"/>; while any do, the rig's cameras put their aim point into the free area (their
/// <see cref="VirtualCameraBase.ScreenPosition"/> counts within it) and widen or narrow their lens so that
/// what they show in a free area of <see cref="ReferenceSize"/> fits the free area there is. Without covered
/// edges the cameras compose for the whole screen, as they always did.
/// </summary>
public static class ViewFraming
{
    private struct Cover { public float Left, Right, Top, Bottom; }

    private static readonly Dictionary<object, Cover> s_covers = new(ReferenceEqualityComparer.Instance);
    private static Vector2 s_reference = new(16f / 9f, 1f);

    static ViewFraming() => EngineStatics.RegisterReset(static () => { s_covers.Clear(); s_reference = new Vector2(16f / 9f, 1f); });

    /// <summary>
    /// The free area the cameras' lenses are chosen for, as width and height in screen heights (the whole of a
    /// 16:9 screen by default). A free area as large shows the picture unchanged.
    /// </summary>
    public static Vector2 ReferenceSize
    {
        get => s_reference;
        set { if (value.X > 0.05f && value.Y > 0.05f && float.IsFinite(value.X) && float.IsFinite(value.Y)) s_reference = value; }
    }

    /// <summary>Whether any panel covers an edge (the cameras then compose for the free area).</summary>
    public static bool IsActive => s_covers.Count > 0;

    /// <summary>Says which screen pixels at each edge <paramref name="owner"/>'s panels cover (replacing what it said before).</summary>
    public static void SetCovered(object owner, float left, float right, float top, float bottom) =>
        s_covers[owner] = new Cover { Left = MathF.Max(0, left), Right = MathF.Max(0, right), Top = MathF.Max(0, top), Bottom = MathF.Max(0, bottom) };

    /// <summary>Forgets what <paramref name="owner"/> covers.</summary>
    public static void Clear(object owner) => s_covers.Remove(owner);

    /// <summary>The free area in screen pixels (bottom-left origin); the whole screen when nothing is covered.</summary>
    public static Rect FreeArea
    {
        get
        {
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            float l = 0, r = 0, t = 0, b = 0;
            foreach (var c in s_covers.Values) { l = MathF.Max(l, c.Left); r = MathF.Max(r, c.Right); t = MathF.Max(t, c.Top); b = MathF.Max(b, c.Bottom); }
            // Whatever is covered, a sliver stays free, so the camera never composes for nothing.
            float fw = MathF.Max(w - l - r, w * 0.15f), fh = MathF.Max(h - t - b, h * 0.15f);
            float x = Math.Clamp(l, 0, w - fw), y = Math.Clamp(b, 0, h - fh);
            return new Rect(x, y, fw, fh);
        }
    }

    /// <summary>
    /// How much the tangent of the lens's half angle grows so that the reference free area's picture fits the
    /// free area; 1 when nothing is covered. A free area larger than the reference shows more around the
    /// subject rather than coming closer than its shot was made for. Kept between 1 and 3.
    /// </summary>
    public static float LensScale
    {
        get
        {
            if (!IsActive) return 1f;
            var free = FreeArea;
            float h = Math.Max(1, Screen.Height);
            float k = MathF.Max(s_reference.X / (free.Width / h), s_reference.Y / (free.Height / h));
            return Math.Clamp(k, 1f, 3f);
        }
    }

    /// <summary>The vertical field of view that frames for the free area what <paramref name="fieldOfView"/> frames for the reference.</summary>
    public static float Lens(float fieldOfView)
    {
        float k = LensScale;
        if (k == 1f) return fieldOfView;
        float half = Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad;
        return Math.Clamp(2f * MathF.Atan(MathF.Tan(half) * k) * MathUtil.Rad2Deg, 1f, 150f);
    }

    /// <summary>A point given as a fraction of the free area, as a fraction of the whole screen (unchanged when nothing is covered).</summary>
    public static Vector2 ToScreenFraction(Vector2 withinFree)
    {
        if (!IsActive) return withinFree;
        var free = FreeArea;
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        return new Vector2((free.X + withinFree.X * free.Width) / w, (free.Y + withinFree.Y * free.Height) / h);
    }
}
