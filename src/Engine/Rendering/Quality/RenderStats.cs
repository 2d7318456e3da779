namespace Showroom.Engine.Rendering;

/// <summary>
/// Figures of the window's 3D pass, updated once per drawn frame by the renderer (after the frame is
/// drawn): frame time, render scale, draw calls, and how often each shadow map was drawn. The developer
/// overlay and the benchmarks read them; nothing here allocates.
/// </summary>
public sealed class RenderStats
{
    /// <summary>Seconds of the last frame (from the start of one drawing to the next).</summary>
    public float FrameSeconds { get; set; }
    /// <summary>Median frame length of the recent frames (seconds), as the automatic scale judges it.</summary>
    public float MedianFrameSeconds { get; set; }
    /// <summary>Render scale of the last frame.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Whether the render scale follows the frame time.</summary>
    public bool AutoScale { get; set; }
    /// <summary>Pixel size of the 3D target last frame.</summary>
    public int TargetWidth { get; set; }
    public int TargetHeight { get; set; }
    /// <summary>Anti-aliasing in use.</summary>
    public AntiAliasing AntiAliasing { get; set; }
    public RenderQuality Quality { get; set; }
    /// <summary>Draw calls of the last frame, shadow passes and post-processing included.</summary>
    public int DrawCalls { get; set; }
    /// <summary>Times the cached map of still casters was drawn since start (once, then again only when a still caster or the light moves).</summary>
    public int StaticShadowRenders { get; set; }
    /// <summary>Times the map of moving casters was drawn since start (once per frame that has moving casters).</summary>
    public int DynamicShadowRenders { get; set; }
    /// <summary>Frames drawn since start.</summary>
    public int Frames { get; set; }
    /// <summary>What the GL driver calls itself, and whether it rasterises on the CPU.</summary>
    public string GlRenderer { get; set; } = "";
    public bool SoftwareGl { get; set; }
}
