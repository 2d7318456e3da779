using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// The comforts of the viewer camera beyond the touch gestures: a gesture that begins on the UI belongs
/// to the UI; pan with the middle button, Shift with the left button or two real fingers; the wheel and
/// pinches zoom towards the pointer; a flick glides (orbit heading and dolly travel); a double click frames
/// the part under the pointer; arrow keys orbit, + and - zoom, Home resets the view, Page Down and Page Up
/// step through the feature views. Framing and resets travel smoothly instead of jumping.
/// </summary>
public partial class TouchManager
{
    /// <summary>Parts that a double click can frame: the direct children of this object (the machine).</summary>
    public Transform? frameableRoot;
    /// <summary>Pan speed factor (1: the point under the pointer stays under it).</summary>
    public float panSpeed = 1f;
    /// <summary>How far the orbit target may be moved from where the view put it, in metres.</summary>
    public float maxPanDistance = 4f;
    /// <summary>Lowest height of the orbit target above the floor, in metres.</summary>
    public float minTargetHeight = 0.3f;
    /// <summary>Degrees per second the arrow keys turn an orbit camera.</summary>
    public float orbitKeySpeed = 75f;
    /// <summary>Path units per second the arrow keys move a dolly camera.</summary>
    public float dollyKeySpeed = 1.2f;
    /// <summary>Seconds the dolly glides on after a flick along its path.</summary>
    public float dollyGlideTime = 0.35f;
    public float doubleClickTime = 0.35f;
    /// <summary>Seconds a framing or a view reset takes.</summary>
    public float focusDuration = 0.7f;
    /// <summary>Share of the view height a framed part fills.</summary>
    public float frameFill = 0.55f;

    private int _lastTouchCount;
    private bool _uiGesture, _middlePan;
    private float _yBefore, _dollyBefore;
    private Inertia _dollyGlide;
    private float _lastClickTime = -10f;
    private Vector2 _lastClickPos;
    private Focus _focus;

    /// <summary>A smooth move of the camera to a goal (a framed part or the view's start).</summary>
    private struct Focus
    {
        public bool Active;
        public VirtualCameraBase Camera;
        public float Elapsed, Duration;
        public Vector3 PanFrom, PanTo;
        public float XFrom, XTo, YFrom, YTo;
        public float PathFrom, PathTo, OffsetFrom, OffsetTo;
    }

    /// <summary>Whether a framing or a reset is travelling.</summary>
    public bool IsFocusing => _focus.Active;

