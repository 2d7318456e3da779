using System.CommandLine;
using Showroom.Desktop;
using Showroom.Engine;

namespace Showroom;

/// <summary>Composition root: command line, backend, build list, run.</summary>
public static class AppMain
{
    public sealed class Settings
    {
        public string? Scene;
        public int? Frames;
        public string? Screenshot;
        public LogLevel LogLevel = LogLevel.Info;
        public bool Headless;
        public int Width = 1280, Height = 720;
        public bool Fullscreen;
        public bool ShowFps;
        public string? ArPath;
        public string? ArAvailability;
        public bool ArCameraDenied;
        public string? ArRoom;
        public Showroom.Engine.Rendering.RenderQuality Quality = Showroom.Engine.Rendering.RenderQuality.Auto;
        public float? RenderScale;
        public Showroom.Engine.Rendering.AntiAliasing AntiAliasing = Showroom.Engine.Rendering.AntiAliasing.Auto;
    }

    public static int Run(string[] args)
    {
        var scene = new Option<string>("--scene") { HelpName = "NAME", Description = "Start in this scene (a name from assets/build.json, e.g. 3D or AR) instead of the start scene." };
        var frames = new Option<int?>("--frames") { HelpName = "N", Description = "Exit after this many frames." };
        var screenshot = new Option<string>("--screenshot") { HelpName = "FILE", Description = "Save a PNG of the last frame to FILE (before exiting)." };
        var logLevel = new Option<string>("--log-level") { HelpName = "LEVEL", Description = "Lowest level logged: info, warning or error.", DefaultValueFactory = _ => "info" };
        var headless = new Option<bool>("--headless") { Description = "Run the frames without a window (no drawing)." };
        var width = new Option<int>("--width") { HelpName = "W", Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { HelpName = "H", Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        var fps = new Option<bool>("--fps") { Description = "Show the frame rate." };
        var arPath = new Option<string>("--ar-path") { HelpName = "FILE", Description = "Move the simulated AR device camera along the path in FILE." };
        var arAvailability = new Option<string>("--ar-availability") { HelpName = "MODE", Description = "Simulated AR support: supported, unsupported, needs-install or slow-check." };
        var arCameraDenied = new Option<bool>("--ar-camera-denied") { Description = "Simulate a camera permission the user denied." };
        var arRoom = new Option<string>("--ar-room") { HelpName = "NAME", Description = "Room of the simulated AR device (a name in assets/rooms)." };
        var quality = new Option<string>("--quality") { HelpName = "LEVEL", Description = "Picture quality: auto (default: the render scale follows the frame rate), low, medium or high." };
        var renderScale = new Option<float?>("--render-scale") { HelpName = "S", Description = "Draw the 3D picture at this fixed fraction of the window (0.5 to 1)." };
        var aa = new Option<string>("--aa") { HelpName = "MODE", Description = "Anti-aliasing: auto (by the GL driver), off, fxaa or msaa." };

        var root = new RootCommand("Showroom: the KorvelaDrumDuo presentation (3D viewer and simulated AR).")
        {
            scene, frames, screenshot, logLevel, headless, width, height, fullscreen, fps, arPath, arAvailability, arCameraDenied, arRoom, quality, renderScale, aa,
        };
        int exit = 0;
        root.SetAction(result =>
        {
            var s = new Settings
            {
                Scene = result.GetValue(scene),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                Headless = result.GetValue(headless),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Fullscreen = result.GetValue(fullscreen),
                ShowFps = result.GetValue(fps),
                ArPath = result.GetValue(arPath),
                ArAvailability = result.GetValue(arAvailability),
                ArCameraDenied = result.GetValue(arCameraDenied),
                ArRoom = result.GetValue(arRoom),
            };
            if (result.GetValue(quality) is { } q && !Showroom.Engine.Rendering.RenderProfile.TryParseQuality(q, out s.Quality)) { Console.Error.WriteLine($"Showroom: --quality must be auto, low, medium or high (got '{q}')"); exit = 2; return; }
            if (result.GetValue(aa) is { } a && !Showroom.Engine.Rendering.RenderProfile.TryParseAntiAliasing(a, out s.AntiAliasing)) { Console.Error.WriteLine($"Showroom: --aa must be auto, off, fxaa or msaa (got '{a}')"); exit = 2; return; }
            s.RenderScale = result.GetValue(renderScale);
            if (s.RenderScale is { } rs && !(rs >= 0.5f && rs <= 1f)) { Console.Error.WriteLine($"Showroom: --render-scale must be between 0.5 and 1 (got {rs})"); exit = 2; return; }
            string lvl = result.GetValue(logLevel) ?? "info";
            switch (lvl.ToLowerInvariant())
            {
                case "info": s.LogLevel = LogLevel.Info; break;
                case "warning": case "warn": s.LogLevel = LogLevel.Warning; break;
                case "error": s.LogLevel = LogLevel.Error; break;
                default: Console.Error.WriteLine($"Showroom: --log-level must be info, warning or error (got '{lvl}')"); exit = 2; return;
            }
            if (s.ArAvailability is not null && AppComposition.ParseAvailability(s.ArAvailability) is null)
            {
                Console.Error.WriteLine($"Showroom: --ar-availability must be supported, unsupported, needs-install or slow-check (got '{s.ArAvailability}')");
                exit = 2; return;
            }
            if (s.Frames is < 0) { Console.Error.WriteLine("Showroom: --frames must be 0 or more"); exit = 2; return; }
            if (s.Width < 320 || s.Height < 240) { Console.Error.WriteLine("Showroom: the window must be at least 320x240"); exit = 2; return; }
            exit = Start(s);
        });
        int parse = root.Parse(args).Invoke();
        return parse != 0 ? parse : exit;
    }

    public static int Start(Settings s)
    {
        Log.MinimumLevel = s.LogLevel;
        Log.OpenFile(Path.Combine(AssetPaths.StateFolder(), "showroom.log"));
        try
        {
            SceneFileLoader.Install();
            AppComposition.Install();
            var options = new EngineOptions { Headless = s.Headless };
            DesktopWindow? window = null;
            if (!s.Headless)
            {
                window = new DesktopWindow(new WindowOptions { Width = s.Width, Height = s.Height, Fullscreen = s.Fullscreen });
                options.ExtraSystems.Add(window);
            }
            using var runtime = new EngineRuntime(options);
            if (window is not null)
            {
                try { window.Open(); }
                catch (Exception e)
                {
                    Log.Error($"Desktop: {e.Message}");
                    return 3;
                }
                DesktopComposition.AttachPasses(window, runtime, s);
            }
            AppComposition.Configure(runtime, s);

            var build = runtime.Scenes.BuildList;
            string? first = s.Scene ?? (build.Count > 0 ? build[0] : null);
            if (first is null) { Log.Error("Scenes: the build list (assets/build.json) names no scene"); return 4; }
            if (s.Scene is not null && runtime.Scenes.BuildIndexOf(s.Scene) < 0)
            {
                Log.Error($"Scenes: '{s.Scene}' is not in the build list ({string.Join(", ", build)})");
                return 4;
            }
            runtime.Scenes.LoadScene(first);
            Log.Info($"Showroom: starting in scene '{first}' from {runtime.AssetsRoot}");

            int frame = 0;
            while (true)
            {
                bool last = s.Frames is { } n && frame == n - 1;
                if (last && s.Screenshot is not null)
                {
                    if (window is not null) window.RequestScreenshot(s.Screenshot);
                    else Log.Warning("Desktop: --screenshot needs a window; none is open with --headless");
                }
                if (s.Frames is { } max && frame >= max) break;
                if (window is not null && window.ShouldClose) break;
                if (runtime.QuitRequested) break;
                runtime.RunFrame();
                frame++;
                if (s.Headless && s.Frames is null && frame > 1_000_000) break;
            }
            if (s.Screenshot is not null && window is not null && s.Frames is null)
            {
                // window closed by the user: nothing further to save
            }
            if (s.Screenshot is not null && window?.ScreenshotSaved == false) return 5;
            Log.Info($"Showroom: ended after {frame} frames");
            return 0;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
