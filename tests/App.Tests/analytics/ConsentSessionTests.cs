/*
 * Runs two sessions on a host that steps frames on demand, one accepting the analytics consent and
 * one declining it, and checks what reached the loopback endpoint. xUnit makes a new instance for
 * each test, so each has its own environment and server. The accepting test finds controls in the
 * scene and clicks their middles; the declining one writes such middles into an input script and
 * plays it. Where work goes on in real time, such as the start-up check, frames are stepped with
 * short sleeps between them.
 */
using System.Diagnostics;
using System.Globalization;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.analytics;

/// <summary>
/// Sessions in the shipped scenes against a loopback collection endpoint: the consent popup of the start
/// scene answered by a click, then the scene buttons used. With consent their events arrive as valid
/// collection requests; without it the endpoint sees nothing at all.
/// </summary>
public sealed class ConsentSessionTests : ShippedSceneTest
{
    private readonly AnalyticsTestEnvironment _env;

    public ConsentSessionTests()
    {
        // Creating the environment replaces the current settings and analytics client, so it
        // happens here, before a test loads a scene.
        _env = new AnalyticsTestEnvironment();
        _env.Server.Start();
    }

    public override void Dispose()
    {
        // The base class goes first, because disposing the environment swaps the current client
        // and settings and deletes the folder.
        base.Dispose();
        _env.Dispose();
    }

