using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>Drives a colour property through the renderer's property block.</summary>
public class MaterialPropertyBlockSetColor : MaterialPropertyBlockBase
{
    private readonly Action<PropertyBlock, Color> _write;

    public MaterialPropertyBlockSetColor(string colorName, Renderer? renderer) : base(colorName, renderer) { _write = SetColorFromBlock; }

    public void SetColor(Color color) => Write(color, _write);

    /// <summary>Switches to <paramref name="rend"/> (rebuilds), then sets the colour.</summary>
    public void SetTexture(Renderer? rend, Color color)
    {
        Renderer = rend;
        SetColor(color);
    }

    public void SetColorFromBlock(PropertyBlock block, Color color) => block.SetColor(propertyId, color);

    /// <summary>The colour as the renderer's block holds it now.</summary>
    public Color GetColor => PropBlock.GetColor(propertyId);
}
