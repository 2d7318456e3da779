/*
 * Exercises the switching between the 3D and AR scenes, both as a plain load and as an
 * asynchronous one. RegisterScenes sets up the build list and the scene builders, and must run
 * before a scene is loaded. The tests then load a first scene through the host, send requests to
 * the surviving SceneManagerLoadLevel through Flow, and step frames until the switch is done.
 * Results are read from the active scene, the log, the loading screen and the announcement fields
 * that the builders hook up.
 */
using Showroom.Engine;
using Xunit;
using static SceneManagerLoadLevel;

namespace Showroom.App.Tests.app;

public class SceneFlowTests : AppSceneTest
{
    /// <summary>
    /// Filled by the flow's own event, while the two counters below come from its listener lists.
    /// xUnit creates a new class instance for each test case, so they start empty.
    /// </summary>
    private readonly List<LoadedSceneEnum> _announced = new();
    private int _arEvents, _normalEvents;

    /// <summary>
    /// The three scenes; each presentation scene carries the scene flow on a kept-alive object, so the
    /// copy from the first scene stays and later copies remove themselves.
    /// </summary>
    private void RegisterScenes(bool loadAsync)
    {
        // The order fixes the build indices: Start is 0, 3D is 1, AR is 2 and Other is 3. The
        // Start test relies on index 1 being 3D.
        Host.Runtime.Scenes.SetBuildList(new[] { "Start", "3D", "AR", "Other" });
        RegisterScene("Start", _ => new SceneObject("Loader").AddComponent<LoadSceneWIthIndex>());
        foreach (var name in new[] { "3D", "AR" })
        {
            string n = name;
            RegisterScene(n, _ =>
            {
                var flow = new SceneObject("Flow");
                // The object stays inactive while it is set up, so the components' creation work
                // waits for SetActive(true) below and then finds the id, the load mode and the
                // listeners in place. Adding the components to an active object would run that
                // work with default values.
                flow.SetActive(false);
                var ka = flow.AddComponent<KeepAliveAndCheckDuplicate>();
                ka.keepAliveId = 1;
                var level = flow.AddComponent<SceneManagerLoadLevel>();
                level.loadAsync = loadAsync;
                // Each copy subscribes to the same fields, including copies that later remove
                // themselves. A discarded copy that still announced would show up as a double
                // entry in the tests' exact comparisons.
                level.NewSceneLoadEvent += _announced.Add;
                level.augmentedSceneEvent.AddListener(() => _arEvents++);
                level.normalSceneEvent.AddListener(() => _normalEvents++);
                flow.SetActive(true);
                // Gives the scene a root object of its own, since the flow object is kept alive
                // across loads. The async test counts on RootCount being above 0.
                new SceneObject("Content-" + n);
            });
        }
        RegisterScene("Other", _ => new SceneObject("Content-Other"));
    }

    /// <summary>
    /// Looked up afresh on each use. It needs 3D or AR to have been loaded before, as only those
    /// builders create the flow.
    /// </summary>
    private static SceneManagerLoadLevel Flow => SceneManagerLoadLevel.Instance!;

    [Fact]
    public void StartSceneLoadsBuildIndexOneOnTheFrameAfterItStarts()
    {
        RegisterScenes(loadAsync: false);

        Host.LoadScene("Start");
        Assert.Equal("Start", ActiveSceneName);
        Host.Step();

        Assert.Equal("3D", ActiveSceneName);
        Assert.Equal(LoadedSceneEnum.Scene_3D, Flow.activeScene);
    }

    [Fact]
    public void PlainLoadLogsFirstThenLoadsOneFrameLaterAndAnnounces()
    {
        RegisterScenes(loadAsync: false);
        Host.LoadScene("3D");
        Host.Step();
        var flow = Flow;
        // A scene loaded by the host sets activeScene but announces nothing, which is why
        // _announced holds only AR at the end.
        Assert.Equal(LoadedSceneEnum.Scene_3D, flow.activeScene);

        flow.LoadAugmenedScene();
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Scene to load AR"));
        Host.Step();
        Assert.Equal("3D", ActiveSceneName); // requested this frame, done by the next
        Host.Step();

        Assert.Equal("AR", ActiveSceneName);
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Loaded Scene : AR"));
        // The AR scene brought its own flow copy; the one from 3D must still be the instance.
        Assert.Same(flow, Flow);
        Assert.Equal(LoadedSceneEnum.Scene_AR, flow.activeScene);
        Assert.Equal(new[] { LoadedSceneEnum.Scene_AR }, _announced);
        Assert.Equal(1, _arEvents);
        Assert.Equal(0, _normalEvents);
    }

