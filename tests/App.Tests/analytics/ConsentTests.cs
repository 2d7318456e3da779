/*
 * Plays the user's part in the start scene, pressing Accept, Decline or the scene button, then
 * compares the stored answer, the popup, the client's switches and what the test server received.
 * Stored consent has to be in place before the scene loads, because the load decides whether the
 * popup asks. Starting the client is asynchronous, so tests wait with Started() or run frames
 * before judging it. A test that needs events to pile up leaves the server stopped, and starting
 * it later reveals whether anything was still waiting to be sent.
 */
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Tavrin.SingletonControllerPackage;
using Xunit;

namespace Showroom.App.Tests.analytics;

/// <summary>The consent table: what is shown, stored, started and sent for each answer, and how a later answer undoes an earlier one.</summary>
public sealed class ConsentTests : ConsentSceneTest
{
    [Fact]
    public void First_launch_shows_the_popup_and_Accept_stores_the_answer_starts_the_client_and_events_are_sent()
    {
        Env.Server.Start();
        Host.LoadScene("Start");
        Assert.True(Start.Popup.ActiveSelf);
        Assert.False(Start.Init.AllowAnalytics);
        Assert.Null(Env.StoredConsent);
        // No client id may exist before the user agrees, so this is checked ahead of the first
        // press.
        Assert.False(Env.HasStoredClientId);

        Start.Accept.Press();
        // No frame runs between the press and these checks, so storing the answer, hiding the
        // popup and setting the flag must all happen inside the click. Only the client's start may
        // take longer.
        Assert.Equal(1, Env.StoredConsent);
        Assert.False(Start.Popup.ActiveSelf);
        Assert.True(Start.Init.AllowAnalytics);
        Assert.True(Started());
        // The count rules out a second initialisation, and the exact match on the next line rules
        // out extra text in the message.
        Assert.Equal(1, Logs.Count(LogLevel.Info, "Initialize GA4"));
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Initialize GA4"));

        Start.SceneButton.Press();
        Assert.True(Logs.ContainsExact(LogLevel.Info, "G4 EVENT - scene_open scene_name AR"));
        Assert.True(Env.Server.WaitForEvents(1));
        Assert.Empty(Env.Server.Problems);
        Assert.Equal(("scene_open", "AR"), (Env.Server.Events[0].Name, Env.Server.Events[0].Params["scene_name"].GetString()));
        Assert.Equal(0, ErrorCount);
    }

    [Fact]
    public void Decline_stores_the_answer_hides_the_popup_and_nothing_is_started_stored_or_sent()
    {
        Env.Server.Start();
        Host.LoadScene("Start");
        Start.Decline.Press();
        Assert.Equal(0, Env.StoredConsent);
        Assert.False(Start.Popup.ActiveSelf);
        Assert.Null(Start.Init.metricsInitTask); // no start-up check was asked for

        Start.SceneButton.Press();
        // The absence of a request cannot be waited for, so frames run for a while to give a
        // wrongly sent one time to arrive.
        FramesFor(200);
        Assert.False(InitMetricsWithAnalytics.analyticsIsEnabled);
        Assert.False(Logs.Contains(LogLevel.Info, "G4 EVENT"));
        Assert.Empty(Env.Server.Requests);
        Assert.False(Env.HasStoredClientId);
        Assert.False(File.Exists(Env.QueuePath));
    }

    /// <summary>
    /// The value 2 shows that "answered" and "agreed" are separate questions: any of these stored
    /// numbers suppresses the popup, but AllowAnalytics becomes true for 1 alone.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // only 1 means consent
    public void A_stored_answer_means_no_popup_and_consent_only_for_1_which_starts_the_client(int stored, bool consent)
    {
        StoreConsent(stored);
        Host.LoadScene("Start");
        // Right after the load the popup may be gone already or merely hidden. Both are accepted
        // here, and the step that follows must complete its removal.
        Assert.True(Start.Popup == null || !Start.Popup.ActiveSelf);
        Host.Step();
        Assert.True(Start.Popup == null); // removed once an answer is known
        Assert.Equal(consent, Start.Init.AllowAnalytics);
        if (consent) Assert.True(Started()); // an earlier run's consent holds in this one
        else
        {
            FramesFor(100);
            Assert.False(InitMetricsWithAnalytics.analyticsIsEnabled);
            Assert.Null(Start.Init.metricsInitTask);
        }
        // Loading only reads the answer: a stored 2 stays 2 and is not rewritten as 0.
        Assert.Equal(stored, Env.StoredConsent);
    }

