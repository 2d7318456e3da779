using System.Numerics;
using Raylib_cs;
using Showroom.Engine;

namespace Showroom.Desktop;

/// <summary>Window settings from the command line.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Showroom - KorvelaDrumDuo";
    /// <summary>
    /// 4x multisampling of the window's own framebuffer (the UI drawn straight into it). Off by default: the
    /// 3D pass smooths its picture itself, with the method that suits the GL driver.
    /// </summary>
    public bool Msaa { get; set; }
    public bool VSync { get; set; } = true;
    public bool Fullscreen { get; set; }
    /// <summary>The screen density the app is told (a played device, or --dpi); null for the monitor's real one.</summary>
    public float? Dpi { get; set; }
}

/// <summary>
/// The native window through raylib: it owns the GL context, polls input into the engine each frame,
/// runs the drawing passes in the frame's drawing step, toggles full screen (F11) and takes screenshots.
/// </summary>
public sealed class DesktopWindow : EngineSystem, IInputBackend, IDisposable
{
    /// <summary>Colour behind everything (what shows where nothing is drawn).</summary>
    public static readonly Raylib_cs.Color Background = new(40, 44, 52, 255);

    private readonly List<IDesktopPass> _passes = new();
    private readonly WindowOptions _options;
    private bool _open;
    private TapWatcher? _taps;
    private float _monitorDpi = 96f;
    private int _dpiMonitor = -1, _dpiCheckCountdown;

    public DesktopWindow(WindowOptions options) { _options = options; }

    public override int Order => 1000; // draw after every engine system prepared its data

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    /// <summary>Physical pixels per logical pixel (HiDPI screens).</summary>
    public Vector2 ScaleDpi => Raylib.GetWindowScaleDPI();

    /// <summary>
    /// Dots per inch of the window's logical pixels as the app is told: the played device's or --dpi, else the
    /// monitor's real density from its physical size (96 when the monitor does not tell it).
    /// </summary>
    public float Dpi => _options.Dpi ?? _monitorDpi;

