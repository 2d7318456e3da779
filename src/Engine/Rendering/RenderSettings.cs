using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Scene-wide look settings of the 3D pass: hemisphere ambient light, exposure, shadow distance.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light from above (linear).</summary>
    public static Color AmbientSkyColor = new(0.55f, 0.6f, 0.68f, 1f);
    /// <summary>Ambient light from below (linear).</summary>
    public static Color AmbientGroundColor = new(0.28f, 0.26f, 0.24f, 1f);
    public static float AmbientIntensity = 0.5f;
    /// <summary>Scene brightness before tone mapping.</summary>
    public static float Exposure = 1.0f;
    /// <summary>Shadows are drawn for casters within this distance of the main camera's focus.</summary>
    public static float ShadowDistance = 40f;
    /// <summary>Top and bottom of the studio backdrop gradient behind "Skybox" cameras (display colours).</summary>
    public static Color BackdropTop = new(0.86f, 0.87f, 0.89f, 1f);
    public static Color BackdropBottom = new(0.62f, 0.63f, 0.66f, 1f);
    /// <summary>Distance fog towards the backdrop's lower colour: the floor fades into the studio without a horizon line.</summary>
    public static float FogStart = 28f, FogEnd = 70f;

    static RenderSettings() => EngineStatics.RegisterReset(Reset);

    public static void Reset()
    {
        AmbientSkyColor = new(0.55f, 0.6f, 0.68f, 1f);
        AmbientGroundColor = new(0.28f, 0.26f, 0.24f, 1f);
        AmbientIntensity = 0.5f; Exposure = 1f; ShadowDistance = 40f;
        BackdropTop = new(0.86f, 0.87f, 0.89f, 1f);
        BackdropBottom = new(0.62f, 0.63f, 0.66f, 1f);
        FogStart = 28f; FogEnd = 70f;
    }
}
