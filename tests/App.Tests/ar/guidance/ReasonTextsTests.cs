/*
 * Checks the path of guidance texts from the language tables to the screen. One test sets a
 * language, loads the AR scene, waits until the manager reports completion, and compares its eight
 * fields, then drives the scene so that the overlay shows three of them as caption or banner. The
 * other builds a tiny content folder with an incomplete table and its own host, and checks both
 * the error log and the captions that replace missing entries. The inherited host advances time,
 * so nothing changes on screen between its step and run calls.
 */
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Localization;
using Xunit;

namespace Showroom.App.Tests.ar.guidance;

/// <summary>The tracking-reason and instruction texts of the table "ReasonsUX", shipped in English and German, as the AR scene shows them.</summary>
public sealed class ReasonTextsTests : ArStageTest
{
    /// <summary>
    /// The order of each array is a contract: it must match the order in which the test reads the
    /// manager's fields, and the later checks pick texts by index (2 is the darkness text, 6 the
    /// move caption, 7 the tap caption).
    /// </summary>
    public static TheoryData<string, string[]> Languages => new()
    {
        { "en", new[] { "Initializing augmented reality.", "Try moving at a slower pace.", "It\u2019s too dark. Try going to a more well lit area.",
            "Look for more textures or details in the area.", "AR content is not supported.", "Wait for tracking to begin.", "Move Device Slowly", "Tap to Place AR" } },
        { "de", new[] { "Augmented Reality wird gestartet.", "Bewegen Sie das Gerät langsamer.", "Es ist zu dunkel. Gehen Sie an einen helleren Ort.",
            "Richten Sie das Gerät auf Flächen mit mehr Struktur.", "AR-Inhalte werden nicht unterstützt.", "Warten Sie, bis das Tracking beginnt.", "Gerät langsam bewegen", "Zum Platzieren tippen" } },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void All_eight_texts_load_in_the_language_and_the_AR_scene_shows_them(string language, string[] expected)
    {
        // Set before the scene loads, so that the manager created with it already fills its fields
        // in this language.
        LocalizationSettings.SetLanguage(language);
        LoadAr();
        var texts = EngineObject.FindFirstObjectByType<LocalizationManager>()!;
        Assert.True(_host.RunUntil(() => texts.localizationComplete, 10));
        Assert.Equal(expected, new[] { texts.localizedInit, texts.localizedMotion, texts.localizedLight, texts.localizedFeatures,
            texts.localizedUnsupported, texts.localizedNone, texts.localizedMoveDevice, texts.localizedTapToPlace });
        Assert.Equal(language == "de" ? LocalizationManager.SupportedLanguages.German : LocalizationManager.SupportedLanguages.English, texts.CurrentLocalizedLanguage);

        var overlay = EngineObject.FindFirstObjectByType<ArGuidanceOverlay>()!;
        _host.Step(2);
        // No surface has been found yet, so the caption asks for movement; once WaitForGoal
        // returns and a little time has run, it switches to the tap text.
        Assert.Equal(expected[6], overlay.CaptionShown);
        WaitForGoal();
        _host.RunFor(0.7f);
        Assert.Equal(expected[7], overlay.CaptionShown);
        // Dimming the light should raise the darkness reason, which appears in the banner and not
        // in the caption checked above.
        _ar.LightDimmed = true;
        _host.RunFor(1.5f);
        Assert.Equal(expected[2], overlay.BannerShown);
        Assert.Empty(_logs.Messages(LogLevel.Error));
        Assert.Empty(_logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_text_missing_from_the_table_is_reported_and_shown_in_English()
    {
        var dir = Directory.CreateTempSubdirectory("showroom-texts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "localization"));
            File.WriteAllText(Path.Combine(dir, "localization", "en.json"), """
                { "format": 1, "tables": { "ReasonsUX": { "INIT": "Starting AR.", "MOVE_DEVICE": "Move it" } } }
                """);
            // Disposed at the end of the try block, before the finally block deletes the folder it
            // was given.
            using var host = new HeadlessHost(dir);
            var obj = new SceneObject("Texts");
            var texts = obj.AddComponent<LocalizationManager>();
            var onboarding = obj.AddComponent<ArOnboardingAnimation>();
            Assert.True(host.RunUntil(() => texts.localizationComplete, 10)); // complete, although six texts are missing
            Assert.Equal("Starting AR.", texts.localizedInit);
            Assert.Equal("", texts.localizedLight);
            var errors = _logs.Messages(LogLevel.Error).ToList();
            // The table holds two of the eight keys, so 8 - 2 = 6 errors, one for each missing
            // text.
            Assert.Equal(6, errors.Count);
            Assert.Contains("Localization: the table 'ReasonsUX' (en) of localization/en.json has no entry 'LIGHT'; that text is shown in English", errors);
            onboarding.ShowFindAPlane();
            Assert.Equal("Move it", onboarding.Caption);
            onboarding.ShowTapToPlace();
            // The table has no tap entry, so this caption is the English fallback, whereas "Move
            // it" above came from the table.
            Assert.Equal("Tap to Place AR", onboarding.Caption);
        }
        finally { Directory.Delete(dir, true); }
    }
}
