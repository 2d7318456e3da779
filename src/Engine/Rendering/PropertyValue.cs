using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>One stored property value: a colour, float (in X), vector, or texture.</summary>
public struct PropertyValue
{
    public ShaderPropertyType Type;
    public Vector4 Value;
    public Texture? Texture;

    public PropertyValue(ShaderPropertyType type, Vector4 value, Texture? texture = null) { Type = type; Value = value; Texture = texture; }
}

/// <summary>A small map of property id to value, shared by materials and property blocks. Iteration does not allocate.</summary>
public sealed class PropertyTable
{
    private readonly Dictionary<int, PropertyValue> _values = new();

    public int Count => _values.Count;
    public bool Contains(int id) => _values.ContainsKey(id);
    public bool TryGet(int id, out PropertyValue v) => _values.TryGetValue(id, out v);
    public void Set(int id, in PropertyValue v) => _values[id] = v;
    public bool Remove(int id) => _values.Remove(id);
    public void Clear() => _values.Clear();
    public Dictionary<int, PropertyValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    public void CopyFrom(PropertyTable other)
    {
        _values.Clear();
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
    }
}
