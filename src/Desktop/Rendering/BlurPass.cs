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
/// steps on the GPU, and hands the result to the UI pass in place of the source's texture. It works only in
/// frames whose UI draws a blurred image of a live source: without one it does nothing at all.
/// </summary>
public sealed class BlurPass : IDesktopPass, ITextureProvider, IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    private readonly string _shaderFolder;
    private readonly bool _msaa;
    private Shader _down, _up;
    private int _downHalf, _downOffset, _downFlip, _upHalf, _upOffset, _upFlip;
    private bool _loaded, _failed;
    private RenderTexture2D _capture;
    private readonly List<RenderTexture2D> _levels = new();
    private int _levelsFor = -1;
    private readonly Dictionary<BlurSource, RenderTexture2D> _results = new(ReferenceEqualityComparer.Instance);
    private readonly List<BlurSource> _wanted = new();
    private int _scannedVersion = -1;
    private UiDrawList? _scannedList;

    public int Order => 50;

    // The binding's declaration of this rlgl call lacks its parameters; the library's own takes these
    // (and filters by nearest sample, which is all a copy needs).
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Blurred copies made so far (tests and benchmarks).</summary>
    public long Blurs { get; private set; }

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
        _downHalf = Raylib.GetShaderLocation(_down, "u_halfpixel"); _downOffset = Raylib.GetShaderLocation(_down, "u_offset"); _downFlip = Raylib.GetShaderLocation(_down, "u_flip");
        _upHalf = Raylib.GetShaderLocation(_up, "u_halfpixel"); _upOffset = Raylib.GetShaderLocation(_up, "u_offset"); _upFlip = Raylib.GetShaderLocation(_up, "u_flip");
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
        foreach (var source in _wanted) Blur(source, w, h);
    }

    /// <summary>The live sources the UI draws blurred images of this frame (looked up again only when the UI changed).</summary>
    private void CollectWanted()
    {
        var list = UiSystem.Instance?.DrawList;
        if (list is null) { _wanted.Clear(); return; }
        if (ReferenceEquals(list, _scannedList) && list.Version == _scannedVersion)
        {
            // Sources can go while the UI stays as it was.
            for (int i = _wanted.Count - 1; i >= 0; i--) if (!_wanted[i] || !_wanted[i].IsActiveAndEnabled) _wanted.RemoveAt(i);
            return;
        }
        _scannedList = list; _scannedVersion = list.Version;
        _wanted.Clear();
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Texture is BlurTexture bt && bt.Source && bt.Source.IsActiveAndEnabled && !_wanted.Contains(bt.Source)) _wanted.Add(bt.Source);
    }

    private void Blur(BlurSource source, int w, int h)
    {
        int steps = source.Iterations;
        int keep = Math.Clamp((int)MathF.Round(MathF.Log2(source.Downsample)), 1, steps); // the step whose size the result has
        EnsureLevels(w, h, steps);
        // 1. The frame as it is (resolved where the window has several samples a pixel).
        var first = _msaa ? _capture : _levels[0];
        int fw = first.Texture.Width, fh = first.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, first.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, fw, fh, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        // 2. Shrink in halving steps, 3. grow back to the kept size; the last step writes rows top first.
        var src = first;
        int startLevel = _msaa ? 0 : 1;
        for (int i = startLevel; i < steps; i++)
        {
            Step(_down, _downHalf, _downOffset, _downFlip, src, _levels[i], source.Spread, flip: false);
            src = _levels[i];
        }
        var result = Result(source, _levels[keep - 1].Texture.Width, _levels[keep - 1].Texture.Height);
        if (steps == keep)
        {
            // Nothing to grow back: one more blurring pass at this size, writing rows top first.
            Step(_up, _upHalf, _upOffset, _upFlip, src, result, source.Spread, flip: true);
        }
        else
        {
            for (int i = steps - 2; i >= keep; i--)
            {
                Step(_up, _upHalf, _upOffset, _upFlip, src, _levels[i], source.Spread, flip: false);
                src = _levels[i];
            }
            Step(_up, _upHalf, _upOffset, _upFlip, src, result, source.Spread, flip: true);
        }
        source.NoteBlurred();
        Blurs++;
    }

    /// <summary>One blurring step from one picture into another (a full-size quad through the step's shader).</summary>
    private static void Step(Shader shader, int locHalf, int locOffset, int locFlip, RenderTexture2D from, RenderTexture2D to, float spread, bool flip)
    {
        int w = to.Texture.Width, h = to.Texture.Height;
        Raylib.BeginTextureMode(to);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        var half = new Vector2(0.5f / from.Texture.Width, 0.5f / from.Texture.Height);
        Raylib.SetShaderValue(shader, locHalf, half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locOffset, spread, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locFlip, flip ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.SetTexture(from.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The texture's rows keep their order (row 0 at the bottom) unless the shader flips them.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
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
