/*
 * Checks how a quality choice is made and what it turns into. RenderChoice.From reads the settings
 * file and lets command-line values win, while RenderProfile.For turns quality, optional scale and
 * anti-aliasing into concrete numbers for software or hardware GL. Bad input never throws in these
 * cases: names fall back to Auto, scales are limited, and bad settings are logged as warnings.
 */
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Rendering;

public class RenderQualityTests
{
    /// <summary>
    /// With anti-aliasing left on Auto, these rows expect FXAA on software GL and MSAA otherwise.
    /// Only the Auto quality adjusts its scale, and it starts lower on software GL, at 0.8 instead
    /// of 1.
    /// </summary>
    public static TheoryData<RenderQuality, bool, bool, float, AntiAliasing, int> Levels => new()
    {
        // quality, software GL, auto scale, (start) scale, anti-aliasing, still shadow map
        { RenderQuality.Low, true, false, 0.6f, AntiAliasing.Fxaa, 1024 },
        { RenderQuality.Medium, true, false, 0.8f, AntiAliasing.Fxaa, 1536 },
        { RenderQuality.Medium, false, false, 0.8f, AntiAliasing.Msaa, 1536 },
        { RenderQuality.High, true, false, 1f, AntiAliasing.Fxaa, 2048 },
        { RenderQuality.High, false, false, 1f, AntiAliasing.Msaa, 2048 },
        { RenderQuality.Auto, true, true, 0.8f, AntiAliasing.Fxaa, 2048 },
        { RenderQuality.Auto, false, true, 1f, AntiAliasing.Msaa, 2048 },
    };

    [Theory, MemberData(nameof(Levels))]
    public void Levels_SetScaleAntiAliasingAndShadowsTogether(RenderQuality q, bool software, bool auto, float scale, AntiAliasing aa, int shadow)
    {
        var p = RenderProfile.For(q, null, AntiAliasing.Auto, software);
        Assert.Equal((q, auto, scale, aa, shadow), (p.Quality, p.AutoScale, p.Scale, p.AntiAliasing, p.StaticShadowMapSize));
        // The map for moving casters must stay smaller than the one for still casters at each
        // level listed.
        Assert.True(p.DynamicShadowMapSize > 0 && p.DynamicShadowMapSize < p.StaticShadowMapSize);
    }

    [Fact]
    public void Overrides_FixTheScale_AndTheAntiAliasing()
    {
        // A given scale turns automatic scaling off even at Auto quality, and a named
        // anti-aliasing mode holds even on software GL, where Auto would pick FXAA.
        var p = RenderProfile.For(RenderQuality.Auto, 0.7f, AntiAliasing.Msaa, softwareGl: true);
        Assert.False(p.AutoScale);
        Assert.Equal(0.7f, p.Scale);
        Assert.Equal(AntiAliasing.Msaa, p.AntiAliasing);
        // Scales are limited to 0.5 to 1, so 0.1 becomes 0.5 and 3 becomes 1. NaN has no nearest
        // limit and gives 1.
        Assert.Equal(0.5f, RenderProfile.For(RenderQuality.High, 0.1f, AntiAliasing.Auto, false).Scale);
        Assert.Equal(1f, RenderProfile.For(RenderQuality.High, 3f, AntiAliasing.Off, false).Scale);
        Assert.Equal(1f, RenderProfile.ClampScale(float.NaN));
    }

    [Theory]
    [InlineData("auto", true, RenderQuality.Auto)]
    [InlineData(" High ", true, RenderQuality.High)]
    [InlineData("LOW", true, RenderQuality.Low)]
    [InlineData("ultra", false, RenderQuality.Auto)]
    [InlineData("", false, RenderQuality.Auto)]
    [InlineData(null, false, RenderQuality.Auto)]
    public void QualityNames(string? text, bool ok, RenderQuality expected)
    {
        // Case and surrounding spaces are ignored. On failure the out value is Auto, so callers
        // have a usable quality either way.
        Assert.Equal(ok, RenderProfile.TryParseQuality(text, out var q));
        Assert.Equal(expected, q);
    }

    /// <summary>
    /// In the second row the unknown name, the scale out of range and the number given for text
    /// each cost one warning, three in all. The scale of 3 is dropped to null here, whereas
    /// RenderProfile.For would limit it to 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "render.quality": "low", "render.scale": 0.7, "render.aa": "msaa" }""", RenderQuality.Low, 0.7f, AntiAliasing.Msaa, 0)]
    [InlineData("""{ "render.quality": "ultra", "render.scale": 3, "render.aa": 5 }""", RenderQuality.Auto, null, AntiAliasing.Auto, 3)]
    [InlineData("""{ }""", RenderQuality.Auto, null, AntiAliasing.Auto, 0)]
    public void Settings_GiveTheChoice_BadValuesAreNamedAndDefaulted(string json, RenderQuality q, float? scale, AntiAliasing aa, int warnings)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var file = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(file, json);
            // Capture has to start before the file is opened and read, or warnings from those
            // steps would be missed.
            using var log = Log.Capture();
            var choice = RenderChoice.From(SettingsStore.Open(file));
            Assert.Equal(new RenderChoice(q, scale, aa), choice);
            var warned = log.Messages(LogLevel.Warning).ToList();
            Assert.Equal(warnings, warned.Count);
            // Each warning must name the settings file, so a user can tell where the bad value is.
            Assert.All(warned, w => Assert.Contains(file, w));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void CommandLine_WinsOverTheSettings()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var file = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(file, """{ "render.quality": "low", "render.scale": 0.7 }""");
            // The null scale means none was given on the command line, so 0.7 from the file stays,
            // while High replaces the file's low.
            var choice = RenderChoice.From(SettingsStore.Open(file), RenderQuality.High, null, AntiAliasing.Off);
            Assert.Equal(new RenderChoice(RenderQuality.High, 0.7f, AntiAliasing.Off), choice);
        }
        finally { dir.Delete(true); }
    }
}
