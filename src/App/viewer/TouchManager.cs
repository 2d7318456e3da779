using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Ui;

/// <summary>
/// Turns touches into camera motion in the 3D viewer, always on the camera of the current view (read
/// from the view manager every frame). On a free-look camera one finger turns the heading and a pinch
/// moves the Y axis; on a dolly camera one finger travels along the path and a pinch moves it sideways.
/// Orbit limits come from the view manager at each view change. Real (unscaled) time throughout, so the
/// camera stays usable while the simulation is paused. The mouse, the keys and the comforts of a product
/// viewer (pan, zoom to the pointer, framing, glide) live in the second part of this class.
/// </summary>
public partial class TouchManager : Behaviour
{
    public ViewManager? viewManager;
    /// <summary>Mouse-wheel zoom factor on orbit cameras.</summary>
    public float zoomSpeed = 0.5f;
    public float zoomSpeedTouch = 0.02f;
    /// <summary>Mouse-wheel zoom factor on dolly cameras.</summary>
    public float zoomSpeedDolly = 0.5f;
    public float zoomSpeedDollyTouch = 0.5f;
    public float deltaX;
    public float deltaY;
    [NotSerialized] public DollyTrackBody? trackedDolly;
    [NotSerialized] public DollyAdditionalVariables? additionalVar;
    public Vector2 lastFrameMousePos;
    public bool invertPinch;
    public float speed = 0.1f;
    public float dollyPathSpeed = 0.1f;
    public bool disableFirstTouch = true;
    public bool disableFirstTouchMouse = true;
    public bool useXValueBoundaries;
    public Vector2 minMaxXValues;
    public Vector2 minMaxYValues;
    public bool invertRange;
    public float lastFramefloat;

    public bool UseXValueBoundaries { set => useXValueBoundaries = value; }
    public Vector2 MinMaxXValues { set => minMaxXValues = value; }
    public Vector2 MinMaxYValues { set => minMaxYValues = value; }
    public bool InvertRange { set => invertRange = value; }
    public float LastFramefloat { set => lastFramefloat = value; }
    public float SetZoomPinch { set => zoomSpeed = value; }

    /// <summary>Sideways limits of a pinch on a dolly camera that has no <see cref="DollyAdditionalVariables"/> (its defaults).</summary>
    internal const float DefaultMinOffsetX = -5f, DefaultMaxOffsetX = 5f;

    /// <summary>The dolly camera whose extra settings <see cref="additionalVar"/> holds.</summary>
    private VirtualCamera? _extrasOf;

    protected override void OnUpdate()
    {
        var vm = viewManager;
        if (!vm) return;
        var cam = vm!.GetCurrentCamera;
        if (!cam) return;
        bool blocked = BeginComforts(cam!);
        GestureStep(cam!, blocked);
        EndComforts(cam!, blocked);
    }

    /// <summary>One frame of the touch gestures; <paramref name="blocked"/> frames (a gesture that belongs to the UI or to a pan) move nothing.</summary>
    private void GestureStep(VirtualCameraBase cam, bool blocked)
    {
        var freeLook = cam as FreeLookCamera;
        var virtualCam = cam as VirtualCamera;
        if (freeLook is not null) { freeLook.XAxis.InputValue = 0f; freeLook.YAxis.InputValue = 0f; }
        else if (virtualCam is not null)
        {
            trackedDolly = virtualCam.Body;
            // Looked up when the current camera changes, not every frame.
            if (!ReferenceEquals(virtualCam, _extrasOf))
            {
                additionalVar = virtualCam.SceneObject.GetComponent<DollyAdditionalVariables>();
                _extrasOf = virtualCam;
            }
        }

        float t = Time.UnscaledDeltaTime;
        int count = Input.TouchCount;
        if (count == 1)
        {
            var es = EventSystem.Current;
            if ((es && es!.CurrentSelectedObject) || blocked) disableFirstTouch = true;
            else if (disableFirstTouch) disableFirstTouch = false;
            else OneFinger(freeLook, Input.GetTouch(0).DeltaPosition.X, t);
        }
        else
        {
            disableFirstTouch = true;
            if (count == 2 && !blocked) Pinch(freeLook, Input.GetTouch(0), Input.GetTouch(1), t);
        }
        if (useXValueBoundaries) CheckMinMaxValues();
    }

