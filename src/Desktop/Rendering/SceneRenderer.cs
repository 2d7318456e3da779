using System.Numerics;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using EColor = Showroom.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;
using RColor = Raylib_cs.Color;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// The window's 3D pass: it draws the engine's draw list with raylib. Per frame: the key light's shadow
/// maps (the still casters' map only when it changed, the moving casters' map when there are any), then
/// every camera (by depth) into the 3D picture: its clear or studio backdrop, the opaque batches
/// (instanced where several identical draws follow each other), the transparent ones back to front
/// without depth writes, and lines. The picture is drawn at the render scale into an off-screen target
/// (multisampled when the profile asks for it), run through the post-processes (the edge filter, and
/// any added later) and drawn up to the window with an edge-keeping filter; the UI passes draw on top at
/// full size. At full scale with nothing to post-process, the views draw straight into the window.
/// The engine's matrices are left-handed and already map to GL clip space; the only convention change
/// is the face winding (our front faces are clockwise on screen).
/// </summary>
public sealed unsafe class SceneRenderer : IDesktopPass, IDisposable
{
    private readonly GpuResources _gpu;
    private readonly ShadowPass _shadows;
    private readonly SceneTarget _target = new();
    private RenderTexture2D _ping;
    private readonly List<IPostProcess> _post = new();
    private readonly EdgeFilterPass _edgeFilter;
    private readonly Raylib_cs.Shader _upscale;
    private readonly int _locSourceSize, _locSharpen;
    private readonly Func<List<DrawItem>, List<DrawBatch>, Matrix4x4, int> _drawCasters;
    private RenderScaleController? _auto;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private bool _staticShadows, _dynamicShadows;
    private int _viewStamp;
    private int _frame;
    private long _lastFrameStamp;
    // the last frames' lengths, for the summary at the end (what benchmarks read)
    private readonly float[] _recent = new float[300];
    private readonly double[] _recentCpu = new double[300]; // the process's CPU seconds at each of those frames
    private int _recentCount, _recentNext;
    private bool _targetUsed;
    private Texture2D _picture;

    private int _sweepAfterSwitch = -1;
    private readonly SceneManagerState? _scenes;
    private readonly Action<Scene> _onUnloaded;

    /// <summary>Frames after a scene was unloaded at which what it alone drew is released.</summary>
    public const int SwitchSettleFrames = 3;
    /// <summary>GPU copies not drawn for this many frames are released (uploaded again when drawn).</summary>
    public const int IdleFrames = 1200;


    /// <summary>GPU copies of meshes and textures held now (leak checks and the developer overlay).</summary>
    public int HeldMeshes => _gpu.HeldMeshes;
    public int HeldTextures => _gpu.HeldTextures;


    public int Order => 0;

    /// <summary>Draw calls issued in the last frame (shadow passes and post-processing included).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>What the GL driver reports (read when the pass was made).</summary>
    public GlDriver Driver { get; }

    /// <summary>The resolved quality: render scale, anti-aliasing, shadow map sizes.</summary>
    public RenderProfile Profile { get; private set; }

    /// <summary>Figures of the last frame, for the developer overlay and the benchmarks.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>The render scale of the next frame (fixed, or where the automatic mode stands).</summary>
    public float RenderScale => _auto is not null ? _auto.Scale : Profile.Scale;

    /// <summary>
    /// The 3D picture of the last frame at the render scale, before it was drawn up to the window (after the
    /// post-processes, except the last one when that drew straight into the window); id 0 when the views
    /// drew straight into the window.
    /// </summary>
    public Texture2D Picture => _picture;

