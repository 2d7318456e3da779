using Showroom.Engine;
using Showroom.Engine.Analytics;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// The analytics consent singleton; it lives for the whole run (kept across scene loads). On creation it
/// restores the answer stored under "AcceptGoogleAnalytics" (1 agreed, 0 declined, absent never asked):
/// never asked shows the consent popup; agreed starts the analytics client. Setting
/// <see cref="AllowAnalytics"/> stores the new answer and starts the client or switches collection off
/// and forgets what was collected.
/// <para>
/// The start is asynchronous: the client's dependency check runs on a worker thread and its
/// continuation runs there too, on the task system. The continuation only hands its result over; the
/// main thread applies it in <see cref="OnUpdate"/>, so <see cref="analyticsIsEnabled"/>,
/// <see cref="taskActive"/> and <see cref="app"/> change on the main thread only. A start is abandoned
/// by moving the start generation on (atomically), which both threads test.
/// </para>
/// </summary>
public class InitMetricsWithAnalytics : Behaviour, ISingletonController
{
    public const string AcceptGoogleAnalyticsKeyName = "AcceptGoogleAnalytics";

    /// <summary>Test setting of the scene editor; nothing in the running app reads it.</summary>
    public bool deletePrefAtStart;
    /// <summary>The consent popup; it carries an <see cref="AcceptAnalytics"/>.</summary>
    public SceneObject? popup;
    internal AcceptAnalytics? acceptAnalytics;
    internal bool taskActive;
    internal Task? metricsInitTask;
    internal AnalyticsApp? app;

    public SingletonControllerLogic singletonControllerLogic { get; set; }

    private static bool allowAnalytics;

    /// <summary>Listeners told the new answer whenever consent changes (the consent switches).</summary>
    public static Action<bool>? changeAnalytics;

    /// <summary>The client started successfully in this run and collection is on. Read before every event.</summary>
    public static bool analyticsIsEnabled { get; private set; }

    private sealed record StartResult(int Generation, DependencyStatus Status);

    private StartResult? _pendingResult;
    private int _startGeneration;

    /// <summary>Clears the class-level state (tests).</summary>
    internal static void ResetStatics()
    {
        allowAnalytics = false;
        changeAnalytics = null;
        analyticsIsEnabled = false;
    }

    /// <summary>The user's consent as known in this run. Setting a new value stores it and starts or stops analytics.</summary>
    public bool AllowAnalytics
    {
        get => allowAnalytics;
        set
        {
            if (value == allowAnalytics) return;
            allowAnalytics = value;
            var settings = SettingsStore.Current;
            settings.SetInt(AcceptGoogleAnalyticsKeyName, value ? 1 : 0);
            settings.Save();
            // Answered elsewhere (the Privacy switch) while the popup still asks: the question is settled.
            if (acceptAnalytics && acceptAnalytics!.SceneObject.ActiveSelf) acceptAnalytics.SceneObject.SetActive(false);
            if (value) StartGoogleAnalytic();
            else DisableAnalytics(forgetCollected: true);
            // Switches shown at the time follow the new answer.
            changeAnalytics?.Invoke(value);
        }
    }

    protected override void OnCreate()
    {
        singletonControllerLogic = new SingletonControllerLogic(this, true);
        var target = singletonControllerLogic;
        bool removed = singletonControllerLogic.AwakeSkipCode(ref target);
        if (removed) singletonControllerLogic = target;
        // A removed copy still deals with its own popup, so that no popup of a later scene stays up unwired.

        var settings = SettingsStore.Current;
        if (settings.HasKey(AcceptGoogleAnalyticsKeyName))
        {
            allowAnalytics = settings.GetInt(AcceptGoogleAnalyticsKeyName, 0) == 1;
            if (popup)
            {
                popup!.SetActive(false);
                Destroy(popup);
            }
            // Consent given in an earlier run holds in this one: start, or the events would stay off
            // while the switch shows "on".
            if (!removed && allowAnalytics && !analyticsIsEnabled && !taskActive) StartGoogleAnalytic();
            return;
        }

        if (!popup)
        {
            Log.Warning($"Analytics: {SceneObject.Name} has no consent popup; consent can be given in the Privacy setting (F1)");
            return;
        }
        acceptAnalytics = popup!.GetComponent<AcceptAnalytics>();
        if (!acceptAnalytics)
        {
            Log.Error($"Analytics: the consent popup '{popup.Name}' has no AcceptAnalytics component; consent cannot be asked there");
            return;
        }
        acceptAnalytics!.InitMetricsWithAnalytics = removed ? SingletonController.Instance<InitMetricsWithAnalytics>() : this;
        popup.SetActive(true);
    }

    /// <summary>
    /// Starts the analytics client: its dependency check runs on a worker thread and the result is
    /// applied on a later frame. Refused without consent, because nothing may be collected before it.
    /// </summary>
    public void StartGoogleAnalytic()
    {
        if (!allowAnalytics)
        {
            Log.Warning("Analytics: not started: the user has not agreed to usage statistics");
            return;
        }
        taskActive = true;
        int generation = Interlocked.Increment(ref _startGeneration);
        var check = AnalyticsClient.Current.CheckAndFixDependenciesAsync();
        metricsInitTask = check.ContinueWith(t => DependencyCheckFinished(t, generation), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The continuation, on a worker thread: hands the result to the main thread unless the start was abandoned.</summary>
    private void DependencyCheckFinished(Task<DependencyStatus> check, int generation)
    {
        if (Volatile.Read(ref _startGeneration) != generation) return;
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.CheckFailed;
        Interlocked.Exchange(ref _pendingResult, new StartResult(generation, status));
    }

    protected override void OnUpdate()
    {
        if (Volatile.Read(ref _pendingResult) is null) return;
        var result = Interlocked.Exchange(ref _pendingResult, null);
        if (result is not null) ApplyStart(result);
    }

    private void ApplyStart(StartResult result)
    {
        // Withdrawn after the worker handed the result over: the main thread has the last word.
        if (result.Generation != Volatile.Read(ref _startGeneration)) return;
        taskActive = false;
        if (result.Status == DependencyStatus.Available)
        {
            var client = AnalyticsClient.Current;
            client.SetAnalyticsCollectionEnabled(true);
            app = client.DefaultInstance;
            analyticsIsEnabled = true;
            Log.Info("Initialize GA4");
        }
        else
        {
            Log.Error($"Analytics: could not resolve all dependencies of the analytics client: {result.Status}");
        }
    }

    /// <summary>
    /// Switches collection off and abandons a pending start. With <paramref name="forgetCollected"/> (consent
    /// withdrawn) the queue, its file and the client id are removed too; without it (the singleton ends)
    /// unsent events stay stored for a later run that has consent.
    /// </summary>
    private void DisableAnalytics(bool forgetCollected)
    {
        Interlocked.Increment(ref _startGeneration);
        Interlocked.Exchange(ref _pendingResult, null);
        taskActive = false;
        var client = AnalyticsClient.Current;
        client.SetAnalyticsCollectionEnabled(false);
        analyticsIsEnabled = false;
        if (app is not null)
        {
            app.Dispose();
            app = null;
        }
        if (forgetCollected) client.ResetAnalyticsData();
    }

    protected override void OnDestroy()
    {
        if (singletonControllerLogic.OnDestroySkipCode()) return;
        DisableAnalytics(forgetCollected: false);
    }
}
