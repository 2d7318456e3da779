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
    }

    private Vector2 FlipY(Vector2 topLeft) => new(topLeft.X, _raw.ScreenHeight - topLeft.Y);

    private void BuildTouches()
    {
        // Fingers that ended or were cancelled last frame leave the list now.
        _touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        float dt = Time.UnscaledDeltaTime;
        if (_raw.Touches.Count > 0 || !EmulateTouchWithMouse)
        {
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

    /// <summary>Left button as touch 0. The UI/input layer extends this with the emulated second finger.</summary>
    private void EmulateFromMouse(float dt)
    {
        bool down = _mouseNow[0];
        int idx = IndexOf(0);
        if (down && idx < 0)
        {
            _touches.Insert(0, new Touch { FingerId = 0, Position = _mouse, RawPosition = _mouse, Phase = TouchPhase.Began, TapCount = 1, DeltaTime = dt });
        }
        else if (down)
        {
            var t = _touches[idx];
            t.DeltaPosition = _mouse - t.Position;
            t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            t.Position = _mouse; t.DeltaTime = dt;
            _touches[idx] = t;
        }
        else if (idx >= 0)
        {
            var t = _touches[idx];
            t.DeltaPosition = _mouse - t.Position;
            t.Position = _mouse; t.Phase = TouchPhase.Ended; t.DeltaTime = dt;
            _touches[idx] = t;
        }
        _emulatedDown = down;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == id) return i;
        return -1;
    }
}

public static partial class Input
{
    private static InputSystem? Sys => EngineRuntime.Current.GetSystem<InputSystem>();

    public static bool GetKey(KeyCode k) => Sys?.Key(k) ?? false;
    public static bool GetKeyDown(KeyCode k) => Sys?.KeyDown(k) ?? false;
    public static bool GetKeyUp(KeyCode k) => Sys?.KeyUp(k) ?? false;
    /// <summary>Button 0 left, 1 right, 2 middle. Held is false in the frame the button went up.</summary>
    public static bool GetMouseButton(int button) => Sys?.Button(button) ?? false;
    public static bool GetMouseButtonDown(int button) => Sys?.ButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => Sys?.ButtonUp(button) ?? false;
    /// <summary>Mouse position in pixels from the bottom left; z is 0.</summary>
    public static Vector3 MousePosition { get { var p = Sys?.MousePosition ?? Vector2.Zero; return new Vector3(p, 0f); } }
    public static Vector2 MouseDelta => Sys?.MouseDelta ?? Vector2.Zero;
    public static Vector2 MouseScrollDelta => Sys?.Wheel ?? Vector2.Zero;
    public static bool MousePresent => Sys?.MousePresent ?? false;
    public static bool AnyKey => Sys?.AnyKey ?? false;
    public static bool AnyKeyDown => Sys?.AnyKeyDown ?? false;
    public static int TouchCount => Sys?.Touches.Count ?? 0;
    /// <summary>A touch by index in this frame's list; a finger stays listed in its Ended frame.</summary>
    public static Touch GetTouch(int index) => Sys!.Touches[index];
    public static IReadOnlyList<Touch> Touches => (IReadOnlyList<Touch>?)Sys?.Touches ?? Array.Empty<Touch>();
    public static DeviceOrientation DeviceOrientation => Sys?.Orientation ?? DeviceOrientation.Unknown;
    public static IReadOnlyList<char> TypedText => (IReadOnlyList<char>?)Sys?.TypedText ?? Array.Empty<char>();
}

/// <summary>The screen (window) the app draws into.</summary>
public static class Screen
{
    private static InputSystem? Sys => EngineRuntime.Current.GetSystem<InputSystem>();
    public static int Width => Sys?.ScreenWidth ?? 1280;
    public static int Height => Sys?.ScreenHeight ?? 720;
    /// <summary>Dots per inch, 0 when unknown.</summary>
    public static float Dpi => Sys?.Dpi ?? 0f;
}

internal static partial class BuiltInSystems
{
    static partial void AddInput(List<EngineSystem> list, EngineOptions options) => list.Add(new InputSystem());
}