    /// <summary>Records where the camera stands and decides whether this frame's touches may move it.</summary>
    private bool BeginComforts(VirtualCameraBase cam)
    {
        int count = Input.TouchCount;
        bool emulated = EngineRuntime.Current.GetSystem<Showroom.Engine.InputSystem>()?.TouchesEmulated ?? true;
        if (count > 0 && _lastTouchCount == 0) _uiGesture = GestureBeginsOnUi(emulated);
        if (count == 0) _uiGesture = false;
        _lastTouchCount = count;

        if (cam is FreeLookCamera fl) _yBefore = fl.YAxis.Value;
        if (cam is VirtualCamera vc && vc.Body) _dollyBefore = vc.Body!.PathPosition;

        bool shiftPan = emulated && Input.GetMouseButton(0) && (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
        if (Input.GetMouseButtonDown(2)) _middlePan = !PointerOnUi(-1);
        if (!Input.GetMouseButton(2)) _middlePan = false;
        if (!_uiGesture && (shiftPan || _middlePan) && Input.MouseDelta != Vector2.Zero) { Pan(cam, Input.MouseDelta); CancelFocus(); }
        if (!_uiGesture && !emulated && count == 2)
        {
            var a = Input.GetTouch(0); var b = Input.GetTouch(1);
            var centroid = (a.DeltaPosition + b.DeltaPosition) * 0.5f;
            if (centroid != Vector2.Zero) { Pan(cam, centroid); CancelFocus(); }
        }
        // Moving fingers take the camera back from a framing or reset on its way (a still click does not).
        if (!_uiGesture && !shiftPan)
            for (int i = 0; i < count; i++) if (Input.GetTouch(i).DeltaPosition != Vector2.Zero) { CancelFocus(); break; }
        return _uiGesture || shiftPan;
    }

    private void EndComforts(VirtualCameraBase cam, bool blocked)
    {
        int count = Input.TouchCount;
        float dt = Time.UnscaledDeltaTime;
        if (cam is FreeLookCamera fl)
        {
            // A finger resting on the screen holds the heading; a glide never runs past the orbit limits.
            fl.XAxis.Held = count == 1 && !blocked && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            fl.XAxis.HasGlideLimits = useXValueBoundaries && !invertRange;
            fl.XAxis.GlideMin = minMaxXValues.X; fl.XAxis.GlideMax = minMaxXValues.Y;
            if (count == 2 && !blocked && fl.YAxis.Value != _yBefore)
            {
                var a = Input.GetTouch(0); var b = Input.GetTouch(1);
                ZoomTowards(fl, (a.Position + b.Position) * 0.5f, _yBefore);
            }
        }
        else if (cam is VirtualCamera vc && vc.Body)
        {
            var body = vc.Body!;
            float moved = body.PathPosition - _dollyBefore;
            bool lifting = count == 1 && Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (count == 1 && !blocked && !lifting) { if (moved != 0f) _dollyGlide.Track(moved, dt); else _dollyGlide.Stop(); }
            else if ((count == 0 || lifting) && _dollyGlide.IsMoving && body.Path && body.Path!.WaypointCount >= 2)
            {
                float max = body.Path.WaypointCount - 1;
                float p = body.PathPosition + _dollyGlide.Coast(dt, dollyGlideTime);
                if (p <= 0f || p >= max) _dollyGlide.Stop();
                body.PathPosition = Math.Clamp(p, 0f, max);
            }
        }
        Keys(cam, dt);
        DoubleClick();
        AdvanceFocus(dt);
    }

    private bool GestureBeginsOnUi(bool emulated)
    {
        if (emulated) return PointerOnUi(-1);
        for (int i = 0; i < Input.TouchCount; i++) if (PointerOnUi(Input.GetTouch(i).FingerId)) return true;
        return false;
    }

    private static bool PointerOnUi(int pointerId)
    {
        var es = EventSystem.Current;
        return es && es!.IsPointerOverUi(pointerId);
    }

    // ---- pan and zoom ----

    /// <summary>Moves the orbit target so the scene follows the pointer by <paramref name="screenDelta"/> pixels.</summary>
    private void Pan(VirtualCameraBase cam, Vector2 screenDelta)
    {
        if (cam is not FreeLookCamera fl) return;
        var main = Camera.Main;
        if (!main || Screen.Height <= 0) return;
        float distance = Vector3.Distance(main!.Transform.Position, fl.Target);
        float metresPerPixel = 2f * distance * MathF.Tan(main.FieldOfView * 0.5f * MathUtil.Deg2Rad) / Screen.Height;
        var move = -(main.Transform.Right * screenDelta.X + main.Transform.Up * screenDelta.Y) * metresPerPixel * panSpeed;
        SetPan(fl, fl.PanOffset + move);
    }

    private void SetPan(FreeLookCamera fl, Vector3 pan) => fl.PanOffset = ClampPan(fl, pan);

    /// <summary>A pan offset kept within <see cref="maxPanDistance"/> and with the target at least <see cref="minTargetHeight"/> high.</summary>
    private Vector3 ClampPan(FreeLookCamera fl, Vector3 pan)
    {
        if (pan.Length() > maxPanDistance) pan = Vector3.Normalize(pan) * maxPanDistance;
        float baseY = fl.Target.Y - fl.PanOffset.Y;
        if (baseY + pan.Y < minTargetHeight) pan.Y = minTargetHeight - baseY;
        return pan;
    }

    /// <summary>After a zoom from <paramref name="yBefore"/>: moves the target towards (or away from) what is under the screen point, so it stays put.</summary>
    private void ZoomTowards(FreeLookCamera fl, Vector2 screenPoint, float yBefore)
    {
        float before = fl.DistanceAt(yBefore), after = fl.DistanceAt(fl.YAxis.Value);
        if (!(before > 1e-3f)) return;
        if (!WorldPointUnder(fl, screenPoint, out var p)) return;
        float k = 1f - after / before;
        SetPan(fl, fl.PanOffset + (p - fl.Target) * k);
    }

    /// <summary>The machine surface under a screen point, else the point on the plane through the target facing the camera.</summary>
    private bool WorldPointUnder(FreeLookCamera fl, Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        var main = Camera.Main;
        if (!main) return false;
        var ray = main!.ScreenPointToRay(screenPoint);
        var render = EngineRuntime.Current.GetSystem<RenderSystem>();
        if (render is not null && render.Raycast(ray, 200f, LayerMask.Everything, true, out var hit) && frameableRoot && hit.Renderer.Transform.IsChildOf(frameableRoot!))
        {
            point = hit.Point;
            return true;
        }
        var n = main.Transform.Forward;
        float denom = Vector3.Dot(ray.Direction, n);
        if (MathF.Abs(denom) < 1e-5f) return false;
        float t = Vector3.Dot(fl.Target - ray.Origin, n) / denom;
        if (t <= 0f) return false;
        point = ray.GetPoint(t);
        return true;
    }

    // ---- keys ----

    private void Keys(VirtualCameraBase cam, float dt)
    {
        // A modal UI over the viewer (the gallery, a video in full screen, a popup) has the keys to itself.
        if (ModalPanel.IsAnyOpen) return;
        float h = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        float v = (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
        float z = (Input.GetKey(KeyCode.Equals) || Input.GetKey(KeyCode.Plus) ? 1f : 0f) - (Input.GetKey(KeyCode.Minus) ? 1f : 0f);
        if (h != 0f || v != 0f || z != 0f) CancelFocus();
        if (cam is FreeLookCamera fl)
        {
            if (h != 0f)
            {
                float step = h * orbitKeySpeed * dt;
                if (useXValueBoundaries) OrbitStep(fl, step);
                else fl.XAxis.InputValue = step;
            }
            // Zooming in moves the Y axis the way spreading two fingers does.
            // (+/- zoom at zoomSpeed Y units a second; up/down raise and lower at half that)
            float dy = v * zoomSpeed * dt * 0.5f + z * zoomSpeed * dt * (invertPinch ? -1f : 1f);
            if (dy != 0f)
            {
                var range = YRange();
                float before = fl.YAxis.Value;
                fl.YAxis.Value = Math.Clamp(before + dy, range.X, range.Y);
                if (z != 0f && Input.MousePresent) ZoomTowards(fl, new Vector2(Input.MousePosition.X, Input.MousePosition.Y), before);
            }
        }
        else if (cam is VirtualCamera vc && vc.Body && vc.Body!.Path)
        {
            var body = vc.Body!;
            int n = body.Path!.WaypointCount;
            var extra = additionalVar; // this camera's, as the gesture step of this frame found them
            if (h != 0f && n >= 2) body.PathPosition = Math.Clamp(body.PathPosition + h * dollyKeySpeed * (extra ? extra!.moveSpeed : 1f) * dt, 0f, n - 1);
            if (z != 0f) OffsetDolly(z * zoomSpeedDolly * 4f * (extra ? extra!.zoomSpeed : 1f) * dt * (invertPinch ? -1f : 1f));
        }
        if (Input.GetKeyDown(KeyCode.Home)) ResetView();
        if (Input.GetKeyDown(KeyCode.PageDown)) StepView(+1);
        if (Input.GetKeyDown(KeyCode.PageUp)) StepView(-1);
    }

    private Vector2 YRange() => useXValueBoundaries || minMaxYValues != Vector2.Zero ? minMaxYValues : new Vector2(0f, 1f);

    /// <summary>Goes to the next (+1) or previous (-1) feature view in the order of the view buttons.</summary>
    public void StepView(int direction)
    {
        var vm = viewManager;
        if (!vm) return;
        var next = ViewNames.Step(vm!.currentView, vm.previewView, direction);
        vm.ChangeViewTo(next.ToString());
    }

    // ---- framing and reset ----

    private void DoubleClick()
    {
        if (!Input.GetMouseButtonDown(0) || PointerOnUi(-1)) return;
        var pos = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        float now = Time.UnscaledTime;
        bool isDouble = now - _lastClickTime <= doubleClickTime && Vector2.Distance(pos, _lastClickPos) <= 8f;
        _lastClickTime = isDouble ? -10f : now;
        _lastClickPos = pos;
        if (!isDouble) return;
        var part = PartUnder(pos);
        if (part) FramePart(part!);
    }

    /// <summary>The part (a direct child of <see cref="frameableRoot"/>) drawn under a screen point, or null.</summary>
    public SceneObject? PartUnder(Vector2 screenPoint)
    {
        var main = Camera.Main;
        var render = EngineRuntime.Current.GetSystem<RenderSystem>();
        if (!main || render is null || !frameableRoot) return null;
        if (!render.Raycast(main!.ScreenPointToRay(screenPoint), 500f, LayerMask.Everything, true, out var hit)) return null;
        for (var t = hit.Renderer.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.Parent, frameableRoot)) return t.SceneObject;
        return null;
    }

    /// <summary>Turns the current camera smoothly to show a part filling a good share of the view.</summary>
    public void FramePart(SceneObject part)
    {
        var vm = viewManager;
        if (!vm || !part) return;
        var cam = vm!.GetCurrentCamera;
        if (!cam || !PartBounds(part, out var bounds)) return;
        float fov = cam!.FieldOfView > 0f ? cam.FieldOfView : 40f;
        float radius = MathF.Max(0.3f, bounds.Extents.Length());
        float wanted = radius / MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) / MathF.Max(0.1f, frameFill);
        if (cam is FreeLookCamera fl)
        {
            var range = YRange();
            float y = SolveY(fl, wanted, range.X, range.Y);
            var baseTarget = fl.Target - fl.PanOffset;
            var pan = bounds.Center - baseTarget;
            StartFocus(new Focus { Camera = fl, XFrom = fl.XAxis.Value, XTo = fl.XAxis.Value, YFrom = fl.YAxis.Value, YTo = y, PanFrom = fl.PanOffset, PanTo = ClampPan(fl, pan) });
        }
        else if (cam is VirtualCamera vc && vc.Body && vc.Body!.Path)
        {
            var body = vc.Body!;
            float p = body.Path!.FindClosestPosition(bounds.Center);
            StartFocus(new Focus { Camera = vc, PathFrom = body.PathPosition, PathTo = p, OffsetFrom = body.PathOffset.X, OffsetTo = body.PathOffset.X });
        }
    }

