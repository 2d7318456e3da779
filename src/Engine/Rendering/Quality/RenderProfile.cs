namespace Showroom.Engine.Rendering;

/// <summary>
/// What the window's 3D pass does at a quality level on this machine: render scale (fixed, or the range
/// the automatic mode moves in), anti-aliasing, and shadow map sizes. Resolved once from the quality level,
/// the overrides (command line or settings) and what the GL driver reports.
/// </summary>
public sealed record RenderProfile
{
    /// <summary>Lowest and highest render scale (fraction of the window's pixels along each axis).</summary>
    public const float MinScale = 0.5f, MaxScale = 1f;

    public RenderQuality Quality { get; init; }
    /// <summary>True when the render scale follows the frame time (<see cref="RenderScaleController"/>).</summary>
    public bool AutoScale { get; init; }
    /// <summary>The fixed render scale, or the scale the automatic mode starts at.</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Resolved anti-aliasing (never <see cref="AntiAliasing.Auto"/>).</summary>
    public AntiAliasing AntiAliasing { get; init; }
    /// <summary>Side of the cached map of the casters that stand still.</summary>
    public int StaticShadowMapSize { get; init; }
    /// <summary>Side of the per-frame map of the casters that move; fitted tightly around them.</summary>
    public int DynamicShadowMapSize { get; init; }

    /// <summary>
    /// The profile of a quality level. <paramref name="scale"/> (0.5 to 1) fixes the render scale, also in
    /// the automatic mode; <paramref name="antiAliasing"/> other than Auto overrides the level's choice;
    /// <paramref name="softwareGl"/> says the GL driver rasterises on the CPU.
    /// </summary>
    public static RenderProfile For(RenderQuality quality, float? scale, AntiAliasing antiAliasing, bool softwareGl)
    {
        // Multisampling multiplies a software rasteriser's per-pixel work; the edge filter costs one cheap pass.
        var byDriver = softwareGl ? AntiAliasing.Fxaa : AntiAliasing.Msaa;
        var p = quality switch
        {
            RenderQuality.Low => new RenderProfile { Scale = 0.6f, AntiAliasing = AntiAliasing.Fxaa, StaticShadowMapSize = 1024, DynamicShadowMapSize = 512 },
            RenderQuality.Medium => new RenderProfile { Scale = 0.8f, AntiAliasing = byDriver, StaticShadowMapSize = 1536, DynamicShadowMapSize = 768 },
            RenderQuality.High => new RenderProfile { Scale = 1f, AntiAliasing = byDriver, StaticShadowMapSize = 2048, DynamicShadowMapSize = 1024 },
            // A GPU starts at full scale; a software rasteriser a step below, where it usually settles.
            _ => new RenderProfile { AutoScale = true, Scale = softwareGl ? 0.8f : 1f, AntiAliasing = byDriver, StaticShadowMapSize = 2048, DynamicShadowMapSize = 1024 },
        };
        p = p with { Quality = quality };
        if (scale is { } s) p = p with { AutoScale = false, Scale = ClampScale(s) };
        if (antiAliasing != AntiAliasing.Auto) p = p with { AntiAliasing = antiAliasing };
        return p;
    }

    /// <summary>A render scale inside 0.5..1 (not-a-number gives 1).</summary>
    public static float ClampScale(float s) => float.IsNaN(s) ? MaxScale : Math.Clamp(s, MinScale, MaxScale);

    /// <summary>Reads a quality name (auto, low, medium, high; any case); false for anything else.</summary>
    public static bool TryParseQuality(string? text, out RenderQuality quality)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": quality = RenderQuality.Auto; return true;
            case "low": quality = RenderQuality.Low; return true;
            case "medium": quality = RenderQuality.Medium; return true;
            case "high": quality = RenderQuality.High; return true;
            default: quality = RenderQuality.Auto; return false;
        }
    }

    /// <summary>Reads an anti-aliasing name (auto, off, fxaa, msaa; any case); false for anything else.</summary>
    public static bool TryParseAntiAliasing(string? text, out AntiAliasing aa)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": aa = AntiAliasing.Auto; return true;
            case "off": case "none": aa = AntiAliasing.Off; return true;
            case "fxaa": aa = AntiAliasing.Fxaa; return true;
            case "msaa": aa = AntiAliasing.Msaa; return true;
            default: aa = AntiAliasing.Auto; return false;
        }
    }
}
