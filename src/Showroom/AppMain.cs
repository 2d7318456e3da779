/*
 * Turns command line arguments into a Settings object, runs the engine with it and returns the
 * process exit code. Run parses the arguments, applies the option table to a fresh Settings,
 * checks combinations and loads the input script; only a result without problems reaches Start.
 * Start opens the log, installs the app's parts, builds the runtime and the window, loads the
 * first scene and drives frames until something ends the run. Start can also be called directly
 * with ready Settings, and then Run's checks do not apply.
 */
using System.CommandLine;
using Showroom.Desktop;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;

namespace Showroom;

/// <summary>Composition root: command line, backend, build list, run.</summary>
public static class AppMain
{
    /// <summary>The program's exit codes (the README lists them).</summary>
    public static class ExitCode
    {
        public const int Done = 0;
        /// <summary>Something went wrong that has no code of its own (logged).</summary>
        public const int Failed = 1;
        /// <summary>
        /// Also returned when the parser ends with a non-zero result and no settings were made.
        /// </summary>
        public const int BadOptions = 2;
        /// <summary>
        /// Returned when opening the window throws; the reason is in the log.
        /// </summary>
        public const int NoWindow = 3;
        /// <summary>
        /// Also covers a build list that is empty when no --scene was given.
        /// </summary>
        public const int UnknownScene = 4;
        /// <summary>
        /// Also returned when the run ended before the frame that was to be saved.
        /// </summary>
        public const int ScreenshotNotWritten = 5;
    }

    /// <summary>
    /// A field keeps its initial value unless an option sets it. The nullable ones use null for
    /// "not given", so later code can tell an absent option from one that happens to equal a
    /// default.
    /// </summary>
    public sealed class Settings
    {
        /// <summary>
        /// Null starts the first scene of the build list; a given name must be in that list.
        /// </summary>
        public string? Scene;
        /// <summary>
        /// Null runs until the window closes or the app asks to quit; 0 runs no frame at all.
        /// </summary>
        public int? Frames;
        public string? Screenshot;
        public LogLevel LogLevel = LogLevel.Info;
        public bool Headless;
        public int Width = 1280, Height = 720;
        /// <summary>Whether --width or --height was given (they win over a device preset's size).</summary>
        public bool WidthGiven, HeightGiven;
        /// <summary>The device the window plays (--device), or null for this computer.</summary>
        public DevicePreset? Device;
        /// <summary>The screen density the app is told (--dpi), else the preset's, else the monitor's real one.</summary>
        public int? Dpi;
        public bool Fullscreen;
        public bool ShowFps;
        public string? ArPath;
        public ArAvailabilityMode? ArAvailability;
        public bool ArCameraDenied;
        public string? ArRoom;
        public string? InputScriptFile;
        /// <summary>The script read from <see cref="InputScriptFile"/> (read while the options are checked).</summary>
        public InputScript? InputScript;
        public bool Debug;
        /// <summary>Picture quality and its overrides; null when the command line did not set them (the settings file may).</summary>
        public RenderQuality? Quality;
        public float? RenderScale;
        public AntiAliasing? AntiAliasing;
        public bool Tour;
        /// <summary>Recording aids (tools/make-media.sh): a fixed clock step, a turntable, no UI.</summary>
        public int? RecordFps;
        /// <summary>
        /// Degrees per second, with the sign giving the direction. At 0 the recording system is
        /// added only if HideUi asks for it.
        /// </summary>
        public int Turntable;
        public bool HideUi;
        /// <summary>The language of the texts (--language); null: the setting "language", else English.</summary>
        public string? Language;
    }

