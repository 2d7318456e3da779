using System.Numerics;
using Raylib_cs;
using Showroom.Engine;

namespace Showroom.Desktop;

/// <summary>
/// Draws over everything: the user's notices (short messages near the top), the developer overlay (the
/// log's last line and the figures facilities add, with --debug or F3) along the bottom, and the frame rate
/// (--fps) in the bottom-right corner where it covers no control. Sized for the screen's density.
/// </summary>
public sealed class OverlayPass : IDesktopPass, IDisposable
{
    public int Order => 200;
    public bool ShowFps { get; set; }

    private readonly string? _fontPath;
    private readonly List<Notice> _notices = new();
    private readonly List<string> _devLines = new();
    private float _devHeight;

    /// <param name="fontPath">A TrueType font for the text; raylib's built-in font when null or missing.</param>
    public OverlayPass(string? fontPath = null)
    {
        _fontPath = fontPath is not null && File.Exists(fontPath) ? fontPath : null;
        if (_fontPath is not null && FontFile.Problem(_fontPath) is { } bad)
        {
            Log.Error($"Desktop: {bad}; the overlay uses the built-in font");
            _fontPath = null;
        }
    }

    // One font per size in use (a handful): a font must stay loaded until the text drawn with it is flushed.
    private readonly Dictionary<int, Font> _fonts = new();

