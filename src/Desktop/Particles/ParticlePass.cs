using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Particles;
using Showroom.Engine.Rendering;
using Showroom.Desktop.Rendering;

namespace Showroom.Desktop.Particles;

/// <summary>
/// The particle pass: for every camera view drawn to the screen, the emitters on layers the camera sees
/// are drawn as camera-facing soft sprites, one instanced draw per emitter, depth-tested against the
/// scene without writing depth. Sprites are not sorted among themselves (soft, mostly uniform dust does
/// not need it). With the window's 3D pass present it draws inside the 3D picture (at the render scale,
/// against the picture's depth, smoothed with it); without it, after the 3D pass, into the window.
/// </summary>
public sealed unsafe class ParticlePass : IDesktopPass, IViewPass, IDisposable
{
    private readonly string _shaderDir;
    private Raylib_cs.Shader _shader;
    private Raylib_cs.Material _material;
    private Raylib_cs.Mesh _quad;
    private bool _loaded, _valid;
    private int _locViewProj, _locRight, _locUp;
    private Matrix4x4[] _instances = new Matrix4x4[512];

    /// <summary>After the 3D pass (0), before the UI (100).</summary>
    public int Order => 10;

    /// <summary>Instanced draws issued in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    public ParticlePass(string shaderDir) { _shaderDir = shaderDir; }

    private bool _inPicture;

    /// <summary>Adds the pass to a window (call after the window is opened, after the 3D pass).</summary>
    public static ParticlePass Attach(DesktopWindow window, string shaderDir)
    {
        var pass = new ParticlePass(shaderDir);
        window.AddPass(pass); // the window also releases it
        foreach (var p in window.Passes)
            if (p is SceneRenderer renderer) { renderer.AddViewPass(pass); pass._inPicture = true; break; }
        return pass;
    }

    public void BeginFrame(DrawList list)
    {
        LastDrawCalls = 0;
        if (list.Particles.Count > 0 && !_loaded) Load();
    }

    public void DrawInView(DrawList list, CameraView view)
    {
        if (!_valid || list.Particles.Count == 0 || view.Target is not null) return;
        DrawEmitters(list, view);
    }

    public void Draw(DesktopWindow window)
    {
        if (_inPicture) return; // drawn inside the 3D picture
        LastDrawCalls = 0;
        var list = EngineRuntime.Current.GetSystem<RenderSystem>()?.DrawList;
        if (list is null || list.Particles.Count == 0) return;
        if (!_loaded) Load();
        if (!_valid) return;
        foreach (var view in list.Views)
            if (view.Target is null) DrawView(list, view);
    }

    private void DrawView(DrawList list, CameraView view)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        float sx = Screen.Width > 0 ? rw / (float)Screen.Width : 1, sy = Screen.Height > 0 ? rh / (float)Screen.Height : 1;
        var pr = view.PixelRect;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.Viewport((int)MathF.Round(pr.X * sx), (int)MathF.Round(pr.Y * sy), Math.Max(1, (int)MathF.Round(pr.Width * sx)), Math.Max(1, (int)MathF.Round(pr.Height * sy)));
        DrawEmitters(list, view);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, rw, rh);
    }

    /// <summary>The emitters with the view's matrices and viewport already in place.</summary>
    private void DrawEmitters(DrawList list, CameraView view)
    {
        int mask = view.Camera.CullingMask.Value;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Raylib.SetShaderValueMatrix(_shader, _locViewProj, Matrix4x4.Transpose(view.ViewProjection));
        var camT = view.Camera.Transform;
        Raylib.SetShaderValue(_shader, _locRight, camT.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locUp, camT.Up, ShaderUniformDataType.Vec3);

        foreach (var e in list.Particles)
        {
            if (!e || (mask & (1 << e.SceneObject.Layer)) == 0) continue;
            var ps = e.Particles;
            if (ps.Length == 0) continue;
            if (_instances.Length < ps.Length) _instances = new Matrix4x4[Math.Max(ps.Length, _instances.Length * 2)];
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                // Laid out so that after the transpose GLSL's column 0 is (position, size), column 1 the colour.
                _instances[i] = Matrix4x4.Transpose(new Matrix4x4(
                    p.Position.X, p.Position.Y, p.Position.Z, p.Size,
                    p.Color.R, p.Color.G, p.Color.B, p.Color.A,
                    p.Rotation * (MathF.PI / 180f), 0, 0, 0,
                    0, 0, 0, 1));
            }
            Rlgl.SetBlendMode(e.Additive ? BlendMode.Additive : BlendMode.Alpha);
            fixed (Matrix4x4* m = _instances) Raylib.DrawMeshInstanced(_quad, _material, m, ps.Length);
            LastDrawCalls++;
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Load()
    {
        _loaded = true;
        string vsPath = Path.Combine(_shaderDir, "particle.vert"), fsPath = Path.Combine(_shaderDir, "particle.frag");
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Error($"Particles: shader particle.vert / particle.frag is missing in {_shaderDir}; particles are not drawn");
            return;
        }
        _shader = Raylib.LoadShaderFromMemory(File.ReadAllText(vsPath), File.ReadAllText(fsPath));
        if (!Raylib.IsShaderValid(_shader))
        {
            Log.Error($"Particles: shader particle did not compile ({_shaderDir}); particles are not drawn");
            return;
        }
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        _shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = -1;
        _locViewProj = Raylib.GetShaderLocation(_shader, "u_viewProj");
        _locRight = Raylib.GetShaderLocation(_shader, "u_camRight");
        _locUp = Raylib.GetShaderLocation(_shader, "u_camUp");
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _valid = true;
    }

    public void Dispose()
    {
        if (!_valid) return;
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadMaterial(_material); // with its shader
        _valid = false;
    }
}
