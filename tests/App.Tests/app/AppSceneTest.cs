using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Hosting;

namespace Showroom.App.Tests.app;

/// <summary>
/// Fixture for app-frame scene tests: a fresh headless host, a log capture, and the app's class-level
/// state reset through <see cref="AppStatics.ResetForTests"/> before and after each case.
/// </summary>
public abstract class AppSceneTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;

    protected AppSceneTest()
    {
        AppStatics.ResetForTests();
        Host = new HeadlessHost();
        Host.Runtime.Scenes.SetBuildList(Array.Empty<string>()); // scenes come from code; no build file is read
        Logs = Log.Capture();
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        AppStatics.ResetForTests();
        Application.UrlOpener = null;
    }

    protected void RegisterScene(string name, Action<Scene> build) => Host.Runtime.Scenes.RegisterScene(name, build);

    /// <summary>Sets a field the way scene data does (public or [Serialized]).</summary>
    protected static void SetField(object target, string name, object? value)
    {
        var member = SerializedMembers.Find(target.GetType(), name) ?? throw new ArgumentException($"{target.GetType().Name} has no scene field '{name}'");
        member.Set(target, value);
    }

    /// <summary>Adds a component with its scene-data fields set before its creation runs.</summary>
    protected static T AddConfigured<T>(SceneObject obj, params (string field, object? value)[] fields) where T : Component, new()
    {
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        foreach (var (field, value) in fields) SetField(c, field, value);
        obj.SetActive(wasActive);
        return c;
    }

    protected string ActiveSceneName => Host.Runtime.Scenes.ActiveScene.Name;

    protected int ErrorCount => Logs.Messages(LogLevel.Error).Count();
}