    [Fact]
    public void Withdrawing_consent_stops_collection_tells_the_switches_and_forgets_the_queue_on_disk()
    {
        StoreConsent(1);
        Host.LoadScene("Start");
        Assert.True(Started());
        // The service is down: events wait in the queue, which is stored.
        for (int i = 0; i < 3; i++) Start.SceneButton.Press();
        // Waiting for the file matters: without a queue on disk, the later check that withdrawal
        // deletes it would pass with nothing to delete.
        Assert.True(FramesUntil(() => File.Exists(Env.QueuePath)));
        var told = new List<bool>();
        // Subscribed after the start, so the list holds only what the withdrawal announces:
        // exactly one false.
        InitMetricsWithAnalytics.changeAnalytics += told.Add;

        Start.Init.AllowAnalytics = false;

        Assert.Equal(0, Env.StoredConsent);
        Assert.False(InitMetricsWithAnalytics.analyticsIsEnabled);
        Assert.False(Env.Client.IsCollectionEnabled);
        Assert.Null(Env.Client.DefaultInstance);
        // The queue exists in memory and on disk, and both copies must go, or the events could
        // still be sent later.
        Assert.Equal(0, Env.Client.QueuedCount);
        Assert.False(File.Exists(Env.QueuePath));
        Assert.False(Env.HasStoredClientId);
        Assert.Equal(new[] { false }, told);

        Start.SceneButton.Press();
        // The server comes up only now. An event that survived the withdrawal, or the click just
        // made, would reach it during the following frames.
        Env.Server.Start();
        FramesFor(300);
        Assert.Empty(Env.Server.Requests);
        Assert.False(File.Exists(Env.QueuePath));
    }

    /// <summary>
    /// Covers the race between a start-up check on a worker thread and a user who changes their
    /// mind before its result is applied on a frame.
    /// </summary>
    [Fact]
    public async Task Consent_withdrawn_while_the_check_is_pending_leaves_collection_off_when_the_check_reports_available()
    {
        Env.Server.Start();
        Host.LoadScene("Start");
        Start.Accept.Press(); // the check starts on a worker thread
        Assert.True(Start.Init.taskActive);
        Start.Init.AllowAnalytics = false; // same frame: the result has not been applied yet
        Assert.False(Start.Init.taskActive);

        // Awaiting the task first makes sure the result really exists, and the frames after it
        // offer the chance to apply it. Without the wait, the test could pass merely because the
        // check was slow. The time limit turns a hang into a failure.
        await Start.Init.metricsInitTask!.WaitAsync(TimeSpan.FromSeconds(10)); // the check finished (available)
        FramesFor(200);
        Assert.False(InitMetricsWithAnalytics.analyticsIsEnabled);
        Assert.False(Env.Client.IsCollectionEnabled);
        Assert.False(Logs.Contains(LogLevel.Info, "Initialize GA4"));
        Start.SceneButton.Press();
        FramesFor(100);
        Assert.Empty(Env.Server.Requests);
    }

    [Fact]
    public void Setting_consent_to_the_value_it_has_stores_starts_and_stops_nothing_and_a_start_without_consent_is_refused()
    {
        Host.LoadScene("Start");
        // AllowAnalytics is already false here, so the assignment is no answer: the stored value
        // stays null, whereas Decline stores 0 and thereby settles the question.
        Start.Init.AllowAnalytics = false;
        Assert.Null(Env.StoredConsent);
        Assert.Null(Start.Init.metricsInitTask);
        Start.Init.StartGoogleAnalytic(); // bound in scene data, but the user has not agreed
        Assert.Null(Start.Init.metricsInitTask);
        Assert.True(Logs.Contains(LogLevel.Warning, "not started: the user has not agreed"));

        Start.Accept.Press();
        Assert.True(Started());
        var task = Start.Init.metricsInitTask;
        var told = new List<bool>();
        InitMetricsWithAnalytics.changeAnalytics += told.Add;
        Start.Init.AllowAnalytics = true;
        // The same task object shows that no second check was started by assigning true again.
        Assert.Same(task, Start.Init.metricsInitTask);
        Assert.True(InitMetricsWithAnalytics.analyticsIsEnabled);
        Assert.Empty(told);
    }

