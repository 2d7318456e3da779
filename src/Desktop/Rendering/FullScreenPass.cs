using System.Numerics;
using Raylib_cs;
using Showroom.Engine;

namespace Showroom.Desktop.Rendering;

/// <summary>Draws a texture over a whole target through a fragment shader, with blending off (the picture is opaque).</summary>
public static class FullScreenPass
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="to"/> with <paramref name="shader"/> (raylib's default when its id is 0).</summary>
    public static void Draw(Raylib_cs.Shader shader, Texture2D source, PostTarget to)
    {
        if (!to.IsWindow) Raylib.BeginTextureMode(to.Texture);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        bool custom = shader.Id != 0;
        if (custom) Raylib.BeginShaderMode(shader);
        // render textures hold their rows bottom up: a negative source height turns them the right way
        var src = new Rectangle(0, 0, source.Width, -source.Height);
        var dst = to.IsWindow ? new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : new Rectangle(0, 0, to.Width, to.Height);
        Raylib.DrawTexturePro(source, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (custom) Raylib.EndShaderMode(); else Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (!to.IsWindow) Raylib.EndTextureMode();
    }

    /// <summary>Compiles a post-process fragment shader from the shader folder (with raylib's default vertex stage); null and an error in the log when it does not build.</summary>
    internal static Raylib_cs.Shader? Load(GpuResources gpu, string stem)
    {
        string? fs = gpu.ReadShader(stem + ".frag");
        if (fs is null) { Log.Error($"Rendering: post-process shader '{stem}.frag' is missing in {gpu.ShaderDir}"); return null; }
        var sh = Raylib.LoadShaderFromMemory(null, fs);
        if (!Raylib.IsShaderValid(sh)) { Log.Error($"Rendering: post-process shader '{stem}.frag' did not compile"); return null; }
        return sh;
    }
}
