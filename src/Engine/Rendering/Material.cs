using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A shader plus named property values. A material is shared by every renderer that references it: one
/// write here changes all of them. A renderer's <c>Material</c> property hands out its own copy instead.
/// Unset properties read as the shader's default; properties the shader does not declare read as zero.
/// Textures carry tiling and offset in "name_ST" = (scale x, scale y, offset x, offset y).
/// </summary>
public sealed class Material : EngineObject
{
    private Shader _shader;
    private int _renderQueue = -1;
    internal readonly PropertyTable Values = new();

    /// <summary>Increments on every change; the GPU side uses it to skip unchanged uploads.</summary>
    public int Version { get; private set; }

    public Material(Shader shader)
    {
        _shader = shader ?? Shader.Find("standard")!;
        Name = _shader.Name;
    }

    /// <summary>A copy with the same shader, queue and values (what a renderer's own material instance is made from).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Values.CopyFrom(source.Values);
        Name = source.Name;
    }

    public Shader Shader
    {
        get => _shader;
        set { if (value is not null) { _shader = value; Version++; } }
    }

    /// <summary>Draw order bucket; -1 (the default) uses the shader's queue.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.DefaultRenderQueue;
        set { _renderQueue = value; Version++; }
    }

    /// <summary>Drawn after the opaque pass, blended, back to front.</summary>
    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.TransparentFirst;

    /// <summary>The main colour "_BaseColor".</summary>
    public Color Color { get => GetColor(Shader.BaseColorId); set => SetColor(Shader.BaseColorId, value); }

    /// <summary>The main texture "_BaseMap".</summary>
    public Texture? MainTexture { get => GetTexture(Shader.BaseMapId); set => SetTexture(Shader.BaseMapId, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(Shader.BaseMapId); set => SetTextureScale(Shader.BaseMapId, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(Shader.BaseMapId); set => SetTextureOffset(Shader.BaseMapId, value); }

    /// <summary>Whether the shader declares the property (or a value was set for it on this material).</summary>
    public bool HasProperty(int id) => _shader.HasProperty(id) || Values.Contains(id);
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));

    public void SetColor(int id, Color c) => Set(id, new PropertyValue(ShaderPropertyType.Color, c.ToVector4()));
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToId(name), c);
    public Color GetColor(int id) => Color.FromVector4(GetRaw(id).Value);
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public void SetFloat(int id, float f) => Set(id, new PropertyValue(ShaderPropertyType.Float, new Vector4(f, 0, 0, 0)));
    public void SetFloat(string name, float f) => SetFloat(Shader.PropertyToId(name), f);
    public float GetFloat(int id) => GetRaw(id).Value.X;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public void SetVector(int id, Vector4 v) => Set(id, new PropertyValue(ShaderPropertyType.Vector, v));
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToId(name), v);
    public Vector4 GetVector(int id) => GetRaw(id).Value;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public void SetTexture(int id, Texture? t) => Set(id, new PropertyValue(ShaderPropertyType.Texture, Vector4.Zero, t));
    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToId(name), t);
    public Texture? GetTexture(int id) { var v = GetRaw(id).Texture; return v ? v : null; }
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    public void SetTextureScale(int textureId, Vector2 scale) { var st = GetSt(textureId); SetVector(StId(textureId), new Vector4(scale.X, scale.Y, st.Z, st.W)); }
    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToId(name), scale);
    public Vector2 GetTextureScale(int textureId) { var st = GetSt(textureId); return new Vector2(st.X, st.Y); }
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToId(name));
    public void SetTextureOffset(int textureId, Vector2 offset) { var st = GetSt(textureId); SetVector(StId(textureId), new Vector4(st.X, st.Y, offset.X, offset.Y)); }
    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToId(name), offset);
    public Vector2 GetTextureOffset(int textureId) { var st = GetSt(textureId); return new Vector2(st.Z, st.W); }
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToId(name));

    /// <summary>The effective value of a property: set value, else the shader default, else zero.</summary>
    public PropertyValue GetRaw(int id)
    {
        if (Values.TryGet(id, out var v)) return v;
        if (_shader.TryGetProperty(id, out var p)) return new PropertyValue(p.Type, p.Default);
        return default;
    }

    private Vector4 GetSt(int textureId)
    {
        int st = StId(textureId);
        if (Values.TryGet(st, out var v)) return v.Value;
        return new Vector4(1, 1, 0, 0); // untiled, unshifted: the identity, whatever the shader says
    }

    private static readonly Dictionary<int, int> s_stIds = new();
    /// <summary>The id of "name_ST" for a texture id (cached; no string work on repeated calls).</summary>
    public static int StId(int textureId)
    {
        lock (s_stIds)
        {
            if (s_stIds.TryGetValue(textureId, out int st)) return st;
            st = Shader.PropertyToId((Shader.IdToName(textureId) ?? "_Unknown" + textureId) + "_ST");
            s_stIds[textureId] = st;
            return st;
        }
    }

    private void Set(int id, in PropertyValue v) { Values.Set(id, v); Version++; }

    /// <summary>Copies every value of another material (keeps this shader).</summary>
    public void CopyPropertiesFrom(Material other) { Values.CopyFrom(other.Values); Version++; }

    public override string ToString() => $"Material '{Name}' ({_shader.Name})";
}
