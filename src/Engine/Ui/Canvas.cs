using System.Numerics;

namespace Showroom.Engine.Ui;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// What a world-space canvas needs of a camera. The rendering layer adapts its camera to this, so the UI
/// works with whatever camera type the app uses.
/// </summary>
public interface IUiCamera
{
    /// <summary>World point to screen pixels (bottom-left origin); z is the distance in front of the camera (negative behind).</summary>
    Vector3 WorldToScreenPoint(Vector3 world);
    /// <summary>The ray from the camera through a screen point (bottom-left pixels).</summary>
    Ray ScreenPointToRay(Vector2 screen);
    /// <summary>Changes whenever the projection may have changed (the camera moved, its lens or the screen changed).</summary>
    int ViewVersion => 0;
}

/// <summary>
/// The root of a UI tree. A screen-overlay canvas covers the screen (its rectangle is the screen size
/// divided by the scale factor, its world units are screen pixels); a world-space canvas is a rectangle
/// in the 3D world seen through a camera. Canvases draw after the 3D scene, in ascending sort order,
/// and their elements in hierarchy order (later siblings on top).
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    [Serialized] private float _scaleFactor = 1f;

    [Serialized] public RenderMode RenderMode { get => _renderMode; set { if (_renderMode != value) { _renderMode = value; UpdateRoot(); } } }

    /// <summary>Higher sort orders draw on top and receive pointer events first.</summary>
    [Serialized] public int SortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; UiSystem.MarkDirty(); } } }

    /// <summary>The camera of a world-space canvas; when none is set, <see cref="DefaultWorldCamera"/> supplies one.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>Supplies the camera of world-space canvases without their own (the rendering layer sets this to the main camera).</summary>
    public static Func<IUiCamera?>? DefaultWorldCamera { get; set; }

    internal IUiCamera? EffectiveCamera => WorldCamera ?? DefaultWorldCamera?.Invoke();

    /// <summary>Screen pixels per canvas unit on a screen-overlay canvas (set by its scaler).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Ui: canvas '{SceneObject.Path}' ignores the scale factor {value} (it must be finite and above 0)");
                return;
            }
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            UpdateRoot();
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether this canvas is the top one (not nested in another canvas).</summary>
    public bool IsRootCanvas => Transform.Parent is null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The top-most canvas above (or at) this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    internal int screenW = -1, screenH = -1;

    protected internal override void OnCreate() { UiSystem.EnsureRectTransform(this); }

    protected internal override void OnEnable()
    {
        UiSystem.Register(this);
        UpdateRoot();
    }

    protected internal override void OnDisable()
    {
        UiSystem.Unregister(this);
        if (Transform is RectTransform r) r.drivenByCanvas = false;
    }

    /// <summary>Follows the screen size; cheap when nothing changed (called each UI step).</summary>
    internal void SyncScreen()
    {
        if (_renderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas) return;
        if (screenW == Screen.Width && screenH == Screen.Height) return;
        UpdateRoot();
    }

    /// <summary>Sets the root rectangle from the screen and scale factor at once, so readers see the new size right away.</summary>
    internal void UpdateRoot()
    {
        if (Transform is not RectTransform r) return;
        UiSystem.MarkDirty();
        if (_renderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas || !IsActiveAndEnabled)
        {
            if (r.drivenByCanvas) { r.drivenByCanvas = false; r.ApplyAnchors(); }
            return;
        }
        screenW = Screen.Width; screenH = Screen.Height;
        r.drivenByCanvas = true;
        float s = _scaleFactor;
        r.LocalRotation = Quaternion.Identity;
        r.LocalScale = new Vector3(s, s, s);
        r.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(screenW / s, screenH / s));
        r.LocalPosition = new Vector3(screenW * 0.5f, screenH * 0.5f, 0f);
        r.ApplyAnchors();
    }

    /// <summary>The root canvas that contains a UI element, or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) { found = c; break; }
        }
        return found;
    }
}
