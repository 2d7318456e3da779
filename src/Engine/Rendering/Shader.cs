using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A shader: a name that maps onto GLSL files in assets/shaders (name.vert / name.frag), the properties
/// it declares with their defaults, and its blending. Property names map to process-wide ids through
/// <see cref="PropertyToId"/>, so hot paths set values without string look-ups.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.OrdinalIgnoreCase);

    private readonly Dictionary<int, ShaderProperty> _props = new();
    private readonly List<ShaderProperty> _ordered = new();

    /// <summary>The GLSL file stem in assets/shaders.</summary>
    public string FileName { get; }
    /// <summary>Queue used by materials that do not set their own.</summary>
    public int DefaultRenderQueue { get; }
    /// <summary>Alpha blended, depth write off, drawn back to front.</summary>
    public bool Transparent { get; }
    /// <summary>Lit surfaces receive the key light, ambient light and shadows.</summary>
    public bool Lit { get; }
    /// <summary>Whether objects with this shader cast shadows.</summary>
    public bool CastsShadows { get; }
    /// <summary>Additive blending (glows).</summary>
    public bool Additive { get; }
    /// <summary>Both faces are drawn (sprites, planes seen from below).</summary>
    public bool DoubleSided { get; private set; }

    public IReadOnlyList<ShaderProperty> Properties => _ordered;

    private Shader(string name, string file, int queue, bool transparent, bool lit, bool casts, bool additive, ShaderProperty[] props)
    {
        Name = name; FileName = file; DefaultRenderQueue = queue; Transparent = transparent; Lit = lit; CastsShadows = casts; Additive = additive;
        foreach (var p in props) { _props[p.Id] = p; _ordered.Add(p); }
    }

    /// <summary>The process-wide id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            id = s_names.Count + 1; // 0 stays "no property"
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    /// <summary>The name of a property id, or null for an id never handed out.</summary>
    public static string? IdToName(int id)
    {
        lock (s_lock) return id >= 1 && id <= s_names.Count ? s_names[id - 1] : null;
    }

    public bool HasProperty(int id) => _props.ContainsKey(id);
    public bool HasProperty(string name) => _props.ContainsKey(PropertyToId(name));
    public bool TryGetProperty(int id, out ShaderProperty p) => _props.TryGetValue(id, out p);

    /// <summary>A shader by name ("standard", "unlit", "transparent", "trackedplane", "highlight", "fillsurface", "fillrotation", or a registered one); null when unknown.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureBuiltIns();
        lock (s_lock) return s_shaders.TryGetValue(Normalise(name), out var s) ? s : null;
    }

    /// <summary>
    /// Registers a shader with its GLSL file stem and properties (facilities with their own shaders call this
    /// once at start). Registering a name again replaces its description.
    /// </summary>
    public static Shader Register(string name, string fileName, int renderQueue, bool transparent, bool lit, IEnumerable<(string name, ShaderPropertyType type, Vector4 def)> properties, bool castsShadows = true, bool additive = false, bool doubleSided = false)
    {
        var list = new List<ShaderProperty>();
        foreach (var (n, t, d) in properties)
        {
            list.Add(new ShaderProperty(n, PropertyToId(n), t, d));
            if (t == ShaderPropertyType.Texture) list.Add(new ShaderProperty(n + "_ST", PropertyToId(n + "_ST"), ShaderPropertyType.Vector, new Vector4(1, 1, 0, 0)));
        }
        var s = new Shader(name, fileName, renderQueue, transparent, lit, castsShadows && !transparent, additive, list.ToArray()) { DoubleSided = doubleSided };
        lock (s_lock) s_shaders[Normalise(name)] = s;
        return s;
    }

    private static string Normalise(string name)
    {
        // "Showroom/Standard" and "standard" name the same shader.
        int slash = name.LastIndexOf('/');
        return (slash >= 0 ? name[(slash + 1)..] : name).Trim().ToLowerInvariant();
    }

    public static readonly int BaseColorId = PropertyToId("_BaseColor");
    public static readonly int BaseMapId = PropertyToId("_BaseMap");
    public static readonly int BaseMapStId = PropertyToId("_BaseMap_ST");
    public static readonly int EmissionColorId = PropertyToId("_EmissionColor");
    public static readonly int SmoothnessId = PropertyToId("_Smoothness");
    public static readonly int MetallicId = PropertyToId("_Metallic");
    public static readonly int TexTintColorId = PropertyToId("_TexTintColor");
    public static readonly int GridScaleId = PropertyToId("_GridScale");
    public static readonly int RimColorId = PropertyToId("_RimColor");
    public static readonly int RimPowerId = PropertyToId("_RimPower");

    private static bool s_builtIns;

    private static void EnsureBuiltIns()
    {
        if (Volatile.Read(ref s_builtIns)) return;
        lock (s_lock) { if (s_builtIns) return; s_builtIns = true; }
        var white = Vector4.One;
        var black = new Vector4(0, 0, 0, 1);
        Register("standard", "standard", RenderQueue.Geometry, false, true, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, white), ("_BaseMap", ShaderPropertyType.Texture, white),
            ("_EmissionColor", ShaderPropertyType.Color, black), ("_Smoothness", ShaderPropertyType.Float, new Vector4(0.5f)),
            ("_Metallic", ShaderPropertyType.Float, Vector4.Zero),
        });
        Register("unlit", "unlit", RenderQueue.Geometry, false, false, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, white), ("_BaseMap", ShaderPropertyType.Texture, white),
        });
        Register("transparent", "transparent", RenderQueue.Transparent, true, true, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, white), ("_BaseMap", ShaderPropertyType.Texture, white),
            ("_EmissionColor", ShaderPropertyType.Color, black), ("_Smoothness", ShaderPropertyType.Float, new Vector4(0.5f)),
        });
        Register("sprite", "unlit", RenderQueue.Transparent, true, false, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, white), ("_BaseMap", ShaderPropertyType.Texture, white),
        }, castsShadows: false, doubleSided: true);
        Register("trackedplane", "trackedplane", RenderQueue.Transparent, true, false, new[]
        {
            ("_TexTintColor", ShaderPropertyType.Color, new Vector4(1, 1, 1, 0.6f)), ("_BaseMap", ShaderPropertyType.Texture, white),
            ("_GridScale", ShaderPropertyType.Float, new Vector4(10f)),
        }, castsShadows: false, doubleSided: true);
        // The fill level of the machine's inner material: the heap and the carried streaks.
        Register("fillsurface", "fillsurface", RenderQueue.Geometry, false, true, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, new Vector4(0.45f, 0.34f, 0.25f, 1)), ("_InteriorColor", ShaderPropertyType.Color, new Vector4(0.07f, 0.07f, 0.08f, 1)),
            ("_Smoothness", ShaderPropertyType.Float, new Vector4(0.25f)), ("_SchlonzValues", ShaderPropertyType.Vector, Vector4.Zero),
            ("_BaseMap", ShaderPropertyType.Texture, white),
        }, castsShadows: false);
        Register("fillrotation", "fillrotation", RenderQueue.AlphaTest, false, true, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, new Vector4(0.45f, 0.34f, 0.25f, 1)), ("_InstaSpin", ShaderPropertyType.Float, Vector4.Zero),
            ("_DisplaceX", ShaderPropertyType.Float, Vector4.Zero), ("_Cutoff", ShaderPropertyType.Float, new Vector4(0.4f)),
            ("_BaseMap", ShaderPropertyType.Texture, white),
        }, castsShadows: false);
        Register("highlight", "highlight", RenderQueue.Transparent, true, false, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, new Vector4(1, 0.75f, 0.2f, 1f)), ("_RimColor", ShaderPropertyType.Color, new Vector4(1, 0.7f, 0.1f, 1)),
            ("_RimPower", ShaderPropertyType.Float, new Vector4(2.5f)), ("_Fill", ShaderPropertyType.Float, new Vector4(0.15f)),
        }, castsShadows: false, additive: true);
        // The soft darkening on the ground under an object (ContactShadow): drawn first among the transparent surfaces.
        Register("contactshadow", "contactshadow", RenderQueue.TransparentFirst, true, false, new[]
        {
            ("_BaseColor", ShaderPropertyType.Color, new Vector4(0, 0, 0, 0.45f)), ("_BaseMap", ShaderPropertyType.Texture, white),
            ("_Falloff", ShaderPropertyType.Vector, new Vector4(0.4f, 0.4f, 0.1f, 0.1f)),
        }, castsShadows: false);
    }

    public override string ToString() => $"Shader '{Name}'";
}