    private System.Numerics.Vector2 Centre(SceneObject o)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ((RectTransform)o.Transform).GetWorldCorners(corners); // screen pixels on an overlay canvas, origin bottom left
        // Corners 0 and 2 are opposite, so half their sum is the middle: (100, 40) and (300, 100)
        // give (200, 70).
        var c = (corners[0] + corners[2]) / 2;
        return new(c.X, c.Y);
    }

    private void ClickOn(SceneObject o)
    {
        var c = Centre(o);
        _host.Click(c.X, c.Y);
    }

    /// <summary>
    /// Steps at least one frame before the first check and gives up by the wall clock; the sleep
    /// lets worker threads get on between frames.
    /// </summary>
    private bool FramesUntil(Func<bool> condition, int timeoutMs = 10000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            _host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// Looks the button up anew on each call, as the scene changes between clicks; "AR view" finds
    /// the child "AR view Button" of the top bar.
    /// </summary>
    private Button SceneButton(string label) =>
        EngineObject.FindFirstObjectByType<DemoCanvasHost>()!.Parts!.Canvas.Transform.Find("Top Bar")!.Find(label + " Button")!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void With_consent_the_scene_view_and_machine_buttons_arrive_as_valid_collection_requests()
    {
        _host.LoadScene(_host.Runtime.Scenes.BuildList[0]);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));
        var popup = SceneObject.Find("Consent Popup");
        Assert.True(popup != null && popup.ActiveInHierarchy);

        ClickOn(popup!.Transform.Find("Card")!.Find("Buttons")!.Find("Accept Button")!.SceneObject);
        // StoredConsent opens the settings file again, so this shows that the answer reached the
        // disk.
        Assert.Equal(1, _env.StoredConsent);
        Assert.False(popup.ActiveSelf);
        Assert.True(FramesUntil(() => InitMetricsWithAnalytics.analyticsIsEnabled));
        Assert.True(_logs.ContainsExact(LogLevel.Info, "Initialize GA4"));

        ClickOn(SceneButton("AR view").SceneObject);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "AR", 10));
        ClickOn(SceneButton("3D viewer").SceneObject);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));

        _host.Step(2);
        ClickOn(EngineObject.FindFirstObjectByType<MediaGalleryHost>()!.MediaButton!.SceneObject);
        _host.Step(2);
        _host.PressKey(KeyCode.Escape); // close the gallery again
        _host.Step(2);
        var flexibility = EngineObject.FindFirstObjectByType<ViewerCanvasHost>()!.ButtonOf(ViewManager.ViewStatus.Flexibility)!;
        ClickOn(flexibility.SceneObject);
        var startStop = EngineObject.FindFirstObjectByType<MachinePanelHost>()!.Parts!.StartStop;
        // the machine ignores clicks closer than its guard time (also to the scene's start)
        _host.RunFor(1f);
        ClickOn(startStop.SceneObject);
        _host.RunFor(1f);
        ClickOn(startStop.SceneObject);

        // Six events: two scene changes, the gallery, the view, and the machine's start and stop.
        Assert.True(_env.Server.WaitForEvents(6));
        Assert.Empty(_env.Server.Problems); // query with id and secret, JSON body, names, parameters and values within the limits
        // Compares the order too. Single throws unless an event has exactly one parameter besides
        // session_id, and "is var key" always matches, serving only to name that parameter.
        Assert.Equal(new[]
            {
                ("scene_open", "scene_name", "AR"), ("scene_open", "scene_name", "3D"), ("media_open", "media_place", "gallery"),
                ("view_open", "view_name", "Flexibility"),
                ("machine_run", "machine_state", "started"), ("machine_run", "machine_state", "stopped"),
            },
            _env.Server.Events.Select(e => e.Params.Keys.Single(k => k != "session_id") is var key ? (e.Name, key, e.Params[key].GetString()!) : default));
        Assert.True(_logs.ContainsExact(LogLevel.Info, "G4 EVENT - scene_open scene_name AR"));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_consent_the_endpoint_sees_nothing_at_all_during_a_scripted_session()
    {
        _host.LoadScene(_host.Runtime.Scenes.BuildList[0]);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 10));
        // Both positions are measured before playback, because the script's text is fixed once it
        // is parsed.
        var decline = Centre(SceneObject.Find("Consent Popup")!.Transform.Find("Card")!.Find("Buttons")!.Find("Decline Button")!.SceneObject);
        var ar = Centre(SceneButton("AR view").SceneObject);
        // The invariant culture keeps a decimal point in the JSON on every system. In a 1280 x 720
        // window, a middle at (320, 180) from the bottom left becomes 0.25 and 1 - 0.25 = 0.75.
        string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        // positions are fractions of the window from its top-left corner
        string script = $$"""
            { "format": 1, "events": [
                { "frame": 5, "click": [{{F(decline.X / 1280)}}, {{F(1 - decline.Y / 720)}}] },
                { "frame": 20, "click": [{{F(ar.X / 1280)}}, {{F(1 - ar.Y / 720)}}] },
                { "frame": 60, "click": [0.6, 0.7] },
                { "frame": 90, "key": "Tab" },
                { "frame": 120, "key": "F1" },
                { "frame": 130, "key": "Escape" },
                { "frame": 160, "key": "Alpha2" },
                { "frame": 260, "key": "Escape" },
            ] }
            """;
        var report = new LoadReport();
        var parsed = InputScript.Parse(script, "session.input.json", report);
        Assert.NotNull(parsed);
        var player = _host.PlayScript(parsed!);

        var clock = Stopwatch.StartNew();
        // Runs until the script has ended and 500 ms have passed, well beyond the client's 10 ms
        // batch window, so an event queued early on would have had time to arrive.
        while (!player.IsFinished || clock.ElapsedMilliseconds < 500) { _host.Step(); Thread.Sleep(1); }

        // Zero is a stored refusal; null would mean that no answer was saved.
        Assert.Equal(0, _env.StoredConsent);
        Assert.True(_logs.ContainsExact(LogLevel.Info, "Loaded Scene : AR")); // the session did go through the scenes
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "3D", 30)); // Esc went back at the end
        Assert.Empty(_env.Server.Requests);
        Assert.Empty(_env.Server.Problems);
        Assert.False(_logs.Contains(LogLevel.Info, "G4 EVENT"));
        Assert.False(_env.HasStoredClientId);
        // No queue file either, so nothing was kept on disk for a later run to send.
        Assert.False(File.Exists(_env.QueuePath));
    }
}
