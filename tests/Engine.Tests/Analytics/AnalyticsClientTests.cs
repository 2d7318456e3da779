/*
 * Runs the analytics client against a CollectServer on the loopback and judges it by what arrived,
 * what was logged and what stayed on disk. The constructor gives each test its own temporary
 * directory, settings store, server and log capture, and Dispose takes them down. The server
 * listens only once a test calls Start, so a client used before that meets an outage. Most tests
 * begin with StartedClient, which runs the dependency check and then turns collection on, because
 * the client refuses events until both are done. Sending happens in the background, so the tests
 * poll with a time limit before they assert.
 */
using System.Text.Json;
using Showroom.Engine.Analytics;
using Xunit;

namespace Showroom.Engine.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("showroom-analytics-").FullName;
    private readonly CollectServer _server = new();
    private readonly SettingsStore _settings;
    /// <summary>
    /// Looked up in place of the process environment, so variables set on the machine cannot change
    /// a result. No test here fills it, so the configuration comes from the settings alone.
    /// </summary>
    private readonly Dictionary<string, string> _env = new();
    /// <summary>
    /// Clients to dispose after the test. Some tests dispose one themselves to end a run, so
    /// Dispose on a client has to bear a second call.
    /// </summary>
    private readonly List<AnalyticsClient> _clients = new();
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// The server settles its port in its own constructor, so its endpoint can be stored here
    /// although nothing listens on it yet.
    /// </summary>
    public AnalyticsClientTests()
    {
        _settings = SettingsStore.Open(Path.Combine(_dir, SettingsStore.FileName));
        _settings.SetString(AnalyticsConfiguration.MeasurementIdKey, _server.MeasurementId);
        _settings.SetString(AnalyticsConfiguration.ApiSecretKey, _server.ApiSecret);
        _settings.SetString(AnalyticsConfiguration.EndpointKey, _server.Endpoint);
    }

    /// <summary>
    /// Clients end first, while the server, the log and the directory they use still exist; the
    /// directory goes last because it holds their queue file and settings.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _server.Dispose();
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The same path for each client of one test, so a second client finds what the first one left
    /// behind, like the next run of the app.
    /// </summary>
    private string QueuePath => Path.Combine(_dir, "analytics-queue.json");

    /// <summary>
    /// Short times keep the tests quick: events gather for 20 ms before a batch goes out, and the
    /// retry delays are small enough for several tries to fit into the waits below.
    /// </summary>
    private AnalyticsClient NewClient(int maxQueued = 500)
    {
        var c = new AnalyticsClient(new AnalyticsOptions
        {
            Settings = () => _settings,
            Environment = v => _env.GetValueOrDefault(v),
            QueuePath = QueuePath,
            MaxQueuedEvents = maxQueued,
            BatchWindow = TimeSpan.FromMilliseconds(20),
            RetryDelay = TimeSpan.FromMilliseconds(40),
            MaxRetryDelay = TimeSpan.FromMilliseconds(200),
            RequestTimeout = TimeSpan.FromSeconds(5),
        });
        _clients.Add(c);
        return c;
    }

    /// <summary>
    /// Asserting the check here makes a bad set-up fail at once instead of showing up later as
    /// missing events.
    /// </summary>
    private async Task<AnalyticsClient> StartedClient(int maxQueued = 500)
    {
        var c = NewClient(maxQueued);
        Assert.Equal(DependencyStatus.Available, await c.CheckAndFixDependenciesAsync());
        c.SetAnalyticsCollectionEnabled(true);
        return c;
    }

    /// <summary>
    /// Throws when the parameter is missing or is not a string, so each use also checks that it
    /// arrived as text.
    /// </summary>
    private static string Text(CollectServer.Event e, string param) => e.Params[param].GetString()!;

    [Fact]
    public async Task Logged_events_arrive_as_valid_collection_requests_in_order_with_one_client_id()
    {
        _server.Start();
        var client = await StartedClient();
        // With the event after the loop this makes 31, more than one request may carry, so the
        // order has to hold across a split.
        for (int i = 0; i < 30; i++) Assert.True(client.LogEvent("view_open", "view", $"v{i}"));
        Assert.True(client.LogEvent("speed_set", new AnalyticsParameter("chunks_per_second", 4), new AnalyticsParameter("unit", "s")));

        Assert.True(_server.WaitForEvents(31));
        Assert.Empty(_server.Problems);
        var events = _server.Events;
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"v{i}"), events.Take(30).Select(e => Text(e, "view")));
        Assert.Equal(4, events[30].Params["chunks_per_second"].GetDouble());
        // The test passes no session_id, so it must have been added by the client.
        Assert.All(events, e => Assert.True(e.Params.ContainsKey("session_id")));
        // The timestamps count microseconds, hence the milliseconds times 1000; each must lie
        // between a minute ago and now.
        Assert.All(events, e => Assert.InRange(e.TimestampMicros, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds() * 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000));
        Assert.True(_server.Requests.Count >= 2); // 25 events at most per request
        string clientId = _settings.GetString(AnalyticsClient.ClientIdKey);
        Assert.NotEqual("", clientId);
        Assert.All(_server.Requests, r => Assert.Equal(clientId, r.ClientId));
        // The secret travels in the query of the request address, so a log line quoting the whole
        // address would give it away.
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(_server.ApiSecret));
    }

    [Fact]
    public async Task Without_collection_nothing_is_queued_stored_or_sent()
    {
        _server.Start();
        var client = NewClient();
        Assert.False(client.LogEvent("view_open", "view", "Main")); // before the start-up check
        Assert.Equal(DependencyStatus.Available, await client.CheckAndFixDependenciesAsync());
        Assert.False(client.LogEvent("view_open", "view", "Main")); // started but collection off
        client.SetAnalyticsCollectionEnabled(true);
        client.SetAnalyticsCollectionEnabled(false);
        Assert.False(client.LogEvent("view_open", "view", "Main"));
        Assert.Equal(0, client.QueuedCount);
        // Disposal is the client's last chance to store or send something, so the file and the
        // requests are looked at only afterwards.
        client.Dispose();
        Assert.False(File.Exists(QueuePath));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public async Task Events_logged_while_the_service_is_down_arrive_once_in_order_when_it_is_up_even_after_a_restart()
    {
        var first = await StartedClient();
        for (int i = 0; i < 10; i++) first.LogEvent("button_click", "button", $"b{i}");
        // These two waits make sure that the events have reached the disk and that a send has
        // failed before the first run ends; the warning is also the first of the two counted
        // further down.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(QueuePath), 5000));
        Assert.True(SpinWait.SpinUntil(() => _log.Contains(LogLevel.Warning, "cannot send to"), 5000));
        first.Dispose(); // the app ends while offline

        var second = await StartedClient(); // the next run: the stored events come first
        for (int i = 10; i < 15; i++) second.LogEvent("button_click", "button", $"b{i}");
        // One warning came from the first run, so a count of 2 shows that the new client has met
        // the outage as well before the server comes up.
        Assert.True(SpinWait.SpinUntil(() => _log.Count(LogLevel.Warning, "cannot send to") == 2, 5000));
        _server.Start();

        Assert.True(_server.WaitForEvents(15));
        await Task.Delay(300); // anything sent twice would arrive now
        Assert.Empty(_server.Problems);
        // b0 to b9 come from the file of the first run and b10 to b14 from the second, so stored
        // events must go out ahead of new ones.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => $"b{i}"), _server.Events.Select(e => Text(e, "button")));
        Assert.Equal(2, _log.Count(LogLevel.Warning, "cannot send to")); // once per run during the outage, not once per try
        // The server records a request before it answers, so the events can be visible here a
        // moment before the client knows they arrived and removes the file.
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(QueuePath), 5000)); // nothing left to keep
    }

    [Fact]
    public async Task Resetting_after_withdrawal_forgets_the_queue_on_disk_and_the_client_id()
    {
        var client = await StartedClient();
        for (int i = 0; i < 5; i++) client.LogEvent("button_click", "button", $"b{i}");
        // Waiting for the file gives the reset something on disk to delete; without it the later
        // check could pass for want of a file.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(QueuePath), 5000));
        Assert.True(_settings.HasKey(AnalyticsClient.ClientIdKey));

        client.SetAnalyticsCollectionEnabled(false);
        client.ResetAnalyticsData();
        Assert.Equal(0, client.QueuedCount);
        Assert.False(File.Exists(QueuePath));
        // Opened afresh from the path, so the answer comes from the stored file and not from the
        // memory of _settings.
        Assert.False(SettingsStore.Open(_settings.FilePath).HasKey(AnalyticsClient.ClientIdKey));

        // Only now can anything be delivered. The next client shares the queue path and the
        // settings, so events that outlived the reset would reach the server.
        _server.Start();
        client.Dispose();
        var next = await StartedClient();
        // Ten batch windows of 20 ms, enough for a leftover event to be sent.
        await Task.Delay(200);
        Assert.Empty(_server.Requests);
        Assert.Equal(0, next.QueuedCount);
    }

    [Fact]
    public async Task A_reset_while_the_start_up_check_runs_leaves_no_client_id_behind()
    {
        using var checkMayGoOn = new ManualResetEventSlim(false);
        // Only other threads wait in the Settings callback. If the test's own thread waited there
        // during the reset, it could not get to the Set call that ends the wait.
        int caller = Environment.CurrentManagedThreadId;
        var client = new AnalyticsClient(new AnalyticsOptions
        {
            // the check (on a worker thread) waits at its first look at the settings until the reset has happened
            Settings = () => { if (Environment.CurrentManagedThreadId != caller) checkMayGoOn.Wait(5000); return _settings; },
            Environment = v => _env.GetValueOrDefault(v),
            QueuePath = QueuePath,
        });
        _clients.Add(client);
        var check = client.CheckAndFixDependenciesAsync();
        client.ResetAnalyticsData(); // consent withdrawn while the check is on its way
        checkMayGoOn.Set();

        // The check resumes after the reset and has to notice it: finishing as Available would
        // bring back a client id after consent was withdrawn.
        Assert.Equal(DependencyStatus.CheckFailed, await check);
        Assert.False(_settings.HasKey(AnalyticsClient.ClientIdKey));
        Assert.Null(client.DefaultInstance);
    }

    [Fact]
    public async Task A_service_that_does_not_answer_never_holds_up_the_caller()
    {
        _server.Start();
        _server.Hold();
        var client = await StartedClient();
        client.LogEvent("button_click", "button", "first");
        Assert.True(SpinWait.SpinUntil(() => _server.HeldCount == 1, 5000)); // a request is open and unanswered

        // While it hangs, every call of the caller's thread returns: none of them waits for the network.
        for (int i = 0; i < 100; i++) Assert.True(client.LogEvent("button_click", "button", $"n{i}"));
        client.SetAnalyticsCollectionEnabled(false);
        client.DefaultInstance!.Dispose();
        Assert.Null(client.DefaultInstance);
        // The first request is still held and no second one has come, so the calls above, disposal
        // included, returned without an answer.
        Assert.Equal(1, _server.HeldCount);
        _server.Answer();
    }

    [Fact]
    public async Task A_refused_batch_is_dropped_with_a_warning_and_a_failing_service_is_tried_again()
    {
        _server.Status = 400;
        _server.Start();
        var client = await StartedClient();
        client.LogEvent("button_click", "button", "refused");
        Assert.True(SpinWait.SpinUntil(() => _log.Contains(LogLevel.Warning, "refused 1 events"), 5000));
        // The queue must be empty before the status changes, or the refused event could go out
        // again together with the next one.
        Assert.True(SpinWait.SpinUntil(() => client.QueuedCount == 0, 5000));

        _server.Status = 503;
        client.LogEvent("button_click", "button", "kept");
        Assert.True(SpinWait.SpinUntil(() => _log.Contains(LogLevel.Warning, "HTTP 503"), 5000));
        _server.Status = 204;
        // The server records a request only when it answers with a 2xx status, so the event
        // refused with 400 never shows in Events, while the one that met 503 appears after a later
        // try.
        Assert.True(_server.WaitForEvents(1));
        Assert.Equal(new[] { "kept" }, _server.Events.Select(e => Text(e, "button")));
        Assert.True(SpinWait.SpinUntil(() => _log.Contains(LogLevel.Info, "reachable again"), 5000)); // said once the answer is in
    }

    [Fact]
    public async Task A_redirect_is_not_followed_and_the_events_stay_queued()
    {
        // Has the same id and secret as the first server and answers 204, so a redirect that was
        // followed would be recorded here as a normal request.
        using var elsewhere = new CollectServer(_server.MeasurementId, _server.ApiSecret);
        elsewhere.Start();
        _server.Status = 307;
        _server.Location = elsewhere.Endpoint;
        _server.Start();
        var client = await StartedClient();
        client.LogEvent("button_click", "button", "kept");
        Assert.True(SpinWait.SpinUntil(() => _log.Contains(LogLevel.Warning, "HTTP 307"), 5000));
        // Leaves time for a followed redirect, or a retry after the 40 ms delay, to show up.
        await Task.Delay(150);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(1, client.QueuedCount);
    }

    [Fact]
    public async Task Events_still_waiting_when_the_run_ends_are_sent_at_once()
    {
        _server.Start();
        // Built by hand because the 20 ms window of NewClient could send the event before Dispose
        // gets the chance.
        var client = new AnalyticsClient(new AnalyticsOptions
        {
            Settings = () => _settings, Environment = v => _env.GetValueOrDefault(v), QueuePath = QueuePath,
            BatchWindow = TimeSpan.FromMinutes(5), // would hold the event far beyond the end of the run
        });
        _clients.Add(client);
        Assert.Equal(DependencyStatus.Available, await client.CheckAndFixDependenciesAsync());
        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("app_quit_test", "button", "last");
        client.Dispose();
        // Asserted without a wait: Dispose must have delivered the event by the time it returns.
        Assert.Equal("last", Assert.Single(_server.Events).Params["button"].GetString());
        Assert.False(File.Exists(QueuePath));
    }

    [Fact]
    public async Task A_full_queue_drops_the_oldest_with_one_warning()
    {
        // The server is not started yet, so nothing leaves the queue while it fills.
        var client = await StartedClient(maxQueued: 3);
        for (int i = 0; i < 6; i++) client.LogEvent("button_click", "button", $"b{i}");
        // Six events into three places: b0, b1 and b2 make room for b3, b4 and b5, and these three
        // drops share one warning.
        Assert.Equal(3, client.QueuedCount);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "events are waiting; the oldest"));
        _server.Start();
        Assert.True(_server.WaitForEvents(3));
        Assert.Equal(new[] { "b3", "b4", "b5" }, _server.Events.Select(e => Text(e, "button")));
    }

    [Fact]
    public async Task Without_a_measurement_id_or_secret_the_client_stays_off_and_says_so_once()
    {
        // The measurement id stays, so the secret alone is missing and the warning has to name it.
        _settings.DeleteKey(AnalyticsConfiguration.ApiSecretKey);
        var client = NewClient();
        Assert.Equal(DependencyStatus.MissingConfiguration, await client.CheckAndFixDependenciesAsync());
        Assert.Equal(DependencyStatus.MissingConfiguration, await client.CheckAndFixDependenciesAsync());
        Assert.Null(client.DefaultInstance);
        client.SetAnalyticsCollectionEnabled(true);
        Assert.False(client.LogEvent("button_click", "button", "x"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "analytics stays off"));
        // The message must give both places where the secret can be set, the settings key and the
        // environment variable.
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains(AnalyticsConfiguration.ApiSecretKey) && m.Contains(AnalyticsConfiguration.ApiSecretVariable));
        Assert.False(_settings.HasKey(AnalyticsClient.ClientIdKey)); // nothing made for a client that cannot run
    }

    [Fact]
    public async Task Invalid_events_and_parameters_are_dropped_with_a_warning_and_the_rest_is_sent()
    {
        _server.Start();
        var client = await StartedClient();
        // A bad event name loses the whole event and returns false; a bad parameter, as in the
        // calls below, costs only that parameter and still returns true.
        Assert.False(client.LogEvent("first_open", "p", "v"));
        Assert.False(client.LogEvent("1st", "p", "v"));
        var many = Enumerable.Range(0, 30).Select(i => new AnalyticsParameter($"p{i}", i)).ToArray();
        Assert.True(client.LogEvent("many_params", many));
        Assert.True(client.LogEvent("long_value", new AnalyticsParameter("label", new string('x', 101)), new AnalyticsParameter("ok", "y")));

        Assert.True(_server.WaitForEvents(2));
        Assert.Empty(_server.Problems);
        var sent = _server.Events;
        Assert.Equal(new[] { "many_params", "long_value" }, sent.Select(e => e.Name));
        Assert.Equal(25, sent[0].Params.Count); // the first 25 kept; no room for the session id
        Assert.False(sent[1].Params.ContainsKey("label"));
        Assert.Equal("y", Text(sent[1], "ok"));
        var warnings = _log.Messages(LogLevel.Warning).ToArray();
        Assert.Contains(warnings, w => w.Contains("\"first_open\" dropped") && w.Contains("reserves"));
        Assert.Contains(warnings, w => w.Contains("\"1st\" dropped") && w.Contains("start with a letter"));
        // Of p0 to p29 the first 25 end at p24, so p25 is the first one a warning has to name.
        Assert.Contains(warnings, w => w.Contains("\"p25\"") && w.Contains("at most 25"));
        Assert.Contains(warnings, w => w.Contains("\"label\"") && w.Contains("101 characters"));
    }
}