    /// <summary>Largest window side accepted on the command line; the window is also kept inside the screen.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Every option, one line each.</summary>
    private static readonly AppOption[] s_options =
    {
        AppOption.Text("--scene", "NAME", "Start in this scene (a name from assets/build.json, e.g. 3D or AR) instead of the start scene.", (s, v) => s.Scene = v),
        AppOption.Int("--frames", "N", "Exit after this many frames.", 0, int.MaxValue, (s, v) => s.Frames = v),
        AppOption.Text("--screenshot", "FILE", "Save a PNG of the last frame to FILE (needs --frames N, N at least 1).", (s, v) => s.Screenshot = v),
        AppOption.Choice("--log-level", "LEVEL", "Lowest level logged: info, warning or error.", new[] { ("info", LogLevel.Info), ("warning", LogLevel.Warning), ("error", LogLevel.Error) }, (s, v) => s.LogLevel = v),
        AppOption.Flag("--headless", "Run the frames without a window (no drawing).", s => s.Headless = true),
        AppOption.Int("--width", "W", "Window width in pixels (default 1280).", 320, MaxWindowSide, (s, v) => { s.Width = v; s.WidthGiven = true; }),
        AppOption.Int("--height", "H", "Window height in pixels (default 720).", 240, MaxWindowSide, (s, v) => { s.Height = v; s.HeightGiven = true; }),
        AppOption.Choice("--device", "KIND", "Play a device: phone (portrait), tablet or desktop (27-inch monitor): its window size and screen density.", new[] { ("phone", DevicePreset.Phone), ("tablet", DevicePreset.Tablet), ("desktop", DevicePreset.Desktop) }, (s, v) => s.Device = v),
        AppOption.Int("--dpi", "N", "Screen density in dots per inch the app sizes its UI for (default: the device preset's, else the monitor's).", DevicePreset.MinDpi, DevicePreset.MaxDpi, (s, v) => s.Dpi = v),
        AppOption.Flag("--fullscreen", "Start in full screen (F11 toggles).", s => s.Fullscreen = true),
        AppOption.Flag("--fps", "Show the frame rate.", s => s.ShowFps = true),
        AppOption.Text("--ar-path", "FILE", "Move the simulated AR device camera along the path in FILE.", (s, v) => s.ArPath = v),
        AppOption.Choice("--ar-availability", "MODE", "Simulated AR support: supported, unsupported, needs-install or slow-check.", new[] { ("supported", ArAvailabilityMode.Supported), ("unsupported", ArAvailabilityMode.Unsupported), ("needs-install", ArAvailabilityMode.NeedsInstall), ("slow-check", ArAvailabilityMode.SlowCheck) }, (s, v) => s.ArAvailability = v),
        AppOption.Flag("--ar-camera-denied", "Simulate a camera permission the user denied.", s => s.ArCameraDenied = true),
        AppOption.Text("--ar-room", "NAME", "Room of the simulated AR device (a name in assets/rooms).", (s, v) => s.ArRoom = v),
        AppOption.Text("--input-script", "FILE", "Play the timed input in FILE (keys, clicks, drags, screenshots; see assets/scripts).", (s, v) => s.InputScriptFile = v),
        AppOption.Choice("--quality", "LEVEL", "Picture quality: auto (the default: the render scale follows the frame rate), low, medium or high.", new[] { ("auto", RenderQuality.Auto), ("low", RenderQuality.Low), ("medium", RenderQuality.Medium), ("high", RenderQuality.High) }, (s, v) => s.Quality = v),
        AppOption.Number("--render-scale", "S", "Draw the 3D picture at this fixed fraction of the window's size (0.5 to 1).", RenderProfile.MinScale, RenderProfile.MaxScale, (s, v) => s.RenderScale = v),
        AppOption.Choice("--aa", "MODE", "Anti-aliasing of the 3D picture: auto (by the GL driver), off, fxaa (edge filter) or msaa (4x multisampling).", new[] { ("auto", AntiAliasing.Auto), ("off", AntiAliasing.Off), ("fxaa", AntiAliasing.Fxaa), ("msaa", AntiAliasing.Msaa) }, (s, v) => s.AntiAliasing = v),
        AppOption.Text("--language", "CODE", "Language of the texts, e.g. en or de (a file in assets/localization); default: the setting \"language\", else English.", (s, v) => s.Language = v),
        AppOption.Flag("--debug", "Developer aids: the overlay with the log's last line shows from the start (F3 toggles it).", s => s.Debug = true),
        AppOption.Flag("--tour", "Start the 3D viewer's kiosk tour at once (it also starts by itself after a while without input).", s => s.Tour = true),
        AppOption.Int("--record-fps", "N", "Recording aid: every frame moves the clock by exactly 1/N s, however long it takes.", 1, 240, (s, v) => s.RecordFps = v),
        AppOption.Int("--turntable", "DEG", "Recording aid: turn the machine about its vertical axis by DEG degrees per second.", -360, 360, (s, v) => s.Turntable = v),
        AppOption.Flag("--hide-ui", "Recording aid: switch every canvas off for a clean picture.", s => s.HideUi = true),
    };

