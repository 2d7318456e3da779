/*
 * Turns engine meshes, textures and shaders into raylib objects on request and caches them in
 * dictionaries keyed by the engine object. Mesh and texture lookups compare the stored version
 * with the asset's, rebuild the copy on a mismatch, and stamp it with Frame. The owner has to
 * advance Frame, because Sweep measures idle time from those stamps. Programs are compiled in
 * pairs and stay cached until Dispose, which must run while the window is still open.
 */
using System.Numerics;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using EMesh = Showroom.Engine.Rendering.Mesh;
using EShader = Showroom.Engine.Rendering.Shader;
using ETexture = Showroom.Engine.Rendering.Texture;
using ETexture2D = Showroom.Engine.Rendering.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;
using RTexture2D = Raylib_cs.Texture2D;
using RMaterial = Raylib_cs.Material;

namespace Showroom.Desktop.Rendering;

/// <summary>A compiled shader program with its uniform locations and a raylib material that carries its textures.</summary>
internal sealed unsafe class GpuProgram
{
    public RShader Shader;
    /// <summary>
    /// Shares the program in Shader, while its Maps array is a separate native allocation; Free
    /// releases both.
    /// </summary>
    public RMaterial Material;
    public bool Valid;
    public int ViewStamp = -1;
    /// <summary>
    /// Holds only non-texture properties that the linked program really uses, with the type needed
    /// to pick the right uniform call.
    /// </summary>
    public readonly List<(int id, int loc, ShaderPropertyType type)> Props = new();
    /// <summary>
    /// A location is -1 when the program lacks that uniform, and GL ignores uploads to -1. The
    /// fallback program, for instance, has only u_viewProj of these.
    /// </summary>
    public int LocViewProj, LocLightVP, LocCamPos, LocLightDir, LocLightColor, LocSky, LocGround, LocShadowStrength,
        LocShadowsOn, LocShadowTexel, LocFogColor, LocFog, LocExposure,
        LocShadowBias, LocDynShadowsOn, LocDynShadowTexel, LocDynShadowBias, LocDynLightVP;
}

