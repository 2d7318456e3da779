/*
 * Tests scene loading and unloading, scenes built in code, and the log file, against a headless
 * host that advances only when stepped. Requests go through the static SceneManager, while
 * registration and events go through the host's Runtime.Scenes; both act on the same scenes, so a
 * host must exist before SceneManager is used. A load or unload is asked for first, then a Step
 * carries it out, then state and recorded events are checked. xUnit builds a new instance of a
 * test class per test, so host and event list start fresh and Dispose ends the host.
 */
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The build list gives names their index by position: Start 0, A 1, B 2. Handlers are attached
    /// before a test asks for a load, so its events reach the list. Each scene gets one object
    /// named after it, such as "A-obj", which later shows whether that scene's content exists.
    /// </summary>
    public SceneTests()
    {
        var s = _host.Runtime.Scenes;
        s.SetBuildList(new[] { "Start", "A", "B" });
        foreach (var n in new[] { "Start", "A", "B" })
            s.RegisterScene(n, scene => new SceneObject(n + "-obj", scene, false));
        s.SceneLoaded += (sc, mode) => _events.Add($"loaded {sc.Name} {mode}");
        s.ActiveSceneChanged += (o, n) => _events.Add($"active {o.Name}->{n.Name}");
        s.SceneUnloaded += sc => _events.Add($"unloaded {sc.Name}");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlainLoadTakesEffectNextFrameByNameOrIndex()
    {
        SceneManager.LoadScene(1);
        // The load is only queued so far: the active scene is still the one the host started with.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().Name);
        _host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.NotNull(SceneObject.Find("A-obj"));
        Assert.Contains("loaded A Single", _events);
        using var cap = Log.Capture();
        SceneManager.LoadScene("Nope");
        _host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().Name); // unknown names leave the scene as it is
        Assert.True(cap.Contains(LogLevel.Error, "'Nope'"));
    }

    [Fact]
    public void AsyncAdditiveLoadHoldsAtNinetyUntilReleasedThenUnloadsPrevious()
    {
        _host.LoadScene("A");
        // The host's LoadScene needs no Step after it: A is already the active scene when B is
        // requested.
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        // Five frames are more than the load needs, so it is the cleared flag that holds it at
        // 0.9, with B not yet listed as loaded.
        _host.Step(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Null(SceneManager.GetSceneByName("B"));
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name); // additive loads do not change the active scene
        // B must be made active before A is unloaded; this call produces the "active A->B" event
        // checked at the end.
        Assert.True(SceneManager.SetActiveScene(op.Scene));
        var unload = SceneManager.UnloadSceneAsync("A");
        Assert.NotNull(unload);
        _host.Step();
        Assert.True(unload!.IsDone);
        Assert.Null(SceneObject.Find("A-obj"));
        Assert.Null(SceneManager.UnloadSceneAsync("B")); // the last loaded scene cannot be unloaded
        Assert.Null(SceneManager.UnloadSceneAsync("A")); // no longer loaded
        Assert.Contains("active A->B", _events);
        Assert.Contains("unloaded A", _events);
    }

    [Fact]
    public void AsyncLoadOfUnknownSceneIsAFailedDoneOperation()
    {
        using var cap = Log.Capture();
        var op = SceneManager.LoadSceneAsync("Missing");
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.True(cap.Contains(LogLevel.Error, "'Missing'"));
    }
}

public class CodeSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void CodeBuiltScenesCreateEverythingBeforeAnyCreationHandlerRuns()
    {
        // The journal is static and outlives a test, so entries left by another test would break
        // the Assert.Empty inside the builder.
        Probe.Journal.Clear();
        Probe? seen = null;
        _host.Runtime.Scenes.RegisterScene("Code", scene =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            a.label = "a";
            // The handler is attached after AddComponent has returned, which works only because
            // creation is deferred until the builder ends. It stores a only if a Target can be
            // found, so a null seen means either that the handler did not run or that b did not
            // exist yet.
            a.onCreate = _ => seen = EngineObject.FindFirstObjectByType<Target>() is null ? null : a;
            new SceneObject("b").AddComponent<Target>();
            Assert.Empty(Probe.Journal); // nothing runs while the scene is being built
        });
        _host.LoadScene("Code");
        Assert.NotNull(seen); // a's creation already sees b's component
        Assert.Equal("Code", SceneObject.Find("b")!.Scene!.Name);
    }
}

public class LogFileTests
{
    [Fact]
    public void LogFileIsAppendedAndMovedAsideWhenLarge()
    {
        var dir = Directory.CreateTempSubdirectory("showroom-log-").FullName;
        string file = Path.Combine(dir, "state", "showroom.log");
        try
        {
            Log.OpenFile(file);
            Log.Info("first line");
            Log.CloseFile();
            Assert.Contains("[info] first line", File.ReadAllText(file));
            // Pads the closed file to more than MaxFileBytes. The size matters at the next
            // OpenFile, which moves the old text to "showroom.log.1" and starts a new file.
            File.AppendAllText(file, new string('x', (int)Log.MaxFileBytes + 10));
            Log.OpenFile(file);
            Log.Warning("after rotation");
            Log.CloseFile();
            Assert.True(File.Exists(file + ".1"));
            var now = File.ReadAllText(file);
            Assert.Contains("[warning] after rotation", now);
            Assert.DoesNotContain("first line", now);
        }
        finally { Log.CloseFile(); Directory.Delete(dir, true); }
    }
}