    /// <summary>The density of the monitor the window is on, per logical pixel; 96 when the monitor reports no size.</summary>
    private void MeasureMonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (monitor == _dpiMonitor) return;
        _dpiMonitor = monitor;
        int px = Raylib.GetMonitorWidth(monitor), mm = Raylib.GetMonitorPhysicalWidth(monitor);
        float scale = MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
        float dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) / scale : 0f;
        // A monitor that reports no size (or a nonsense one) gets the usual desktop density.
        _monitorDpi = dpi is >= 40f and <= 1200f ? dpi : 96f;
        Log.Info($"Desktop: monitor {monitor} is {px} px over {mm} mm: {_monitorDpi:0} dpi for the UI" + (_options.Dpi is { } told ? $" (told {told:0} dpi)" : ""));
    }
    public bool ShouldClose => _open && Raylib.WindowShouldClose();
    public bool IsOpen => _open;

    /// <summary>Opens the window (call before the runtime runs frames).</summary>
    public void Open()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (DisplayProbe.Problem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        FitOnScreen();
        _taps = TapWatcher.Open();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc means "back" in the app, never "quit"
        Raylib.SetWindowMinSize(480, 320);
        if (!_options.VSync) Raylib.SetTargetFPS(0);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        MeasureMonitorDpi();
        _open = true;
    }

    /// <summary>A window asked larger than its screen is made to fit (the screen's limits are not known before it opens).</summary>
    private void FitOnScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (_options.Width <= mw && _options.Height <= mh)) return;
        int w = Math.Min(_options.Width, mw), h = Math.Min(_options.Height, mh);
        Log.Warning($"Desktop: the window {_options.Width}x{_options.Height} does not fit the screen ({mw}x{mh}); using {w}x{h}");
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(0, 0);
    }

    public void AddPass(IDesktopPass pass)
    {
        _passes.Add(pass);
        _passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public IReadOnlyList<IDesktopPass> Passes => _passes;

    protected internal override void Initialize()
    {
        var input = Runtime.GetSystem<InputSystem>();
        if (input is not null) input.Backend = this;
        _timings = new ScreenTimings(Runtime.Scenes);
    }

    private ScreenTimings? _timings;

    // ---- input ----

    private static readonly (KeyCode code, KeyboardKey key)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> s_codeOf = s_keys.ToDictionary(p => p.key, p => p.code);

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Plus, KeyboardKey.KpAdd),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
        });
        return list.ToArray();
    }

    public void Poll(RawInput raw)
    {
        if (!_open) return;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        raw.ScreenWidth = Raylib.GetScreenWidth();
        raw.ScreenHeight = Raylib.GetScreenHeight();
        // The window may move to another monitor: look again now and then (it is not free).
        if (_options.Dpi is null && --_dpiCheckCountdown <= 0) { _dpiCheckCountdown = 30; MeasureMonitorDpi(); }
        raw.Dpi = Dpi;
        raw.Orientation = raw.ScreenWidth >= raw.ScreenHeight ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;
        foreach (var (code, key) in s_keys) raw.Keys[(int)code] = Raylib.IsKeyDown(key);
        // A key that went down and up again between two frames (a quick tap) still counts as held for this frame.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (s_codeOf.TryGetValue((KeyboardKey)k, out var tapped)) raw.Keys[(int)tapped] = true;
        raw.MouseTopLeft = Raylib.GetMousePosition();
        raw.MousePresent = true;
        // A click that went down and up again between two frames (a quick tap) counts as held for this frame,
        // like a quick key tap: the window library alone would not see it at all.
        _taps?.Collect();
        bool onWindow = Raylib.IsCursorOnScreen();
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(mb) || Raylib.IsMouseButtonPressed(mb);
            if (!down && !Raylib.IsMouseButtonReleased(mb) && onWindow && _taps is not null && _taps.Tapped(b)) down = true;
            raw.MouseButtons[b] = down;
        }
        raw.Wheel = Raylib.GetMouseWheelMoveV();
        int touches = Raylib.GetTouchPointCount();
        // raylib mirrors the mouse as touch 0 on desktop; only count real multi-touch hardware.
        if (touches > 1)
            for (int i = 0; i < touches; i++) raw.Touches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) raw.Text.Add((char)c);
    }

    // ---- window keys (read from the engine's input, so scripts can press them too) ----

    protected internal override void Update()
    {
        if (!_open || !Input.GetKeyDown(KeyCode.F12)) return;
        Input.ConsumeKeyDown(KeyCode.F12);
        string path = NextPicturePath();
        RequestScreenshot(path, static (ok, full) =>
        {
            if (ok) Notices.Info($"Screenshot saved to {full}");
            else Notices.Error($"The screenshot could not be saved to {full} (the log says why).");
        });
    }

    /// <summary>The user's pictures folder: $XDG_PICTURES_DIR, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return !string.IsNullOrEmpty(mine) ? mine : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    private static string NextPicturePath()
    {
        string folder = PicturesFolder();
        string stem = $"Showroom {DateTime.Now:yyyy-MM-dd HH.mm.ss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem} ({i}).png");
        return path;
    }

    // ---- drawing ----

    protected internal override void Render()
    {
        if (!_open) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        foreach (var p in _passes)
        {
            try { p.Draw(this); }
            catch (Exception e) { Log.Error($"Desktop: drawing pass {p.GetType().Name} failed: {e.Message}\n{e.StackTrace}"); }
        }
        if (_screenshots.Count > 0)
        {
            // Read back before the buffers swap: the back buffer is undefined afterwards on some drivers.
            foreach (var (path, done) in _screenshots)
            {
                bool ok = SaveScreenshot(path, out string? written);
                ScreenshotSaved = ok;
                try { done?.Invoke(ok, written ?? path); }
                catch (Exception e) { Log.Error($"Desktop: a screenshot callback failed: {e.Message}"); }
            }
            _screenshots.Clear();
        }
        Raylib.EndDrawing();
        _timings?.FrameShown();
    }

    private readonly List<(string path, Action<bool, string>? done)> _screenshots = new();

    /// <summary>
    /// Saves the next drawn frame as a PNG (written when that frame is complete, before it is shown).
    /// <paramref name="done"/> hears whether it was written, with the full path.
    /// </summary>
    public void RequestScreenshot(string path, Action<bool, string>? done = null) => _screenshots.Add((path, done));

    /// <summary>Result of the last requested screenshot.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>
    /// Saves what the window shows now as a PNG (call inside drawing, after the passes). The file is replaced
    /// only when the new picture is completely written; a failed write leaves the old file as it was.
    /// </summary>
    public bool SaveScreenshot(string path) => SaveScreenshot(path, out _);

    /// <inheritdoc cref="SaveScreenshot(string)"/>
    public unsafe bool SaveScreenshot(string path, out string? fullPath)
    {
        fullPath = null;
        if (!_open) return false;
        try { fullPath = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Desktop: cannot write screenshot '{path}': not a usable file name");
            return false;
        }
        Rlgl.DrawRenderBatchActive(); // flush what is batched, or the picture misses the last draws
        var img = Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data is null || size <= 0) { Log.Error($"Desktop: cannot write screenshot {fullPath}: the picture could not be encoded"); return false; }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally { Raylib.UnloadImage(img); }
        if (!AtomicFile.TryWrite(fullPath, png, out var error))
        {
            Log.Error($"Desktop: screenshot not saved: {error}");
            return false;
        }
        Log.Info($"Desktop: screenshot saved to {fullPath}");
        return true;
    }

    /// <summary>Releases the passes' GPU resources (while the context still exists), then closes the window.</summary>
    public void Dispose()
    {
        if (!_open) return;
        foreach (var p in _passes)
        {
            if (p is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"Desktop: releasing pass {p.GetType().Name} failed: {e.Message}"); }
        }
        _passes.Clear();
        _taps = null;
        Raylib.CloseWindow();
        _open = false;
    }

    protected internal override void Shutdown() => Dispose();
}