    /// <summary>Home and the reset button: the current view's camera smoothly back to where the view starts.</summary>
    public void ResetView()
    {
        var vm = viewManager;
        if (!vm) return;
        var cam = vm!.GetCurrentCamera;
        if (!cam) return;
        if (cam is FreeLookCamera fl)
        {
            var start = vm.StartValuesOf(vm.currentView) ?? vm.StartValuesOf(vm.previewView) ?? StartOf(vm, fl);
            if (start is null) return;
            StartFocus(new Focus { Camera = fl, XFrom = fl.XAxis.Value, XTo = start.AxisControl.X, YFrom = fl.YAxis.Value, YTo = start.AxisControl.Y, PanFrom = fl.PanOffset, PanTo = Vector3.Zero });
        }
        else if (cam is VirtualCamera vc && vc.Body)
        {
            var body = vc.Body!;
            var home = DollyHome(vc);
            StartFocus(new Focus { Camera = vc, PathFrom = body.PathPosition, PathTo = home.X, OffsetFrom = body.PathOffset.X, OffsetTo = home.Y });
        }
    }

    private static ViewManager.StartValuesCamera? StartOf(ViewManager vm, FreeLookCamera fl)
    {
        if (ReferenceEquals(fl, vm.mainFreeLook)) return vm.startValueCam_Main;
        if (ReferenceEquals(fl, vm.EfficiencyFreeLook)) return vm.startValueCam_Efficiency;
        if (ReferenceEquals(fl, vm.ReliabilityFreeLook)) return vm.startValueCam_Reliability;
        if (ReferenceEquals(fl, vm.MaintenanceFreeFreeLook)) return vm.startValueCam_MaintenanceFree;
        if (ReferenceEquals(fl, vm.InnovationFreeLook)) return vm.startValueCam_Innovation;
        if (ReferenceEquals(fl, vm.KorvelaDrumDuoFreeLook)) return vm.startValueCam_KorvelaDrumDuo;
        return null;
    }

