using System.Numerics;
using Raylib_cs;
using Showroom.Engine;

namespace Showroom.Desktop;

/// <summary>
/// Draws the log's last line along the bottom of the window (and the frame rate when asked), sized for
/// the screen's density so it stays readable.
/// </summary>
public sealed class OverlayPass : IDesktopPass, IDisposable
{
    public int Order => 200;
    public bool ShowFps { get; set; }
    /// <summary>How long the last line stays before it fades.</summary>
    public float LineSeconds { get; set; } = 6f;

    private LogEntry? _last;
    private double _shownAt;

    private readonly string? _fontPath;
    private readonly Action<LogEntry> _sink;
    private Font _font;
    private int _fontLoadedSize;

    /// <param name="fontPath">A TrueType font for the text; raylib's built-in font when null or missing.</param>
    public OverlayPass(string? fontPath = null)
    {
        _fontPath = fontPath is not null && File.Exists(fontPath) ? fontPath : null;
        _sink = e => { _last = e; _shownAt = -1; };
        Log.AddSink(_sink);
    }

    private Font FontFor(int size)
    {
        if (_fontPath is null) return Raylib.GetFontDefault();
        if (_fontLoadedSize != size)
        {
            if (_fontLoadedSize != 0) Raylib.UnloadFont(_font);
            _font = Raylib.LoadFontEx(_fontPath, size, null, 0);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _fontLoadedSize = size;
        }
        return _font;
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        if (_fontLoadedSize != 0) Raylib.UnloadFont(_font);
        _fontLoadedSize = 0;
    }

    public void Draw(DesktopWindow window)
    {
        float scale = MathF.Max(1f, window.ScaleDpi.Y);
        int fontSize = (int)(18 * scale);
        double now = Raylib.GetTime();
        var entry = _last;
        if (entry is not null)
        {
            if (_shownAt < 0) _shownAt = now;
            float age = (float)(now - _shownAt);
            float alpha = age < LineSeconds ? 1f : MathF.Max(0f, 1f - (age - LineSeconds));
            if (alpha > 0f)
            {
                string text = Log.Format(entry.Value);
                if (text.Length > 160) text = text[..157] + "...";
                int nl = text.IndexOf('\n');
                if (nl > 0) text = text[..nl];
                var color = entry.Value.Level switch
                {
                    LogLevel.Error => new Raylib_cs.Color(255, 120, 110, 255),
                    LogLevel.Warning => new Raylib_cs.Color(255, 210, 120, 255),
                    _ => new Raylib_cs.Color(230, 230, 230, 255),
                };
                color.A = (byte)(alpha * 255);
                int y = window.Height - fontSize - (int)(10 * scale);
                var font = FontFor(fontSize);
                int w = (int)Raylib.MeasureTextEx(font, text, fontSize, 0).X;
                Raylib.DrawRectangle((int)(6 * scale), y - (int)(4 * scale), w + (int)(12 * scale), fontSize + (int)(8 * scale), new Raylib_cs.Color(0, 0, 0, (int)(140 * alpha)));
                Raylib.DrawTextEx(font, text, new Vector2(12 * scale, y), fontSize, 0, color);
            }
        }
        if (ShowFps) Raylib.DrawTextEx(FontFor(fontSize), $"{Raylib.GetFPS()} fps", new Vector2(12 * scale, 10 * scale), fontSize, 0, Raylib_cs.Color.RayWhite);
    }
}
