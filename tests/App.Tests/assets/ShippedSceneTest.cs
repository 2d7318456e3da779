using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.App.Tests.assets;

/// <summary>
/// Fixture for tests of the shipped scene files: the app's components known to the loader, a fresh
/// headless host on the shipped assets, a log capture, and the app's class-level state reset before and after.
/// </summary>
public abstract class ShippedSceneTest : IDisposable
{
    protected readonly HeadlessHost _host;
    protected readonly LogCapture _logs;

    protected ShippedSceneTest()
    {
        AppStatics.ResetForTests();
        TypeRegistry.AddAssembly(typeof(SceneManagerLoadLevel).Assembly);
        SceneFileLoader.Install();
        _host = new HeadlessHost();
        _logs = Log.Capture();
    }

    public virtual void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
        AppStatics.ResetForTests();
    }
}
