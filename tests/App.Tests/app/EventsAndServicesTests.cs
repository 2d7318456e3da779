/*
 * Checks the app's small services against a headless host: the static event hub, delayed calls,
 * hiding an object on load, quitting, opening web pages, asset paths and key shortcuts. A test
 * registers a scene builder, has the host load that scene, then advances frames and compares
 * counters or log entries. Callbacks only bump local counters, so a wrong count shows a call that
 * was lost, doubled or made too early. Time scale and the URL opener are static state, which a
 * test sets before it acts.
 */
using Showroom.Engine;
using Xunit;

namespace Showroom.App.Tests.app;

public class EventsAndServicesTests : AppSceneTest
{
    private const int Start = (int)EventManager.Events.START_PRODUCING;
    private const int Stop = (int)EventManager.Events.STOP_PRODUCING;

    /// <summary>
    /// Has no behaviour of its own; it gives delayed calls a component to hang on, whose object can
    /// be deactivated.
    /// </summary>
    private sealed class Runner : Behaviour { }

    /// <summary>
    /// The scene builder runs inside Host.LoadScene, so runner is assigned before the return, and
    /// the null! start value is never handed out as long as the load succeeds.
    /// </summary>
    private Runner LoadScene(bool withEventManager, string name = "S")
    {
        Runner runner = null!;
        RegisterScene(name, _ =>
        {
            if (withEventManager) new SceneObject("Events").AddComponent<EventManager>();
            runner = new SceneObject("Runner").AddComponent<Runner>();
        });
        Host.LoadScene(name);
        return runner;
    }

    [Fact]
    public void ListenersRunInOrderAndATwiceAddedListenerRunsTwice()
    {
        LoadScene(withEventManager: true);
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");

        EventManager.TriggerEvent(Start); // nobody listens yet: nothing happens
        EventManager.StartListening(Start, a);
        EventManager.StartListening(Start, b);
        EventManager.StartListening(Start, a);
        EventManager.TriggerEvent(Start);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // The list is a, b, a. Taking out the earliest a leaves b, a, which is what the next
        // trigger must show; removing the last one would give a, b.
        EventManager.StopListening(Start, a); // removes one occurrence
        EventManager.StopListening(Stop, a);  // not listening there: ignored
        EventManager.TriggerEvent(Start);
        EventManager.TriggerEvent(Stop);
        Assert.Equal(new[] { "b", "a" }, calls);
        Assert.True(ErrorCount == 0, string.Join("\n", Logs.Messages(LogLevel.Error)));
    }

    [Fact]
    public void WithoutAnEventManagerListeningAndTriggeringReportAndDoNothingElse()
    {
        LoadScene(withEventManager: false);
        int calls = 0;

        // Three calls are made without a manager but exactly two errors are expected, so one of
        // the three has to pass silently.
        EventManager.StartListening(Start, () => calls++);
        EventManager.TriggerEvent(Start);
        EventManager.StopListening(Start, () => calls++);

        Assert.Equal(0, calls);
        Assert.Equal(2, Logs.Count(LogLevel.Error, "EventManager"));
        Assert.Null(EventManager.Instance);
    }

    [Fact]
    public void ADestroyedManagerIsReplacedByTheOneOfTheNewScene()
    {
        LoadScene(withEventManager: true, "A");
        var first = EventManager.Instance;
        int oldCalls = 0, newCalls = 0;
        EventManager.StartListening(Start, () => oldCalls++);

        // Loading B takes scene A and its manager away. The listener added to the first manager
        // must go with it, which is why oldCalls stays 0 although the same event number is
        // triggered later.
        LoadScene(withEventManager: true, "B");
        EventManager.StopListening(Start, () => { }); // the remembered one is gone: no search, no error
        EventManager.StartListening(Start, () => newCalls++);
        EventManager.TriggerEvent(Start);

        Assert.NotSame(first, EventManager.Instance);
        Assert.Equal(0, oldCalls);
        Assert.Equal(1, newCalls);
        Assert.True(ErrorCount == 0, string.Join("\n", Logs.Messages(LogLevel.Error)));
    }

    [Fact]
    public void DelayedCallWithZeroDelayFiresOnTheNextFrameOnce()
    {
        var runner = LoadScene(withEventManager: false);
        int calls = 0;

        DelayedCallFactory.WaitForTime(runner, 0f, () => calls++);
        // Even a zero delay must not run the callback inside WaitForTime; the caller gets control
        // back first.
        Assert.Equal(0, calls);
        Host.Step();
        Assert.Equal(1, calls);
        // Three further frames show that the call does not repeat, and the pending count of 0
        // shows that its entry is dropped once it has fired.
        Host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(0, DelayedCallFactory.PendingCount);
    }

