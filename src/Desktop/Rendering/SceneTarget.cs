using Raylib_cs;
using Showroom.Engine;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// The off-screen picture the 3D views draw into at the render scale: a colour texture with a depth
/// buffer, and, for multisampling, a multisampled framebuffer in front of it that <see cref="Resolve"/>
/// averages into the texture. Made again when the size or the sampling changes.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    public const int Samples = 4;

    private RenderTexture2D _resolved;
    private uint _msFbo, _msColor, _msDepth;
    private bool _noMultisample; // the driver could not give it once: not asked again

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Multisampled { get; private set; }
    public bool Valid => _resolved.Id != 0;

    /// <summary>The finished picture (after <see cref="Resolve"/>).</summary>
    public RenderTexture2D Picture => _resolved;

    /// <summary>What the views draw into: the multisampled framebuffer, or the picture itself.</summary>
    public RenderTexture2D DrawTarget => Multisampled
        ? new RenderTexture2D { Id = _msFbo, Texture = new Texture2D { Id = _resolved.Texture.Id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } }
        : _resolved;

    /// <summary>Makes sure the target has this size and sampling; false when multisampling could not be set up (the plain target is used).</summary>
    public bool Ensure(int width, int height, bool multisample)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        bool wanted = multisample;
        if (_noMultisample) multisample = false;
        if (Valid && width == Width && height == Height && multisample == Multisampled) return multisample == wanted;
        Release();
        Width = width; Height = height;
        _resolved = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_resolved.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_resolved.Texture, TextureWrap.Clamp);
        if (!multisample) return multisample == wanted;
        if (CreateMultisampled(width, height)) { Multisampled = true; return true; }
        _noMultisample = true;
        Log.Warning($"Rendering: {Samples}x multisampling is not available from this GL driver ({width}x{height}); drawing without it");
        return false;
    }

    private bool CreateMultisampled(int w, int h)
    {
        if (!GlNative.HasMultisample || GlNative.MaxSamples() < Samples) return false;
        _msFbo = Rlgl.LoadFramebuffer();
        if (_msFbo == 0) return false;
        Rlgl.EnableFramebuffer(_msFbo);
        _msColor = GlNative.GenRenderbuffer();
        _msDepth = GlNative.GenRenderbuffer();
        GlNative.RenderbufferStorageMultisample(_msColor, Samples, GlNative.GL_RGBA8, w, h);
        GlNative.RenderbufferStorageMultisample(_msDepth, Samples, GlNative.GL_DEPTH_COMPONENT24, w, h);
        GlNative.FramebufferRenderbuffer(GlNative.GL_COLOR_ATTACHMENT0, _msColor);
        GlNative.FramebufferRenderbuffer(GlNative.GL_DEPTH_ATTACHMENT, _msDepth);
        bool ok = GlNative.FramebufferComplete();
        Rlgl.DisableFramebuffer();
        if (!ok) ReleaseMultisampled();
        return ok;
    }

    /// <summary>Averages the samples into <see cref="Picture"/> (nothing to do without multisampling).</summary>
    public void Resolve()
    {
        if (Multisampled) GlNative.BlitColor(_msFbo, _resolved.Id, Width, Height);
    }

    /// <summary>Averages the samples straight into the window's framebuffer (same size), skipping the picture.</summary>
    public void ResolveToWindow()
    {
        if (Multisampled) GlNative.BlitColor(_msFbo, 0, Width, Height);
    }

    private void ReleaseMultisampled()
    {
        // unloading the framebuffer also deletes its depth attachment
        if (_msFbo != 0) Rlgl.UnloadFramebuffer(_msFbo);
        else GlNative.DeleteRenderbuffer(_msDepth);
        GlNative.DeleteRenderbuffer(_msColor);
        _msFbo = _msColor = _msDepth = 0;
        Multisampled = false;
    }

    private void Release()
    {
        if (Multisampled || _msFbo != 0) ReleaseMultisampled();
        if (_resolved.Id != 0) Raylib.UnloadRenderTexture(_resolved);
        _resolved = default;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
