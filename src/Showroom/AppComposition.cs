/*
 * Fills in the engine's hooks for this app in two stages. Install sets process-wide static state:
 * the type registry, the video decoder factory, the loading screen's wording and the help
 * overlay's content. Configure then carries the parsed settings into the language choice, the
 * tour, the platform flag and the AR system. AppMain.Start calls Install before it builds the
 * runtime and Configure after, because Configure looks up a system in that runtime.
 */
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Localization;

namespace Showroom;

/// <summary>Wires the app's own parts into a runtime.</summary>
internal static class AppComposition
{
    /// <summary>Process-wide registrations (component assemblies, asset loaders, value converters).</summary>
    public static void Install()
    {
        // The type serves only as a handle on its assembly; another type from the same assembly
        // would register the same thing.
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        // Video decodes on libvlc, with or without a window; libvlc itself loads on the first video.
        Showroom.Engine.Media.VideoSystem.DefaultDecoderFactory ??= new Showroom.Desktop.Media.LibVlcDecoderFactory();
        LoadingScreen.Title = "KorvelaDrumDuo";
        // A scene name without a case here is shown as it is.
        LoadingScreen.DescribeScene = static name => name switch { "3D" => "the 3D viewer", "AR" => "the AR view", _ => name };
        // These lines are plain text with no link to the code that reads the keys, so a changed
        // control has to be changed here too.
        Showroom.Engine.Ui.HelpOverlay.Lines = new[]
        {
            "<b>Controls</b>",
            "Left mouse button: tap, drag (also touch 0)",
            "Right button drag, or Ctrl + left drag: two-finger twist and pinch around the press point",
            "Mouse wheel: pinch (zoom); over a list: scroll",
            "3D viewer: drag turns, Shift+drag or middle button moves, wheel zooms towards the pointer, double-click frames a part",
            "3D viewer: arrow keys turn, + and - zoom, Home resets the view, Page Down / Page Up step through the views",
            "Tab: switch between the 3D viewer and the AR scene (1 / 2 choose)",
            "3D viewer: Space starts or stops the machine; [ and ] lower or raise its speed",
            "AR scene: W A S D, Q E move the device; arrow keys or middle-button drag look; L dims the light",
            "AR scene: tap places the machine under the cursor; drag moves it; twist turns it; R / Shift+R turn 15 degrees; Delete removes it",
            "Media gallery (Media button): arrows or a swipe turn the pages; a click on a video plays or pauses it",
            "Esc: back / close an overlay    F11: full screen    F1: show or hide this help",
        };
        Showroom.Engine.Ui.HelpOverlay.TouchLines = new[]
        {
            "<b>Controls</b>",
            "One finger: tap, drag; two fingers: twist, pinch and move",
            "3D viewer: drag turns, two fingers move, pinch zooms, a double tap frames a part; the tabs at the bottom (on a phone) or the buttons at the side show the views",
            "Swipe the view's row sideways for the next or the previous view; swipe the sheet up or down to open or close it",
            "AR scene: move the device to find a surface, tap to place the machine; drag moves it, a twist turns it",
            "Media gallery (Media button): swipe to turn the pages, tap a video to play or pause it",
        };
        // One extra row: a builder that receives the parent transform, paired with its height. The
        // cast is needed because a lambda with an untyped parameter gives the array no element
        // type to infer.
        Showroom.Engine.Ui.HelpOverlay.Rows = new[] { ((Action<Transform>)(parent => PrivacySetting.Build(parent)), PrivacySetting.Height) };
    }

    /// <summary>Per-runtime configuration from the settings files and the command line (the command line wins).</summary>
    public static void Configure(EngineRuntime runtime, AppMain.Settings settings)
    {
        ChooseLanguage(runtime, settings);
        // Assigned even when false, so a value left by an earlier run in this process does not
        // carry over.
        ViewerTour.StartAtOnce = settings.Tour;
        // A played phone or tablet is a mobile device to the app: no keyboard aids, no desktop-only switches.
        Showroom.Engine.Application.IsMobilePlatform = settings.Device?.Mobile ?? false;
        var ar = runtime.GetSystem<ArSystem>();
        // A runtime without an AR system ends here, so settings that do not concern AR belong
        // above this line.
        if (ar is null) return;
        // The loaded options are the base, and an option given on the command line replaces its
        // own value. The camera flag can only turn denial on; leaving it out keeps the loaded
        // value.
        var options = ArSettings.Load();
        if (settings.ArAvailability is { } mode) options.Availability = mode;
        if (settings.ArCameraDenied) options.CameraPermissionDenied = true;
        // Made absolute now, so a later change of the current directory does not affect it.
        if (settings.ArPath is not null) options.PathFile = Path.GetFullPath(settings.ArPath);
        if (settings.ArRoom is not null) options.Room = settings.ArRoom;
        ar.Configure(options);
    }

    /// <summary>The language of the texts: --language, else the user's setting, else English; a language without texts is said.</summary>
    private static void ChooseLanguage(EngineRuntime runtime, AppMain.Settings settings)
    {
        string language = LocalizationSettings.SelectLanguage(settings.Language, SettingsStore.Current);
        var available = LocalizationSettings.AvailableLanguages(runtime.AssetsRoot);
        // The default language passes without a look at the files. If the choice is 'fr' and only
        // 'de' is available, both warnings follow, one in the log and one as a notice; they only
        // report and do not switch the language.
        if (language == LocalizationSettings.DefaultLanguage || available.Contains(language)) return;
        Log.Warning($"Localization: there are no texts in '{language}' (the app has {string.Join(", ", available)}); English is shown");
        Notices.Warning($"Texts in '{language}' are not available; English is shown.");
    }
}