    private void OneFinger(FreeLookCamera? freeLook, float dx, float t)
    {
        if (!useXValueBoundaries)
        {
            if (freeLook is not null) freeLook.XAxis.InputValue = dx * t * speed;
            else if (trackedDolly)
            {
                float s = additionalVar ? additionalVar!.moveSpeedTouch : dollyPathSpeed;
                MoveDolly(-dx * t * s);
            }
            return;
        }
        if (freeLook is not null) OrbitStep(freeLook, dx * t * speed);
        // Orbit limits and a dolly camera: no motion.
    }

    /// <summary>
    /// A heading step under the orbit limits: passed as input when the value it leads to lies strictly
    /// inside the allowed range (outside the forbidden band when inverted); otherwise the value is put on
    /// its edge and nothing moves.
    /// </summary>
    internal void OrbitStep(FreeLookCamera freeLook, float a)
    {
        deltaX = a;
        float v = freeLook.XAxis.Value;
        float lo = minMaxXValues.X, hi = minMaxXValues.Y;
        bool pass = invertRange ? (v + a < lo || v + a > hi) : (lo < v + a && v + a < hi);
        if (pass) freeLook.XAxis.InputValue = a;
        else freeLook.XAxis.Value = Math.Clamp(v, lo, hi);
    }

    /// <summary>Moves the dolly by <paramref name="pathUnitsTimesSegments"/> / (n - 1), kept inside the path.</summary>
    private void MoveDolly(float pathUnitsTimesSegments)
    {
        var path = trackedDolly!.Path;
        if (!path) return;
        int n = path!.WaypointCount;
        if (n < 2) return; // a path needs two waypoints to travel on
        float p = trackedDolly.PathPosition + pathUnitsTimesSegments / (n - 1);
        trackedDolly.PathPosition = Math.Clamp(p, 0f, n - 1);
    }

    private void Pinch(FreeLookCamera? freeLook, Touch t0, Touch t1, float t)
    {
        float previous = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
        float current = Vector2.Distance(t0.Position, t1.Position);
        deltaY = (previous - current) * t;
        if (freeLook is not null)
        {
            deltaY *= zoomSpeedTouch;
            if (invertPinch) deltaY = -deltaY;
            freeLook.YAxis.Value = Math.Clamp(freeLook.YAxis.Value - deltaY, minMaxYValues.X, minMaxYValues.Y);
        }
        else if (trackedDolly)
        {
            float s = additionalVar ? additionalVar!.zoomSpeedTouch : zoomSpeedDollyTouch;
            deltaY *= s;
            if (!invertPinch) deltaY = -deltaY;
            OffsetDolly(deltaY);
        }
    }

    /// <summary>Sideways dolly step, clamped to the camera's offset limits (the component's defaults when it has none).</summary>
    private void OffsetDolly(float dxOffset)
    {
        float lo = additionalVar ? additionalVar!.minOffsetX : DefaultMinOffsetX;
        float hi = additionalVar ? additionalVar!.maxOffsetX : DefaultMaxOffsetX;
        var o = trackedDolly!.PathOffset;
        o.X = Math.Clamp(o.X + dxOffset, lo, hi);
        trackedDolly.PathOffset = o;
    }

    /// <summary>
    /// Puts a heading that left the allowed range back on the edge it crossed; one that arrives from the far
    /// side (the last accepted value beyond the other edge, as after a wrap of the heading) is accepted. In
    /// the inverted case a heading inside the forbidden band goes to the nearer edge, the middle to the lower.
    /// </summary>
    private void CheckMinMaxValues()
    {
        if (!viewManager || viewManager!.GetCurrentCamera is not FreeLookCamera freeLook) return;
        float v = freeLook.XAxis.Value, lo = minMaxXValues.X, hi = minMaxXValues.Y;
        if (!invertRange)
        {
            if (v >= lo && v <= hi) lastFramefloat = v;
            else if (v < lo)
            {
                if (lastFramefloat <= hi) { freeLook.XAxis.Value = lo; lastFramefloat = lo; }
                else lastFramefloat = v;
            }
            else
            {
                if (lastFramefloat > lo) { freeLook.XAxis.Value = hi; lastFramefloat = hi; }
                else lastFramefloat = v;
            }
            return;
        }
        float mid = lo + (hi - lo) * 0.5f;
        if (v > lo && v <= mid) { freeLook.XAxis.Value = lo; lastFramefloat = lo; }
        else if (v > mid && v < hi) { freeLook.XAxis.Value = hi; lastFramefloat = hi; }
        else lastFramefloat = v;
    }
}
