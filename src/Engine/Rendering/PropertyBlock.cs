using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material values, without making a material copy. A renderer keeps a copy of
/// the block set on it: <c>GetPropertyBlock</c> copies the renderer's block into the given one,
/// <c>SetPropertyBlock</c> copies it back. Unset entries read as zero (colour (0,0,0,0), float 0, no
/// texture); a block never falls back to the material's values.
/// </summary>
public sealed class PropertyBlock
{
    internal readonly PropertyTable Values = new();

    public bool IsEmpty => Values.Count == 0;
    public void Clear() => Values.Clear();

    public void SetColor(int id, Color c) => Values.Set(id, new PropertyValue(ShaderPropertyType.Color, c.ToVector4()));
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToId(name), c);
    public Color GetColor(int id) => Values.TryGet(id, out var v) ? Color.FromVector4(v.Value) : default;
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public void SetFloat(int id, float f) => Values.Set(id, new PropertyValue(ShaderPropertyType.Float, new Vector4(f, 0, 0, 0)));
    public void SetFloat(string name, float f) => SetFloat(Shader.PropertyToId(name), f);
    public float GetFloat(int id) => Values.TryGet(id, out var v) ? v.Value.X : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));

    public void SetVector(int id, Vector4 v) => Values.Set(id, new PropertyValue(ShaderPropertyType.Vector, v));
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToId(name), v);
    public Vector4 GetVector(int id) => Values.TryGet(id, out var v) ? v.Value : Vector4.Zero;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public void SetTexture(int id, Texture? t) => Values.Set(id, new PropertyValue(ShaderPropertyType.Texture, Vector4.Zero, t));
    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToId(name), t);
    public Texture? GetTexture(int id) => Values.TryGet(id, out var v) && v.Texture ? v.Texture : null;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    public bool HasProperty(int id) => Values.Contains(id);

    internal void CopyFrom(PropertyBlock other) => Values.CopyFrom(other.Values);

    /// <summary>The block only overrides "_BaseColor": such draws still batch, the colour goes per instance.</summary>
    internal bool OnlyBaseColor => Values.Count == 1 && Values.Contains(Shader.BaseColorId);
}
