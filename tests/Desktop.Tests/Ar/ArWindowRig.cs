using Showroom.App;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Tests.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Ar;

/// <summary>
/// The app's scenes in a real window on a steady clock: the app's components known to the loader, a
/// headless host whose frames the window draws (3D pass and canvases), a log capture; disposing closes it all.
/// </summary>
public sealed class ArWindowRig : IDisposable
{
    public const int Width = 1280, Height = 720;

    public readonly string Assets = RenderHarness.AssetsRoot;
    public readonly DesktopWindow Window;
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly IDisposable _renderer, _ui;

    public ArWindowRig(string title)
    {
        Assert.Null(VirtualScreen.Ensure());
        AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        Window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, VSync = false, Title = title });
        Host = new HeadlessHost(Assets, o => { o.Headless = false; o.ExtraSystems.Add(Window); });
        Host.Input.ScreenWidth = Width; Host.Input.ScreenHeight = Height; Host.Input.Dpi = 96;
        Logs = Log.Capture();
        Window.Open();
        _renderer = SceneRenderer.Attach(Window, Path.Combine(Assets, "shaders"), RenderQuality.High);
        _ui = UiPass.Register(Window, Assets);
    }

    /// <summary>Draws one more frame and saves it as dir/name.png.</summary>
    public Shot Picture(string dir, string name)
    {
        Host.Step();
        string file = Path.Combine(dir, name + ".png");
        Assert.True(Window.SaveScreenshot(file));
        return Decode(file);
    }

    /// <summary>
    /// Plays the shipped input script <paramref name="scriptName"/> from the AR scene on a shipped device path
    /// (<paramref name="pathName"/> under assets/rooms, the tour unless named), on a
    /// steady clock of <paramref name="frameSeconds"/>, until it quits (asserted). Each screenshot the script
    /// takes goes into <paramref name="dir"/> and is handed to <paramref name="onShot"/> (name, file) in the
    /// frame after it was drawn, while the scene is still as it was.
    /// </summary>
    public void PlayOnTour(string scriptName, string dir, float frameSeconds, Action<string, string> onShot, int maxFrames = 900, string pathName = "living-room-tour.path.json")
    {
        Directory.CreateDirectory(dir);
        Host.FrameSeconds = frameSeconds;
        var ar = Host.Runtime.GetSystem<Showroom.Engine.Ar.ArSystem>()!;
        ar.Configure(new Showroom.Engine.Ar.ArSimulationOptions { PathFile = Path.Combine(Assets, "rooms", pathName) });
        var report = new LoadReport();
        var script = InputScript.Load(Path.Combine(Assets, "scripts", scriptName), report);
        Assert.True(script is not null, string.Join("; ", report.Problems));
        var player = InputScriptPlayer.Attach(Host.Runtime, script!);
        var pending = new List<(string name, string file)>();
        player.ScreenshotHandler = path =>
        {
            string file = Path.Combine(dir, Path.GetFileName(path));
            pending.Add((Path.GetFileNameWithoutExtension(path), file));
            Window.RequestScreenshot(file);
        };
        Host.LoadScene("AR");
        for (int i = 0; i < maxFrames && !Host.Runtime.QuitRequested; i++)
        {
            Host.Step();
            foreach (var (name, file) in pending) onShot(name, file);
            pending.Clear();
        }
        Assert.True(Host.Runtime.QuitRequested, $"the script {scriptName} did not run to its end");
    }

    /// <summary>Share of samples in a square around a bottom-left point whose colour changed clearly between two pictures.</summary>
    public static double ChangedShare(Shot a, Shot b, float cx, float cy, int half)
    {
        int changed = 0, n = 0;
        for (int y = -half; y <= half; y += 4)
            for (int x = -half; x <= half; x += 4)
            {
                var p = a.AtBottomLeft(cx + x, cy + y); var q = b.AtBottomLeft(cx + x, cy + y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) changed++;
                n++;
            }
        return (double)changed / n;
    }

    public static Shot Decode(string path)
    {
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return new Shot { Width = img.Width, Height = img.Height, Rgba = img.RgbaTopDown, Path = path };
    }

    public void Dispose()
    {
        _ui.Dispose();
        _renderer.Dispose();
        Window.Dispose();
        AppStatics.ResetForTests();
        Logs.Dispose();
        Host.Dispose();
    }
}
