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
using EMesh = Showroom.Engine.Rendering.Mesh;
using EMaterial = Showroom.Engine.Rendering.Material;
using EShader = Showroom.Engine.Rendering.Shader;
using ECamera = Showroom.Engine.Rendering.Camera;

namespace Showroom.Bench.Rendering;

/// <summary>
/// One frame of 2000 chunk-sized meshes of 4 kinds under one camera in a 1280 x 720 window: our renderer
/// (engine frame, draw list, instanced lit pass) against raw raylib drawing the same meshes one call each
/// with its default shader. Frames per second = 1 s / Mean; the Ratio column is raw / ours in time, so a
/// Ratio of 1.25 means ours runs at 0.8 of raw. Run under a display (xvfb-run on a server), in process,
/// because the GL context belongs to this process:
/// <c>xvfb-run -a -s "-screen 0 1920x1200x24 -noreset" dotnet run -c Release --project bench/Showroom.Bench -- --filter '*DrawBenchmarks*'</c>
/// </summary>
[Config(typeof(Cfg))]
public class DrawBenchmarks
{
    private sealed class Cfg : ManualConfig
    {
        public Cfg()
        {
            AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(8));
            AddColumn(new DrawCallsColumn());
            AddColumn(new FpsColumn());
        }
    }

    public const int Count = 2000, Width = 1280, Height = 720;
    internal static readonly Dictionary<string, int> DrawCalls = new();

    private DesktopWindow _window = null!;
    private HeadlessHost _host = null!;
    private SceneRenderer _renderer = null!;
    private Raylib_cs.Mesh[] _raw = Array.Empty<Raylib_cs.Mesh>();
    private Raylib_cs.Material _rawMaterial;
    private Matrix4x4[] _rawTransforms = Array.Empty<Matrix4x4>();
    private Camera3D _rawCamera;

    /// <summary>
    /// How our pass shades the chunks. Unlit does the same per-pixel work as raylib's default shader (the
    /// like-for-like comparison); Lit adds the key light, ambient, tone mapping and fog; LitShadows adds the
    /// shadow pass. Raw raylib always draws with its default shader.
    /// </summary>
    public enum ShadingMode { Unlit, Lit, LitShadows }

    [Params(ShadingMode.Unlit, ShadingMode.Lit, ShadingMode.LitShadows)]
    public ShadingMode Shading;

    [GlobalSetup]
    public void Setup()
    {
        _window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Msaa = true, Title = "draw benchmark" });
        var assets = FindAssets();
        _host = new HeadlessHost(assets, o => { o.Headless = false; o.ExtraSystems.Add(_window); });
        _host.Input.ScreenWidth = Width; _host.Input.ScreenHeight = Height;
        _window.Open();
        _renderer = SceneRenderer.Attach(_window, Path.Combine(assets, "shaders"));

        var kinds = new[] { EMesh.Box(new Vector3(0.14f, 0.1f, 0.12f)), EMesh.Sphere(0.07f, 10, 6), EMesh.Cylinder(0.06f, 0.14f, 10), EMesh.Capsule(0.05f, 0.16f, 8, 3) };
        var mat = new EMaterial(EShader.Find(Shading == ShadingMode.Unlit ? "unlit" : "standard")!) { Color = new Showroom.Engine.Color(0.45f, 0.33f, 0.24f) };
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 6, -9);
        camObj.Transform.LookAt(Vector3.Zero);
        camObj.AddComponent<ECamera>().FieldOfView = 50;
        var sun = new SceneObject("sun");
        sun.Transform.EulerAngles = new Vector3(55, 30, 0);
        sun.AddComponent<Light>().Shadows = Shading == ShadingMode.LitShadows ? LightShadows.Soft : LightShadows.None;
        _rawTransforms = new Matrix4x4[Count];
        for (int i = 0; i < Count; i++)
        {
            var pos = new Vector3((i % 50) * 0.22f - 5.5f, 0.1f + (i / 1000) * 0.3f, ((i / 50) % 20) * 0.22f - 2.2f);
            var o = new SceneObject("chunk");
            o.Transform.Position = pos;
            o.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
            o.AddComponent<MeshFilter>().SharedMesh = kinds[i % 4];
            o.AddComponent<MeshRenderer>().SharedMaterial = mat;
            _rawTransforms[i] = Matrix4x4.Transpose(o.Transform.LocalToWorldMatrix);
        }

        // The same meshes for raw raylib (its default shader and material).
        _raw = new Raylib_cs.Mesh[4];
        for (int k = 0; k < 4; k++) _raw[k] = ToRaylib(kinds[k]);
        _rawMaterial = Raylib.LoadMaterialDefault();
        unsafe { _rawMaterial.Maps[0].Color = new Raylib_cs.Color(115, 84, 61, 255); }
        // raylib's camera is right-handed; mirror x so the view matches ours (the cost is what matters)
        _rawCamera = new Camera3D { Position = new Vector3(0, 6, -9), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 50, Projection = CameraProjection.Perspective };

        _host.Step(3);
        OurFrame();
        DrawCalls[Key(nameof(OurRenderer))] = _renderer.LastDrawCalls;
        DrawCalls[Key(nameof(RawRaylib))] = Count;
    }

    private string Key(string method) => $"{method}|{Shading}";

    [Benchmark]
    public void OurRenderer() => OurFrame();

    private void OurFrame() => _host.Step();

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(150, 152, 160, 255));
        Raylib.BeginMode3D(_rawCamera);
        for (int i = 0; i < Count; i++) Raylib.DrawMesh(_raw[i % 4], _rawMaterial, _rawTransforms[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var m in _raw) Raylib.UnloadMesh(m);
        _renderer.Dispose();
        _host.Dispose();
    }

    private static unsafe Raylib_cs.Mesh ToRaylib(EMesh m)
    {
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        var rm = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * 2));
        for (int i = 0; i < v.Length; i++)
        {
            rm.Vertices[i * 3] = v[i].X; rm.Vertices[i * 3 + 1] = v[i].Y; rm.Vertices[i * 3 + 2] = v[i].Z;
            rm.Normals[i * 3] = n[i].X; rm.Normals[i * 3 + 1] = n[i].Y; rm.Normals[i * 3 + 2] = n[i].Z;
        }
        for (int i = 0; i < t.Length; i++) rm.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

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
            if (r?.ResultStatistics is null) return "?";
            return (1e9 / r.ResultStatistics.Mean).ToString("F1");
        }
    }
}
