using System.Numerics;

namespace Showroom.Engine;

/// <summary>A 32-bit set of layers; bit n is layer n.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;
    public LayerMask(int value) { Value = value; }
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
    public static LayerMask FromLayer(int layer) => new(1 << (layer & 31));

    /// <summary>The number of the layer with this name (see <see cref="LayerNames"/>), or -1.</summary>
    public static int NameToLayer(string layerName) => LayerNames.NameToLayer(layerName);

    /// <summary>The name of a layer; empty when it has none.</summary>
    public static string LayerToName(int layer) => LayerNames.LayerToName(layer);

    /// <summary>The mask of the named layers; names no layer has add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = LayerNames.NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    public bool Equals(LayerMask o) => Value == o.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
