namespace Showroom.Engine.Analytics;

/// <summary>
/// The client of the outside analytics service (GA4, through its Measurement Protocol over HTTPS). It
/// sends only what the app hands it, and only while collection is enabled, which the app does only with
/// the user's consent:
/// <list type="number">
/// <item><see cref="CheckAndFixDependenciesAsync"/> is the start-up: on a worker thread it reads the
/// measurement id, the API secret and the endpoint (settings or environment; there is no built-in key),
/// makes the installation's random client id and reads the events stored by an earlier run. Without a
/// usable configuration the client stays off and says so once.</item>
/// <item><see cref="SetAnalyticsCollectionEnabled"/> switches collection on or off. While it is on,
/// <see cref="LogEvent(string, AnalyticsParameter[])"/> checks an event against the service's limits
/// and queues it; a sender on a worker thread stores the queue (atomically) and posts it in batches,
/// retrying with growing waits while the service cannot be reached. While it is off nothing is queued.</item>
/// <item><see cref="ResetAnalyticsData"/> forgets everything collected: the queue, its file and the client id.</item>
/// </list>
/// No call waits for the network or the disk on the caller's thread except <see cref="Dispose"/>, which
/// waits a moment for the sender to store the queue. The API secret never appears in a log line.
/// </summary>
public sealed partial class AnalyticsClient : IDisposable
{
    /// <summary>Settings key of the installation's random client id (made when the user agrees, removed when consent is withdrawn).</summary>
    public const string ClientIdKey = "analytics.clientId";

    private static readonly object s_currentLock = new();
    private static AnalyticsClient? s_current;

    private readonly AnalyticsOptions _options;
    private readonly object _lock = new();
    private readonly object _fileLock = new();
    private readonly object _idLock = new();
    private readonly List<QueuedEvent> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _hurry = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly long _sessionId;
    private long _nextSequence = 1;
    private int _generation;
    private bool _dirty, _storedQueueRead, _collectionEnabled, _saidOff, _disposed, _overflowWarned;
    /// <summary>The last request failed (the service is unreachable or refusing); set by the sender.</summary>
    private bool _failing;
    private AnalyticsApp? _app;
    private CancellationTokenSource? _senderStop;
    private Task _senderTask = Task.CompletedTask;

    /// <summary>Makes a client; nothing is read, stored or sent until the start-up check and collection are asked for.</summary>
    public AnalyticsClient(AnalyticsOptions? options = null)
    {
        _options = options ?? new AnalyticsOptions();
        _sessionId = _options.Time.GetUtcNow().ToUnixTimeSeconds();
    }

    /// <summary>The app's client (made with the default options on first use). Tests assign their own.</summary>
    public static AnalyticsClient Current
    {
        get { lock (s_currentLock) return s_current ??= new AnalyticsClient(); }
        set { ArgumentNullException.ThrowIfNull(value); lock (s_currentLock) s_current = value; }
    }

    /// <summary>Disposes the current client if one was made (at the end of the run: stores the unsent queue).</summary>
    public static void ShutdownCurrent()
    {
        AnalyticsClient? c;
        lock (s_currentLock) { c = s_current; s_current = null; }
        c?.Dispose();
    }

    /// <summary>The connection made by the last successful check and not released since; null otherwise.</summary>
    public AnalyticsApp? DefaultInstance { get { lock (_lock) return _app; } }

    /// <summary>Whether events are being collected.</summary>
    public bool IsCollectionEnabled { get { lock (_lock) return _collectionEnabled; } }

    /// <summary>Events waiting to be sent.</summary>
    public int QueuedCount { get { lock (_lock) return _queue.Count; } }