    private readonly Dictionary<VirtualCamera, Vector2> _dollyHomes = new();

    /// <summary>Where a dolly camera stood (path position, sideways offset) when this control first saw it.</summary>
    private Vector2 DollyHome(VirtualCamera vc)
    {
        if (!_dollyHomes.TryGetValue(vc, out var home))
        {
            var b = vc.Body!;
            home = new Vector2(b.PathPosition, b.PathOffset.X);
            _dollyHomes[vc] = home;
        }
        return home;
    }

    protected override void OnStart()
    {
        // The dolly cameras' start positions, before anyone moves them.
        var vm = viewManager;
        if (vm && vm!.FlexibilityVirtualCam && vm.FlexibilityVirtualCam!.Body) DollyHome(vm.FlexibilityVirtualCam);
    }

    /// <summary>The Y value in [lo, hi] whose distance comes nearest to <paramref name="distance"/> (the rings need not be ordered).</summary>
    private static float SolveY(FreeLookCamera fl, float distance, float lo, float hi)
    {
        float best = lo, bestErr = float.MaxValue;
        for (int i = 0; i <= 64; i++)
        {
            float y = lo + (hi - lo) * i / 64f;
            float err = MathF.Abs(fl.DistanceAt(y) - distance);
            if (err < bestErr) { bestErr = err; best = y; }
        }
        return best;
    }