    [Fact]
    public void The_answer_is_remembered_across_a_restart_and_events_logged_offline_are_sent_by_the_next_run()
    {
        Host.LoadScene("Start");
        Start.Accept.Press();
        Assert.True(Started());
        Start.SceneButton.Press(); // the service is down
        // The event must be on disk before the host is disposed, since the file is what carries it
        // into the next run.
        Assert.True(FramesUntil(() => File.Exists(Env.QueuePath)));

        // The app ends and starts again: a new runtime, class-level state and settings read afresh.
        Host.Dispose();
        AppStatics.ResetForTests();
        Env.Restart();
        using var next = new HeadlessHost();
        // Scene registrations belong to one host's runtime, so the new host needs an empty build
        // list and its own "Start".
        next.Runtime.Scenes.SetBuildList(Array.Empty<string>());
        next.Runtime.Scenes.RegisterScene("Start", BuildStart);
        Env.Server.Start();
        next.LoadScene("Start");
        next.Step();

        Assert.True(Start.Popup == null);
        Assert.True(Start.Init.AllowAnalytics);
        Assert.True(Started(next));
        // Awaited before any click in this run, so the first event can only come from the stored
        // queue. The click below then brings the total to two.
        Assert.True(Env.Server.WaitForEvents(1)); // the event of the first run
        Start.SceneButton.Press();
        Assert.True(Env.Server.WaitForEvents(2));
        Assert.Single(Env.Server.Requests.Select(r => r.ClientId).Distinct()); // the same installation
        Assert.Empty(Env.Server.Problems);
    }

    [Fact]
    public void A_second_copy_from_a_reloaded_start_scene_is_removed_but_wires_its_popup_to_the_survivor()
    {
        Host.LoadScene("Start");
        var first = Start.Init;
        Host.LoadScene("Start"); // the first copy was kept; the new scene brings another
        // Building the scene again refills Start, so Start.Init now refers to the new copy while
        // the local variable still holds the old one.
        var second = Start.Init;
        Host.Step();

        Assert.True(first != null);
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null, which is why == is used and not Assert.Null.
        Assert.True(second == null);
        Assert.True(Logs.ContainsExact(LogLevel.Info, "Kill Obj --- InitMetricsWithAnalytics"));
        Assert.Same(first, SingletonController.Instance<InitMetricsWithAnalytics>());
        Assert.True(Start.Popup.ActiveSelf); // the new scene's popup is shown and answers to the survivor
        Assert.Same(first, Start.Popup.GetComponent<AcceptAnalytics>()!.InitMetricsWithAnalytics);
        Start.Accept.Press();
        Assert.True(first!.AllowAnalytics);
        Assert.True(Started());
    }

    [Fact]
    public void Without_a_measurement_id_the_start_fails_with_an_error_naming_the_status_and_events_stay_off()
    {
        // Has to come before the scene loads, so that the start triggered by Accept meets the
        // missing configuration.
        UseUnconfiguredEnvironment();
        Env.Server.Start();
        Host.LoadScene("Start");
        Start.Accept.Press();
        Assert.True(FramesUntil(() => Logs.Contains(LogLevel.Error, "MissingConfiguration")));
        // A failed start must also clear the pending flag, not only a successful or withdrawn one.
        Assert.False(Start.Init.taskActive);
        Assert.False(InitMetricsWithAnalytics.analyticsIsEnabled);
        Assert.True(Logs.Contains(LogLevel.Warning, "analytics stays off"));
        Start.SceneButton.Press();
        Assert.False(Logs.Contains(LogLevel.Info, "G4 EVENT"));
        Assert.Equal(1, Env.StoredConsent); // the answer itself is kept
    }
}
