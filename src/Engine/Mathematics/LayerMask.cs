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
    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);
    public bool Equals(LayerMask o) => Value == o.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
