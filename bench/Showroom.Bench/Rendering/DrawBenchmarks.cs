/*
 * Times one frame of the same chunk scene drawn by the engine and by direct raylib calls, in four
 * shading modes. Setup builds the engine scene, runs a few frames, then copies out what the raw
 * path needs: world matrices, meshes and, for the lit modes, the view and light matrices and the
 * uniform values. Both paths share one window and GL context, and the raw set-up has to follow the
 * first engine frames. OurRenderer then steps the host, while RawRaylib draws from the arrays
 * Setup filled. Draw call counts reach the results table through a static dictionary.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Raylib_cs;
using Showroom.Desktop;
using Showroom.Desktop.Rendering;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Texture2D = Raylib_cs.Texture2D;
using Transform = Showroom.Engine.Transform;
using EMesh = Showroom.Engine.Rendering.Mesh;
using EMaterial = Showroom.Engine.Rendering.Material;
using EShader = Showroom.Engine.Rendering.Shader;
using ECamera = Showroom.Engine.Rendering.Camera;

namespace Showroom.Bench.Rendering;

/// <summary>
/// One frame of 2000 chunk-sized meshes of 4 kinds under one camera in a 1280 x 720 window: our layer
/// (engine frame, draw list, sorting and batching, the 3D pass) against raw raylib doing the same GPU work
/// by hand. Frames per second = 1 s / Mean; the Ratio column is raw / ours in time, so a Ratio of 1.25
/// means ours runs at 0.8 of raw.
/// <list type="bullet">
/// <item>Unlit: raw raylib draws each chunk with its own call and its default shader; ours draws four
/// instanced calls with the unlit shader (the same per-pixel work). This one compares instanced against
/// individual drawing as much as the layers.</item>
/// <item>Lit, LitShadows: like for like. Raw raylib runs our lit shader (compiled by raylib from the same
/// files) in the same four instanced calls with the same uniforms, and for LitShadows draws the same
/// shadow pass (the depth shader into a 2048 map with compared lookups) every frame. Ours keeps still
/// casters in a cached map, so its shadow pass is not drawn again in these frames; the Ratio shows the
/// layer's own cost plus that saving.</item>
/// <item>LitShadowsMoving: every chunk moves every frame, in ours (through the engine's transforms) and
/// in raw (its matrices); both draw a 1024 map of the movers each frame, what ours does at high quality.</item>
/// </list>
/// Ours runs at high quality with anti-aliasing off and full scale, which draws straight into the window
/// as raw does. Run under a display (xvfb-run on a server), in process, because the GL context belongs
/// to this process:
/// <c>xvfb-run -a -s "-screen 0 1920x1200x24 -noreset" dotnet run -c Release --project bench/Showroom.Bench -- --filter '*DrawBenchmarks*'</c>
/// </summary>
[Config(typeof(Cfg))]
public class DrawBenchmarks
{
    private sealed class Cfg : ManualConfig
    {
        public Cfg()
        {
            // The emitted runner stays in this process, so the DrawCalls entries that Setup writes
            // are still there when the column reads them. From a separate benchmark process the
            // column would show only question marks.
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(8));
            AddColumn(new DrawCallsColumn());
            AddColumn(new FpsColumn());
        }
    }

    public const int Count = 2000, Width = 1280, Height = 720, Kinds = 4;
    /// <summary>
    /// Filled by Setup under keys such as RawRaylib|Lit and read by DrawCallsColumn. It is static
    /// because the column has no reference to the benchmark instance.
    /// </summary>
    internal static readonly Dictionary<string, int> DrawCalls = new();

    private DesktopWindow _window = null!;
    private HeadlessHost _host = null!;
    private SceneRenderer _renderer = null!;
    private readonly List<Transform> _chunks = new();
    private Raylib_cs.Mesh[] _raw = Array.Empty<Raylib_cs.Mesh>();
    private Raylib_cs.Material _rawMaterial;
    /// <summary>
    /// World matrices by chunk index. The layout depends on the mode: Unlit transposes them once
    /// for DrawMesh, while the lit modes keep the engine's layout, with the translation in M41 to
    /// M43, and leave the transpose to PackInstances.
    /// </summary>
    private Matrix4x4[] _rawTransforms = Array.Empty<Matrix4x4>();
    private Matrix4x4[][] _rawInstances = Array.Empty<Matrix4x4[]>();
    private Camera3D _rawCamera;
    // raw raylib with our shaders
    private Raylib_cs.Shader _litShader, _depthShader;
    private Raylib_cs.Material _litMaterial, _depthMaterial;
    private RenderTexture2D _rawShadow;
    private Matrix4x4 _viewProj, _lightViewProj;
    /// <summary>
    /// Its lowest bit picks up or down for the next moving frame. OurFrame and RawRaylib share it,
    /// so after the one OurFrame call in Setup the first raw frame moves down.
    /// </summary>
    private int _frame;

    /// <summary>How the chunks are shaded (see the class notes).</summary>
    public enum ShadingMode { Unlit, Lit, LitShadows, LitShadowsMoving }

    [Params(ShadingMode.Unlit, ShadingMode.Lit, ShadingMode.LitShadows, ShadingMode.LitShadowsMoving)]
    public ShadingMode Shading;

    private bool Shadows => Shading is ShadingMode.LitShadows or ShadingMode.LitShadowsMoving;
    private bool Moving => Shading == ShadingMode.LitShadowsMoving;
    /// <summary>
    /// Side of the raw shadow map in texels. It sizes the textures and gives u_shadowTexel, so the
    /// two stay in step.
    /// </summary>
    private int ShadowSize => Moving ? 1024 : 2048;

    [GlobalSetup]
    public void Setup()
    {
        // With vertical sync on, the buffer swap would wait for the display and cap both paths at
        // its refresh rate.
        _window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Title = "draw benchmark" });
        var assets = FindAssets();
        _host = new HeadlessHost(assets, o => { o.Headless = false; o.ExtraSystems.Add(_window); });
        _host.Input.ScreenWidth = Width; _host.Input.ScreenHeight = Height;
        // Raylib can load shaders, meshes and textures only once a window has given it a GL
        // context, so this comes before the renderer and the raw set-up.
        _window.Open();
        _renderer = SceneRenderer.Attach(_window, Path.Combine(assets, "shaders"), RenderQuality.High, 1f, AntiAliasing.Off);

        var kinds = new[] { EMesh.Box(new Vector3(0.14f, 0.1f, 0.12f)), EMesh.Sphere(0.07f, 10, 6), EMesh.Cylinder(0.06f, 0.14f, 10), EMesh.Capsule(0.05f, 0.16f, 8, 3) };
        var color = new Showroom.Engine.Color(0.45f, 0.33f, 0.24f);
        var mat = new EMaterial(EShader.Find(Shading == ShadingMode.Unlit ? "unlit" : "standard")!) { Color = color };
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 6, -9);
        camObj.Transform.LookAt(Vector3.Zero);
        var cam = camObj.AddComponent<ECamera>();
        cam.FieldOfView = 50;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Showroom.Engine.Color(0.59f, 0.6f, 0.63f);
        var sun = new SceneObject("sun");
        sun.Transform.EulerAngles = new Vector3(55, 30, 0);
        sun.AddComponent<Light>().Shadows = Shadows ? LightShadows.Soft : LightShadows.None;
        _rawTransforms = new Matrix4x4[Count];
        for (int i = 0; i < Count; i++)
        {
            // A grid of 50 columns, 20 rows and 2 layers at 0.22 spacing. Chunk 1234 is in column
            // 34, row 24 % 20 = 4, layer 1, which puts it at (1.98, 0.4, -1.32).
            var pos = new Vector3((i % 50) * 0.22f - 5.5f, 0.1f + (i / 1000) * 0.3f, ((i / 50) % 20) * 0.22f - 2.2f);
            var o = new SceneObject("chunk");
            o.Transform.Position = pos;
            o.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
            o.AddComponent<MeshFilter>().SharedMesh = kinds[i % Kinds];
            o.AddComponent<MeshRenderer>().SharedMaterial = mat;
            _chunks.Add(o.Transform);
            // Copied after position and rotation are set, so both paths draw the chunk in the same
            // place.
            _rawTransforms[i] = o.Transform.LocalToWorldMatrix;
        }

        _raw = new Raylib_cs.Mesh[Kinds];
        for (int k = 0; k < Kinds; k++) _raw[k] = ToRaylib(kinds[k]);
        // The draw list, the light matrix and the draw call count read below come from frames
        // already drawn. The last one goes through OurFrame instead of Step, so in the moving mode
        // the chunks have moved and the count is that of a frame like the measured ones.
        _host.Step(3);
        OurFrame();
        var list = _host.Runtime.GetSystem<RenderSystem>()!.DrawList;
        _viewProj = list.Views[0].ViewProjection;
        _lightViewProj = _renderer.StaticShadowViewProj;

        if (Shading == ShadingMode.Unlit)
        {
            // raylib's default shader and material, one call per chunk
            _rawMaterial = Raylib.LoadMaterialDefault();
            // The engine colour in bytes: 0.45 * 255 = 114.75 gives 115, 0.33 gives 84 and 0.24
            // gives 61.
            unsafe { _rawMaterial.Maps[0].Color = new Raylib_cs.Color(115, 84, 61, 255); }
            // raylib's camera is right-handed; mirror x so the view matches ours (the cost is what matters)
            _rawCamera = new Camera3D { Position = new Vector3(0, 6, -9), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 50, Projection = CameraProjection.Perspective };
            // Raylib expects the translation in the fourth column, System.Numerics keeps it in the
            // fourth row. Doing this in place is fine because the unlit path never changes or
            // repacks the matrices.
            for (int i = 0; i < Count; i++) _rawTransforms[i] = Matrix4x4.Transpose(_rawTransforms[i]);
        }
        else SetUpRawLit(list, color);
        DrawCalls[Key(nameof(OurRenderer))] = _renderer.LastDrawCalls;
        // Follows the loops in RawRaylib and must change with them: 2000 calls for Unlit, 4 for
        // Lit, and 8 with shadows, since the shadow pass draws each kind once more.
        DrawCalls[Key(nameof(RawRaylib))] = Shading == ShadingMode.Unlit ? Count : Kinds * (Shadows ? 2 : 1);
    }

    /// <summary>
    /// Prepares the raw lit path from the engine's last frame. Uniform values stay with the shader
    /// program, so they are set once here and RawRaylib sends only instance matrices each frame.
    /// The camera and light matrices therefore keep their values from Setup, even in the moving
    /// mode.
    /// </summary>
    private unsafe void SetUpRawLit(DrawList list, Showroom.Engine.Color color)
    {
        var gpu = _renderer.Resources;
        _litShader = Raylib.LoadShaderFromMemory(gpu.ReadShader("common.vert", true), gpu.ReadShader("standard.frag", true));
        _depthShader = Raylib.LoadShaderFromMemory(gpu.ReadShader("common.vert", true), gpu.ReadShader("depth.frag", true));
        foreach (var sh in new[] { _litShader, _depthShader })
        {
            // DrawMeshInstanced takes the per-instance matrix attribute from the MatrixModel slot.
            // The loop variable is a copy of the shader struct, but Locs is a pointer, so these
            // writes reach the shaders held in the fields.
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            // Location -1 makes raylib's own upload of this value do nothing. The view and
            // projection come from u_viewProj and the colour from the instance matrices.
            sh.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
            sh.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            sh.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        }
        _litShader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(_litShader, "_BaseMap");
        // Raylib binds material map i to the sampler at MapAlbedo + i. Map 0 thus feeds _BaseMap
        // and map 1, filled below when shadows are on, feeds u_shadowMap.
        _litShader.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = Raylib.GetShaderLocation(_litShader, "u_shadowMap");
        _litMaterial = Raylib.LoadMaterialDefault(); _litMaterial.Shader = _litShader;
        _depthMaterial = Raylib.LoadMaterialDefault(); _depthMaterial.Shader = _depthShader;
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _litMaterial.Maps[0].Texture = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);

        // the same uniforms our pass sets
        var k = list.KeyLight;
        // Applies a 2.2 gamma curve to light and ambient colours before their intensity: 0.5
        // becomes about 0.218. The fog colour and the instance colours are passed without it.
        Vector3 Lin(Showroom.Engine.Color c) => new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));
        void V3(string n, Vector3 v) => Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, n), v, ShaderUniformDataType.Vec3);
        void F(string n, float v) => Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, n), v, ShaderUniformDataType.Float);
        void V2(string n, Vector2 v) => Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, n), v, ShaderUniformDataType.Vec2);
        void V4(string n, Vector4 v) => Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, n), v, ShaderUniformDataType.Vec4);
        // Transposed for the same reason as the world matrices: raylib's layout is the other way
        // round.
        Raylib.SetShaderValueMatrix(_litShader, Raylib.GetShaderLocation(_litShader, "u_viewProj"), Matrix4x4.Transpose(_viewProj));
        Raylib.SetShaderValueMatrix(_litShader, Raylib.GetShaderLocation(_litShader, "u_lightViewProj"), Matrix4x4.Transpose(_lightViewProj));
        V3("u_cameraPos", list.Views[0].Position);
        V3("u_lightDir", Vector3.Normalize(k.Direction));
        V3("u_lightColor", Lin(k.Color) * k.Intensity);
        V3("u_ambientSky", Lin(list.AmbientSky) * list.AmbientIntensity);
        V3("u_ambientGround", Lin(list.AmbientGround) * list.AmbientIntensity);
        F("u_shadowStrength", k.ShadowStrength);
        F("u_shadowsOn", Shadows ? 1f : 0f);
        // The raw path draws all its casters into one map, so the second, dynamic lookup stays off
        // in the moving mode too.
        F("u_dynShadowsOn", 0f);
        F("u_shadowTexel", 1f / ShadowSize);
        V2("u_shadowBias", _renderer.StaticShadowBias);
        V3("u_fogColor", new Vector3(0.59f, 0.6f, 0.63f));
        V2("u_fog", new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd));
        F("u_exposure", list.Exposure);
        V4("_BaseMap_ST", new Vector4(1, 1, 0, 0));
        V4("_EmissionColor", new Vector4(0, 0, 0, 1));
        F("_Smoothness", 0.5f);
        F("_Metallic", 0f);
        Raylib.SetShaderValueMatrix(_depthShader, Raylib.GetShaderLocation(_depthShader, "u_viewProj"), Matrix4x4.Transpose(_lightViewProj));

        // per kind, the instance matrices with the base colour in the column an affine matrix leaves free
        _rawInstances = new Matrix4x4[Kinds][];
        // Rounds up for the first kinds when Count does not divide evenly. 2000 chunks give 500
        // each; 2002 would give 501, 501, 500 and 500, matching the slots PackInstances fills.
        for (int kind = 0; kind < Kinds; kind++) _rawInstances[kind] = new Matrix4x4[(Count + Kinds - 1 - kind) / Kinds];
        PackInstances(color);

        if (Shadows)
        {
            // Built by hand because raylib's LoadRenderTexture makes its depth part a
            // renderbuffer, which a shader cannot sample. Passing false to LoadTextureDepth asks
            // for a texture instead.
            uint fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            uint colorTex = Rlgl.LoadTexture(null, ShadowSize, ShadowSize, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.FramebufferAttach(fbo, colorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            _rawShadow = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = colorTex, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            Raylib.SetTextureWrap(_rawShadow.Depth, TextureWrap.Clamp);
            Raylib.SetTextureFilter(_rawShadow.Depth, TextureFilter.Bilinear);
            GlNative.EnableDepthCompare(depth);
            // Map 1 is the slot tied to u_shadowMap above. The lit pass reads the depth that the
            // shadow pass has just written.
            _litMaterial.Maps[1].Texture = _rawShadow.Depth;
        }
    }

    /// <summary>
    /// Rebuilds the instance arrays from _rawTransforms. It works on a copy of each matrix, so the
    /// source keeps its plain fourth column and can be moved and packed again.
    /// </summary>
    private void PackInstances(Showroom.Engine.Color c)
    {
        for (int i = 0; i < Count; i++)
        {
            var m = _rawTransforms[i];
            m.M14 = c.R; m.M24 = c.G; m.M34 = c.B; m.M44 = c.A;
            // Chunk i goes to kind i % 4, slot i / 4: chunk 1234 lands in kind 2, slot 308. The
            // kind must match the mesh Setup gave that chunk.
            _rawInstances[i % Kinds][i / Kinds] = Matrix4x4.Transpose(m);
        }
    }

    private string Key(string method) => $"{method}|{Shading}";

    [Benchmark]
    public void OurRenderer() => OurFrame();

    private void OurFrame()
    {
        if (Moving)
        {
            // Steps of +0.001 and -0.001 take turns, so the chunks change in every frame but do
            // not drift away over a long run.
            float dy = (_frame++ & 1) == 0 ? 0.001f : -0.001f;
            foreach (var t in _chunks) t.Position += new Vector3(0, dy, 0);
        }
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public unsafe void RawRaylib()
    {
        if (Shading == ShadingMode.Unlit)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(150, 152, 160, 255));
            Raylib.BeginMode3D(_rawCamera);
            for (int i = 0; i < Count; i++) Raylib.DrawMesh(_raw[i % Kinds], _rawMaterial, _rawTransforms[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            return;
        }
        if (Moving)
        {
            float dy = (_frame++ & 1) == 0 ? 0.001f : -0.001f;
            // M42 is the height, because the lit modes keep the untransposed layout.
            for (int i = 0; i < Count; i++) _rawTransforms[i].M42 += dy;
            // The colour is written over by each packing, so it must equal the one Setup gives the
            // engine material.
            PackInstances(new Showroom.Engine.Color(0.45f, 0.33f, 0.24f));
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(150, 152, 160, 255));
        if (Shadows)
        {
            // The shadow map has to be complete before the lit pass samples it. This call also
            // sets the viewport to the map's size.
            Raylib.BeginTextureMode(_rawShadow);
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            // Both sides of each triangle go into the map, whatever their winding. Culling is
            // switched on again for the lit pass.
            Rlgl.DisableBackfaceCulling();
            for (int k = 0; k < Kinds; k++)
                fixed (Matrix4x4* p = _rawInstances[k]) Raylib.DrawMeshInstanced(_raw[k], _depthMaterial, p, _rawInstances[k].Length);
            Raylib.EndTextureMode();
        }
        // The camera values have no effect on the picture: the shader uses u_viewProj and the MVP
        // slot is -1. The call is there for raylib's 3D mode.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // our front faces are clockwise on screen
        // The chunks are drawn opaque, without blending. Raylib's own drawing expects blending, so
        // it is turned on again after the loop.
        Rlgl.DisableColorBlend();
        for (int k = 0; k < Kinds; k++)
            fixed (Matrix4x4* p = _rawInstances[k]) Raylib.DrawMeshInstanced(_raw[k], _litMaterial, p, _rawInstances[k].Length);
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        // Back to raylib's default of culling back faces, so the reversed setting does not leak
        // into later drawing.
        Rlgl.SetCullFace(1);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Frees the raw GPU objects first, then the renderer, then the host that holds the window,
    /// because unloading needs a live GL context.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var m in _raw) Raylib.UnloadMesh(m);
        // An Id of 0 means this mode never created the object: Unlit has no shaders, and only the
        // shadow modes have a map.
        if (_litShader.Id != 0) Raylib.UnloadShader(_litShader);
        if (_depthShader.Id != 0) Raylib.UnloadShader(_depthShader);
        // The colour texture is deleted here by hand, while UnloadFramebuffer also deletes the
        // attached depth texture.
        if (_rawShadow.Id != 0) { Rlgl.UnloadTexture(_rawShadow.Texture.Id); Rlgl.UnloadFramebuffer(_rawShadow.Id); }
        _renderer.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Copies an engine mesh into raylib's format and uploads it. Normals must be as many as
    /// vertices. The triangle winding is kept, which is why the lit pass swaps the culled face.
    /// Vertex arrays left null, such as texture coordinates, are not uploaded.
    /// </summary>
    private static unsafe Raylib_cs.Mesh ToRaylib(EMesh m)
    {
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        var rm = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // Three floats of 4 bytes per vertex. The memory comes from raylib's allocator because
        // UnloadMesh frees it with the matching call.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * 2));
        for (int i = 0; i < v.Length; i++)
        {
            rm.Vertices[i * 3] = v[i].X; rm.Vertices[i * 3 + 1] = v[i].Y; rm.Vertices[i * 3 + 2] = v[i].Z;
            rm.Normals[i * 3] = n[i].X; rm.Normals[i * 3 + 1] = n[i].Y; rm.Normals[i * 3 + 2] = n[i].Z;
        }
        // Raylib's indices are 16 bits wide, so a mesh may have at most 65536 vertices; a higher
        // index would wrap round.
        for (int i = 0; i < t.Length; i++) rm.Indices[i] = (ushort)t[i];
        // Passed by ref because the upload writes the GPU buffer ids into the struct. False marks
        // the buffers as static.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Walks up from the program's folder to the root, then does the same from the working
    /// directory; the nearest match wins. It looks for assets/shaders, so an assets folder without
    /// shaders is passed over, but returns the assets folder itself.
    /// </summary>
    private static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "shaders"))) return Path.Combine(d.FullName, "assets");
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "shaders"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/shaders not found");
    }

    private sealed class DrawCallsColumn : IColumn
    {
        public string Id => "DrawCalls"; public string ColumnName => "Draw calls/frame";
        public bool AlwaysShow => true; public ColumnCategory Category => ColumnCategory.Custom; public int PriorityInCategory => 0;
        public bool IsNumeric => true; public UnitType UnitType => UnitType.Dimensionless; public string Legend => "GPU draw calls issued per frame (shadow pass included)";
        public bool IsDefault(Summary summary, BenchmarkCase b) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase b) => GetValue(summary, b, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase b, SummaryStyle style)
        {
            // Must build the same text as Key: the enum value prints as its name, giving for
            // example OurRenderer|LitShadows. A case whose Setup did not get as far as recording
            // its count shows a question mark.
            return DrawCalls.TryGetValue($"{b.Descriptor.WorkloadMethod.Name}|{b.Parameters["Shading"]}", out int n) ? n.ToString() : "?";
        }
    }

    private sealed class FpsColumn : IColumn
    {
        public string Id => "Fps"; public string ColumnName => "FPS";
        public bool AlwaysShow => true; public ColumnCategory Category => ColumnCategory.Custom; public int PriorityInCategory => 1;
        public bool IsNumeric => true; public UnitType UnitType => UnitType.Dimensionless; public string Legend => "frames per second (1 s / mean)";
        public bool IsDefault(Summary summary, BenchmarkCase b) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase b) => GetValue(summary, b, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase b, SummaryStyle style)
        {
            var r = summary[b];
            // A case that failed or was not run has no statistics.
            if (r?.ResultStatistics is null) return "?";
            // Mean is in nanoseconds, so a mean of 2,500,000 gives 400.0 frames per second.
            return (1e9 / r.ResultStatistics.Mean).ToString("F1");
        }
    }
}
