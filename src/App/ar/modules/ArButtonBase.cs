using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// A button that belongs to a module and floats at a point of it in the camera image. After every camera
/// frame it moves to that point: on a world-space canvas to the point (plus <see cref="localOffset"/> in
/// the point's own axes), turned parallel to the camera image; on a screen-space canvas to the point's
/// screen position. While the point is behind the camera the button is hidden (it would show mirrored
/// otherwise). A press calls <see cref="Clicked"/>, which the subclass defines.
/// </summary>
public abstract class ArButtonBase : Behaviour
{
    /// <summary>The module point the button follows.</summary>
    public Transform? worldPositionButton;
    /// <summary>Offset from the point, in the point's local axes (world-space canvas only).</summary>
    public Vector3 localOffset;
    [NotSerialized] public bool worldPositionButtonIsNull = true;
    [NotSerialized] public ArModuleData? arModule;
    [NotSerialized] public bool isWorldCanvas;
    [NotSerialized] public Canvas? topCanvas;
    [NotSerialized] public Vector2 canvasResolution;
    public Button? button;
    [NotSerialized] public Transform? buttonT;
    /// <summary>The button's graphics; the button does not move while they are inactive.</summary>
    public SceneObject? buttonGrafics;
    /// <summary>The AR camera (its camera manager's frames move the button).</summary>
    public Camera? cam;
    [NotSerialized] public Transform? camT;
    /// <summary>
    /// On a world-space canvas, keep the button as large on the screen as it is in canvas units at the
    /// reference height of 720, or at the screen's UI scale where that is larger (it grows with the distance),
    /// so it stays readable near and far and on a small window.
    /// </summary>
    public bool keepScreenSize;

    private Action? _clicked;
    private Action<ArCameraFrameEventArgs>? _frame;
    private ArCameraManager? _frames;
    private CanvasGroup? _behindGroup;

    /// <summary>The point to follow (none: the button stays where it is).</summary>
    public Transform? SetWorldPosition
    {
        set
        {
            worldPositionButton = value;
            worldPositionButtonIsNull = !value;
        }
    }

    /// <summary>The camera whose image the button floats in.</summary>
    public Camera? SetCam
    {
        set
        {
            cam = value;
            camT = value ? value!.Transform : null;
        }
    }

    /// <summary>Whether the followed point was behind the camera at the last frame (the button is hidden then).</summary>
    public bool PointBehindCamera { get; private set; }

    public virtual void SetModule(ArModuleData? module) => arModule = module;

    protected override void OnCreate()
    {
        buttonT = button ? button!.Transform : null;
        worldPositionButtonIsNull = !worldPositionButton;
        if (button)
        {
            _clicked ??= Clicked;
            button!.OnClick.AddListener(_clicked);
        }
        if (cam) camT = cam!.Transform;
    }

    protected override void OnStart()
    {
        FindTopCanvas();
        if (!cam) return;
        _frames = cam!.GetComponent<ArCameraManager>();
        if (!_frames) return;
        _frame ??= OnCameraFrame;
        _frames!.FrameReceived += _frame;
    }

    protected override void OnDestroy()
    {
        if (button && _clicked is not null) button!.OnClick.RemoveListener(_clicked);
        if (_frames && _frame is not null) _frames!.FrameReceived -= _frame;
    }

    /// <summary>What a press does.</summary>
    public abstract void Clicked();

    /// <summary>The first canvas below the root of the button's hierarchy (inactive ones included): its render mode and reference resolution.</summary>
    public void FindTopCanvas()
    {
        topCanvas = Transform.Root.SceneObject.GetComponentInChildren<Canvas>(true);
        if (!topCanvas) return;
        isWorldCanvas = topCanvas!.RenderMode == RenderMode.WorldSpace;
        var scaler = topCanvas.GetComponent<CanvasScaler>();
        if (scaler) canvasResolution = scaler!.ReferenceResolution;
    }

    private void OnCameraFrame(ArCameraFrameEventArgs args) => FollowPoint();

    /// <summary>Moves the button to its point as the camera sees it now (what every camera frame does).</summary>
    public void FollowPoint()
    {
        if (buttonGrafics && !buttonGrafics!.ActiveInHierarchy) return;
        if (worldPositionButtonIsNull || !worldPositionButton || !buttonT) return;
        var point = worldPositionButton!;
        bool behind;
        if (isWorldCanvas)
        {
            var p = point.Position + Vector3.Transform(localOffset, point.Rotation);
            buttonT!.Position = p;
            if (camT) buttonT.LookAt(p + camT!.Forward, Vector3.UnitY);
            float depth = cam ? cam!.WorldToScreenPoint(p).Z : 1f;
            behind = depth <= 0f;
            if (keepScreenSize && !behind && cam) KeepScreenSize(depth);
        }
        else
        {
            if (!cam) return;
            var s = cam!.WorldToScreenPoint(point.Position);
            behind = s.Z <= 0f;
            if (!behind) buttonT!.Position = s;
        }
        SetBehind(behind);
    }

    private void KeepScreenSize(float depth)
    {
        var parent = buttonT!.Parent;
        float perUnit = parent ? parent!.LossyScale.X : 1f;
        if (perUnit <= 0f) return;
        float refHeight = canvasResolution.Y > 0f ? canvasResolution.Y : 720f;
        // Screen pixels a canvas unit takes: as at the reference height, but never less than the screen's UI
        // scale, so on a small window its text stays as readable as the screen's other UI.
        float screenHeight = Math.Max(1, Screen.Height);
        float pixelsPerUnit = MathF.Max(screenHeight / refHeight, CanvasScaler.DeviceScaleFactor);
        float metresPerUnit = depth * 2f * MathF.Tan(cam!.FieldOfView * MathF.PI / 360f) * pixelsPerUnit / screenHeight;
        float k = metresPerUnit / perUnit;
        var want = new Vector3(k, k, k);
        if (Vector3.DistanceSquared(buttonT.LocalScale, want) > 1e-10f) buttonT.LocalScale = want;
    }

    private void SetBehind(bool behind)
    {
        if (behind == PointBehindCamera) return;
        PointBehindCamera = behind;
        if (!buttonT) return;
        if (!_behindGroup) _behindGroup = buttonT!.SceneObject.GetComponent<CanvasGroup>() ?? buttonT.SceneObject.AddComponent<CanvasGroup>();
        _behindGroup!.Alpha = behind ? 0f : 1f;
        _behindGroup.BlocksRaycasts = !behind;
        _behindGroup.Interactable = !behind;
    }
}