    /// <summary>World bounds of every renderer in a part.</summary>
    public static bool PartBounds(SceneObject part, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var r in part.GetComponentsInChildren<Renderer>())
        {
            var b = r.Bounds;
            if (!any) { bounds = b; any = true; } else bounds.Encapsulate(b);
        }
        return any;
    }

    private void StartFocus(Focus f)
    {
        f.Active = true;
        f.Elapsed = 0f;
        f.Duration = MathF.Max(0.01f, focusDuration);
        if (f.Camera is FreeLookCamera fl)
        {
            fl.StopGlide();
            // The heading goes the short way round unless the limits forbid the band it would cross.
            if (!(useXValueBoundaries && !invertRange)) f.XTo = f.XFrom + MathUtil.DeltaAngle(f.XFrom, f.XTo);
        }
        _dollyGlide.Stop();
        _focus = f;
    }

    private void CancelFocus() => _focus.Active = false;

    private void AdvanceFocus(float dt)
    {
        if (!_focus.Active) return;
        var vm = viewManager;
        if (!vm || !ReferenceEquals(vm!.GetCurrentCamera, _focus.Camera) || !_focus.Camera) { _focus.Active = false; return; }
        _focus.Elapsed += dt;
        float t = CameraBlender.Ease(CameraBlendStyle.EaseInOut, _focus.Elapsed / _focus.Duration);
        if (_focus.Camera is FreeLookCamera fl)
        {
            fl.XAxis.Value = _focus.XFrom + (_focus.XTo - _focus.XFrom) * t;
            fl.YAxis.Value = _focus.YFrom + (_focus.YTo - _focus.YFrom) * t;
            fl.PanOffset = Vector3.Lerp(_focus.PanFrom, _focus.PanTo, t);
            lastFramefloat = fl.XAxis.Value;
        }
        else if (_focus.Camera is VirtualCamera vc && vc.Body)
        {
            var body = vc.Body!;
            body.PathPosition = _focus.PathFrom + (_focus.PathTo - _focus.PathFrom) * t;
            var o = body.PathOffset; o.X = _focus.OffsetFrom + (_focus.OffsetTo - _focus.OffsetFrom) * t; body.PathOffset = o;
        }
        if (_focus.Elapsed >= _focus.Duration) _focus.Active = false;
    }
}
