using System.Numerics;

namespace Showroom.Engine.Hosting;

/// <summary>
/// Input for headless runs: tests press, move and release the pointer and keys; every frame reports the
/// scripted held state. Positions are given in pixels from the bottom left, like the engine reports them.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<(int id, Vector2 pos)> _touches = new();
    private Vector2 _mouse;
    private Vector2 _wheel;
    private readonly List<char> _text = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.LandscapeLeft;

    public Vector2 MousePosition => _mouse;

    public void MoveMouse(float x, float y) => _mouse = new Vector2(x, y);
    public void PressButton(int button = 0) => _buttons[button] = true;
    public void ReleaseButton(int button = 0) => _buttons[button] = false;
    public void KeyDown(KeyCode k) => _keys[(int)k] = true;
    public void KeyUp(KeyCode k) => _keys[(int)k] = false;
    public void Scroll(float dy, float dx = 0f) => _wheel += new Vector2(dx, dy);
    public void Type(string s) => _text.AddRange(s);

    /// <summary>A real touch point (as from a touch screen), bottom-left pixels; replaces mouse emulation while any is down.</summary>
    public void TouchDown(int id, float x, float y) { TouchUp(id); _touches.Add((id, new Vector2(x, y))); }
    public void TouchMove(int id, float x, float y) { for (int i = 0; i < _touches.Count; i++) if (_touches[i].id == id) _touches[i] = (id, new Vector2(x, y)); }
    public void TouchUp(int id) => _touches.RemoveAll(t => t.id == id);

    public void Poll(RawInput raw)
    {
        raw.ScreenWidth = ScreenWidth;
        raw.ScreenHeight = ScreenHeight;
        raw.Dpi = Dpi;
        raw.Orientation = Orientation;
        Array.Copy(_keys, raw.Keys, _keys.Length);
        Array.Copy(_buttons, raw.MouseButtons, 3);
        raw.MouseTopLeft = new Vector2(_mouse.X, ScreenHeight - _mouse.Y);
        raw.Wheel = _wheel;
        _wheel = Vector2.Zero;
        raw.Text.AddRange(_text);
        _text.Clear();
        foreach (var (id, p) in _touches) raw.Touches.Add((id, new Vector2(p.X, ScreenHeight - p.Y)));
    }
}
