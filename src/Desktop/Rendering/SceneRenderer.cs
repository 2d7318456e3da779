using System.Numerics;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using EColor = Showroom.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// The window's 3D pass: it draws the engine's draw list with raylib. Per frame: the key light's shadow
/// map, then for each camera (by depth) its clear or studio backdrop, the opaque batches (instanced where
/// several identical draws follow each other), the transparent ones back to front without depth writes,
/// and lines. The engine's matrices are left-handed and already map to GL clip space; the only
/// convention change is the face winding (our front faces are clockwise on screen).
/// </summary>
public sealed unsafe class SceneRenderer : IDesktopPass, IDisposable
{
    private readonly GpuResources _gpu;
    private ShadowMap? _shadow;
    private readonly int _shadowSize;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private bool _shadowsThisFrame;
    private int _viewStamp;
    private int _frame;
    private int _sweepAfterSwitch = -1;
    private readonly SceneManagerState? _scenes;
    private readonly Action<Scene> _onUnloaded;

    /// <summary>Frames after a scene was unloaded at which what it alone drew is released.</summary>
    public const int SwitchSettleFrames = 3;
    /// <summary>GPU copies not drawn for this many frames are released (uploaded again when drawn).</summary>
    public const int IdleFrames = 1200;

    public int Order => 0;

    /// <summary>GPU copies of meshes and textures held now (leak checks and the developer overlay).</summary>
    public int HeldMeshes => _gpu.HeldMeshes;
    public int HeldTextures => _gpu.HeldTextures;

    /// <summary>Draw calls issued in the last frame (shadow pass included).</summary>
    public int LastDrawCalls { get; private set; }

    public SceneRenderer(string shaderDir, int shadowMapSize = 2048)
    {
        _gpu = new GpuResources(shaderDir);
        _shadowSize = shadowMapSize;
        _onUnloaded = _ => _sweepAfterSwitch = _frame + SwitchSettleFrames;
        _scenes = EngineRuntime.TryCurrent?.Scenes;
        if (_scenes is not null) _scenes.SceneUnloaded += _onUnloaded;
    }

    /// <summary>Adds the 3D pass to a window, with the shaders from the runtime's assets folder. Call after the window is opened.</summary>
    public static SceneRenderer Attach(DesktopWindow window, string? shaderDir = null)
    {
        shaderDir ??= Path.Combine(EngineRuntime.Current.AssetsRoot, "shaders");
        var r = new SceneRenderer(shaderDir);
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
        Rlgl.DrawRenderBatchActive();
        _shadowsThisFrame = false;
        if (list.KeyLight.Present && list.KeyLight.Shadows != LightShadows.None && list.ShadowCasters.Count > 0)
            calls += DrawShadowMap(list);
        foreach (var view in list.Views) calls += DrawView(list, view);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        LastDrawCalls = calls;
    }

    // ---- shadow pass ----

    private int DrawShadowMap(DrawList list)
    {
        _shadow ??= new ShadowMap(_shadowSize);
        if (!_shadow.Valid) return 0;
        var b = list.ShadowCasterBounds;
        float radius = MathF.Min(b.Extents.Length() * 1.05f + 0.5f, RenderSettings.ShadowDistance);
        var dir = Vector3.Normalize(list.KeyLight.Direction);
        var rot = QuaternionUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var eye = b.Center - dir * radius * 2f;
        var pose = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var view);
        var proj = Camera.Ortho(radius, 1f, 0.05f, radius * 4f);
        _lightViewProj = view * proj;

        Raylib.BeginTextureMode(_shadow.Target);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling(); // thin parts cast from both sides; the slope bias handles acne
        var vp = Matrix4x4.Transpose(_lightViewProj);
        int calls = 0;
        var items = list.ShadowCasters;
        foreach (var batch in list.ShadowBatches)
        {
            var first = items[batch.Start];
            var prog = _gpu.GetDepthProgram(batch.Count > 1);
            if (!prog.Valid) continue;
            Raylib.SetShaderValueMatrix(prog.Shader, prog.LocViewProj, vp);
            calls += DrawBatch(items, batch, prog);
        }
        Raylib.EndTextureMode();
        _shadowsThisFrame = true;
        return calls;
    }

    // ---- camera views ----

    private int DrawView(DrawList list, CameraView view)
    {
        _viewStamp++;
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        bool toTexture = view.Target is not null;
        RenderTexture2D target = default;
        float sx = 1, sy = 1;
        if (toTexture)
        {
            target = _gpu.GetTarget(view.Target!);
            Raylib.BeginTextureMode(target);
            rw = view.Target!.Width; rh = view.Target.Height;
        }
        else
        {
            sx = Screen.Width > 0 ? rw / (float)Screen.Width : 1; sy = Screen.Height > 0 ? rh / (float)Screen.Height : 1;
        }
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
        float shadowsOn = _shadowsThisFrame && first.ReceiveShadows && mat.Shader.Lit ? 1f : 0f;
        if (prog.LocShadowsOn >= 0) Raylib.SetShaderValue(prog.Shader, prog.LocShadowsOn, shadowsOn, ShaderUniformDataType.Float);
        var baseTex = first.Block?.GetTexture(Showroom.Engine.Rendering.Shader.BaseMapId) ?? mat.GetTexture(Showroom.Engine.Rendering.Shader.BaseMapId);
        prog.Material.Maps[0].Texture = _gpu.GetTexture(baseTex);
        prog.Material.Maps[1].Texture = _shadow is not null && _shadow.Valid ? _shadow.Depth : default;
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
        if (prog.LocLightVP >= 0) Raylib.SetShaderValueMatrix(sh, prog.LocLightVP, Matrix4x4.Transpose(_lightViewProj));
        SetVec3(sh, prog.LocCamPos, view.Position);
        var k = list.KeyLight;
        SetVec3(sh, prog.LocLightDir, k.Present ? Vector3.Normalize(k.Direction) : new Vector3(0, -1, 0));
        SetVec3(sh, prog.LocLightColor, k.Present ? Linear(k.Color) * k.Intensity : Vector3.Zero);
        SetVec3(sh, prog.LocSky, Linear(list.AmbientSky) * list.AmbientIntensity);
        SetVec3(sh, prog.LocGround, Linear(list.AmbientGround) * list.AmbientIntensity);
        SetFloat(sh, prog.LocShadowStrength, k.ShadowStrength);
        SetFloat(sh, prog.LocShadowTexel, 1f / _shadowSize);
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
    private static void SetFloat(Raylib_cs.Shader sh, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float); }
    private static Vector3 Linear(EColor c) => new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    private static RColor ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        if (_scenes is not null) _scenes.SceneUnloaded -= _onUnloaded;
        _shadow?.Dispose(); _shadow = null;
        _gpu.Dispose();
    }
}
