using System.Numerics;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Ui;
using EColor = Showroom.Engine.Color;
using RColor = Raylib_cs.Color;
using ETexture = Showroom.Engine.Rendering.Texture;
using ETexture2D = Showroom.Engine.Rendering.Texture2D;
using ERenderTexture = Showroom.Engine.Rendering.RenderTexture;

namespace Showroom.Desktop.Ui;

/// <summary>
/// Draws the UI snapshot after the 3D scene (order 100): textured or plain quads through rlgl, text in
/// the shipped DejaVu Sans rasterised at the size it is drawn (times the window's DPI scale), so text
/// stays crisp at any canvas scale factor. Also gives the engine the font's real advances for layout.
/// </summary>
public sealed class UiPass : IDesktopPass, IDisposable
{
    private readonly string _fontPath, _boldPath;
    private readonly Dictionary<(int size, bool bold), Font> _fonts = new();
    private readonly LinkedList<(int, bool)> _fontAge = new();
    private readonly Dictionary<ETexture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture2D, (Texture2D gpu, int version)> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture2D> _deadUploads = new();
    private readonly List<ITextureProvider> _providers = new();
    private int _sweepCountdown;
    private Font _metricsFont, _metricsBold;
    private bool _metricsLoaded, _fontMissingReported;
    private const int MetricsSize = 64;
    private const int MaxFonts = 24;
    private static readonly int[] s_codepoints = BuildCodepoints();

    public int Order => 100;

    public UiPass(string assetsRoot)
    {
        _fontPath = Path.Combine(assetsRoot, "fonts", "DejaVuSans.ttf");
        _boldPath = Path.Combine(assetsRoot, "fonts", "DejaVuSans-Bold.ttf");
    }

    /// <summary>Adds the pass to the window and installs the font metrics (call after the window opened).</summary>
    public static UiPass Register(DesktopWindow window, string assetsRoot)
    {
        var pass = new UiPass(assetsRoot);
        pass.LoadMetrics();
        window.AddPass(pass);
        return pass;
    }

    /// <summary>Makes an engine texture drawable by UI images: its pixels come from an image file.</summary>
    public bool RegisterTexture(ETexture key, string imagePath)
    {
        if (!File.Exists(imagePath)) { Log.Error($"Ui: texture file {imagePath} not found"); return false; }
        var tex = Raylib.LoadTexture(imagePath);
        if (tex.Id == 0) { Log.Error($"Ui: texture file {imagePath} could not be decoded"); return false; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (_textures.Remove(key, out var old)) Raylib.UnloadTexture(old);
        _textures[key] = tex;
        return true;
    }

    /// <summary>Adds a source of GPU textures (asked before textures with pixels in memory are uploaded here).</summary>
    public void AddTextureProvider(ITextureProvider provider) => _providers.Add(provider);

    /// <summary>
    /// The GPU texture for an engine texture: one registered from a file, one a provider holds (video), or
    /// a texture with pixels in memory, uploaded here when new or changed (sprites made from image bytes).
    /// </summary>
    private bool TryResolve(ETexture texture, out Texture2D gpu)
    {
        if (_textures.TryGetValue(texture, out gpu)) return true;
        for (int i = 0; i < _providers.Count; i++) if (_providers[i].TryGetTexture(texture, out gpu)) return true;
        if (texture is not ETexture2D t2 || t2.IsDestroyed) return false;
        if (_uploads.TryGetValue(t2, out var up) && up.version == t2.Version) { gpu = up.gpu; return true; }
        if (up.gpu.Id != 0) Raylib.UnloadTexture(up.gpu);
        gpu = UploadTopDown(t2);
        _uploads[t2] = (gpu, t2.Version);
        return gpu.Id != 0;
    }

    // Engine textures keep their rows bottom first; the UI draws textures top row first.
    private static unsafe Texture2D UploadTopDown(ETexture2D t)
    {
        int w = t.Width, h = t.Height;
        var flipped = ETexture2D.FlipRows(t.RawPixels, w, h);
        Texture2D gpu;
        fixed (byte* p = flipped)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        if (gpu.Id == 0) return gpu;
        if (t.FilterMode != Showroom.Engine.Rendering.FilterMode.Point)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees uploads of destroyed textures now and then (not every frame: it walks them all).</summary>
    private void SweepUploads()
    {
        if (--_sweepCountdown > 0) return;
        _sweepCountdown = 120;
        _deadUploads.Clear();
        foreach (var kv in _uploads) if (kv.Key.IsDestroyed) _deadUploads.Add(kv.Key);
        foreach (var t in _deadUploads) { Raylib.UnloadTexture(_uploads[t].gpu); _uploads.Remove(t); }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x25CB, 0x25CF, 0x25EF, 0x00B0, 0x25B6, 0x25C0, 0x275A, 0x2715, 0x26A0 });
        return list.ToArray();
    }

