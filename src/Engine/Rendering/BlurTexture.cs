namespace Showroom.Engine.Rendering;

/// <summary>
/// Stands for the blurred copy a <see cref="BlurSource"/> offers: UI draw items carry it, the drawing layer
/// puts its GPU picture in its place. Its pixels never exist in memory; its rows run top first, like image files.
/// </summary>
public sealed class BlurTexture : Texture
{
    /// <summary>The source whose copy this is.</summary>
    public BlurSource Source { get; }

    internal BlurTexture(BlurSource source)
    {
        Source = source;
        Name = "BlurTexture";
        Width = Height = 1;
        FilterMode = FilterMode.Bilinear;
        WrapMode = TextureWrapMode.Clamp;
    }
}
