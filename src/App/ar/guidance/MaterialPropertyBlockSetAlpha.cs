using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// Drives the alpha of a colour property through the renderer's property block; the block is seeded
/// with the material's colour, so the red, green and blue of the material stay.
/// </summary>
public class MaterialPropertyBlockSetAlpha : MaterialPropertyBlockBase
{
    private readonly Action<PropertyBlock, float> _write;

    public MaterialPropertyBlockSetAlpha(string colorName, Renderer? renderer) : base(colorName, renderer) { _write = SetAlphaFromBlock; }

    public override void InitPropertyBlock(int propertyHash, PropertyBlock block)
    {
        var material = renderer ? renderer!.Material : null;
        if (material && material!.HasProperty(propertyHash)) block.SetColor(propertyHash, material.GetColor(propertyHash));
        else Log.Error($"Material doe not have the Property Hash {propertyHash}");
    }

    public void SetAlpha(float alpha) => Write(alpha, _write);

    /// <summary>Switches to <paramref name="rend"/> (rebuilds), then sets the alpha.</summary>
    public void SetAlpha(Renderer? rend, float alpha)
    {
        Renderer = rend;
        SetAlpha(alpha);
    }

    public void SetAlphaFromBlock(PropertyBlock block, float alpha)
    {
        if (renderer) renderer!.GetPropertyBlock(block);
        var c = block.GetColor(propertyId);
        block.SetColor(propertyId, new Color(c.R, c.G, c.B, alpha));
    }
}
