using Showroom.Engine.Rendering;

/// <summary>One material of a figure replaced by another (a jacket colour, a helmet colour).</summary>
public sealed class MaterialSwap
{
    public Material? from;
    public Material? to;
}