    public static int Run(string[] args)
    {
        var root = new RootCommand("Showroom: the KorvelaDrumDuo presentation (3D viewer and simulated AR).");
        foreach (var o in s_options) root.Options.Add(o.Symbol);
        var parse = root.Parse(args);
        // Errors from the parser itself stop here, before any Settings exist; problems with the
        // values are collected separately below.
        if (parse.Errors.Count > 0) return BadOptions(parse.Errors.Select(e => e.Message));

        // Both are filled by the action below, which does not run for --help or --version. They
        // then stay null, and the parser's own result decides the exit code.
        Settings? settings = null;
        List<string>? problems = null;
        root.SetAction(result =>
        {
            var s = new Settings();
            // The loop goes on after a bad value, so the user sees the problems of all options at
            // once.
            foreach (var o in s_options)
                if (o.Apply(result, s) is { } problem) (problems ??= new()).Add(problem);
            // Combinations are checked only when each value passed on its own, so a bad value does
            // not cause follow-up messages.
            if (problems is null && Validate(s) is { } bad) (problems ??= new()).Add(bad);
            // The script file is read last, once everything else is fine. The var pattern matches
            // any result and is there only to unpack the two parts of the tuple.
            if (problems is null && s.InputScriptFile is not null && ReadScript(s.InputScriptFile) is var (script, scriptProblems))
            {
                if (script is null) (problems ??= new()).AddRange(scriptProblems);
                s.InputScript = script;
            }
            if (problems is null) settings = s;
        });
        int invoked = parse.Invoke(); // runs --help / --version itself, otherwise the action above
        if (problems is not null) return BadOptions(problems);
        // No problems and no settings means the action did not finish, as with --help; a parser
        // result of 0 then counts as success.
        if (settings is null) return invoked == 0 ? ExitCode.Done : ExitCode.BadOptions;
        return Start(settings);
    }

    /// <summary>Combinations that cannot work; null when the settings are fine.</summary>
    internal static string? Validate(Settings s)
    {
        // Only the form of the code is checked here. A well-formed language without texts is
        // allowed and leads to a warning in AppComposition.ChooseLanguage.
        if (s.Language is not null && Showroom.Engine.Localization.LocalizationSettings.Normalize(s.Language) is null)
            return $"--language needs a language code such as en or de, got '{s.Language}'";
        // The picture is requested just before the last frame runs, so that frame must be known
        // and must exist. With --frames 0 the loop would compare frame 0 with -1 and never make
        // the request.
        if (s.Screenshot is not null)
        {
            if (s.Headless) return "--screenshot needs a window, so it cannot be used with --headless";
            if (s.Frames is null) return "--screenshot needs --frames N to say which frame to save";
            if (s.Frames == 0) return "--screenshot needs at least one frame (--frames 1 or more)";
        }
        return null;
    }

    /// <summary>
    /// Returns either a script and an empty list, or null and the lines to print. Problems are kept
    /// out of the log and handed back, so that BadOptions can show them like other option errors.
    /// </summary>
    private static (InputScript? script, List<string> problems) ReadScript(string file)
    {
        var report = new LoadReport { LogProblems = false };
        var script = InputScript.Load(file, report);
        var problems = new List<string>();
        if (script is null)
        {
            problems.Add($"--input-script: the script {file} cannot be played:");
            // Long reports are cut: 23 problems give 20 lines and then "... and 3 more problems".
            foreach (var p in report.Problems.Take(20)) problems.Add($"  {p}");
            if (report.Problems.Count > 20) problems.Add($"  ... and {report.Problems.Count - 20} more problems");
        }
        return (script, problems);
    }

    /// <summary>
    /// Writes to standard error because the log file is not open yet; Start opens it.
    /// </summary>
    private static int BadOptions(IEnumerable<string> problems)
    {
        foreach (var p in problems) Console.Error.WriteLine($"Showroom: {p}");
        Console.Error.WriteLine("Showroom: run with --help to list the options");
        return ExitCode.BadOptions;
    }

