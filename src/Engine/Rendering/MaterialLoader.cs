using System.Numerics;
using System.Text.Json;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Reads material files (assets/materials/*.material.json):
/// <c>{"format":1,"shader":"standard","renderQueue":3000,"properties":{"_BaseColor":[r,g,b,a],"_Smoothness":0.6,
/// "_BaseMap":{"texture":"textures/grid.png","tiling":[4,4],"offset":[0,0]}}}</c>.
/// Problems are reported with the file and the JSON path; a material always comes back (the fallback is a
/// plain standard material), and loading never throws.
/// </summary>
public static class MaterialLoader
{
    public const int CurrentFormat = 1;

    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Loads a material file (absolute, or relative to the assets folder).</summary>
    public static Material Load(string path, IList<string> errors)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(EngineRuntime.Current.AssetsRoot, path);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e)
        {
            errors.Add($"{path}: cannot read the material file: {e.Message}");
            return Fallback(path);
        }
        return Parse(text, path, errors);
    }

    /// <summary>Parses material JSON; <paramref name="where"/> names the source in messages.</summary>
    public static Material Parse(string json, string where, IList<string> errors)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_json); }
        catch (JsonException e)
        {
            errors.Add($"{where}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}");
            return Fallback(where);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { errors.Add($"{where}: $: a material must be a JSON object"); return Fallback(where); }
            if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.Number || !fmt.TryGetInt32(out int format))
                errors.Add($"{where}: $.format: missing or not a whole number (reading as format {CurrentFormat})");
            else if (format > CurrentFormat)
                errors.Add($"{where}: $.format: format {format} is newer than this build reads ({CurrentFormat}); reading what it can");

            Shader? shader = null;
            if (root.TryGetProperty("shader", out var sh) && sh.ValueKind == JsonValueKind.String)
            {
                shader = Shader.Find(sh.GetString()!);
                if (shader is null) errors.Add($"{where}: $.shader: unknown shader '{sh.GetString()}' (using standard)");
            }
            else errors.Add($"{where}: $.shader: missing (using standard)");
            var mat = new Material(shader ?? Shader.Find("standard")!) { Name = NameOf(where) };

            if (root.TryGetProperty("renderQueue", out var rq))
            {
                if (rq.ValueKind == JsonValueKind.Number && rq.TryGetInt32(out int q) && q >= 0 && q <= 5000) mat.RenderQueue = q;
                else errors.Add($"{where}: $.renderQueue: expected a whole number 0..5000");
            }

            if (root.TryGetProperty("properties", out var props))
            {
                if (props.ValueKind != JsonValueKind.Object) errors.Add($"{where}: $.properties: expected an object");
                else foreach (var p in props.EnumerateObject()) ReadProperty(mat, p, where, errors);
            }
            return mat;
        }
    }

    private static void ReadProperty(Material mat, JsonProperty p, string where, IList<string> errors)
    {
        string jp = $"$.properties.{p.Name}";
        int id = Shader.PropertyToId(p.Name);
        bool declared = mat.Shader.TryGetProperty(id, out var decl);
        if (!declared) errors.Add($"{where}: {jp}: shader '{mat.Shader.Name}' has no property '{p.Name}' (kept, unused)");
        var v = p.Value;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                mat.SetFloat(id, v.GetSingle());
                break;
            case JsonValueKind.Array:
                {
                    if (!TryFloats(v, out var f) || f.Length is < 2 or > 4) { errors.Add($"{where}: {jp}: expected 2 to 4 numbers"); return; }
                    bool colour = declared ? decl.Type == ShaderPropertyType.Color : p.Name.Contains("Color", StringComparison.OrdinalIgnoreCase);
                    var vec = new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : (colour ? 1 : 0));
                    if (colour) mat.SetColor(id, Color.FromVector4(vec)); else mat.SetVector(id, vec);
                    break;
                }
            case JsonValueKind.String:
                {
                    var s = v.GetString()!;
                    if (s.StartsWith('#')) { if (Color.TryParseHex(s, out var c)) mat.SetColor(id, c); else errors.Add($"{where}: {jp}: '{s}' is not a #RRGGBB(AA) colour"); }
                    else LoadTexture(mat, id, s, where, jp, errors);
                    break;
                }
            case JsonValueKind.Object:
                {
                    if (v.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String) LoadTexture(mat, id, t.GetString()!, where, jp + ".texture", errors);
                    if (v.TryGetProperty("tiling", out var ti)) { if (TryFloats(ti, out var f) && f.Length == 2) mat.SetTextureScale(id, new Vector2(f[0], f[1])); else errors.Add($"{where}: {jp}.tiling: expected [x, y]"); }
                    if (v.TryGetProperty("offset", out var of)) { if (TryFloats(of, out var f) && f.Length == 2) mat.SetTextureOffset(id, new Vector2(f[0], f[1])); else errors.Add($"{where}: {jp}.offset: expected [x, y]"); }
                    break;
                }
            default:
                errors.Add($"{where}: {jp}: expected a number, a list of numbers, a colour or a texture");
                break;
        }
    }

    private static void LoadTexture(Material mat, int id, string path, string where, string jp, IList<string> errors)
    {
        var tex = Texture2D.TryFromFile(path, out var err);
        if (tex is null) { errors.Add($"{where}: {jp}: texture '{path}' could not be loaded: {err}"); return; }
        mat.SetTexture(id, tex);
    }

    private static bool TryFloats(JsonElement e, out float[] values)
    {
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array) return false;
        var list = new List<float>();
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return false;
            float f = x.GetSingle();
            if (!float.IsFinite(f)) return false;
            list.Add(f);
        }
        values = list.ToArray();
        return true;
    }

    private static string NameOf(string where)
    {
        var n = Path.GetFileName(where);
        return n.EndsWith(".material.json", StringComparison.OrdinalIgnoreCase) ? n[..^".material.json".Length] : n;
    }

    private static Material Fallback(string where) => new(Shader.Find("standard")!) { Name = NameOf(where) };
}
