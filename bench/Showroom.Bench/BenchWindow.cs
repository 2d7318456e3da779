using Showroom.Desktop;
using Showroom.Desktop.Particles;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.Bench;

/// <summary>
/// A 1280 x 720 window (no vsync) with the passes the app draws: the scene with shadows, the particles
/// unless left out, the canvases. <see cref="Configure"/> makes it one of the host's systems (it closes
/// when the host is disposed); <see cref="Open"/> opens it once the host exists, before a scene loads.
/// </summary>
public sealed class BenchWindow
{
    private readonly DesktopWindow _window;
    private readonly bool _particles;

    public BenchWindow(string title, bool particles = true)
    {
        _window = new DesktopWindow(new WindowOptions { Width = 1280, Height = 720, VSync = false, Msaa = true, Title = title });
        _particles = particles;
    }

    public void Configure(EngineOptions o)
    {
        o.Headless = false;
        o.ExtraSystems.Add(_window);
    }

    public void Open(HeadlessHost host)
    {
        _window.Open();
        string shaders = Path.Combine(host.Runtime.AssetsRoot, "shaders");
        SceneRenderer.Attach(_window, shaders);
        if (_particles) ParticlePass.Attach(_window, shaders);
        UiPass.Register(_window, host.Runtime.AssetsRoot);
    }
}