    [Fact]
    public void A_second_request_in_the_same_frame_replaces_the_pending_plain_load()
    {
        RegisterScenes(loadAsync: false);
        Host.LoadScene("3D");
        Host.Step();
        Flow.LoadAugmenedScene();
        Flow.LoadNormalScene();
        // Only the later request survives, so 3D is loaded again and announced although it was
        // already active, and AR leaves no trace in the log or the counters.
        Host.Step(3);

        Assert.Equal("3D", ActiveSceneName);
        Assert.False(Logs.Contains(LogLevel.Info, "Loaded Scene : AR"));
        Assert.Equal(new[] { LoadedSceneEnum.Scene_3D }, _announced);
        Assert.Equal(0, _arEvents);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loading_screen_shows_from_the_request_until_the_new_scene_is_there(bool loadAsync)
    {
        RegisterScenes(loadAsync);
        Host.LoadScene("3D");
        Host.Step();
        Assert.False(LoadingScreen.Visible);
        Flow.LoadAugmenedScene();
        var seen = new List<float>();
        Assert.True(LoadingScreen.Visible); // at once, in the frame of the request
        // The limit of 60 frames ends the loop if the screen never goes away. The check after the
        // loop then fails if AR has not arrived.
        for (int i = 0; i < 60 && LoadingScreen.Visible; i++)
        {
            Assert.Null(SceneManager.GetSceneByName("AR"));
            Assert.Equal("Loading AR", LoadingScreen.Caption);
            seen.Add(LoadingScreen.Progress);
            Host.Step();
        }
        Assert.NotNull(SceneManager.GetSceneByName("AR")); // it went when the new scene came
        // At least two samples mean the screen outlived one frame, and the bar must show some
        // progress from the very first.
        Assert.True(seen.Count >= 2 && seen[0] > 0f);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]); // the bar never goes back
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_does_not_leave_the_loading_screen_up()
    {
        RegisterScenes(loadAsync: false);
        Host.LoadScene("3D");
        Host.Step();
        Flow.LoadScene("Nowhere");
        Host.Step(3);
        Assert.False(LoadingScreen.Visible);
        Assert.Equal("3D", ActiveSceneName);
        Assert.True(Logs.Contains(LogLevel.Error, "Notice: The scene 'Nowhere' could not be loaded")); // the user is told
    }

    [Fact]
    public void LoadingAnotherSceneIsLoggedButAnnouncesNothing()
    {
        RegisterScenes(loadAsync: false);
        Host.LoadScene("AR");
        Host.Step();

        Flow.LoadScene("Other");
        Host.Step(2);

        Assert.Equal("Other", ActiveSceneName);
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Loaded Scene : Other"));
        // Other has no announcement of its own, so activeScene keeps its last value, Scene_AR,
        // even though another scene is now active.
        Assert.Equal(LoadedSceneEnum.Scene_AR, Flow.activeScene);
        Assert.Empty(_announced);
        Assert.Equal(0, _arEvents + _normalEvents);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a switch made while the simulation is paused still completes
    public void AsyncLoadAddsTheSceneMakesItActiveAndUnloadsThePreviousOne(float timeScale)
    {
        RegisterScenes(loadAsync: true);
        Host.LoadScene("3D");
        Host.Step();
        // Set only after the first scene has started, so that just the switch runs at this scale.
        // With 0, a wait on game time inside the switch would never end.
        Time.TimeScale = timeScale;

        Flow.LoadAugmenedScene();
        Host.Step();
        Assert.Equal("3D", ActiveSceneName); // activation is held back at first

        // Both scenes are loaded side by side for a while, so the wait ends only when 3D is gone
        // and AR is active, within 120 frames.
        Assert.True(Host.RunUntil(() => Host.Runtime.Scenes.GetSceneByName("3D") is null && ActiveSceneName == "AR", 120));
        Assert.Equal(1, Host.Runtime.Scenes.SceneCount);
        Assert.True(Host.Runtime.Scenes.GetSceneByName("AR")!.RootCount > 0);
        Assert.Equal(LoadedSceneEnum.Scene_AR, Flow.activeScene);
        Assert.Equal(new[] { LoadedSceneEnum.Scene_AR }, _announced);
        Assert.False(Logs.Contains(LogLevel.Error, "Attention"));
    }

    [Fact]
    public void AsyncLoadOfAnUnknownSceneLogsAndLeavesTheCurrentSceneInPlace()
    {
        RegisterScenes(loadAsync: true);
        Host.LoadScene("3D");
        Host.Step();

        Flow.LoadScene("Missing");
        Host.Step(10);

        Assert.Equal("3D", ActiveSceneName);
        Assert.Equal(1, Host.Runtime.Scenes.SceneCount);
        Assert.True(Logs.Contains(LogLevel.Error, "'Missing'"));
        // Attention is the start of the message for a failed unload. Its absence shows that the
        // flow gave up before trying to unload 3D, which would have left no scene.
        Assert.False(Logs.Contains(LogLevel.Error, "Attention"));
        Assert.False(Logs.Contains(LogLevel.Error, "Exception"));
    }

    [Fact]
    public void ANewLoadDuringAnAsyncLoadStopsTheFirst()
    {
        RegisterScenes(loadAsync: true);
        Host.LoadScene("AR");
        Host.Step();

        Flow.LoadNormalScene();
        // One frame gets the first load going, so the second request has to interrupt running work
        // and not just replace a waiting request. No trace of 3D may remain, neither as a scene
        // nor in the log.
        Host.Step();
        Flow.LoadAugmenedScene();
        Host.Step(60);

        Assert.Equal("AR", ActiveSceneName);
        Assert.Null(Host.Runtime.Scenes.GetSceneByName("3D"));
        Assert.False(Logs.Contains(LogLevel.Info, "Loaded Scene : 3D"));
        Assert.Equal(new[] { LoadedSceneEnum.Scene_AR }, _announced);
    }

    [Fact]
    public void AnUnloadThatCannotStartIsReportedAndTheNewSceneStays()
    {
        RegisterScenes(loadAsync: true);
        Host.LoadScene("3D");
        Host.Step();

        Flow.LoadAugmenedScene();
        // Something else removes the previous scene while the new one is loading.
        SceneManager.LoadSceneAsync("Other", LoadSceneMode.Additive);
        Host.Step(2);
        SceneManager.UnloadSceneAsync("3D");
        // When the flow comes to unload 3D itself, the scene is already gone, so its unload cannot
        // start and the error is logged. AR has to stay active regardless.
        Assert.True(Host.RunUntil(() => Logs.ContainsExact(LogLevel.Error, "Attention Scene can not be unloaded!!"), 120));

        Assert.Equal("AR", ActiveSceneName);
        Assert.NotNull(Host.Runtime.Scenes.GetSceneByName("AR"));
    }
}