    /// <summary>Makes the pass (the window must be open: it reads the GL driver).</summary>
    public SceneRenderer(string shaderDir, RenderQuality quality = RenderQuality.Auto, float? scale = null, AntiAliasing antiAliasing = AntiAliasing.Auto)
    {
        _gpu = new GpuResources(shaderDir);
        Driver = GlDriver.Detect();
        Profile = RenderProfile.For(quality, scale, antiAliasing, Driver.IsSoftware);
        _shadows = new ShadowPass(Profile.StaticShadowMapSize, Profile.DynamicShadowMapSize);
        _drawCasters = DrawCasters;
        _edgeFilter = new EdgeFilterPass(_gpu);
        AddPostProcess(_edgeFilter);
        if (FullScreenPass.Load(_gpu, "upscale") is { } up)
        {
            _upscale = up;
            _locSourceSize = Raylib.GetShaderLocation(up, "u_sourceSize");
            _locSharpen = Raylib.GetShaderLocation(up, "u_sharpness");
        }
        ApplyProfile();
        _onUnloaded = _ => _sweepAfterSwitch = _frame + SwitchSettleFrames;
        _scenes = EngineRuntime.TryCurrent?.Scenes;
        if (_scenes is not null) _scenes.SceneUnloaded += _onUnloaded;
        DeveloperOverlay.AddLine("render.frame", FrameLine);
        DeveloperOverlay.AddLine("render.calls", CallsLine);
    }

    // Developer overlay (F3): asked for only while it shows.
    private string FrameLine()
    {
        var st = Stats;
        float ms = st.MedianFrameSeconds * 1000f;
        return $"frame {ms:0.0} ms ({(ms > 0 ? 1000f / ms : 0):0} fps)  render scale {st.RenderScale:0.00}{(st.AutoScale ? " auto" : "")} ({st.TargetWidth}x{st.TargetHeight})  {st.AntiAliasing.ToString().ToLowerInvariant()}  {st.Quality.ToString().ToLowerInvariant()}";
    }

    private string CallsLine()
    {
        var st = Stats;
        return $"draw calls {st.DrawCalls}  shadow maps drawn: still {st.StaticShadowRenders}, moving {st.DynamicShadowRenders}  {(st.SoftwareGl ? "software GL" : "GPU")}";
    }

    /// <summary>The still casters' light view and depth bias of the last frame (for side-by-side benchmarks).</summary>
    internal Matrix4x4 StaticShadowViewProj => _shadows.StaticViewProj;
    internal Vector2 StaticShadowBias => _shadows.StaticBias;
    internal GpuResources Resources => _gpu;

    /// <summary>Changes the quality while running (the next frame uses it).</summary>
    public void SetQuality(RenderQuality quality, float? scale = null, AntiAliasing antiAliasing = AntiAliasing.Auto)
    {
        Profile = RenderProfile.For(quality, scale, antiAliasing, Driver.IsSoftware);
        ApplyProfile();
    }

    private void ApplyProfile()
    {
        var p = Profile;
        _auto = p.AutoScale ? new RenderScaleController(p.Scale) : null;
        _edgeFilter.Enabled = p.AntiAliasing == AntiAliasing.Fxaa;
        _shadows.Resize(p.StaticShadowMapSize, p.DynamicShadowMapSize);
        Stats.Quality = p.Quality; Stats.AutoScale = p.AutoScale; Stats.AntiAliasing = p.AntiAliasing;
        Stats.GlRenderer = Driver.Renderer; Stats.SoftwareGl = Driver.IsSoftware;
        Log.Info($"Rendering: quality {p.Quality.ToString().ToLowerInvariant()}: render scale {(p.AutoScale ? $"automatic from {p.Scale:0.00}" : p.Scale.ToString("0.00"))}, anti-aliasing {p.AntiAliasing.ToString().ToLowerInvariant()}, shadow maps {p.StaticShadowMapSize}/{p.DynamicShadowMapSize} on {Driver}");
    }

    /// <summary>Adds a post-process (kept in order); it runs from the next frame.</summary>
    public void AddPostProcess(IPostProcess pass)
    {
        if (_post.Contains(pass)) return;
        int at = _post.Count;
        while (at > 0 && _post[at - 1].Order > pass.Order) at--;
        _post.Insert(at, pass);
    }

    private readonly List<IViewPass> _viewPasses = new();

    /// <summary>Adds something drawn into the 3D picture for every view (particles), in order.</summary>
    public void AddViewPass(IViewPass pass)
    {
        if (_viewPasses.Contains(pass)) return;
        int at = _viewPasses.Count;
        while (at > 0 && _viewPasses[at - 1].Order > pass.Order) at--;
        _viewPasses.Insert(at, pass);
    }