    private Font FontFor(int size)
    {
        if (_fontPath is null) return Raylib.GetFontDefault();
        if (_fonts.TryGetValue(size, out var f)) return f;
        f = Raylib.LoadFontEx(_fontPath, size, null, 0);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[size] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    public void Draw(DesktopWindow window)
    {
        // Sized like the canvases: the window's pixel density times the screen's UI scale for its density.
        float scale = MathF.Max(1f, window.ScaleDpi.Y) * Showroom.Engine.Ui.CanvasScaler.DeviceScaleFactor;
        if (LoadingScreen.Visible) DrawLoadingScreen(window, scale);
        else _shownProgress = 0f;
        DrawNotices(window, scale);
        _devHeight = 0;
        if (DeveloperOverlay.Visible) DrawDeveloperOverlay(window, scale);
        if (ShowFps) DrawFps(window, scale);
    }

    private static Raylib_cs.Color LevelColor(LogLevel level, float alpha) => level switch
    {
        LogLevel.Error => new Raylib_cs.Color(255, 120, 110, (int)(255 * alpha)),
        LogLevel.Warning => new Raylib_cs.Color(255, 200, 90, (int)(255 * alpha)),
        _ => new Raylib_cs.Color(120, 190, 255, (int)(255 * alpha)),
    };

    private void DrawNotices(DesktopWindow window, float scale)
    {
        _notices.Clear();
        Notices.Collect(_notices);
        if (_notices.Count == 0) return;
        double now = Notices.Now;
        int fontSize = (int)(20 * scale);
        var font = FontFor(fontSize);
        float pad = 12 * scale, stripe = 5 * scale;
        // a phone's screen is narrow: the notices may take most of its width there
        float maxWidth = window.Width < 760 * scale ? window.Width - 24 * scale : window.Width * 0.6f;
        float y = 84 * scale; // below the app's title bar
        for (int i = _notices.Count - 1; i >= 0; i--)
        {
            var n = _notices[i];
            float a = n.Opacity(now);
            string text = Fit(font, n.Text, fontSize, maxWidth - 2 * pad - stripe);
            float w = Raylib.MeasureTextEx(font, text, fontSize, 0).X + 2 * pad + stripe;
            float h = fontSize + 2 * pad * 0.8f;
            float x = (window.Width - w) / 2f;
            var box = new Rectangle(x, y, w, h);
            Raylib.DrawRectangleRounded(box, 0.25f, 6, new Raylib_cs.Color(22, 24, 30, (int)(235 * a)));
            Raylib.DrawRectangleRec(new Rectangle(x + 2 * scale, y + 4 * scale, stripe, h - 8 * scale), LevelColor(n.Level, a));
            Raylib.DrawTextEx(font, text, new Vector2(x + pad + stripe, y + pad * 0.8f), fontSize, 0, new Raylib_cs.Color(240, 242, 246, (int)(255 * a)));
            y += h + 8 * scale;
        }
    }

    private float _shownProgress;

    /// <summary>The product's name, what is loading and a progress bar, over the whole window.</summary>
    private void DrawLoadingScreen(DesktopWindow window, float scale)
    {
        int w = window.Width, h = window.Height;
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(34, 38, 46, 255), new Raylib_cs.Color(18, 20, 25, 255));
        int titleSize = (int)(48 * scale), captionSize = (int)(22 * scale);
        string title = LoadingScreen.Title;
        // The title keeps inside a narrow window: smaller, never cut.
        float titleWidth = Raylib.MeasureTextEx(FontFor(titleSize), title, titleSize, 0).X;
        if (titleWidth > w - 32 * scale && titleWidth > 0) titleSize = Math.Max((int)(22 * scale), (int)(titleSize * (w - 32 * scale) / titleWidth));
        var titleFont = FontFor(titleSize);
        var ts = Raylib.MeasureTextEx(titleFont, title, titleSize, 0);
        float cy = h * 0.45f;
        Raylib.DrawTextEx(titleFont, title, new Vector2((w - ts.X) / 2f, cy - ts.Y), titleSize, 0, new Raylib_cs.Color(240, 242, 246, 255));
        var captionFont = FontFor(captionSize);
        string caption = LoadingScreen.Caption;
        caption = Fit(captionFont, caption, captionSize, w - 24 * scale);
        var cs = Raylib.MeasureTextEx(captionFont, caption, captionSize, 0);
        Raylib.DrawTextEx(captionFont, caption, new Vector2((w - cs.X) / 2f, cy + 14 * scale), captionSize, 0, new Raylib_cs.Color(160, 170, 185, 255));
        // The bar eases towards the load's progress so steps of the load read as movement, not jumps.
        float target = Math.Clamp(LoadingScreen.Progress, 0f, 1f);
        _shownProgress += (target - _shownProgress) * 0.25f;
        float barW = MathF.Min(MathF.Max(w * 0.4f, MathF.Min(w - 48 * scale, 240 * scale)), 520 * scale), barH = 8 * scale;
        var bar = new Rectangle((w - barW) / 2f, cy + 14 * scale + cs.Y + 22 * scale, barW, barH);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new Raylib_cs.Color(60, 66, 78, 255));
        if (_shownProgress > 0.01f)
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(barH, barW * _shownProgress), barH), 1f, 6, new Raylib_cs.Color(40, 130, 230, 255));
    }

    private void DrawDeveloperOverlay(DesktopWindow window, float scale)
    {
        _devLines.Clear();
        if (Log.LastEntry is { } last) _devLines.Add(FirstLine(Log.Format(last)));
        DeveloperOverlay.CollectLines(_devLines);
        if (_devLines.Count == 0) return;
        int fontSize = (int)(16 * scale);
        var font = FontFor(fontSize);
        float lineH = fontSize + 4 * scale;
        float h = _devLines.Count * lineH + 10 * scale;
        float y0 = window.Height - h;
        _devHeight = h;
        Raylib.DrawRectangle(0, (int)y0, window.Width, (int)h, new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < _devLines.Count; i++)
        {
            var colour = i == 0 && Log.LastEntry is { Level: not LogLevel.Info } e ? LevelColor(e.Level, 1f) : new Raylib_cs.Color(225, 228, 232, 255);
            string text = Fit(font, _devLines[i], fontSize, window.Width - 24 * scale);
            Raylib.DrawTextEx(font, text, new Vector2(12 * scale, y0 + 5 * scale + i * lineH), fontSize, 0, colour);
        }
    }

    private void DrawFps(DesktopWindow window, float scale)
    {
        int fontSize = (int)(16 * scale);
        var font = FontFor(fontSize);
        string text = $"{Raylib.GetFPS()} fps";
        var size = Raylib.MeasureTextEx(font, text, fontSize, 0);
        float pad = 6 * scale;
        // Bottom right: the app keeps its controls along the top and the left.
        float bottom = _devHeight;
        float x = window.Width - size.X - 3 * pad, y = window.Height - size.Y - 3 * pad - bottom;
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad, size.X + 2 * pad, size.Y + 2 * pad), 0.3f, 4, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawTextEx(font, text, new Vector2(x, y), fontSize, 0, Raylib_cs.Color.RayWhite);
    }

    private static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return nl > 0 ? text[..nl] : text;
    }

    /// <summary>The text, cut with "..." to fit <paramref name="width"/> pixels.</summary>
    private static string Fit(Font font, string text, int size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 0).X <= width) return text;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Raylib.MeasureTextEx(font, text[..mid] + "...", size, 0).X <= width) lo = mid; else hi = mid - 1;
        }
        return text[..lo] + "...";
    }
}
