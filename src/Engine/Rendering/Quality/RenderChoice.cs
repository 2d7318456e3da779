namespace Showroom.Engine.Rendering;

/// <summary>
/// What the user asked of the picture: a quality level and, optionally, a fixed render scale and an
/// anti-aliasing method. Read from the settings ("render.quality": "auto" | "low" | "medium" | "high",
/// "render.scale": 0.5 to 1, "render.aa": "auto" | "off" | "fxaa" | "msaa"); the command line wins.
/// <see cref="RenderProfile.For"/> turns it into what the renderer does on this machine.
/// </summary>
public sealed record RenderChoice(RenderQuality Quality = RenderQuality.Auto, float? Scale = null, AntiAliasing AntiAliasing = AntiAliasing.Auto)
{
    public const string QualityKey = "render.quality", ScaleKey = "render.scale", AntiAliasingKey = "render.aa";

    /// <summary>
    /// The choice in the settings, with the command line's values (non-null) over it. A value in the
    /// settings that cannot be used is reported with the file and key, and the default stands for it.
    /// </summary>
    public static RenderChoice From(SettingsStore? settings, RenderQuality? quality = null, float? scale = null, AntiAliasing? antiAliasing = null)
    {
        var q = RenderQuality.Auto;
        float? s = null;
        var aa = AntiAliasing.Auto;
        if (settings is not null)
        {
            if (settings.HasKey(QualityKey))
            {
                string text = settings.GetString(QualityKey, "");
                if (!RenderProfile.TryParseQuality(text, out q))
                    Log.Warning($"Settings: {settings.FilePath}: \"{QualityKey}\" must be \"auto\", \"low\", \"medium\" or \"high\"; using \"auto\"");
            }
            if (settings.HasKey(ScaleKey))
            {
                float v = settings.GetFloat(ScaleKey, float.NaN);
                if (v >= RenderProfile.MinScale && v <= RenderProfile.MaxScale) s = v;
                else Log.Warning($"Settings: {settings.FilePath}: \"{ScaleKey}\" must be a number from 0.5 to 1; the quality level sets the scale");
            }
            if (settings.HasKey(AntiAliasingKey))
            {
                string text = settings.GetString(AntiAliasingKey, "");
                if (!RenderProfile.TryParseAntiAliasing(text, out aa))
                    Log.Warning($"Settings: {settings.FilePath}: \"{AntiAliasingKey}\" must be \"auto\", \"off\", \"fxaa\" or \"msaa\"; using \"auto\"");
            }
        }
        return new RenderChoice(quality ?? q, scale ?? s, antiAliasing ?? aa);
    }
}
