using System.Numerics;

namespace Showroom.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> into a runtime: it sits in front of the input backend (the window or
/// the headless host's scripted input) and adds the script's keys, pointer, wheel, screenshots and quit to
/// what the backend reports. While the script runs, its pointer replaces the real mouse (position and
/// buttons); keys held for real still count. Frames are counted from the first frame after
/// <see cref="Attach"/>, seconds from the moment of the call, on the runtime's clock.
/// </summary>
public sealed class InputScriptPlayer : IInputBackend
{
    private readonly EngineRuntime _runtime;
    private readonly IInputBackend? _inner;
    private readonly IReadOnlyList<InputScriptEvent> _events;
    private readonly double _start;
    private int _next;
    private int _frame = -1;
    private double _now;

    // pointer
    private bool _pointerOwned;
    private Vector2 _pointer;
    private readonly bool[] _buttons = new bool[3];
    private readonly int[] _buttonChangedFrame = { -1, -1, -1 };
    private InputScriptEvent? _busy;          // click or drag in progress
    private double _busySince;
    private int _busyFrame;
    private bool _dragAtEnd;
    private float _wheel;

    // keys held by the script, with when they are let go
    private readonly List<(KeyCode key, int frame, double until)> _held = new();

    /// <summary>Takes a screenshot for a script event (the window sets it); without one, screenshots are skipped with a warning.</summary>
    public Action<string>? ScreenshotHandler { get; set; }

    /// <summary>Whether every event has run and nothing is still pressed by the script.</summary>
    public bool IsFinished => _next >= _events.Count && _busy is null && _held.Count == 0;

    /// <summary>The script being played.</summary>
    public InputScript Script { get; }

    private InputScriptPlayer(EngineRuntime runtime, InputScript script, IInputBackend? inner)
    {
        _runtime = runtime;
        Script = script;
        _events = script.Events;
        _inner = inner;
        _start = runtime.TimeState.clock.Now;
    }

    /// <summary>Puts a player for <paramref name="script"/> in front of the runtime's current input backend.</summary>
    public static InputScriptPlayer Attach(EngineRuntime runtime, InputScript script)
    {
        var input = runtime.GetSystem<InputSystem>() ?? throw new InvalidOperationException("the runtime has no input system");
        var player = new InputScriptPlayer(runtime, script, input.Backend);
        input.Backend = player;
        Log.Info($"Input: playing script {script.File} ({script.Events.Count} events)");
        return player;
    }

    public void Poll(RawInput raw)
    {
        _inner?.Poll(raw);
        _frame++;
        _now = _runtime.TimeState.clock.Now - _start;
        bool wasFinished = IsFinished;
        ReleaseKeys();
        AdvanceBusy();
        RunDueEvents();
        Apply(raw);
        if (!wasFinished && IsFinished)
        {
            Log.Info($"Input: script {Script.File} finished at frame {_frame} ({_now:0.00} s)");
            _pointerOwned = false; // the real mouse is back
        }
    }

    private void ReleaseKeys()
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var (key, frame, until) = _held[i];
            if (_frame > frame && _now >= until) _held.RemoveAt(i);
        }
    }

    private void AdvanceBusy()
    {
        if (_busy is not { } ev) return;
        if (ev.Action == InputScriptAction.Click)
        {
            if (_frame > _busyFrame) { SetButton(ev.Button, false); _busy = null; }
            return;
        }
        // A drag moves from its start to its end over its seconds, holds one frame at the end, then lets go.
        if (_frame == _busyFrame) return;
        if (_dragAtEnd) { SetButton(ev.Button, false); _busy = null; return; }
        double t = ev.Seconds <= 0 ? 1 : Math.Clamp((_now - _busySince) / ev.Seconds, 0, 1);
        _pointer = Vector2.Lerp(ev.Position, ev.To, (float)t);
        _dragAtEnd = t >= 1;
    }

    private void RunDueEvents()
    {
        while (_next < _events.Count && _busy is null)
        {
            var ev = _events[_next];
            bool due = ev.Frame >= 0 ? _frame >= ev.Frame : _now >= ev.Time;
            if (!due || MustWait(ev)) return;
            _next++;
            Run(ev);
        }
    }

    /// <summary>
    /// A key still held waits for its release; a pointer event waits while a button changed this frame, so a
    /// press or release is seen where it happened before the pointer moves on.
    /// </summary>
    private bool MustWait(InputScriptEvent ev) => ev.Action switch
    {
        InputScriptAction.Key => IsHeld(ev.Key),
        InputScriptAction.Click or InputScriptAction.Down or InputScriptAction.Up or InputScriptAction.Drag or InputScriptAction.Move => ButtonChangedThisFrame(),
        _ => false,
    };

    private bool ButtonChangedThisFrame()
    {
        foreach (int f in _buttonChangedFrame) if (f == _frame) return true;
        return false;
    }

    private bool IsHeld(KeyCode key)
    {
        foreach (var h in _held) if (h.key == key) return true;
        return false;
    }

    private void Run(InputScriptEvent ev)
    {
        switch (ev.Action)
        {
            case InputScriptAction.Key:
                _held.Add((ev.Key, _frame, _now + ev.Hold));
                break;
            case InputScriptAction.Move:
                TakePointer(ev.Position);
                break;
            case InputScriptAction.Down:
                TakePointer(ev.Position);
                SetButton(ev.Button, true);
                break;
            case InputScriptAction.Up:
                TakePointer(ev.Position);
                SetButton(ev.Button, false);
                break;
            case InputScriptAction.Click:
            case InputScriptAction.Drag:
                TakePointer(ev.Position);
                SetButton(ev.Button, true);
                _busy = ev; _busyFrame = _frame; _busySince = _now; _dragAtEnd = false;
                break;
            case InputScriptAction.Wheel:
                _wheel += ev.Wheel;
                break;
            case InputScriptAction.Screenshot:
                if (ScreenshotHandler is { } take) take(ev.File!);
                else Log.Warning($"Input: {ev.Where}: screenshot '{ev.File}' skipped: there is no window to take it from");
                break;
            case InputScriptAction.Quit:
                Log.Info($"Input: {ev.Where}: the script ends the run");
                _runtime.RequestQuit();
                break;
        }
    }

    private void TakePointer(Vector2 p)
    {
        if (!_pointerOwned)
        {
            _pointerOwned = true;
            Array.Clear(_buttons);
        }
        _pointer = p;
    }

    private void SetButton(int button, bool down)
    {
        if (_buttons[button] == down) return;
        _buttons[button] = down;
        _buttonChangedFrame[button] = _frame;
    }

    private void Apply(RawInput raw)
    {
        foreach (var h in _held) raw.Keys[(int)h.key] = true;
        if (_wheel != 0) { raw.Wheel += new Vector2(0, _wheel); _wheel = 0; }
        if (!_pointerOwned) return;
        raw.MousePresent = true;
        raw.MouseTopLeft = new Vector2(_pointer.X * raw.ScreenWidth, _pointer.Y * raw.ScreenHeight);
        for (int b = 0; b < _buttons.Length; b++) raw.MouseButtons[b] = _buttons[b];
    }
}
