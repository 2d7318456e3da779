using Showroom.Engine.Rendering;

/// <summary>Drives a texture property through the renderer's property block.</summary>
public class MaterialPropertyBlockSetTexture : MaterialPropertyBlockBase
{
    private readonly Action<PropertyBlock, Texture?> _write;

    public MaterialPropertyBlockSetTexture(string textureName, Renderer? renderer) : base(textureName, renderer) { _write = SetTextureFromBlock; }

    public void SetTexture(Texture? tex) => Write(tex, _write);

    /// <summary>Switches to <paramref name="rend"/> (rebuilds), then sets the texture.</summary>
    public void SetTexture(Renderer? rend, Texture? tex)
    {
        Renderer = rend;
        SetTexture(tex);
    }

    public void SetTextureFromBlock(PropertyBlock block, Texture? tex) => block.SetTexture(propertyId, tex);
}
