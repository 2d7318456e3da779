using Showroom.Engine;
using Showroom.Engine.Analytics;
using Showroom.Engine.Tests.Analytics;

namespace Showroom.App.Tests.analytics;

/// <summary>
/// A run's analytics surroundings for a test: a settings file in a temporary folder (pointing at a
/// loopback collection endpoint, unless <c>configured</c> is false), the app's analytics client with short
/// waits and its queue file in the same folder, and the endpoint itself (not listening until started).
/// </summary>
public sealed class AnalyticsTestEnvironment : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("showroom-consent-").FullName;
    public CollectServer Server { get; } = new();
    public AnalyticsClient Client { get; private set; }
    public string QueuePath => Path.Combine(Folder, "analytics-queue.json");
    public string SettingsPath => Path.Combine(Folder, SettingsStore.FileName);

    public AnalyticsTestEnvironment(bool configured = true)
    {
        var settings = SettingsStore.UseFolder(Folder);
        if (configured)
        {
            settings.SetString(AnalyticsConfiguration.MeasurementIdKey, Server.MeasurementId);
            settings.SetString(AnalyticsConfiguration.ApiSecretKey, Server.ApiSecret);
            settings.SetString(AnalyticsConfiguration.EndpointKey, Server.Endpoint);
            settings.Save();
        }
        Client = NewClient();
    }

    /// <summary>The stored consent as a fresh read of the settings file finds it (null: never asked).</summary>
    public int? StoredConsent
    {
        get
        {
            var s = SettingsStore.Open(SettingsPath);
            return s.HasKey(InitMetricsWithAnalytics.AcceptGoogleAnalyticsKeyName) ? s.GetInt(InitMetricsWithAnalytics.AcceptGoogleAnalyticsKeyName, -99) : null;
        }
    }

    /// <summary>Whether the settings file holds a client id (made only with consent).</summary>
    public bool HasStoredClientId => SettingsStore.Open(SettingsPath).HasKey(AnalyticsClient.ClientIdKey);

    /// <summary>The app ends and starts again: the client stores its queue and the settings are read afresh from the file.</summary>
    public void Restart()
    {
        Client.Dispose();
        SettingsStore.UseFolder(Folder);
        Client = NewClient();
    }

    private AnalyticsClient NewClient()
    {
        var c = new AnalyticsClient(new AnalyticsOptions
        {
            QueuePath = QueuePath,
            BatchWindow = TimeSpan.FromMilliseconds(10),
            RetryDelay = TimeSpan.FromMilliseconds(30),
            MaxRetryDelay = TimeSpan.FromMilliseconds(150),
            RequestTimeout = TimeSpan.FromSeconds(5),
        });
        AnalyticsClient.Current = c;
        return c;
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        AnalyticsClient.Current = new AnalyticsClient();
        SettingsStore.Current = SettingsStore.Open(SettingsStore.DefaultPath);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
