/*
 * Places event-logging components on buttons and scene objects, triggers them, and compares the
 * logged lines and the parameters that reach the test server. Events go out only once consent is
 * given and the client's start has completed, so most tests store consent, start the server, load
 * the scene and wait for Started() before triggering anything. Calls made earlier must be dropped,
 * not delayed. The consent switch is tested from the other side: it changes the answer itself and
 * has to stay in step with the popup.
 */
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.analytics;

/// <summary>The components that log events: when they send, what they send, and the consent switch.</summary>
public sealed class EventComponentTests : ConsentSceneTest
{
    /// <summary>
    /// Reads one parameter from each received event in the server's order, so a single comparison
    /// covers the number of events, their order and their values.
    /// </summary>
    private string[] SentValues(string parameter) => Env.Server.Events.Select(e => e.Params[parameter].GetString()!).ToArray();

    [Fact]
    public void A_click_before_the_start_has_completed_sends_nothing_and_a_click_after_it_sends()
    {
        StoreConsent(1);
        Env.Server.Start();
        Host.LoadScene("Start"); // the client's start-up check is running
        Start.SceneButton.Press();
        Assert.False(Logs.Contains(LogLevel.Info, "G4 EVENT"));
        // The early click is discarded and not queued, which is why only one "AR" may arrive by
        // the end.
        Assert.Equal(0, Env.Client.QueuedCount);

        Assert.True(Started());
        Start.SceneButton.Press();
        Assert.True(Logs.ContainsExact(LogLevel.Info, "G4 EVENT - scene_open scene_name AR"));
        Assert.True(Env.Server.WaitForEvents(1));
        // One event has arrived already; the extra frames give the early click time to show up as
        // an unwanted second one.
        FramesFor(100);
        Assert.Equal(new[] { "AR" }, SentValues("scene_name"));
    }

    [Fact]
    public void The_integer_variant_sends_the_decimal_text_and_placeholders_are_sent_as_they_are()
    {
        StoreConsent(1);
        Env.Server.Start();
        Host.LoadScene("Start");
        Assert.True(Started());
        var o = new SceneObject("Dropdown Events");
        // The parameter value is deliberately left unset. The third call below must therefore send
        // the placeholder, which also shows that the preceding call with -1 did not overwrite the
        // component's own value.
        var custom = AddConfigured<LogMetricsEventCustomValue>(o, ("eventName", "view_select"), ("parameterName", "view_index"));
        var placeholder = o.AddComponent<LogMetricsEvent>();

        custom.LogMetricsAnalyticsEventWithInt(3);
        custom.LogMetricsAnalyticsEventWithInt(-1);
        custom.LogMetricsAnalyticsEvent();
        placeholder.LogMetricsAnalyticsEvent();

        Assert.True(Logs.ContainsExact(LogLevel.Info, "G4 EVENT - view_select view_index 3"));
        Assert.True(Logs.ContainsExact(LogLevel.Info, "G4 EVENT - view_select view_index -1"));
        Assert.True(Env.Server.WaitForEvents(4));
        // Only the first three events carry view_index. The fourth comes from the unconfigured
        // component, whose parameter name is itself a placeholder.
        Assert.Equal(new[] { "3", "-1", "ParameterValueNotSet" }, Env.Server.Events.Take(3).Select(e => e.Params["view_index"].GetString()));
        var last = Env.Server.Events[3];
        Assert.Equal(("EventNameNotSet", "ParameterValueNotSet"), (last.Name, last.Params["ParameterNameNotSet"].GetString()));
        Assert.Empty(Env.Server.Problems);
    }

    [Fact]
    public void A_toggle_event_sends_the_on_value_then_the_off_value_and_flips_even_while_nothing_can_be_sent()
    {
        var button = UiFactory.CreateButton("Machine Toggle", UiFactory.CreateCanvas("UI", new(1280, 720)).Transform, "Start", Color.White);
        // isActiveAtStart is set to true on purpose, to show that it does not affect the state the
        // toggle begins with.
        var toggle = AddConfigured<ToggleButtonMetricsEvent>(button.SceneObject, ("eventName", "machine_toggle"), ("parameterName", "machine_state"),
            ("parameterValue", "stop"), ("activeParameterValue", "start"), ("isActiveAtStart", true));
        Assert.False(toggle.isActive); // starts off whatever the scene says

        button.Press(); // analytics not running: nothing sent, but the state follows the click
        Assert.True(toggle.isActive);
        button.Press();
        Assert.False(toggle.isActive);
        Assert.False(Logs.Contains(LogLevel.Info, "G4 EVENT"));

        StoreConsent(1);
        Env.Server.Start();
        Host.LoadScene("Start");
        Assert.True(Started());
        var live = UiFactory.CreateButton("Machine Toggle", UiFactory.CreateCanvas("UI", new(1280, 720)).Transform, "Start", Color.White);
        // A new toggle begins in the off state, so the first press turns it on and sends
        // activeParameterValue, "start", and the second turns it off and sends parameterValue,
        // "stop".
        AddConfigured<ToggleButtonMetricsEvent>(live.SceneObject, ("eventName", "machine_toggle"), ("parameterName", "machine_state"),
            ("parameterValue", "stop"), ("activeParameterValue", "start"));
        live.Press();
        live.Press();
        Assert.True(Env.Server.WaitForEvents(2));
        Assert.Equal(new[] { "start", "stop" }, SentValues("machine_state"));
    }

