using System.Numerics;
using Raylib_cs;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Ui;
using BlurSource = Showroom.Engine.Rendering.BlurSource;
using BlurTexture = Showroom.Engine.Rendering.BlurTexture;
using ETexture = Showroom.Engine.Rendering.Texture;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// Makes the blurred copies of the 3D picture that frosted panels show (<see cref="BlurredImage"/>): after the
/// scene and its particles are drawn and before the canvases (order 50), it copies the frame, shrinks it in
/// halving steps and grows it back to a <see cref="BlurSource.Downsample"/>th of the screen in blurring
/// steps on the GPU, and hands the result to the UI pass in place of the source's texture. It works only on
/// the parts of the screen under the frosted images (with a margin the blur reaches across), and only in
/// frames whose UI draws a blurred image of a live source: without one it does nothing at all.
/// </summary>
public sealed class BlurPass : IDesktopPass, ITextureProvider, IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    private readonly string _shaderFolder;
    private bool _msaa;
    private Shader _down, _up;
    private int _downHalf, _downOffset, _upHalf, _upOffset;
    private bool _loaded, _failed;
    private RenderTexture2D _capture;
    private readonly List<RenderTexture2D> _levels = new();
    private int _levelsFor = -1;
    private readonly Dictionary<BlurSource, RenderTexture2D> _results = new(ReferenceEqualityComparer.Instance);
    private readonly List<BlurSource> _wanted = new();
    private readonly List<BlurSource> _gone = new();
    /// <summary>Per wanted source, the parts of the screen under its images (0..1 from the bottom left, margins included).</summary>
    private readonly List<List<Rect>> _regions = new();
    private readonly Stack<List<Rect>> _spareRegions = new();
    private int _regionsForWidth, _regionsForHeight;
    private int _scannedVersion = -1;
    private UiDrawList? _scannedList;

    public int Order => 50;

    // The binding's declaration of this rlgl call lacks its parameters; the library's own takes these
    // (and filters by nearest sample, which is all a copy needs).
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern unsafe void GetIntegerv(int name, int* value);

    private const int GlSamples = 0x80A9;

    /// <summary>Samples per pixel of the window's picture (0 or 1: one), asked of the driver; -1 when it cannot be asked.</summary>
    private static unsafe int WindowSamples()
    {
        try
        {
            int n = -1;
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            GetIntegerv(GlSamples, &n);
            return n;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    /// <summary>Blurred copies made so far (tests and benchmarks).</summary>
    public long Blurs { get; private set; }

    /// <summary>Blurred pictures the pass keeps on the GPU, one per live source that was drawn (tests).</summary>
    public int KeptPictures => _results.Count;

    /// <param name="shaderFolder">assets/shaders.</param>
    /// <param name="multisampledWindow">Whether the window's picture has several samples a pixel (it is then resolved at full size first).</param>
    public BlurPass(string shaderFolder, bool multisampledWindow)
    {
        _shaderFolder = shaderFolder;
        _msaa = multisampledWindow;
    }

    /// <summary>Adds the pass to the window and lets the UI pass draw its textures (call after the window opened).</summary>
    public static BlurPass Attach(DesktopWindow window, UiPass ui, string shaderFolder, bool multisampledWindow = true)
    {
        var pass = new BlurPass(shaderFolder, multisampledWindow);
        pass.Load();
        window.AddPass(pass);
        ui.AddTextureProvider(pass);
        return pass;
    }

    private void Load()
    {
        if (_loaded || _failed) return;
        string down = Path.Combine(_shaderFolder, "blur-down.frag"), up = Path.Combine(_shaderFolder, "blur-up.frag");
        if (!File.Exists(down) || !File.Exists(up)) { Fail($"the blur shaders are missing in {_shaderFolder}"); return; }
        _down = Raylib.LoadShaderFromMemory(null, File.ReadAllText(down));
        _up = Raylib.LoadShaderFromMemory(null, File.ReadAllText(up));
        if (!Raylib.IsShaderValid(_down) || !Raylib.IsShaderValid(_up)) { Fail("the blur shaders did not compile"); return; }
        _downHalf = Raylib.GetShaderLocation(_down, "u_halfpixel"); _downOffset = Raylib.GetShaderLocation(_down, "u_offset");
        _upHalf = Raylib.GetShaderLocation(_up, "u_halfpixel"); _upOffset = Raylib.GetShaderLocation(_up, "u_offset");
        // A picture of several samples a pixel must be resolved at full size before it can be shrunk; one of a
        // single sample is copied straight to half size (which saves a full-size copy and a step).
        int samples = WindowSamples();
        if (samples >= 0) _msaa = samples > 1;
        Log.Info($"Desktop: frosted panels blur the picture ({(samples < 0 ? "samples a pixel unknown" : samples > 1 ? samples + " samples a pixel: resolved first" : "one sample a pixel")})");
        _loaded = true;
        BlurSource.Supported = true;
        UiSystem.MarkDirty();
    }

    private void Fail(string why)
    {
        _failed = true;
        BlurSource.Supported = false;
        UiSystem.MarkDirty();
        Log.Error($"Desktop: {why}; frosted panels show their plain colour");
    }

    public bool TryGetTexture(ETexture texture, out Texture2D gpu)
    {
        gpu = default;
        if (texture is not BlurTexture bt || !_results.TryGetValue(bt.Source, out var rt)) return false;
        gpu = rt.Texture;
        return gpu.Id != 0;
    }

    public void Draw(DesktopWindow window)
    {
        if (!_loaded) return;
        CollectWanted();
        if (_wanted.Count == 0) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        Rlgl.DrawRenderBatchActive(); // the scene must be in the frame before it is copied
        for (int i = 0; i < _wanted.Count; i++) Blur(_wanted[i], _regions[i], w, h);
    }

    /// <summary>
    /// The live sources the UI draws blurred images of this frame, each with the parts of the screen under its
    /// images (looked up again only when the UI or the screen changed).
    /// </summary>
    private void CollectWanted()
    {
        var list = UiSystem.Instance?.DrawList;
        if (list is null) { ClearWanted(); return; }
        if (ReferenceEquals(list, _scannedList) && list.Version == _scannedVersion && Screen.Width == _regionsForWidth && Screen.Height == _regionsForHeight)
        {
            // Sources can go while the UI stays as it was.
            for (int i = _wanted.Count - 1; i >= 0; i--)
                if (!_wanted[i] || !_wanted[i].IsActiveAndEnabled) { _spareRegions.Push(_regions[i]); _wanted.RemoveAt(i); _regions.RemoveAt(i); }
            return;
        }
        _scannedList = list; _scannedVersion = list.Version;
        _regionsForWidth = Screen.Width; _regionsForHeight = Screen.Height;
        ClearWanted();
        ForgetDestroyedSources();
        var screen = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Texture is not BlurTexture bt || !bt.Source || !bt.Source.IsActiveAndEnabled) continue;
            int k = _wanted.IndexOf(bt.Source);
            if (k < 0)
            {
                _wanted.Add(bt.Source);
                var regions = _spareRegions.Count > 0 ? _spareRegions.Pop() : new List<Rect>();
                regions.Clear();
                _regions.Add(regions);
                k = _wanted.Count - 1;
            }
            // The quad's area with the margin the blur reaches across, in screen fractions.
            var min = Vector2.Min(Vector2.Min(it.P0, it.P1), Vector2.Min(it.P2, it.P3)) - new Vector2(Margin);
            var max = Vector2.Max(Vector2.Max(it.P0, it.P1), Vector2.Max(it.P2, it.P3)) + new Vector2(Margin);
            if (it.HasClip) { min = Vector2.Max(min, it.Clip.Min - new Vector2(Margin)); max = Vector2.Min(max, it.Clip.Max + new Vector2(Margin)); }
            min = Vector2.Clamp(min / screen, Vector2.Zero, Vector2.One);
            max = Vector2.Clamp(max / screen, Vector2.Zero, Vector2.One);
            if (max.X > min.X && max.Y > min.Y) AddRegion(_regions[k], Rect.MinMax(min, max));
        }
    }

    /// <summary>Screen pixels around an image whose blurred picture is made too (the blur's reach across its steps).</summary>
    private const float Margin = 40f;

    /// <summary>Adds a region, joining it with those it overlaps (so no pixel is blurred twice).</summary>
    private static void AddRegion(List<Rect> regions, Rect r)
    {
        for (int i = regions.Count - 1; i >= 0; i--)
        {
            var o = regions[i];
            if (r.X > o.XMax || o.X > r.XMax || r.Y > o.YMax || o.Y > r.YMax) continue;
            r = Rect.MinMax(Vector2.Min(r.Min, o.Min), Vector2.Max(r.Max, o.Max));
            regions.RemoveAt(i);
            i = regions.Count; // the bigger region may overlap ones looked at before
        }
        regions.Add(r);
    }

    /// <summary>
    /// Frees the pictures of sources that are gone (a scene switch takes its camera's source along): each
    /// scene puts a source on its own camera, and a kept picture would stay on the GPU for every switch.
    /// </summary>
    private void ForgetDestroyedSources()
    {
        foreach (var source in _results.Keys) if (!source) _gone.Add(source);
        if (_gone.Count == 0) return;
        foreach (var source in _gone)
        {
            if (_results.Remove(source, out var rt) && rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        }
        _gone.Clear();
    }

    private void ClearWanted()
    {
        foreach (var r in _regions) _spareRegions.Push(r);
        _regions.Clear();
        _wanted.Clear();
    }

    private void Blur(BlurSource source, List<Rect> regions, int w, int h)
    {
        if (regions.Count == 0) return;
        int steps = source.Iterations;
        int keep = Math.Clamp((int)MathF.Round(MathF.Log2(source.Downsample)), 1, steps); // the step whose size the result has
        EnsureLevels(w, h, steps);
        // 1. The frame as it is under the images (resolved where the window has several samples a pixel).
        var first = _msaa ? _capture : _levels[0];
        int fw = first.Texture.Width, fh = first.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, first.Id);
        foreach (var r in regions)
        {
            // A multisampled picture is resolved pixel for pixel; a plain one goes to half size at once.
            int x0 = (int)MathF.Floor(r.X * w), y0 = (int)MathF.Floor(r.Y * h), x1 = (int)MathF.Ceiling(r.XMax * w), y1 = (int)MathF.Ceiling(r.YMax * h);
            if (_msaa) BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
            else BlitFramebuffer(x0, y0, x1, y1, x0 * fw / w, y0 * fh / h, x1 * fw / w, y1 * fh / h, GlColorBufferBit);
        }
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        // 2. Shrink in halving steps.
        var src = first;
        int startLevel = _msaa ? 0 : 1;
        for (int i = startLevel; i < steps; i++)
        {
            Step(_down, _downHalf, _downOffset, src, _levels[i], regions, source.Spread, flip: false);
            src = _levels[i];
        }
        // 3. Grow back to the kept size (at the kept size itself: one more blurring pass), the last step writing rows top first.
        var result = Result(source, _levels[keep - 1].Texture.Width, _levels[keep - 1].Texture.Height);
        for (int i = steps - 2; i >= keep; i--)
        {
            Step(_up, _upHalf, _upOffset, src, _levels[i], regions, source.Spread, flip: false);
            src = _levels[i];
        }
        Step(_up, _upHalf, _upOffset, src, result, regions, source.Spread, flip: true);
        source.NoteBlurred();
        Blurs++;
    }

    /// <summary>
    /// One blurring step from one picture into another over the regions only (a quad each through the step's
    /// shader). Rows keep their order (row 0 at the bottom) unless <paramref name="flip"/> turns the picture
    /// top first, as the UI reads its textures.
    /// </summary>
    private static void Step(Shader shader, int locHalf, int locOffset, RenderTexture2D from, RenderTexture2D to, List<Rect> regions, float spread, bool flip)
    {
        int w = to.Texture.Width, h = to.Texture.Height;
        Raylib.BeginTextureMode(to);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        var half = new Vector2(0.5f / from.Texture.Width, 0.5f / from.Texture.Height);
        Raylib.SetShaderValue(shader, locHalf, half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locOffset, spread, ShaderUniformDataType.Float);
        Rlgl.SetTexture(from.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in regions)
        {
            // Texture mode draws with y down: the top of the target is its last row.
            float u0 = r.X, u1 = r.XMax, v0 = r.Y, v1 = r.YMax;
            float x0 = u0 * w, x1 = u1 * w;
            float top = flip ? v0 * h : (1 - v1) * h, bottom = flip ? v1 * h : (1 - v0) * h;
            float vTop = flip ? v0 : v1, vBottom = flip ? v1 : v0;
            Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(x0, top);
            Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(x0, bottom);
            Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(x1, bottom);
            Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(x1, top);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>The halving steps' pictures (and the full-size copy of a multisampled window) for a frame size.</summary>
    private void EnsureLevels(int w, int h, int steps)
    {
        int key = HashCode.Combine(w, h, steps);
        if (key == _levelsFor && _levels.Count == steps) return;
        FreeLevels();
        _levelsFor = key;
        if (_msaa) _capture = Make(w, h);
        for (int i = 1; i <= steps; i++) _levels.Add(Make(Math.Max(1, w >> i), Math.Max(1, h >> i)));
    }

    private RenderTexture2D Result(BlurSource source, int w, int h)
    {
        if (_results.TryGetValue(source, out var rt) && rt.Texture.Width == w && rt.Texture.Height == h) return rt;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Make(w, h);
        _results[source] = rt;
        return rt;
    }

    private static RenderTexture2D Make(int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void FreeLevels()
    {
        foreach (var l in _levels) Raylib.UnloadRenderTexture(l);
        _levels.Clear();
        if (_capture.Id != 0) { Raylib.UnloadRenderTexture(_capture); _capture = default; }
    }

    public void Dispose()
    {
        FreeLevels();
        foreach (var rt in _results.Values) Raylib.UnloadRenderTexture(rt);
        _results.Clear();
        if (_loaded) { Raylib.UnloadShader(_down); Raylib.UnloadShader(_up); _loaded = false; }
        BlurSource.Supported = false;
    }
}