/// <summary>
/// GPU copies of engine assets: meshes (one raylib mesh per sub-mesh), textures, render textures and shader
/// programs (a plain and an instanced variant of each). Uploads happen on first use and again when an
/// asset's version changes; destroyed assets are freed by a periodic sweep.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Subs is indexed by sub-mesh number; a sub-mesh with nothing to draw keeps a default entry
    /// whose VaoId is 0.
    /// </summary>
    private sealed class GpuMesh { public int Version; public int LastUsed; public RMesh[] Subs = Array.Empty<RMesh>(); }
    /// <summary>
    /// IsTarget tells which handle is in use: Target for render textures, Tex for the others.
    /// FreeTexture relies on it to choose the unload call.
    /// </summary>
    private sealed class GpuTex { public int Version; public int LastUsed; public RTexture2D Tex; public RenderTexture2D Target; public bool IsTarget; }

    private readonly Dictionary<EMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<ETexture, GpuTex> _textures = new();
    private readonly Dictionary<EShader, (GpuProgram plain, GpuProgram instanced)> _programs = new();
    private (GpuProgram plain, GpuProgram instanced)? _depth;
    private readonly string _shaderDir;
    /// <summary>
    /// Sweep collects keys here while it enumerates the dictionaries and removes them in a second
    /// pass; the lists are reused between sweeps.
    /// </summary>
    private readonly List<EMesh> _deadMeshes = new();
    private readonly List<ETexture> _deadTextures = new();

    public GpuResources(string shaderDir) { _shaderDir = shaderDir; }

    public string ShaderDir => _shaderDir;

    /// <summary>A shader file with its includes expanded (post-process passes, benchmarks); null when missing.</summary>
    public string? ReadShader(string file, bool instanced = false) => ReadSource(file, instanced);

    /// <summary>
    /// Counts uploads of whole meshes, repeats after a version change included, and is never
    /// lowered when copies are freed.
    /// </summary>
    public int MeshUploads { get; private set; }

    /// <summary>The drawing frame, counted by the owner; copies remember when they were last used.</summary>
    public int Frame { get; set; }

    /// <summary>GPU copies held now (meshes, textures and targets), for leak checks.</summary>
    public int HeldMeshes => _meshes.Count;
    public int HeldTextures => _textures.Count;

    // ---- meshes ----

    public bool TryGetMesh(EMesh mesh, int sub, out RMesh rm)
    {
        // A missing entry and an outdated one share this path: the old sub-meshes are unloaded
        // first, then the same entry is refilled.
        if (!_meshes.TryGetValue(mesh, out var g) || g.Version != mesh.Version)
        {
            if (g is not null) foreach (var s in g.Subs) Raylib.UnloadMesh(s);
            g ??= new GpuMesh();
            g.Version = mesh.Version;
            g.Subs = Upload(mesh);
            _meshes[mesh] = g;
            MeshUploads++;
        }
        // Stamped even when the lookup then returns false, so a mesh with empty sub-meshes does
        // not look idle.
        g.LastUsed = Frame;
        // The unsigned compare also rejects negative numbers: -1 becomes 4294967295, which is
        // beyond any array length.
        if ((uint)sub < (uint)g.Subs.Length && g.Subs[sub].VaoId != 0) { rm = g.Subs[sub]; return true; }
        rm = default; return false;
    }

    private static RMesh[] Upload(EMesh mesh)
    {
        var result = new RMesh[mesh.SubMeshCount];
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.Uv;
        for (int s = 0; s < result.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Without a full triangle the entry stays default, which keeps later sub-meshes at
            // their own index.
            if (tris.Length < 3 || v.Length == 0) continue;
            // raylib's index buffer is 16 bits wide, so larger meshes are written out corner by
            // corner without indices. With 70,000 vertices and 300,000 indices, count becomes
            // 300,000 and TriangleCount 100,000. In the indexed case each sub-mesh carries a copy
            // of the full vertex list.
            bool indexed = v.Length <= ushort.MaxValue;
            int count = indexed ? v.Length : tris.Length;
            var rm = new RMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
            // Uses raylib's allocator because UnloadMesh later frees these arrays with it; managed
            // or pinned memory would not do.
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
            rm.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
            for (int i = 0; i < count; i++)
            {
                int src = indexed ? i : tris[i];
                // An index outside the vertex list, negative ones included, falls back to vertex
                // 0, which exists because empty lists were skipped above.
                if ((uint)src >= (uint)v.Length) src = 0;
                var p = v[src];
                // Normals and texture coordinates may be shorter than the vertex list; the rest
                // gets an upward normal and a zero coordinate.
                var nn = src < n.Length ? n[src] : Vector3.UnitY;
                var t = src < uv.Length ? uv[src] : Vector2.Zero;
                rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
                rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
                rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
            }
            if (indexed)
            {
                // Drops an incomplete last triangle: 8 indices give 8 / 3 * 3 = 6.
                int triCount = tris.Length / 3 * 3;
                rm.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * sizeof(ushort)));
                for (int i = 0; i < triCount; i++) rm.Indices[i] = (ushort)((uint)tris[i] < (uint)v.Length ? tris[i] : 0);
            }
            // Fills in VaoId, the value that lookups and frees test to see whether a sub-mesh
            // exists. The false asks for static buffers, which fits data that is replaced as a
            // whole.
            Raylib.UploadMesh(ref rm, false);
            result[s] = rm;
        }
        return result;
    }

    // ---- textures ----

    public RTexture2D GetTexture(ETexture? tex)
    {
        // Callers always get something to bind: a missing or destroyed texture becomes plain
        // white, which leaves a colour multiplied by it unchanged.
        if (tex is null || tex.IsDestroyed) tex = ETexture2D.WhiteTexture;
        // Must come before the cache lookup, because targets live in the same dictionary but keep
        // their handle in Target, not Tex.
        if (tex is RenderTexture rt) return GetTarget(rt).Texture;
        if (_textures.TryGetValue(tex, out var g) && g.Version == tex.Version) { g.LastUsed = Frame; return g.Tex; }
        // A new version gets a new GL texture, so callers should ask again for each draw and not
        // keep the returned handle.
        if (g is not null) Raylib.UnloadTexture(g.Tex);
        g ??= new GpuTex();
        g.LastUsed = Frame;
        g.Version = tex.Version;
        var t2 = (ETexture2D)tex;
        // The pixels are pinned only for the upload. The image borrows managed memory, so it must
        // not be passed to UnloadImage.
        fixed (byte* p = t2.RawPixels)
        {
            var img = new Image { Data = p, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Tex = Raylib.LoadTextureFromImage(img);
        }
        // A single texel (the white default, plain colours) looks the same unfiltered, and costs a software rasteriser far less.
        bool single = t2.Width * t2.Height == 1;
        // Runs before the filter is set, as it updates the mipmap count in g.Tex that raylib
        // consults when choosing the filter.
        if (tex.FilterMode != FilterMode.Point && !single) Raylib.GenTextureMipmaps(ref g.Tex);
        Raylib.SetTextureFilter(g.Tex, single ? TextureFilter.Point : tex.FilterMode switch { FilterMode.Point => TextureFilter.Point, FilterMode.Bilinear => TextureFilter.Trilinear, _ => TextureFilter.Anisotropic8X });
        Raylib.SetTextureWrap(g.Tex, tex.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[tex] = g;
        return g.Tex;
    }

    /// <summary>The GPU target of a render texture, created (again) when it was released or resized.</summary>
    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        // Has to precede the version comparison, so that a render texture recreated by this call
        // is compared by its current version and size.
        rt.EnsureCreated();
        if (_textures.TryGetValue(rt, out var g) && g.Version == rt.Version) { g.LastUsed = Frame; return g.Target; }
        // The old picture is lost here, so a target has to be drawn again after a resize or
        // release.
        if (g is not null && g.Target.Id != 0) Raylib.UnloadRenderTexture(g.Target);
        g ??= new GpuTex { IsTarget = true };
        g.LastUsed = Frame;
        g.Version = rt.Version;
        g.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
        _textures[rt] = g;
        return g.Target;
    }

    // ---- shaders ----

    public GpuProgram GetProgram(EShader shader, bool instanced)
    {
        // The first request compiles both variants, whichever was asked for. There is no version
        // check, so shader files edited later are not picked up while the pair is cached.
        if (!_programs.TryGetValue(shader, out var pair))
        {
            pair = (Compile(shader, shader.FileName, false), Compile(shader, shader.FileName, true));
            _programs[shader] = pair;
        }
        return instanced ? pair.instanced : pair.plain;
    }

    /// <summary>
    /// Passes a null shader to Compile, which then registers only _BaseMap_ST as a property.
    /// </summary>
    public GpuProgram GetDepthProgram(bool instanced)
    {
        _depth ??= (Compile(null, "depth", false), Compile(null, "depth", true));
        return instanced ? _depth.Value.instanced : _depth.Value.plain;
    }

    /// <summary>
    /// Always returns a program: missing sources or a failed build lead to the fallback, and Valid
    /// reports on whichever shader was kept.
    /// </summary>
    private GpuProgram Compile(EShader? shader, string file, bool instanced)
    {
        var prog = new GpuProgram();
        // A shader without a vertex file of its own shares common.vert.
        string? vs = ReadSource(File.Exists(Path.Combine(_shaderDir, file + ".vert")) ? file + ".vert" : "common.vert", instanced);
        string? fs = ReadSource(file + ".frag", instanced);
        if (vs is null || fs is null)
        {
            Log.Error($"Rendering: shader '{file}' is missing in {_shaderDir}; drawing with the fallback");
            // Both stages are replaced even if only one is missing, so their inputs and outputs
            // still match.
            vs = FallbackVs(instanced); fs = FallbackFs;
        }
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(sh))
        {
            Log.Error($"Rendering: shader '{file}' did not compile; drawing with the fallback");
            sh = Raylib.LoadShaderFromMemory(FallbackVs(instanced), FallbackFs);
        }
        prog.Shader = sh;
        prog.Valid = Raylib.IsShaderValid(sh);
        // raylib reads the model matrix location from this slot: a vertex attribute for instanced
        // draws, a uniform for plain ones. Locs is a native pointer shared by the struct copies,
        // so these writes also reach prog.Shader, which was assigned earlier.
        if (instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        else sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(sh, "matModel");
        // Turns off matrices and a colour that raylib would otherwise send by itself; the shaders
        // get their view-projection from u_viewProj.
        sh.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
        sh.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        sh.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        sh.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(sh, "_BaseMap");
        // raylib binds material map i to the sampler in slot MapAlbedo + i, so maps 1 and 2 of the
        // material carry the two shadow maps.
        sh.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = Raylib.GetShaderLocation(sh, "u_shadowMap");
        sh.Locs[(int)ShaderLocationIndex.MapAlbedo + 2] = Raylib.GetShaderLocation(sh, "u_dynShadowMap");
        prog.LocViewProj = Raylib.GetShaderLocation(sh, "u_viewProj");
        prog.LocLightVP = Raylib.GetShaderLocation(sh, "u_lightViewProj");
        prog.LocCamPos = Raylib.GetShaderLocation(sh, "u_cameraPos");
        prog.LocLightDir = Raylib.GetShaderLocation(sh, "u_lightDir");
        prog.LocLightColor = Raylib.GetShaderLocation(sh, "u_lightColor");
        prog.LocSky = Raylib.GetShaderLocation(sh, "u_ambientSky");
        prog.LocGround = Raylib.GetShaderLocation(sh, "u_ambientGround");
        prog.LocShadowStrength = Raylib.GetShaderLocation(sh, "u_shadowStrength");
        prog.LocShadowsOn = Raylib.GetShaderLocation(sh, "u_shadowsOn");
        prog.LocShadowTexel = Raylib.GetShaderLocation(sh, "u_shadowTexel");
        prog.LocFogColor = Raylib.GetShaderLocation(sh, "u_fogColor");
        prog.LocFog = Raylib.GetShaderLocation(sh, "u_fog");
        prog.LocExposure = Raylib.GetShaderLocation(sh, "u_exposure");
        prog.LocShadowBias = Raylib.GetShaderLocation(sh, "u_shadowBias");
        prog.LocDynShadowsOn = Raylib.GetShaderLocation(sh, "u_dynShadowsOn");
        prog.LocDynShadowTexel = Raylib.GetShaderLocation(sh, "u_dynShadowTexel");
        prog.LocDynShadowBias = Raylib.GetShaderLocation(sh, "u_dynShadowBias");
        prog.LocDynLightVP = Raylib.GetShaderLocation(sh, "u_dynLightViewProj");
        if (shader is not null)
            foreach (var p in shader.Properties)
            {
                if (p.Type == ShaderPropertyType.Texture) continue; // bound through the material maps
                int loc = Raylib.GetShaderLocation(sh, p.Name);
                // A property the GLSL compiler removed as unused has location -1 and is left out.
                if (loc >= 0) prog.Props.Add((p.Id, loc, p.Type));
            }
        else
        {
            int st = Raylib.GetShaderLocation(sh, "_BaseMap_ST");
            if (st >= 0) prog.Props.Add((EShader.BaseMapStId, st, ShaderPropertyType.Vector));
        }
        // Allocates the Maps array that Free later releases, one per program.
        prog.Material = Raylib.LoadMaterialDefault();
        prog.Material.Shader = sh;
        return prog;
    }

    /// <summary>
    /// Returns null when the file or one of its includes is missing, which sends Compile to the
    /// fallback.
    /// </summary>
    private string? ReadSource(string file, bool instanced)
    {
        string path = Path.Combine(_shaderDir, file);
        if (!File.Exists(path)) return null;
        var sb = new System.Text.StringBuilder();
        // GLSL wants #version before anything else, so it is written here, followed by the define,
        // and the file's own #version line is skipped below.
        sb.Append("#version 330\n");
        if (instanced) sb.Append("#define INSTANCED\n");
        foreach (var line in File.ReadAllLines(path))
        {
            var t = line.TrimStart();
            if (t.StartsWith("#version")) continue;
            if (t.StartsWith("#include"))
            {
                int a = t.IndexOf('"'), b = t.LastIndexOf('"');
                // Takes the text between the first and last quote, so #include "a.glsl" gives
                // a.glsl in the shader folder. Without quotes the path is empty and the include
                // counts as not found.
                var inc = a >= 0 && b > a ? Path.Combine(_shaderDir, t[(a + 1)..b]) : "";
                // Included text goes in as it is, so an include must not contain a #version line
                // or further includes.
                if (File.Exists(inc)) sb.Append(File.ReadAllText(inc)).Append('\n');
                else { Log.Error($"Rendering: {file}: include {t} not found"); return null; }
                continue;
            }
            sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Uses the same names that Compile looks up (instanceTransform, matModel, u_viewProj), so
    /// fallback geometry still lands in the right place.
    /// </summary>
    private static string FallbackVs(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 u_viewProj;
        void main() {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            gl_Position = u_viewProj * model * vec4(vertexPosition, 1.0);
        }
        """;

    // Magenta: a missing shader is visible, never silently black.
    private const string FallbackFs = "#version 330\nout vec4 fragColor;\nvoid main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }\n";

    // ---- housekeeping ----

    /// <summary>
    /// Frees GPU copies of destroyed meshes and textures, and of meshes and textures not drawn for more than
    /// <paramref name="idleFrames"/> frames: a scene that was switched away leaves meshes and textures that
    /// nothing destroys (a room's generated textures, meshes built in code), and holding them here would also
    /// keep them from being collected. A copy freed too early is simply uploaded again when drawn. Render
    /// targets are freed only when released or destroyed, since their pixels cannot be made again.
    /// </summary>
    public void Sweep(int idleFrames = int.MaxValue)
    {
        _deadMeshes.Clear(); _deadTextures.Clear();
        // With idleFrames 600, a mesh last used in frame 100 is freed from frame 701 on. The
        // default of int.MaxValue can never be exceeded, so only destroyed meshes go.
        foreach (var kv in _meshes) if (kv.Key.IsDestroyed || Frame - kv.Value.LastUsed > idleFrames) _deadMeshes.Add(kv.Key);
        foreach (var kv in _textures)
        {
            // Age is not looked at for render textures. The shared white texture is spared from
            // the idle test, since GetTexture falls back to it.
            if (kv.Key is RenderTexture rt) { if (rt.IsDestroyed || !rt.IsCreated) _deadTextures.Add(rt); }
            else if (kv.Key.IsDestroyed || (Frame - kv.Value.LastUsed > idleFrames && !ReferenceEquals(kv.Key, ETexture2D.WhiteTexture))) _deadTextures.Add(kv.Key);
        }
        foreach (var m in _deadMeshes) { foreach (var s in _meshes[m].Subs) if (s.VaoId != 0) Raylib.UnloadMesh(s); _meshes.Remove(m); }
        foreach (var t in _deadTextures) { FreeTexture(_textures[t]); _textures.Remove(t); }
    }

    private static void FreeTexture(GpuTex g)
    {
        if (g.IsTarget) { if (g.Target.Id != 0) Raylib.UnloadRenderTexture(g.Target); }
        else Raylib.UnloadTexture(g.Tex);
    }

    public void Dispose()
    {
        // Unloading needs the GL context, which is gone once the window is closed; in that case
        // nothing is freed or cleared.
        if (!Raylib.IsWindowReady()) return;
        foreach (var g in _meshes.Values) foreach (var s in g.Subs) if (s.VaoId != 0) Raylib.UnloadMesh(s);
        foreach (var g in _textures.Values) FreeTexture(g);
        foreach (var (a, b) in _programs.Values) { Free(a); Free(b); }
        if (_depth is { } d) { Free(d.plain); Free(d.instanced); }
        // Clearing the caches makes a second Dispose harmless, as no handle is left to free twice.
        _meshes.Clear(); _textures.Clear(); _programs.Clear(); _depth = null;
    }

    private static void Free(GpuProgram p)
    {
        Raylib.UnloadShader(p.Shader);
        // Frees only the array of maps. The textures in it are not unloaded here, because a
        // program does not own them.
        Raylib.MemFree(p.Material.Maps);
    }
}
