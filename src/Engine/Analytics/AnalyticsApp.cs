namespace Showroom.Engine.Analytics;

/// <summary>
/// The connection to one analytics property, made by a successful dependency check and held while
/// analytics runs. <see cref="Dispose"/> releases it: sending stops and its HTTP client is closed;
/// unsent events stay queued (and stored) for the next start.
/// </summary>
public sealed class AnalyticsApp : IDisposable
{
    private readonly AnalyticsClient _client;

    internal AnalyticsApp(AnalyticsClient client, AnalyticsConfiguration configuration, string clientId, TimeSpan timeout)
    {
        _client = client;
        Configuration = configuration;
        ClientId = clientId;
        // Redirects are not followed: the collection address never moves, and following one would hand the
        // events to a host nobody configured.
        Http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5), PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false,
        })
        {
            Timeout = timeout,
        };
    }

    /// <summary>The property and endpoint (the API secret is not shown).</summary>
    public AnalyticsConfiguration Configuration { get; }

    /// <summary>The random id of this installation, created when the user agreed.</summary>
    internal string ClientId { get; }

    internal HttpClient Http { get; }

    /// <summary>Whether the app was released.</summary>
    public bool IsReleased { get; private set; }

    public void Dispose()
    {
        if (IsReleased) return;
        IsReleased = true;
        _client.Release(this);
    }

    internal void CloseHttp() => Http.Dispose();
}