    [Fact]
    public void The_consent_switch_shows_the_answer_follows_the_popup_and_two_clicks_end_where_they_started()
    {
        Env.Server.Start();
        Host.LoadScene("Start");
        var button = UiFactory.CreateButton("Privacy Switch", UiFactory.CreateCanvas("Help", new(1280, 720)).Transform, "", Color.White);
        var on = new SceneObject("On"); var off = new SceneObject("Off");
        var consentSwitch = AddConfigured<ToggleButtonMetrics>(button.SceneObject, ("activeGo", on), ("inactiveGo", off));
        // One frame lets the switch take up the current answer before its state is read.
        Host.Step();
        // The tuple holds the switch state, then the On object, then the Off object; exactly one
        // of the two objects may be visible at a time.
        Assert.Equal((false, false, true), (consentSwitch.isActive, on.ActiveSelf, off.ActiveSelf));

        Start.Accept.Press(); // answered in the popup: the switch follows
        Assert.Equal((true, true, false), (consentSwitch.isActive, on.ActiveSelf, off.ActiveSelf));
        // The client must be running before the next press, so that the withdrawal stops something
        // real.
        Assert.True(Started());

        button.Press(); // withdraw
        Assert.Equal((false, false, true), (consentSwitch.isActive, on.ActiveSelf, off.ActiveSelf));
        Assert.Equal(0, Env.StoredConsent);
        Assert.False(InitMetricsWithAnalytics.analyticsIsEnabled);

        button.Press(); // and give it again
        Assert.Equal(1, Env.StoredConsent);
        Assert.True(consentSwitch.isActive);
        // Consent given again within the same run must start the client a second time, and the
        // click after it proves that events flow again.
        Assert.True(Started());
        Start.SceneButton.Press();
        Assert.True(Env.Server.WaitForEvents(1));
        Assert.Equal(0, ErrorCount);
    }

    [Fact]
    public void Answering_with_the_switch_while_the_popup_asks_closes_the_popup()
    {
        Host.LoadScene("Start");
        var button = UiFactory.CreateButton("Privacy Switch", UiFactory.CreateCanvas("Help", new(1280, 720)).Transform, "", Color.White);
        // The on and off objects are left unset, so storing the answer and closing the popup may
        // not depend on them.
        AddConfigured<ToggleButtonMetrics>(button.SceneObject);
        Host.Step();
        Assert.True(Start.Popup.ActiveSelf);
        button.Press();
        // Checked without running a frame: the popup has to close within the switch's own click.
        Assert.False(Start.Popup.ActiveSelf);
        Assert.Equal(1, Env.StoredConsent);
        Assert.True(Started());
    }

    [Fact]
    public void The_machine_control_reports_its_state_changes_not_its_clicks()
    {
        // OnMachineToggle returns a callback that takes the new machine state, so the test can
        // report states directly without any button.
        var report = UsageEvents.OnMachineToggle(new SceneObject("Start Stop"));
        report(true); // analytics not running yet: nothing
        StoreConsent(1);
        Env.Server.Start();
        Host.LoadScene("Start");
        Assert.True(Started());
        report = UsageEvents.OnMachineToggle(new SceneObject("Start Stop"));
        report(true);
        report(false);
        Assert.True(Env.Server.WaitForEvents(2));
        // Gives the report made before the start time to appear as a third event; it must have
        // been dropped.
        FramesFor(100);
        // The state maps to text: true becomes "started" and false becomes "stopped".
        Assert.Equal(new[] { "started", "stopped" }, SentValues("machine_state"));
        Assert.All(Env.Server.Events, e => Assert.Equal("machine_run", e.Name));
    }
}
