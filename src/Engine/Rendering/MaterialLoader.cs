/*
 * Turns material JSON into a Material and puts problems into the caller's LoadReport instead of
 * stopping at the first one. Load and Parse differ in where the JSON comes from, and both hand the
 * parsed root to Read, or use Fallback when there is none. Read upgrades the root, picks the
 * shader first, then sets the render queue and passes each property to ReadProperty, which checks
 * it against that shader before storing it. A bad value is skipped and the rest of the material is
 * still read. Load also ends with ReportUnlisted, which Parse does not call.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Reads material files (assets/materials/*.material.json) with the same reader as scenes, so every
/// problem names the file, line and JSON path:
/// <c>{"format":1,"shader":"standard","renderQueue":3000,"properties":{"_BaseColor":[r,g,b,a],"_Smoothness":0.6,
/// "_BaseMap":{"texture":"textures/grid.png","tiling":[4,4],"offset":[0,0]}}}</c>.
/// A material always comes back (the fallback is a plain standard material), and loading never throws.
/// </summary>
public static class MaterialLoader
{
    /// <summary>
    /// Read passes this to FormatUpgraders.Apply as the format to reach, so the loader and the
    /// upgraders share one number.
    /// </summary>
    public const int CurrentFormat = FormatUpgraders.MaterialFormat;

    /// <summary>Loads a material file (absolute, or relative to the assets folder).</summary>
    public static Material Load(string path, LoadReport report)
    {
        // A rooted path is used as it stands. Messages show the path as the caller gave it, not
        // the combined one.
        string full = Path.IsPathRooted(path) ? path : Path.Combine(EngineRuntime.Current.AssetsRoot, path);
        var root = DataNode.ParseFile(full, report, shownName: path);
        var mat = root is null ? Fallback(path) : Read(root, path, report);
        report.ReportUnlisted();
        return mat;
    }

    /// <summary>Parses material JSON; <paramref name="file"/> names the source in messages.</summary>
    public static Material Parse(string json, string file, LoadReport report)
    {
        var root = DataNode.Parse(json, file, report);
        return root is null ? Fallback(file) : Read(root, file, report);
    }

    private static Material Read(DataNode root, string file, LoadReport report)
    {
        // This check comes before the upgrade and the field lookups, which expect an object. It is
        // the only problem inside Read that gives up the whole material.
        if (root.Kind != DataKind.Object) { report.Error(root, "a material must be a JSON object"); return Fallback(file); }
        root = FormatUpgraders.Apply("material", root, CurrentFormat, report);

        Shader? shader = null;
        // A missing shader has no node of its own, so that error points at the root; a shader of
        // the wrong kind is reported at its own node. Either way reading goes on with the standard
        // shader.
        if (root["shader"] is { Kind: DataKind.String } sh)
        {
            shader = Shader.Find(sh.AsString!);
            if (shader is null) report.Error(sh, $"unknown shader '{sh.AsString}' (using standard)");
        }
        else report.Error(root["shader"] ?? root, "the material names no \"shader\" (using standard)");
        var mat = new Material(shader ?? Shader.Find("standard")!) { Name = NameOf(file) };

        if (root["renderQueue"] is { } rq)
        {
            // Both ends are allowed: 5000 is set, while 5001 or 2.5 is reported and the queue
            // stays as the new material had it.
            if (rq.TryGetInt(out int q) && q is >= 0 and <= 5000) mat.RenderQueue = q;
            else report.Error(rq, "expected a whole number 0..5000");
        }
        if (root["properties"] is { } props)
        {
            if (props.Kind != DataKind.Object) report.Error(props, "expected an object of shader properties");
            else foreach (var (name, value) in props.Properties) ReadProperty(mat, name, value, report);
        }
        // Runs on the upgraded root, so these names are the fields of the current format. A new
        // top-level field must be added here too, or it is reported as unknown.
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "shader" or "renderQueue" or "properties")) report.Error(v, $"unknown material field '{k}'");
        return mat;
    }

    private static void ReadProperty(Material mat, string name, DataNode v, LoadReport report)
    {
        int id = Shader.PropertyToId(name);
        // An undeclared property only earns a warning and is still stored below, whereas a
        // declared one of the wrong kind is dropped. decl has meaning only when declared is true.
        bool declared = mat.Shader.TryGetProperty(id, out var decl);
        if (!declared) report.Warning(v, $"shader '{mat.Shader.Name}' has no property '{DataNode.Cut(name)}' (kept, unused)");
        else if (!KindFits(decl.Type, v))
        {
            report.Error(v, $"'{name}' is a {decl.Type.ToString().ToLowerInvariant()} property of shader '{mat.Shader.Name}'; expected {Expected(decl.Type)}, found {v}");
            return;
        }
        switch (v.Kind)
        {
            case DataKind.Number:
                if (!ValueReader.FitsFloat(v.AsNumber)) { report.Error(v, $"expected a number within the 32-bit float range (about 3.4e38), found {v}"); return; }
                mat.SetFloat(id, (float)v.AsNumber);
                break;
            case DataKind.Array:
                {
                    if (!TryFloats(v, out var f) || f.Length is < 2 or > 4) { report.Error(v, "expected 2 to 4 numbers within the 32-bit float range"); return; }
                    // Without a declaration the name decides: "_RimColor" is taken as a colour,
                    // "_Wind" as a vector.
                    bool colour = declared ? decl.Type == ShaderPropertyType.Color : name.Contains("Color", StringComparison.OrdinalIgnoreCase);
                    // Missing components become 0, except a colour's alpha, which becomes 1
                    // (opaque): [0.2, 0.4] gives (0.2, 0.4, 0, 1) as a colour and (0.2, 0.4, 0, 0)
                    // as a vector.
                    var vec = new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : (colour ? 1 : 0));
                    if (colour) mat.SetColor(id, Color.FromVector4(vec)); else mat.SetVector(id, vec);
                    break;
                }
            case DataKind.String:
                {
                    var s = v.AsString!;
                    if (s.StartsWith('#')) { if (Color.TryParseHex(s, out var c)) mat.SetColor(id, c); else report.Error(v, $"'{s}' is not a #RRGGBB(AA) colour"); }
                    else LoadTexture(mat, id, s, v, report);
                    break;
                }
            case DataKind.Object:
                {
                    // Texture, tiling and offset are handled separately, so a texture that fails
                    // to load does not stop the other two from being applied.
                    if (v["texture"] is { Kind: DataKind.String } t) LoadTexture(mat, id, t.AsString!, t, report);
                    if (v["tiling"] is { } ti) { if (TryFloats(ti, out var f) && f.Length == 2) mat.SetTextureScale(id, new Vector2(f[0], f[1])); else report.Error(ti, "expected [x, y]"); }
                    if (v["offset"] is { } of) { if (TryFloats(of, out var f) && f.Length == 2) mat.SetTextureOffset(id, new Vector2(f[0], f[1])); else report.Error(of, "expected [x, y]"); }
                    break;
                }
            // KindFits has already refused other kinds for the types it lists, so this is reached
            // by undeclared properties or by a type it lets through by default.
            default:
                report.Error(v, "expected a number, a list of numbers, a colour or a texture");
                break;
        }
    }

    /// <summary>Whether a value of this kind can set a property of the declared type.</summary>
    private static bool KindFits(ShaderPropertyType type, DataNode v) => type switch
    {
        ShaderPropertyType.Float => v.Kind == DataKind.Number,
        ShaderPropertyType.Color => v.Kind == DataKind.Array || v.Kind == DataKind.String && v.AsString!.StartsWith('#'),
        ShaderPropertyType.Vector => v.Kind == DataKind.Array,
        ShaderPropertyType.Texture => v.Kind is DataKind.String or DataKind.Object,
        _ => true,
    };

    /// <summary>
    /// Wording for the mismatch error; keep it in step with KindFits, which decides what is
    /// accepted.
    /// </summary>
    private static string Expected(ShaderPropertyType type) => type switch
    {
        ShaderPropertyType.Float => "a number",
        ShaderPropertyType.Color => "a colour [r, g, b, a] or \"#RRGGBB\"",
        ShaderPropertyType.Vector => "2 to 4 numbers",
        _ => "a texture path or {\"texture\": ...}",
    };

    private static void LoadTexture(Material mat, int id, string path, DataNode at, LoadReport report)
    {
        // Resolve returns a message when it refuses the path and null when full can be used. On
        // either failure the property's texture is left as it was.
        if (AssetPaths.Resolve(path, out var full) is { } outside) { report.Error(at, outside); return; }
        var tex = Texture2D.TryFromFile(full, out var err);
        if (tex is null) { report.Error(at, $"texture '{path}' could not be loaded: {err}"); return; }
        mat.SetTexture(id, tex);
    }

    /// <summary>
    /// All or nothing: one bad element leaves values empty and returns false. An empty list
    /// succeeds with length 0, so callers must check the length themselves.
    /// </summary>
    private static bool TryFloats(DataNode e, out float[] values)
    {
        values = Array.Empty<float>();
        if (e.Kind != DataKind.Array) return false;
        var list = new float[e.Items.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var x = e.Items[i];
            // The test is made after the cast because a double such as 1e39 is finite but becomes
            // infinity as a float.
            if (x.Kind != DataKind.Number || !float.IsFinite((float)x.AsNumber)) return false;
            list[i] = (float)x.AsNumber;
        }
        values = list;
        return true;
    }

    private static string NameOf(string where)
    {
        var n = Path.GetFileName(where);
        // "materials/floor.material.json" gives "floor"; a name without that ending, such as
        // "floor.json", is kept whole.
        return n.EndsWith(".material.json", StringComparison.OrdinalIgnoreCase) ? n[..^".material.json".Length] : n;
    }

    private static Material Fallback(string where) => new(Shader.Find("standard")!) { Name = NameOf(where) };
}
