using System.Numerics;

namespace Showroom.Engine;

/// <summary>
/// Step 1 of the frame: turns the backend's raw state into this frame's input state with edges
/// (went down, held, went up), the mouse in bottom-left pixels, and touches with phases. On a desktop
/// without a touch screen the left mouse button is also reported as touch 0.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public override int Order => -1000;

    /// <summary>The input system of the current runtime, kept so every Input query is not a system look-up.</summary>
    internal static InputSystem? Active
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (s_active is null || !ReferenceEquals(s_active.Runtime, rt)) s_active = rt.GetSystem<InputSystem>();
            return s_active;
        }
    }

    private static InputSystem? s_active;

    private readonly RawInput _raw = new();
    private readonly bool[] _keysPrev = new bool[(int)KeyCode.Count];
    private readonly bool[] _keysNow = new bool[(int)KeyCode.Count];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly bool[] _mouseNow = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouchPos = new();
    private readonly HashSet<int> _seenIds = new();
    private Vector2 _mouse, _mouseLast;
    private bool _emulatedDown;

    public IInputBackend? Backend { get; set; }

    /// <summary>Whether the left button is also reported as touch 0 when no real touches exist.</summary>
    public bool EmulateTouchWithMouse { get; set; } = true;

    /// <summary>Whether this frame's touches are made from the mouse (no touch screen reported any).</summary>
    public bool TouchesEmulated { get; private set; } = true;

    /// <summary>
    /// Whether the touches listed this frame come from the mouse. Unlike <see cref="TouchesEmulated"/> it is
    /// false in the frame a touch screen's last fingers lift, when the list still holds them (ending).
    /// </summary>
    public bool TouchListFromMouse { get; private set; } = true;

    internal Vector2 MousePosition => _mouse;
    internal Vector2 MouseDelta => _mouse - _mouseLast;
    internal Vector2 Wheel { get; private set; }
    internal int ScreenWidth => _raw.ScreenWidth;
    internal int ScreenHeight => _raw.ScreenHeight;
    internal float Dpi => _raw.Dpi;
    internal DeviceOrientation Orientation => _raw.Orientation;
    internal bool MousePresent => _raw.MousePresent;
    internal IReadOnlyList<Touch> Touches => _touches;
    internal IReadOnlyList<char> TypedText => _raw.Text;

    internal bool Key(KeyCode k) => _keysNow[(int)k];
    internal bool KeyDown(KeyCode k) => _keysNow[(int)k] && !_keysPrev[(int)k];
    internal void ConsumeKeyDown(KeyCode k) => _keysPrev[(int)k] = _keysNow[(int)k];
    internal bool KeyUp(KeyCode k) => !_keysNow[(int)k] && _keysPrev[(int)k];
    internal bool Button(int b) => (uint)b < 3 && _mouseNow[b];
    internal bool ButtonDown(int b) => (uint)b < 3 && _mouseNow[b] && !_mousePrev[b];
    internal bool ButtonUp(int b) => (uint)b < 3 && !_mouseNow[b] && _mousePrev[b];
    internal bool AnyKey
    {
        get
        {
            for (int i = 1; i < _keysNow.Length; i++) if (_keysNow[i]) return true;
            return _mouseNow[0] || _mouseNow[1] || _mouseNow[2];
        }
    }
    internal bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keysNow.Length; i++) if (_keysNow[i] && !_keysPrev[i]) return true;
            return ButtonDown(0) || ButtonDown(1) || ButtonDown(2);
        }
    }

    protected internal override void PollInput()
    {
        Array.Copy(_keysNow, _keysPrev, _keysNow.Length);
        Array.Copy(_mouseNow, _mousePrev, 3);
        _raw.Wheel = Vector2.Zero;
        _raw.Text.Clear();
        _raw.Touches.Clear();
        Backend?.Poll(_raw);
        Array.Copy(_raw.Keys, _keysNow, _keysNow.Length);
        Array.Copy(_raw.MouseButtons, _mouseNow, 3);
        _keysNow[(int)KeyCode.Mouse0] = _mouseNow[0];
        _keysNow[(int)KeyCode.Mouse1] = _mouseNow[1];
        _keysNow[(int)KeyCode.Mouse2] = _mouseNow[2];
        _mouseLast = _mouse;
        _mouse = FlipY(_raw.MouseTopLeft);
        Wheel = _raw.Wheel;
        BuildTouches();
        DeveloperOverlay.HandleKeys(this);
    }

    private Vector2 FlipY(Vector2 topLeft) => new(topLeft.X, _raw.ScreenHeight - topLeft.Y);

    private void BuildTouches()
    {
        // Fingers that ended or were cancelled last frame leave the list now.
        _touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        float dt = Time.UnscaledDeltaTime;
        bool wasReal = !TouchesEmulated;
        TouchesEmulated = _raw.Touches.Count == 0 && EmulateTouchWithMouse;
        TouchListFromMouse = TouchesEmulated;
        if (TouchesEmulated && wasReal && _touches.Count > 0)
        {
            TouchListFromMouse = false;
            // The touch screen's last fingers lifted together: they end this frame, emulation starts next.
            for (int i = 0; i < _touches.Count; i++)
            {
                var t = _touches[i];
                t.Phase = TouchPhase.Ended; t.DeltaPosition = Vector2.Zero;
                _touches[i] = t;
            }
            return;
        }
        if (!TouchesEmulated)
        {
            _twoFinger = false; _wheelActive = false;
            _seenIds.Clear();
            foreach (var (id, tl) in _raw.Touches)
            {
                _seenIds.Add(id);
                var p = FlipY(tl);
                int idx = IndexOf(id);
                if (idx < 0) { _touches.Add(new Touch { FingerId = id, Position = p, RawPosition = p, Phase = TouchPhase.Began, TapCount = 1, DeltaTime = dt }); }
                else
                {
                    var t = _touches[idx];
                    t.DeltaPosition = p - t.Position;
                    t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    t.Position = p; t.DeltaTime = dt;
                    _touches[idx] = t;
                }
            }
            for (int i = 0; i < _touches.Count; i++)
            {
                var t = _touches[i];
                if (_seenIds.Contains(t.FingerId)) continue;
                t.Phase = TouchPhase.Ended; t.DeltaPosition = Vector2.Zero;
                _touches[i] = t;
            }
            return;
        }
        EmulateFromMouse(dt);
    }

    /// <summary>
    /// Touches made from the mouse (desktop, no touch screen): the left button is finger 0. While the
    /// right button is held, or Ctrl with the left button, finger 1 joins, mirrored around the point
    /// where the two-finger gesture began, so dragging twists and pinches around that point. The wheel
    /// pinches: two fingers around the mouse move apart (wheel up) or together, and lift a moment after
    /// the wheel stops.
    /// </summary>
    private void EmulateFromMouse(float dt)
    {
        bool left = _mouseNow[0], right = _mouseNow[1];
        bool modifier = _keysNow[(int)KeyCode.LeftControl] || _keysNow[(int)KeyCode.RightControl];
        bool primary = left || right;
        bool two = right || (left && modifier);
        if (two && !_twoFinger) _pivot = _mouse;
        _twoFinger = two && primary;

        if (primary)
        {
            EndWheelPinch(dt);
            SetFinger(0, true, _mouse, dt);
            SetFinger(1, _twoFinger, 2f * _pivot - _mouse, dt);
        }
        else if (_wheelActive || Wheel.Y != 0f)
        {
            // The wheel's two fingers: lifting the mouse's fingers first would move them through the
            // mouse position and give them a false delta in this frame.
            WheelPinch(dt);
        }
        else
        {
            SetFinger(0, false, _mouse, dt);
            SetFinger(1, false, 2f * _pivot - _mouse, dt);
        }
        _emulatedDown = primary;
    }

    /// <summary>Half the distance between the wheel's two fingers when a wheel pinch begins, in pixels.</summary>
    public const float WheelPinchStartRadius = 80f;
    /// <summary>Pixels each finger moves per wheel step.</summary>
    public const float WheelPinchStep = 12f;
    /// <summary>Seconds without wheel movement after which the wheel's fingers lift.</summary>
    public const float WheelPinchRelease = 0.2f;

    private void WheelPinch(float dt)
    {
        float w = Wheel.Y;
        if (w != 0f && !_wheelActive)
        {
            _wheelActive = true;
            _wheelCentre = _mouse;
            _wheelRadius = WheelPinchStartRadius;
            _wheelIdle = 0f;
            // The fingers land first; the wheel step of this frame moves them in the next frames.
            _wheelPending = w;
            SetFinger(0, true, _wheelCentre - new Vector2(_wheelRadius, 0), dt);
            SetFinger(1, true, _wheelCentre + new Vector2(_wheelRadius, 0), dt);
            return;
        }
        if (!_wheelActive) return;
        _wheelPending += w;
        if (_wheelPending != 0f)
        {
            _wheelRadius = MathF.Max(8f, _wheelRadius + _wheelPending * WheelPinchStep);
            _wheelPending = 0f;
            _wheelIdle = 0f;
        }
        else _wheelIdle += dt;
        bool hold = _wheelIdle < WheelPinchRelease;
        SetFinger(0, hold, _wheelCentre - new Vector2(_wheelRadius, 0), dt);
        SetFinger(1, hold, _wheelCentre + new Vector2(_wheelRadius, 0), dt);
        if (!hold) _wheelActive = false;
    }

    private void EndWheelPinch(float dt)
    {
        if (!_wheelActive) return;
        _wheelActive = false;
        // A press during a wheel pinch lifts the wheel's fingers first; the press begins next frame.
        SetFinger(1, false, _wheelCentre + new Vector2(_wheelRadius, 0), dt);
    }

    private bool _twoFinger, _wheelActive;
    private Vector2 _pivot, _wheelCentre;
    private float _wheelRadius, _wheelIdle, _wheelPending;

    /// <summary>Moves one emulated finger through its phases: Began, Moved/Stationary, Ended (listed in its Ended frame).</summary>
    private void SetFinger(int id, bool down, Vector2 pos, float dt)
    {
        int idx = IndexOf(id);
        if (down && idx < 0)
        {
            int at = 0;
            while (at < _touches.Count && _touches[at].FingerId < id) at++;
            _touches.Insert(at, new Touch { FingerId = id, Position = pos, RawPosition = pos, Phase = TouchPhase.Began, TapCount = 1, DeltaTime = dt });
        }
        else if (idx >= 0)
        {
            var t = _touches[idx];
            t.DeltaPosition = pos - t.Position;
            t.Phase = !down ? TouchPhase.Ended : t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            t.Position = pos; t.DeltaTime = dt;
            _touches[idx] = t;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == id) return i;
        return -1;
    }
}

internal static partial class BuiltInSystems
{
    static partial void AddInput(List<EngineSystem> list, EngineOptions options) => list.Add(new InputSystem());
}