    /// <summary>
    /// Runs one whole session and returns only when it is over. Exceptions other than a failed
    /// window opening pass through the finally block to the caller.
    /// </summary>
    public static int Start(Settings s)
    {
        Log.MinimumLevel = s.LogLevel;
        Application.DebugMode = s.Debug;
        // Opened before the try, so the finally block runs only once the log has been opened.
        Log.OpenFile(Path.Combine(AssetPaths.StateFolder(), "showroom.log"));
        try
        {
            // The user's settings are read once, here, so a broken file is reported at start.
            _ = SettingsStore.Current;
            SceneFileLoader.Install();
            AppComposition.Install();
            // With --record-fps the frame loop alone moves this clock, by a fixed step; null
            // leaves the choice of clock to the engine.
            var recordClock = s.RecordFps is not null ? new ManualClock() : null;
            var options = new EngineOptions { Headless = s.Headless, Clock = recordClock };
            if (s.Turntable != 0 || s.HideUi) options.ExtraSystems.Add(new RecordingAids(s.Turntable, s.HideUi));
            DesktopWindow? window = null;
            if (!s.Headless)
            {
                var device = s.Device;
                // A given size wins over the preset side by side: --device phone with --width 500
                // is 500 wide and keeps the preset's height. The density falls back from --dpi to
                // the preset, then to null, which leaves it to the window.
                window = new DesktopWindow(new WindowOptions
                {
                    Width = device is not null && !s.WidthGiven ? device.Width : s.Width,
                    Height = device is not null && !s.HeightGiven ? device.Height : s.Height,
                    Fullscreen = s.Fullscreen,
                    Dpi = s.Dpi ?? device?.Dpi,
                    Title = device is not null ? $"Showroom - KorvelaDrumDuo ({device.Name})" : new WindowOptions().Title,
                });
                // The window is itself an engine system, so it must be in the options before the
                // runtime is built from them, although it is opened only afterwards.
                options.ExtraSystems.Add(window);
            }
            // A run starts from clean class-level state: one before it in the same process (the window tests
            // run the program in theirs) may have left singletons and registries pointing at its objects.
            Showroom.App.AppStatics.ResetForTests();
            // The using declaration disposes the runtime on every way out below, before the
            // finally block closes the log, so messages from its shutdown can still be written.
            using var runtime = new EngineRuntime(options);
            if (window is not null)
            {
                // Only the opening is guarded, so a machine that cannot show a window gets a
                // logged message and an exit code of its own.
                try { window.Open(); }
                catch (Exception e)
                {
                    Log.Error($"Desktop: {e.Message}");
                    return ExitCode.NoWindow;
                }
                // Drawing passes need an open window, so a headless run gets none.
                DesktopComposition.AttachPasses(window, runtime, s);
            }
            // Done before the first scene is loaded, so its objects start with the language and AR
            // options already chosen.
            AppComposition.Configure(runtime, s);
            int failedShots = 0;
            bool lastFrameShot = false;
            // Counts failed writes for --screenshot and for the script's screenshots alike.
            // lastFrameShot only says that the last frame's picture was requested, so a failed
            // write of it shows up here.
            void Shot(bool ok, string path) { if (!ok) failedShots++; }
            if (s.InputScript is { } script)
            {
                var player = InputScriptPlayer.Attach(runtime, script);
                // Without a window the script still plays, but no screenshot handler is set.
                if (window is not null) player.ScreenshotHandler = path => window.RequestScreenshot(path, Shot);
            }

            var build = runtime.Scenes.BuildList;
            string? first = s.Scene ?? (build.Count > 0 ? build[0] : null);
            if (first is null) { Log.Error("Scenes: the build list (assets/build.json) names no scene"); return ExitCode.UnknownScene; }
            // Only a name from the command line needs this check, as the default comes from the
            // list itself. Passing it also means the list is not empty, which the use of build[0]
            // below relies on.
            if (s.Scene is not null && runtime.Scenes.BuildIndexOf(s.Scene) < 0)
            {
                Log.Error($"Scenes: '{s.Scene}' is not in the build list ({string.Join(", ", build)})");
                return ExitCode.UnknownScene;
            }
            runtime.Scenes.LoadScene(first);
            // The start scene only loads the first presentation scene: the loading screen waits for that one.
            LoadingScreen.Begin(first == build[0] && build.Count > 1 ? build[1] : first);
            Log.Info($"Showroom: starting in scene '{first}' from {runtime.AssetsRoot}");

            int frame = 0;
            while (true)
            {
                // frame counts finished frames, so the one about to run is the last when it equals
                // N - 1. With --frames 3 the picture is requested at frame 2, before it is drawn,
                // and the loop ends at 3.
                bool last = s.Frames is { } n && frame == n - 1;
                if (last && s.Screenshot is not null && window is not null) { window.RequestScreenshot(s.Screenshot, Shot); lastFrameShot = true; }
                if (s.Frames is { } max && frame >= max) break;
                if (window is not null && window.ShouldClose) break;
                if (runtime.QuitRequested) break;
                // Moves the clock before the frame, by 1/30 s for --record-fps 30, however long
                // the frame takes. RecordFps cannot be null here: recordClock exists only when it
                // is set, and otherwise the argument is not evaluated.
                recordClock?.Advance(1.0 / s.RecordFps!.Value);
                runtime.RunFrame();
                frame++;
                // A headless run has no window to close, so without --frames it is bounded and
                // stops once 1,000,001 frames have run.
                if (s.Headless && s.Frames is null && frame > 1_000_000) break;
            }
            Log.Info($"Showroom: ended after {frame} frames");
            // Reached with no request made when the run ended early, for instance because the
            // window was closed before the last frame.
            if (s.Screenshot is not null && !lastFrameShot)
            {
                Log.Error($"Showroom: the run ended before frame {s.Frames}; no screenshot was saved to {s.Screenshot}");
                return ExitCode.ScreenshotNotWritten;
            }
            if (failedShots > 0)
            {
                Log.Error($"Showroom: {failedShots} screenshot(s) could not be written");
                return ExitCode.ScreenshotNotWritten;
            }
            return ExitCode.Done;
        }
        finally
        {
            // Unsent usage events are stored for the next run (only ever collected with consent).
            Showroom.Engine.Analytics.AnalyticsClient.ShutdownCurrent();
            // Closed last, so anything logged while the analytics client shuts down still reaches
            // the file.
            Log.CloseFile();
        }
    }
}
