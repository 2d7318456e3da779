using System.Numerics;
using Showroom.Engine.Rendering;

/// <summary>
/// Drives a texture's tiling (the scale half of its "_ST" vector) through the renderer's property block;
/// the offset half stays as the block holds it.
/// </summary>
public class MaterialPropertyBlockSetTiling : MaterialPropertyBlockBase
{
    private readonly Action<PropertyBlock, Vector2> _write;

    public MaterialPropertyBlockSetTiling(string textureName, Renderer? renderer) : base(textureName + "_ST", renderer) { _write = SetTilingFromBlock; }

    public void SetTiling(float tiling) => SetTiling(new Vector2(tiling, tiling));
    public void SetTiling(Vector2 tiling) => Write(tiling, _write);

    /// <summary>Switches to <paramref name="rend"/> (rebuilds), then sets the tiling.</summary>
    public void SetTiling(Renderer? rend, float tiling) => SetTiling(rend, new Vector2(tiling, tiling));
    public void SetTiling(Renderer? rend, Vector2 tiling)
    {
        Renderer = rend;
        SetTiling(tiling);
    }

    public void SetTilingFromBlock(PropertyBlock block, float tiling) => SetTilingFromBlock(block, new Vector2(tiling, tiling));

    public void SetTilingFromBlock(PropertyBlock block, Vector2 tiling)
    {
        var st = block.GetVector(propertyId);
        block.SetVector(propertyId, new Vector4(tiling.X, tiling.Y, st.Z, st.W));
    }
}
