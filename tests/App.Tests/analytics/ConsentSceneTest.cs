using System.Diagnostics;
using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Ui;

namespace Showroom.App.Tests.analytics;

/// <summary>
/// Scene tests of consent and events: a start scene made in code with the consent singleton, its popup
/// (accept and decline buttons) and a button that logs an event, over a fresh analytics environment.
/// </summary>
public abstract class ConsentSceneTest : AppSceneTest
{
    protected AnalyticsTestEnvironment Env { get; private set; }

    protected sealed class StartScene
    {
        public InitMetricsWithAnalytics Init = null!;
        public SceneObject Popup = null!;
        public Button Accept = null!, Decline = null!, SceneButton = null!;
        public ButtonMetricsEvent SceneButtonEvent = null!;
    }

    protected StartScene Start { get; } = new();

    protected ConsentSceneTest()
    {
        Env = new AnalyticsTestEnvironment();
        RegisterScene("Start", BuildStart);
    }

    public override void Dispose()
    {
        base.Dispose();
        Env.Dispose();
    }

    /// <summary>The analytics environment of a test that needs one without a measurement id or secret.</summary>
    protected void UseUnconfiguredEnvironment()
    {
        Env.Dispose();
        Env = new AnalyticsTestEnvironment(configured: false);
    }

    protected void StoreConsent(int value)
    {
        SettingsStore.Current.SetInt(InitMetricsWithAnalytics.AcceptGoogleAnalyticsKeyName, value);
        SettingsStore.Current.Save();
    }

    /// <summary>Builds the start scene into <paramref name="scene"/>; <see cref="Start"/> then holds its parts.</summary>
    protected void BuildStart(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("Consent Popup", new Vector2(1280, 720), 10, scene);
        Start.Popup = canvas.SceneObject;
        Start.Accept = UiFactory.CreateButton("Accept", canvas.Transform, "Yes", Color.White);
        Start.Decline = UiFactory.CreateButton("Decline", canvas.Transform, "No", Color.White);
        Start.Popup.SetActive(false);
        AddConfigured<AcceptAnalytics>(Start.Popup, ("acceptButton", Start.Accept), ("declineButton", Start.Decline));

        var ui = UiFactory.CreateCanvas("Scene UI", new Vector2(1280, 720), 0, scene);
        Start.SceneButton = UiFactory.CreateButton("AR Button", ui.Transform, "AR view", Color.White);
        Start.SceneButtonEvent = AddConfigured<ButtonMetricsEvent>(Start.SceneButton.SceneObject,
            ("eventName", "scene_open"), ("parameterName", "scene_name"), ("parameterValue", "AR"));

        Start.Init = AddConfigured<InitMetricsWithAnalytics>(new SceneObject("Analytics"), ("popup", Start.Popup));
    }

    /// <summary>Runs frames, letting real time pass between them, until the condition holds (the start-up check runs on a worker thread).</summary>
    protected bool FramesUntil(Func<bool> condition, int timeoutMs = 10000, HeadlessHost? host = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            (host ?? Host).Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    protected bool Started(HeadlessHost? host = null) => FramesUntil(() => InitMetricsWithAnalytics.analyticsIsEnabled, host: host);

    /// <summary>Frames for a while with real time passing, long enough for a queued event to be sent if it were going to be.</summary>
    protected void FramesFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds) { Host.Step(); Thread.Sleep(5); }
    }
}
