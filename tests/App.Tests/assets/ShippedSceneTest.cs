using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.App.Tests.assets;

/// <summary>
/// Fixture for tests of the shipped scene files: the app's components known to the loader, a fresh
/// headless host on the shipped assets, a log capture, the app's class-level state reset before and after,
/// and the user's settings in a fresh folder (so the consent popup shows as on a first launch).
/// </summary>
public abstract class ShippedSceneTest : IDisposable
{
    protected readonly HeadlessHost _host;
    protected readonly LogCapture _logs;
    protected readonly string _settingsFolder = Directory.CreateTempSubdirectory("showroom-shipped-").FullName;

    protected ShippedSceneTest()
    {
        AppStatics.ResetForTests();
        SettingsStore.UseFolder(_settingsFolder);
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        _host = new HeadlessHost();
        _logs = Log.Capture();
    }

    private bool? _wasMobile;

    /// <summary>
    /// Plays a screen: its size in pixels, its density and whether it is a phone or tablet (given back after
    /// the test), with the pointer off it.
    /// </summary>
    protected void UseScreen(int width, int height, int dpi, bool mobile = false)
    {
        _wasMobile ??= Application.IsMobilePlatform;
        Application.IsMobilePlatform = mobile;
        _host.Input.ScreenWidth = width; _host.Input.ScreenHeight = height; _host.Input.Dpi = dpi;
        _host.PointerMove(-50, -50);
    }

    public virtual void Dispose()
    {
        if (_wasMobile is { } mobile) Application.IsMobilePlatform = mobile;
        _logs.Dispose();
        _host.Dispose();
        AppStatics.ResetForTests();
        SettingsStore.Current = SettingsStore.Open(SettingsStore.DefaultPath);
        try { Directory.Delete(_settingsFolder, recursive: true); } catch (IOException) { }
    }
}
