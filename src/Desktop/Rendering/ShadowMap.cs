using Raylib_cs;
using Showroom.Engine;

namespace Showroom.Desktop.Rendering;

/// <summary>A depth texture (with a small colour buffer, for framebuffer completeness) the key light renders into.</summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int Size;
    public RenderTexture2D Target;
    public Texture2D Depth;
    public bool Valid;

    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            uint color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Valid = Rlgl.FramebufferComplete(fbo);
            Target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            Depth = Target.Depth;
        }
        Rlgl.DisableFramebuffer();
        if (Valid)
        {
            // Clamp so lookups outside the map read "lit"; compared lookups with bilinear weights, so each
            // tap of the lit shaders' filter is already a soft 2 x 2 test.
            Raylib.SetTextureWrap(Depth, TextureWrap.Clamp);
            Raylib.SetTextureFilter(Depth, TextureFilter.Bilinear);
            Valid = GlNative.EnableDepthCompare(Depth.Id);
            if (!Valid) Log.Error("Rendering: shadow maps need depth-compared lookups, which this GL driver does not offer; drawing without shadows");
        }
    }

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Rlgl.UnloadTexture(Target.Texture.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