    private Font LoadFont(bool bold, int size)
    {
        var path = bold && File.Exists(_boldPath) ? _boldPath : _fontPath;
        if (!File.Exists(path) || FontFile.Problem(path) is not null)
        {
            if (!_fontMissingReported)
            {
                Log.Error($"Ui: {FontFile.Problem(path) ?? $"font {path} not found"}; using the built-in font");
                Notices.Error("A font of the app could not be read; text uses the built-in font.");
                _fontMissingReported = true;
            }
            return Raylib.GetFontDefault();
        }
        var f = Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Loads the metrics fonts and hands their advances to the layout.</summary>
    public void LoadMetrics()
    {
        if (_metricsLoaded) return;
        _metricsFont = LoadFont(false, MetricsSize);
        _metricsBold = LoadFont(true, MetricsSize);
        _metricsLoaded = true;
        TextMetrics.Measure = Measure;
        UiSystem.MarkDirty();
    }

    private unsafe float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.Length == 0 || fontSize <= 0) return 0;
        var f = bold ? _metricsBold : _metricsFont;
        // Layout measures every word of every changed text: hand raylib the UTF-8 bytes from the stack
        // instead of making a string (and its UTF-8 copy) per call.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > 1024) return Raylib.MeasureTextEx(f, text.ToString(), fontSize, 0).X;
        Span<byte> utf8 = stackalloc byte[max];
        int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(f, (sbyte*)p, fontSize, 0).X;
    }

    private Font FontFor(float pixels, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixels), 4, 512);
        var key = (size, bold);
        if (_fonts.TryGetValue(key, out var f)) return f;
        if (_fonts.Count >= MaxFonts && _fontAge.First is { } oldest)
        {
            if (_fonts.Remove(oldest.Value, out var gone) && gone.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(gone);
            _fontAge.RemoveFirst();
        }
        f = LoadFont(bold, size);
        _fonts[key] = f;
        _fontAge.AddLast(key);
        return f;
    }

    public void Draw(DesktopWindow window)
    {
        var ui = UiSystem.Instance;
        if (ui is null) return;
        LoadMetrics();
        ui.EnsureUpToDate();
        SweepUploads();
        var items = ui.DrawList.Items;
        float h = window.Height;
        float dpi = MathF.Max(1f, window.ScaleDpi.X);
        bool scissor = false;
        Rect current = default;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.HasClip != scissor || (it.HasClip && it.Clip != current))
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor) Raylib.EndScissorMode();
                scissor = it.HasClip;
                current = it.Clip;
                if (scissor)
                    Raylib.BeginScissorMode((int)MathF.Floor(it.Clip.X), (int)MathF.Floor(h - it.Clip.YMax),
                        (int)MathF.Ceiling(it.Clip.Width), (int)MathF.Ceiling(it.Clip.Height));
            }
            if (it.Kind == UiDrawKind.Quad) DrawQuad(it, h);
            else DrawText(it, h, dpi);
        }
        if (scissor) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
    }

    private static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    private void DrawQuad(in UiDrawItem it, float h)
    {
        if (float.IsNaN(it.P0.X)) return;
        uint texId = Rlgl.GetTextureIdDefault();
        var c = ToRl(it.Color);
        if (it.Texture is not null)
        {
            if (TryResolve(it.Texture, out var tex)) texId = tex.Id;
            else if (it.Texture is ERenderTexture) c = new RColor((byte)0, (byte)0, (byte)0, c.A); // nothing drawn into it yet: black, not white
        }
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float u0 = it.Uv.X, u1 = it.Uv.XMax, t0 = 1f - it.Uv.YMax, t1 = 1f - it.Uv.Y;
        // Counter-clockwise on screen: upper left, lower left, lower right, upper right.
        Rlgl.TexCoord2f(u0, t0); Rlgl.Vertex2f(it.P1.X, h - it.P1.Y);
        Rlgl.TexCoord2f(u0, t1); Rlgl.Vertex2f(it.P0.X, h - it.P0.Y);
        Rlgl.TexCoord2f(u1, t1); Rlgl.Vertex2f(it.P3.X, h - it.P3.Y);
        Rlgl.TexCoord2f(u1, t0); Rlgl.Vertex2f(it.P2.X, h - it.P2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UiDrawItem it, float h, float dpi)
    {
        if (string.IsNullOrEmpty(it.Text) || it.FontPixels < 1f || float.IsNaN(it.P0.X)) return;
        var font = FontFor(it.FontPixels * dpi, it.Bold);
        var pos = new Vector2(MathF.Round(it.P0.X), MathF.Round(h - it.P0.Y));
        // Our angle turns counter-clockwise with y up; raylib's turns clockwise with y down.
        if (MathF.Abs(it.Rotation) < 0.01f)
            Raylib.DrawTextEx(font, it.Text, pos, it.FontPixels, 0, ToRl(it.Color));
        else
            Raylib.DrawTextPro(font, it.Text, pos, Vector2.Zero, -it.Rotation, it.FontPixels, 0, ToRl(it.Color));
    }

    public void Dispose()
    {
        uint builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values) if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _fonts.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var (gpu, _) in _uploads.Values) if (gpu.Id != 0) Raylib.UnloadTexture(gpu);
        _uploads.Clear();
        if (_metricsLoaded)
        {
            if (_metricsFont.Texture.Id != builtIn) Raylib.UnloadFont(_metricsFont);
            if (_metricsBold.Texture.Id != builtIn) Raylib.UnloadFont(_metricsBold);
            _metricsLoaded = false;
        }
        TextMetrics.Measure = TextMetrics.Estimate;
    }
}