    public bool RemoveViewPass(IViewPass pass) => _viewPasses.Remove(pass);

    /// <summary>Removes a post-process; its GPU resources stay with the caller.</summary>
    public bool RemovePostProcess(IPostProcess pass) => _post.Remove(pass);

    public IReadOnlyList<IPostProcess> PostProcesses => _post;

    /// <summary>Adds the 3D pass to a window, with the shaders from the runtime's assets folder. Call after the window is opened.</summary>
    public static SceneRenderer Attach(DesktopWindow window, string? shaderDir = null, RenderQuality quality = RenderQuality.Auto, float? scale = null, AntiAliasing antiAliasing = AntiAliasing.Auto)
    {
        shaderDir ??= Path.Combine(EngineRuntime.Current.AssetsRoot, "shaders");
        var r = new SceneRenderer(shaderDir, quality, scale, antiAliasing);
        window.AddPass(r);
        var sys = EngineRuntime.Current.GetSystem<RenderSystem>();
        if (sys is not null && sys.Backend is NullRenderBackend) sys.Backend = null; // the pass consumes the list
        return r;
    }

    public void Draw(DesktopWindow window)
    {
        var sys = EngineRuntime.Current.GetSystem<RenderSystem>();
        if (sys is null) return;
        Draw(sys.DrawList);
    }

    /// <summary>Draws a built draw list into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(DrawList list)
    {
        int calls = 0;
        _frame++;
        _gpu.Frame = _frame;
        if (_sweepAfterSwitch >= 0 && _frame >= _sweepAfterSwitch)
        {
            // A few frames into a new scene everything it draws has been used again; the rest was the old scene's.
            _gpu.Sweep(idleFrames: SwitchSettleFrames);
            _sweepAfterSwitch = -1;
        }
        else if ((_frame & 127) == 0) _gpu.Sweep(IdleFrames);
        MeasureFrame();
        Rlgl.DrawRenderBatchActive();

        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        float scale = RenderScale;
        int tw = Math.Max(1, (int)MathF.Round(rw * scale)), th = Math.Max(1, (int)MathF.Round(rh * scale));
        if (tw >= rw - 1 && th >= rh - 1) { tw = rw; th = rh; scale = 1f; }
        bool msaa = Profile.AntiAliasing == AntiAliasing.Msaa;
        int posts = 0;
        foreach (var p in _post) if (p.Enabled) posts++;
        bool direct = scale >= 1f && posts == 0 && !msaa;

        calls += _shadows.Draw(list, _drawCasters);
        _staticShadows = _shadows.StaticOn;
        _dynamicShadows = _shadows.DynamicOn;

        _targetUsed = false;
        _picture = default;
        if (!direct && !_target.Ensure(tw, th, msaa) && !_edgeFilter.Enabled)
        {
            // no multisampling from this driver: the edge filter smooths the picture instead, from the next frame
            _edgeFilter.Enabled = true;
            Stats.AntiAliasing = AntiAliasing.Fxaa;
        }
        foreach (var vp in _viewPasses) vp.BeginFrame(list);
        foreach (var view in list.Views) calls += DrawView(list, view, direct);
        if (!direct) calls += Finish(scale, posts);

        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest(); // the 2D passes after this one draw without it
        LastDrawCalls = calls;
        var st = Stats;
        st.DrawCalls = calls;
        st.RenderScale = scale;
        st.TargetWidth = direct ? rw : _target.Width; st.TargetHeight = direct ? rh : _target.Height;
        st.StaticShadowRenders = _shadows.StaticRenders;
        st.DynamicShadowRenders = _shadows.DynamicRenders;
        st.Frames++;
    }

