using Xunit;
using System.Diagnostics;
using Showroom.Desktop;
using Showroom.Desktop.Rendering;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;

namespace Showroom.Desktop.Tests.Rendering;

/// <summary>A decoded screenshot: pixels from the top left (as the PNG stores them).</summary>
public sealed class Shot
{
    public int Width, Height;
    public byte[] Rgba = Array.Empty<byte>();
    public string Path = "";

    /// <summary>The pixel at (x, y) counted from the BOTTOM left, like engine screen points.</summary>
    public (int r, int g, int b) AtBottomLeft(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1), py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        int i = (py * Width + px) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean difference per colour channel (0..255) against another shot of the same size.</summary>
    public double MeanDifference(Shot other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        long sum = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            sum += Math.Abs(Rgba[i] - other.Rgba[i]) + Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) + Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]);
        return sum / (3.0 * Width * Height);
    }

    /// <summary>Luminance (0..255) of a pixel counted from the top left.</summary>
    public float Luma(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return 0.2126f * Rgba[i] + 0.7152f * Rgba[i + 1] + 0.0722f * Rgba[i + 2];
    }

    /// <summary>Reads and decodes a saved screenshot.</summary>
    public static Shot FromFile(string path)
    {
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        return new Shot { Width = img.Width, Height = img.Height, Rgba = img.RgbaTopDown, Path = path };
    }

    /// <summary>Average colour of a square around a bottom-left point.</summary>
    public (float r, float g, float b) Average(float x, float y, int radius = 3)
    {
        float r = 0, g = 0, b = 0; int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++) { var c = AtBottomLeft(x + dx, y + dy); r += c.r; g += c.g; b += c.b; n++; }
        return (r / n, g / n, b / n);
    }
}

/// <summary>Runs a code-built scene in a real window with the 3D pass and takes a screenshot.</summary>
public static class RenderHarness
{
    public static string AssetsRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (Directory.Exists(System.IO.Path.Combine(d.FullName, "assets", "shaders"))) return System.IO.Path.Combine(d.FullName, "assets");
            throw new DirectoryNotFoundException("assets/shaders not found above the test folder");
        }
    }

    public static string OutDir
    {
        get { var d = System.IO.Path.Combine(AppContext.BaseDirectory, "screenshots"); Directory.CreateDirectory(d); return d; }
    }

    /// <summary>
    /// Builds the scene, draws <paramref name="frames"/> frames, saves and decodes the screenshot, and runs
    /// <paramref name="check"/> while the scene still runs (so cameras can project points).
    /// </summary>
    public static Shot Capture(string name, Action<Scene> build, Action<Shot>? check = null, int width = 640, int height = 400, int frames = 3, Action<HeadlessHost>? beforeShot = null,
        RenderQuality quality = RenderQuality.High, float? scale = null, AntiAliasing antiAliasing = AntiAliasing.Auto, Action<HeadlessHost, SceneRenderer>? withRenderer = null)
    {
        if (Showroom.Desktop.Tests.VirtualScreen.Ensure() is { } problem) throw new InvalidOperationException(problem);
        var window = new DesktopWindow(new WindowOptions { Width = width, Height = height, VSync = false, Title = "render test" });
        using var host = new HeadlessHost(AssetsRoot, o => { o.Headless = false; o.ExtraSystems.Add(window); });
        host.Input.ScreenWidth = width; host.Input.ScreenHeight = height;
        window.Open();
        var renderer = SceneRenderer.Attach(window, System.IO.Path.Combine(AssetsRoot, "shaders"), quality, scale, antiAliasing);
        try
        {
            host.Runtime.Scenes.RegisterScene(name, build);
            host.LoadScene(name);
            host.Step(frames);
            beforeShot?.Invoke(host);
            withRenderer?.Invoke(host, renderer);
            string path = System.IO.Path.Combine(OutDir, name + ".png");
            Assert.True(window.SaveScreenshot(path), "screenshot was not written");
            var shot = Shot.FromFile(path);
            check?.Invoke(shot);
            return shot;
        }
        finally { renderer.Dispose(); }
    }

    /// <summary>The shipped 3D scene file (the machine in its hall, without the app's UI); optionally with the key light's shadows off.</summary>
    public static void BuildShippedHall(Scene scene, bool shadows = true)
    {
        SceneFileLoader.Install();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly); // the machine's working parts are app components
        // From clean app state: a program run before this one in the process leaves its singletons behind.
        Showroom.App.AppStatics.ResetForTests();
        var content = SceneFileLoader.Load(System.IO.Path.Combine(AssetsRoot, "scenes", "3D.scene.json"))!;
        content.Build(scene);
        if (shadows) return;
        foreach (var root in scene.GetRootObjects())
            foreach (var light in root.GetComponentsInChildren<Light>(true)) light.Shadows = LightShadows.None;
    }
}
