using System.Numerics;
using Raylib_cs;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// Anti-aliasing as a post-process: finds contrast edges in the picture and blends along them
/// (assets/shaders/edgefilter.frag). Far cheaper than multisampling for a software rasteriser, since it
/// costs one pass of a few fetches per pixel at the render scale.
/// </summary>
public sealed class EdgeFilterPass : IPostProcess
{
    private readonly Raylib_cs.Shader _shader;
    private readonly int _locTexel;

    internal EdgeFilterPass(GpuResources gpu)
    {
        var sh = FullScreenPass.Load(gpu, "edgefilter");
        if (sh is { } s) { _shader = s; _locTexel = Raylib.GetShaderLocation(s, "u_texel"); }
    }

    public int Order => 100;
    /// <summary>On when the profile asks for it and the shader built.</summary>
    public bool Enabled { get; set; } = true;
    public bool Valid => _shader.Id != 0;

    public int Apply(Texture2D source, PostTarget destination)
    {
        if (!Valid) { FullScreenPass.Draw(default, source, destination); return 1; }
        Raylib.SetShaderValue(_shader, _locTexel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
        FullScreenPass.Draw(_shader, source, destination);
        return 1;
    }

    public void Release()
    {
        if (_shader.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadShader(_shader);
    }
}
