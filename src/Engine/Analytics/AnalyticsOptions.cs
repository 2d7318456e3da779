namespace Showroom.Engine.Analytics;

/// <summary>How an <see cref="AnalyticsClient"/> is set up. The defaults are the app's; tests shorten the delays and move the files.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>Where the measurement id, the API secret, the endpoint and the client id are read (and the client id kept).</summary>
    public Func<SettingsStore> Settings { get; set; } = static () => SettingsStore.Current;

    /// <summary>Looks up environment variables (they override the settings).</summary>
    public Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The file that keeps unsent events between runs.</summary>
    public string QueuePath { get; set; } = Path.Combine(AssetPaths.StateFolder(), EventQueueFile.FileName);

    /// <summary>Most events kept waiting; beyond it the oldest are dropped with a warning.</summary>
    public int MaxQueuedEvents { get; set; } = 500;

    /// <summary>How long the sender waits after the first new event so that a burst goes out in one request.</summary>
    public TimeSpan BatchWindow { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Longest wait for one request.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Wait before the first retry; it doubles with each failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxRetryDelay { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How long the end of the run may wait for waiting events to be sent (only while the service answers).</summary>
    public TimeSpan ShutdownFlushTimeout { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>The service refuses events older than this; older queued events are dropped with a warning.</summary>
    public TimeSpan MaxEventAge { get; set; } = TimeSpan.FromHours(72);

    /// <summary>Clock for timestamps and waits.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}
