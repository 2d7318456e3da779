using Raylib_cs;

namespace Showroom.Desktop.Rendering;

/// <summary>Where a full-picture pass draws: a texture at the render scale, or the window itself.</summary>
public readonly struct PostTarget
{
    public readonly RenderTexture2D Texture;
    public readonly bool IsWindow;
    public readonly int Width, Height;

    private PostTarget(RenderTexture2D texture, bool window, int width, int height) { Texture = texture; IsWindow = window; Width = width; Height = height; }

    public static PostTarget Of(RenderTexture2D texture) => new(texture, false, texture.Texture.Width, texture.Texture.Height);
    /// <summary>The window's framebuffer (render pixels).</summary>
    public static PostTarget Window => new(default, true, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