    [Fact]
    public void DelayedCallFollowsGameTimeAndCanBeCancelled()
    {
        var runner = LoadScene(withEventManager: false);
        int kept = 0, cancelled = 0;

        DelayedCallFactory.WaitForTime(runner, 0.5f, () => kept++);
        var handle = DelayedCallFactory.WaitForTime(runner, 0.5f, () => cancelled++);
        // Both waits are under way when one is cancelled. These ten frames have to cover less than
        // 0.5 s of game time, or the cancelled callback would already have fired.
        Host.Step(10);
        DelayedCallFactory.CancelDelayedCall(runner, handle);

        // At scale 0, two seconds of running add nothing to the 0.5 s wait, though they are four
        // times its length.
        Time.TimeScale = 0f; // paused: game time stands still
        Host.RunFor(2f);
        Assert.Equal(0, kept);

        Time.TimeScale = 1f;
        // The wait goes on from where it stood, so one second is more than the rest of the 0.5 s
        // needs.
        Host.RunFor(1f);
        Assert.Equal(1, kept);
        Assert.Equal(0, cancelled);
        Assert.Equal(0, DelayedCallFactory.PendingCount);
    }

    [Fact]
    public void DeactivatingTheTargetDropsTheCallAndAnInactiveTargetNeverHoldsOne()
    {
        var runner = LoadScene(withEventManager: false);
        int calls = 0;

        DelayedCallFactory.WaitForTime(runner, 0.1f, () => calls++);
        runner.SceneObject.SetActive(false);
        // The object is inactive now, so this request is refused without an entry. With the first
        // call's leftover entry the pending count ends at 1, not 2, and reactivating the object
        // below revives neither call.
        DelayedCallFactory.WaitForTime(runner, 0f, () => calls++);
        Host.RunFor(1f);
        runner.SceneObject.SetActive(true);
        Host.RunFor(1f);

        Assert.Equal(0, calls);
        Assert.Equal(1, DelayedCallFactory.PendingCount); // the call stopped by deactivation keeps its entry
    }

    [Fact]
    public void HideOnBuildDeactivatesItsObject()
    {
        SceneObject hidden = null!;
        RegisterScene("S", _ => { hidden = new SceneObject("AuthoringOnly"); hidden.AddComponent<HideOnBuild>(); });

        Host.LoadScene("S");

        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void CloseApplicationAsksTheRuntimeToQuit()
    {
        RegisterScene("S", _ => new SceneObject("Quit").AddComponent<CloseAppliation>());
        Host.LoadScene("S");

        // Quit only has to raise the runtime's QuitRequested flag, which lets the test process go
        // on.
        EngineObject.FindFirstObjectByType<CloseAppliation>()!.Quit();

        Assert.True(Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// An address must carry an http or https scheme to be opened. Surrounding blanks are
    /// tolerated, while other schemes, a host without a scheme, a path and an option-like text are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/machine?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("www.example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("-h", false)]
    [InlineData("", false)]
    public void OpenWebPageOpensOnlyWebAddresses(string url, bool opened)
    {
        var seen = new List<Uri>();
        // Collecting the Uri in a list replaces the real opener, so no browser starts and the
        // number of attempts can be counted.
        Application.UrlOpener = seen.Add;
        OpenWebPage page = null!;
        RegisterScene("S", _ => page = new SceneObject("Link").AddComponent<OpenWebPage>());
        Host.LoadScene("S");
        page.url = url;

        page.OpenURL();

        Assert.Equal(opened ? 1 : 0, seen.Count);
        if (opened) Assert.Equal(url.Trim().TrimEnd('/'), seen[0].AbsoluteUri.TrimEnd('/'));
        else Assert.True(Logs.Contains(LogLevel.Error, "'" + url + "'"));
    }

    [Fact]
    public void AFailingOpenerIsReportedWithTheAddress()
    {
        Application.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no opener");

        // The opener's exception must not reach the caller; it turns into a false result and a
        // logged error.
        Assert.False(Application.OpenUrl("https://example.com/"));
        Assert.True(Logs.Contains(LogLevel.Error, "https://example.com/"));
    }

    [Fact]
    public void StreamingAssetsLiveUnderTheAssetsRoot()
    {
        Assert.Equal(Host.Runtime.AssetsRoot, Application.StreamingAssetsPath);
        Assert.False(Application.IsEditor);
    }

    [Fact]
    public void KeyCallbackRaisesItsListOnceWhenItsKeyGoesDown()
    {
        KeyCallback shortcut = null!;
        RegisterScene("S", _ =>
        {
            shortcut = new SceneObject("Shortcut").AddComponent<KeyCallback>();
            shortcut.key = KeyCode.F5;
        });
        Host.LoadScene("S");
        int calls = 0;
        shortcut.onPressed.AddListener(() => calls++);

        Host.PressKey(KeyCode.F4);
        Assert.Equal(0, calls);
        Host.Input.KeyDown(KeyCode.F5);
        Host.Step(3); // held: only the first frame counts
        Host.Input.KeyUp(KeyCode.F5);
        // This frame lets the release be noticed, so that the following press counts as a new one
        // and brings the total from 1 to 2.
        Host.Step();
        Assert.Equal(1, calls);
        Host.PressKey(KeyCode.F5);
        Assert.Equal(2, calls);
    }
}