    /// <summary>
    /// The client's start-up, run on a worker thread: configuration present and valid, client id, stored
    /// queue. Completes with <see cref="DependencyStatus.Available"/> when collection can be enabled.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // The check belongs to the data as it is when asked for: a reset (consent withdrawn) after this
        // moment makes it fail rather than store a client id or events again.
        int generation;
        lock (_lock) generation = _generation;
        return Task.Run(() => CheckDependencies(generation));
    }

    /// <summary>Switches collection on (sending starts once a check succeeded) or off (sending stops; the queue is kept and stored).</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_lock)
        {
            if (_disposed) return;
            _collectionEnabled = enabled;
            if (enabled) StartSenderLocked();
            else StopSenderLocked();
        }
    }

    /// <summary>Queues an event with one text parameter (see <see cref="LogEvent(string, AnalyticsParameter[])"/>).</summary>
    public bool LogEvent(string name, string parameterName, string parameterValue) =>
        Enqueue(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    /// <summary>
    /// Queues an event while collection is on and the client has started; otherwise drops it silently.
    /// An unusable name drops the event, an unusable parameter drops that parameter, each with a warning.
    /// Returns whether the event was queued.
    /// </summary>
    public bool LogEvent(string name, params AnalyticsParameter[] parameters) => Enqueue(name, parameters);

    /// <summary>
    /// Forgets what was collected: the queue in memory and on disk and the client id. Used when the user
    /// withdraws consent; collection should be off first.
    /// </summary>
    public void ResetAnalyticsData()
    {
        lock (_lock)
        {
            _queue.Clear();
            _generation++;
            _dirty = false;
            _storedQueueRead = true;
        }
        lock (_fileLock)
        {
            try { EventQueueFile.Delete(_options.QueuePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics: cannot remove the stored event queue '{_options.QueuePath}': {e.Message}");
            }
        }
        var settings = _options.Settings();
        lock (_idLock)
        {
            if (settings.DeleteKey(ClientIdKey)) settings.Save();
        }
    }

    /// <summary>
    /// Ends the client at the end of the run: events still waiting are sent at once when the service was
    /// reachable (for at most <see cref="AnalyticsOptions.ShutdownFlushTimeout"/>), then sending stops, the
    /// sender stores what is left (waited for up to two seconds) and the connection closes.
    /// </summary>
    public void Dispose()
    {
        Task sender;
        AnalyticsApp? app;
        bool flush;
        lock (_lock) flush = !_disposed && _senderStop is not null && !_failing && _queue.Count > 0;
        if (flush)
        {
            _hurry.Cancel(); // no batch window now
            Wake();
            SpinWait.SpinUntil(() => QueuedCount == 0 || Volatile.Read(ref _failing), _options.ShutdownFlushTimeout);
        }
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _collectionEnabled = false;
            StopSenderLocked();
            sender = _senderTask;
            app = _app;
            _app = null;
        }
        try { sender.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        PersistIfDirty();
        app?.CloseHttp();
    }

    private DependencyStatus CheckDependencies(int generation)
    {
        try
        {
            if (_disposed) return DependencyStatus.CheckFailed;
            var settings = _options.Settings();
            var config = AnalyticsConfiguration.Resolve(settings, _options.Environment, out var status, out var problem);
            if (config is null)
            {
                bool say;
                lock (_lock) { say = !_saidOff; _saidOff = true; }
                if (say) Log.Warning($"Analytics: {problem}; analytics stays off");
                return status;
            }
            string? clientId = EnsureClientId(settings, generation);
            if (clientId is null) return DependencyStatus.CheckFailed;
            ReadStoredQueue(generation);
            lock (_lock)
            {
                if (_disposed || generation != _generation) return DependencyStatus.CheckFailed;
                _app ??= new AnalyticsApp(this, config, clientId, _options.RequestTimeout);
                if (_collectionEnabled) StartSenderLocked();
            }
            return DependencyStatus.Available;
        }
        catch (Exception e)
        {
            Log.Error($"Analytics: the start-up check failed: {e.GetType().Name}: {e.Message}");
            return DependencyStatus.CheckFailed;
        }
    }

    /// <summary>The installation's client id, made and stored when missing; null when the data was reset since <paramref name="generation"/>.</summary>
    private string? EnsureClientId(SettingsStore settings, int generation)
    {
        lock (_idLock)
        {
            lock (_lock) if (generation != _generation) return null;
            string id = settings.GetString(ClientIdKey, "");
            if (id.Length is >= 8 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return id;
            id = Guid.NewGuid().ToString("N");
            settings.SetString(ClientIdKey, id);
            settings.Save();
            return id;
        }
    }

    /// <summary>Reads the events an earlier run stored, once, in front of the queue.</summary>
    private void ReadStoredQueue(int generation)
    {
        lock (_lock) if (_storedQueueRead) return;
        List<QueuedEvent> stored;
        lock (_fileLock) stored = EventQueueFile.Load(_options.QueuePath);
        lock (_lock)
        {
            // Consent withdrawn while the file was being read: what was read is forgotten too.
            if (_storedQueueRead || generation != _generation) return;
            _storedQueueRead = true;
            if (stored.Count == 0) return;
            long next = Math.Max(_nextSequence, stored[^1].Sequence + 1);
            var fresh = _queue.ToArray();
            _queue.Clear();
            _queue.AddRange(stored);
            foreach (var e in fresh) _queue.Add(e with { Sequence = next++ });
            _nextSequence = next;
            TrimLocked();
        }
    }

    private bool Enqueue(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        lock (_lock) if (!_collectionEnabled || _app is null) return false;

        if (EventValidator.EventNameProblem(name) is { } problem)
        {
            WarnOnce($"Analytics: event \"{name}\" dropped: {problem}");
            return false;
        }
        var dropped = new List<string>(0);
        var kept = EventValidator.Clean(parameters, dropped);
        foreach (var d in dropped) WarnOnce($"Analytics: event \"{name}\": {d}; the parameter was dropped");
        // The service groups events into sessions by this parameter: one run of the app is one session.
        if (kept.Length < EventValidator.MaxParameters && Array.FindIndex(kept, p => p.Name == SessionIdParameter) < 0)
            kept = [.. kept, new AnalyticsParameter(SessionIdParameter, _sessionId)];

        long now = NowMicros();
        int overflow;
        lock (_lock)
        {
            if (!_collectionEnabled || _app is null) return false;
            _queue.Add(new QueuedEvent(_nextSequence++, name, kept, now));
            overflow = TrimLocked();
            _dirty = true;
        }
        if (overflow > 0) Log.Warning($"Analytics: more than {_options.MaxQueuedEvents} events are waiting; the oldest {overflow} were dropped");
        Wake();
        return true;
    }

    internal const string SessionIdParameter = "session_id";

    /// <summary>Drops the oldest events beyond the bound; the count is reported once per overflow.</summary>
    private int TrimLocked()
    {
        int over = _queue.Count - Math.Max(1, _options.MaxQueuedEvents);
        if (over <= 0) { _overflowWarned = false; return 0; }
        _queue.RemoveRange(0, over);
        if (_overflowWarned) return 0;
        _overflowWarned = true;
        return over;
    }

    internal void Release(AnalyticsApp app)
    {
        Task sender;
        lock (_lock)
        {
            if (!ReferenceEquals(_app, app)) { app.CloseHttp(); return; }
            _app = null;
            StopSenderLocked();
            sender = _senderTask;
        }
        // The connection closes once the sender has let go of it; nobody waits for that here.
        sender.ContinueWith(static (_, a) => ((AnalyticsApp)a!).CloseHttp(), app, TaskScheduler.Default);
    }

    private void WarnOnce(string message)
    {
        lock (_lock)
        {
            if (_warned.Count > 256 || !_warned.Add(message)) return;
        }
        Log.Warning(message);
    }

    private long NowMicros() => (_options.Time.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    private void Wake()
    {
        if (_wake.CurrentCount == 0) _wake.Release();
    }
}