    /// <summary>Frame time from one drawing to the next: the automatic scale's input and the overlay's figure.</summary>
    private void MeasureFrame()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastFrameStamp != 0)
        {
            float seconds = (float)((now - _lastFrameStamp) / (double)System.Diagnostics.Stopwatch.Frequency);
            Stats.FrameSeconds = seconds;
            _recent[_recentNext] = seconds;
            _recentCpu[_recentNext] = Environment.CpuUsage.TotalTime.TotalSeconds;
            _recentNext = (_recentNext + 1) % _recent.Length;
            if (_recentCount < _recent.Length) _recentCount++;
            if (_auto is not null)
            {
                float before = _auto.Scale;
                if (_auto.Update(seconds))
                    Log.Info($"Rendering: render scale {before:0.00} -> {_auto.Scale:0.00} (frames took {_auto.MedianFrameSeconds * 1000f:0.0} ms)");
                Stats.MedianFrameSeconds = _auto.MedianFrameSeconds;
            }
            else Stats.MedianFrameSeconds = seconds;
        }
        _lastFrameStamp = now;
    }

    /// <summary>After the views: resolve, post-process at the render scale, draw up to the window.</summary>
    private int Finish(float scale, int posts)
    {
        if (!_targetUsed) ClearTarget(); // no view drew: show the window colour, not an old picture
        int calls = 0;
        bool fullScale = scale >= 1f;
        if (_target.Multisampled && posts == 0 && fullScale)
        {
            _target.ResolveToWindow();
            return 1;
        }
        _target.Resolve();
        var source = _target.Picture;
        int left = posts;
        foreach (var p in _post)
        {
            if (!p.Enabled) continue;
            left--;
            _picture = source.Texture;
            if (left == 0 && fullScale) { calls += p.Apply(source.Texture, PostTarget.Window); return calls; }
            var dest = PingFor(source);
            calls += p.Apply(source.Texture, PostTarget.Of(dest));
            source = dest;
        }
        _picture = source.Texture;
        if (_upscale.Id != 0)
        {
            Raylib.SetShaderValue(_upscale, _locSourceSize, new Vector2(source.Texture.Width, source.Texture.Height), ShaderUniformDataType.Vec2);
            // squeeze the blend by the enlargement: a source texel spans window pixels, the step stays about one
            float enlarge = Raylib.GetRenderWidth() / (float)Math.Max(1, source.Texture.Width);
            Raylib.SetShaderValue(_upscale, _locSharpen, fullScale ? 0f : MathF.Max(1f, enlarge * 1.5f), ShaderUniformDataType.Float);
        }
        FullScreenPass.Draw(_upscale, source.Texture, PostTarget.Window);
        return calls + 1;
    }

    /// <summary>The other texture of the ping-pong pair at the picture's size.</summary>
    private RenderTexture2D PingFor(RenderTexture2D current)
    {
        if (current.Id == _ping.Id && _ping.Id != 0) return _target.Picture;
        if (_ping.Id == 0 || _ping.Texture.Width != _target.Width || _ping.Texture.Height != _target.Height)
        {
            if (_ping.Id != 0) Raylib.UnloadRenderTexture(_ping);
            _ping = Raylib.LoadRenderTexture(_target.Width, _target.Height);
            Raylib.SetTextureFilter(_ping.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_ping.Texture, TextureWrap.Clamp);
        }
        return _ping;
    }

    private void ClearTarget()
    {
        Raylib.BeginTextureMode(_target.DrawTarget);
        Raylib.ClearBackground(DesktopWindow.Background);
        Raylib.EndTextureMode();
        _targetUsed = true;
    }

    // ---- shadow pass ----

    private int DrawCasters(List<DrawItem> items, List<DrawBatch> batches, Matrix4x4 viewProj)
    {
        var vp = Matrix4x4.Transpose(viewProj);
        int calls = 0;
        foreach (var batch in batches)
        {
            var prog = _gpu.GetDepthProgram(batch.Count > 1);
            if (!prog.Valid) continue;
            Raylib.SetShaderValueMatrix(prog.Shader, prog.LocViewProj, vp);
            calls += DrawBatch(items, batch, prog);
        }
        return calls;
    }

    // ---- camera views ----

    private int DrawView(DrawList list, CameraView view, bool direct)
    {
        _viewStamp++;
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        bool toTexture = true;
        RenderTexture2D target;
        float sx = 1, sy = 1;
        if (view.Target is not null)
        {
            target = _gpu.GetTarget(view.Target);
            rw = view.Target.Width; rh = view.Target.Height;
        }
        else if (!direct)
        {
            // the 3D picture at the render scale: the view's rectangle (screen points) scaled onto it
            if (!_targetUsed) ClearTarget();
            target = _target.DrawTarget;
            rw = _target.Width; rh = _target.Height;
            sx = Screen.Width > 0 ? rw / (float)Screen.Width : 1; sy = Screen.Height > 0 ? rh / (float)Screen.Height : 1;
        }
        else
        {
            target = default;
            toTexture = false;
            sx = Screen.Width > 0 ? rw / (float)Screen.Width : 1; sy = Screen.Height > 0 ? rh / (float)Screen.Height : 1;
        }
        if (toTexture) Raylib.BeginTextureMode(target);
        var pr = view.PixelRect;
        int vx = (int)MathF.Round(pr.X * sx), vy = (int)MathF.Round(pr.Y * sy), vw = Math.Max(1, (int)MathF.Round(pr.Width * sx)), vh = Math.Max(1, (int)MathF.Round(pr.Height * sy));

        Clear(view, vx, vy, vw, vh, rw, rh, toTexture);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // front faces are clockwise on screen in our left-handed world

        int calls = 0;
        Rlgl.DisableColorBlend();
        foreach (var batch in view.OpaqueBatches) calls += DrawMaterialBatch(list, view, view.Opaque, batch);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (var batch in view.TransparentBatches)
        {
            var mat = view.Transparent[batch.Start].Material;
            Rlgl.SetBlendMode(mat.Shader.Additive ? BlendMode.Additive : BlendMode.Alpha);
            calls += DrawMaterialBatch(list, view, view.Transparent, batch);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        DrawLines(list, view);
        foreach (var vp in _viewPasses)
        {
            try { vp.DrawInView(list, view); }
            catch (Exception e) { Log.Error($"Rendering: {vp.GetType().Name} failed in a view: {e.Message}"); }
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetCullFace(1);
        if (toTexture) Raylib.EndTextureMode();
        return calls;
    }

    private static void Clear(CameraView view, int vx, int vy, int vw, int vh, int rw, int rh, bool toTexture)
    {
        bool partial = vx != 0 || vy != 0 || vw != rw || vh != rh;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }
        switch (view.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                {
                    var bg = view.ClearFlags == CameraClearFlags.Skybox ? RenderSettings.BackdropBottom : view.BackgroundColor;
                    Rlgl.ClearColor(B(bg.R), B(bg.G), B(bg.B), B(bg.A));
                    Rlgl.ClearScreenBuffers();
                    if (view.ClearFlags == CameraClearFlags.Skybox)
                    {
                        // A studio backdrop: lighter above, darker towards the floor (display colours).
                        Rlgl.DisableDepthTest();
                        int top = rh - (vy + vh); // 2D drawing counts from the top, in textures too
                        float scale = toTexture ? 1f : Raylib.GetScreenWidth() / (float)Math.Max(1, rw);
                        Raylib.DrawRectangleGradientV((int)(vx * scale), (int)(top * scale), (int)(vw * scale) + 1, (int)(vh * scale) + 1, ToRl(RenderSettings.BackdropTop), ToRl(RenderSettings.BackdropBottom));
                        Rlgl.DrawRenderBatchActive();
                    }
                    break;
                }
            case CameraClearFlags.Depth:
                {
                    // rlgl clears colour and depth together: keep the colour with a colour mask.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                }
        }
        if (partial) Rlgl.DisableScissorTest();
    }

    private int DrawMaterialBatch(DrawList list, CameraView view, List<DrawItem> items, DrawBatch batch)
    {
        var first = items[batch.Start];
        var mat = first.Material;
        var prog = _gpu.GetProgram(mat.Shader, batch.Count > 1);
        if (!prog.Valid) return 0;
        if (prog.ViewStamp != _viewStamp) { ApplyGlobals(prog, list, view); prog.ViewStamp = _viewStamp; }
        ApplyMaterial(prog, mat, first.Block);
        bool receives = first.ReceiveShadows && mat.Shader.Lit;
        if (prog.LocShadowsOn >= 0) Raylib.SetShaderValue(prog.Shader, prog.LocShadowsOn, receives && _staticShadows ? 1f : 0f, ShaderUniformDataType.Float);
        if (prog.LocDynShadowsOn >= 0) Raylib.SetShaderValue(prog.Shader, prog.LocDynShadowsOn, receives && _dynamicShadows ? 1f : 0f, ShaderUniformDataType.Float);
        var baseTex = first.Block?.GetTexture(Showroom.Engine.Rendering.Shader.BaseMapId) ?? mat.GetTexture(Showroom.Engine.Rendering.Shader.BaseMapId);
        prog.Material.Maps[0].Texture = _gpu.GetTexture(baseTex);
        prog.Material.Maps[1].Texture = _staticShadows ? _shadows.StaticDepth : default;
        prog.Material.Maps[2].Texture = _dynamicShadows ? _shadows.DynamicDepth : default;
        if (mat.Shader.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        return DrawBatch(items, batch, prog);
    }

    private int DrawBatch(List<DrawItem> items, DrawBatch batch, GpuProgram prog)
    {
        var first = items[batch.Start];
        if (!_gpu.TryGetMesh(first.Mesh, first.SubMesh, out var rm)) return 0;
        if (batch.Count == 1)
        {
            Raylib.DrawMesh(rm, prog.Material, Matrix4x4.Transpose(first.World));
            return 1;
        }
        if (_instances.Length < batch.Count) _instances = new Matrix4x4[Math.Max(batch.Count, _instances.Length * 2)];
        var baseColor = first.Material.GetRaw(Showroom.Engine.Rendering.Shader.BaseColorId).Value;
        for (int i = 0; i < batch.Count; i++)
        {
            ref readonly var it = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items)[batch.Start + i];
            var m = it.World;
            // the base colour rides in the column an affine matrix leaves as (0, 0, 0, 1); the shader restores it
            var c = it.Block is not null && it.Block.HasProperty(Showroom.Engine.Rendering.Shader.BaseColorId) ? it.Block.GetVector(Showroom.Engine.Rendering.Shader.BaseColorId) : baseColor;
            m.M14 = c.X; m.M24 = c.Y; m.M34 = c.Z; m.M44 = c.W;
            _instances[i] = Matrix4x4.Transpose(m);
        }
        fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(rm, prog.Material, p, batch.Count);
        return 1;
    }

    private void ApplyGlobals(GpuProgram prog, DrawList list, CameraView view)
    {
        var sh = prog.Shader;
        Raylib.SetShaderValueMatrix(sh, prog.LocViewProj, Matrix4x4.Transpose(view.ViewProjection));
        if (prog.LocLightVP >= 0) Raylib.SetShaderValueMatrix(sh, prog.LocLightVP, Matrix4x4.Transpose(_shadows.StaticViewProj));
        if (prog.LocDynLightVP >= 0) Raylib.SetShaderValueMatrix(sh, prog.LocDynLightVP, Matrix4x4.Transpose(_shadows.DynamicViewProj));
        SetVec3(sh, prog.LocCamPos, view.Position);
        var k = list.KeyLight;
        SetVec3(sh, prog.LocLightDir, k.Present ? Vector3.Normalize(k.Direction) : new Vector3(0, -1, 0));
        SetVec3(sh, prog.LocLightColor, k.Present ? Linear(k.Color) * k.Intensity : Vector3.Zero);
        SetVec3(sh, prog.LocSky, Linear(list.AmbientSky) * list.AmbientIntensity);
        SetVec3(sh, prog.LocGround, Linear(list.AmbientGround) * list.AmbientIntensity);
        SetFloat(sh, prog.LocShadowStrength, k.ShadowStrength);
        SetFloat(sh, prog.LocShadowTexel, _shadows.StaticTexel);
        SetFloat(sh, prog.LocDynShadowTexel, _shadows.DynamicTexel);
        SetVec2(sh, prog.LocShadowBias, _shadows.StaticBias);
        SetVec2(sh, prog.LocDynShadowBias, _shadows.DynamicBias);
        var fog = view.ClearFlags == CameraClearFlags.Skybox ? RenderSettings.BackdropBottom : view.BackgroundColor;
        SetVec3(sh, prog.LocFogColor, new Vector3(fog.R, fog.G, fog.B));
        if (prog.LocFog >= 0) Raylib.SetShaderValue(sh, prog.LocFog, new Vector2(RenderSettings.FogStart, MathF.Max(RenderSettings.FogStart + 0.01f, RenderSettings.FogEnd)), ShaderUniformDataType.Vec2);
        SetFloat(sh, prog.LocExposure, list.Exposure);
    }

    private static void ApplyMaterial(GpuProgram prog, Showroom.Engine.Rendering.Material mat, PropertyBlock? block)
    {
        var sh = prog.Shader;
        foreach (var (id, loc, type) in prog.Props)
        {
            Vector4 v = block is not null && block.HasProperty(id) ? block.GetVector(id) : mat.GetRaw(id).Value;
            if (type == ShaderPropertyType.Float) Raylib.SetShaderValue(sh, loc, v.X, ShaderUniformDataType.Float);
            else Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    // ---- lines ----

    private static void DrawLines(DrawList list, CameraView view)
    {
        if (list.Lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var pass in s_depthPasses)
        {
            if (pass) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
            foreach (var l in list.Lines)
            {
                if (l.DepthTest != pass) continue;
                var c = ToRl(l.Color);
                if (l.Width <= 0) { Raylib.DrawLine3D(l.A, l.B, c); continue; }
                // A ribbon facing the camera.
                var dir = l.B - l.A;
                var side = Vector3.Cross(dir, view.Position - (l.A + l.B) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * (l.Width * 0.5f);
                Raylib.DrawTriangle3D(l.A - side, l.B - side, l.B + side, c);
                Raylib.DrawTriangle3D(l.A - side, l.B + side, l.A + side, c);
            }
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableDepthTest();
    }

    private static readonly bool[] s_depthPasses = { true, false };

    // ---- helpers ----

    private static void SetVec3(Raylib_cs.Shader sh, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3); }
    private static void SetVec2(Raylib_cs.Shader sh, int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec2); }
    private static void SetFloat(Raylib_cs.Shader sh, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float); }
    private static Vector3 Linear(EColor c) => new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    private static RColor ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private bool _disposed;

    /// <summary>Frame rate over the last (up to 300) frames: mean, and from the median frame.</summary>
    private string RecentSummary()
    {
        if (_recentCount == 0) return "";
        double sum = 0;
        var sorted = new float[_recentCount];
        for (int i = 0; i < _recentCount; i++) { sum += _recent[i]; sorted[i] = _recent[i]; }
        Array.Sort(sorted);
        float median = sorted[_recentCount / 2];
        // CPU time per frame (all threads, the GL driver's included): a figure a busy machine disturbs far less
        int newest = (_recentNext + _recent.Length - 1) % _recent.Length, oldest = _recentCount < _recent.Length ? 0 : _recentNext;
        double cpu = _recentCount > 1 ? (_recentCpu[newest] - _recentCpu[oldest]) / (_recentCount - 1) : 0;
        return $"; the last {_recentCount} frames: {_recentCount / sum:0.0} frames per second, median frame {median * 1000f:0.00} ms, {cpu * 1000:0.0} ms of CPU per frame";
    }

    /// <summary>Frees the GPU resources (the window may dispose its passes after their owner did: safe twice).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_scenes is not null) _scenes.SceneUnloaded -= _onUnloaded;
        if (Stats.Frames > 0)
            Log.Info($"Rendering: {Stats.Frames} frames drawn; the still casters' shadow map was drawn {Stats.StaticShadowRenders} times, the moving casters' {Stats.DynamicShadowRenders}; last render scale {Stats.RenderScale:0.00}" +
                RecentSummary());
        _shadows.Dispose();
        _target.Dispose();
        if (_ping.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_ping);
        _ping = default;
        foreach (var p in _post) p.Release();
        _post.Clear();
        if (_upscale.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadShader(_upscale);
        _gpu.Dispose();
    }
}
