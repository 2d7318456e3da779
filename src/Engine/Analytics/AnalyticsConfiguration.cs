using System.Net;

namespace Showroom.Engine.Analytics;

/// <summary>
/// Where events go: the property's measurement id, its API secret and the collection address. Each comes
/// from the settings file or, overriding it, from the environment. There is no built-in id or secret:
/// without them the client stays off. The secret is never part of <see cref="ToString"/>, of log lines or
/// of error texts.
/// </summary>
public sealed class AnalyticsConfiguration
{
    public const string MeasurementIdKey = "analytics.measurementId";
    public const string ApiSecretKey = "analytics.apiSecret";
    public const string EndpointKey = "analytics.endpoint";
    public const string MeasurementIdVariable = "SHOWROOM_GA_MEASUREMENT_ID";
    public const string ApiSecretVariable = "SHOWROOM_GA_API_SECRET";
    public const string EndpointVariable = "SHOWROOM_GA_ENDPOINT";

    /// <summary>The public collection address of the service.</summary>
    public const string DefaultEndpoint = "https://www.google-analytics.com/mp/collect";

    private AnalyticsConfiguration(string measurementId, string apiSecret, Uri endpoint)
    {
        MeasurementId = measurementId; ApiSecret = apiSecret; Endpoint = endpoint;
    }

    public string MeasurementId { get; }
    /// <summary>The API secret. Never log or show it.</summary>
    internal string ApiSecret { get; }
    public Uri Endpoint { get; }

    /// <summary>The address a batch is posted to: the endpoint with the id and the secret as query values.</summary>
    internal Uri RequestUri => new($"{Endpoint.AbsoluteUri}?measurement_id={Uri.EscapeDataString(MeasurementId)}&api_secret={Uri.EscapeDataString(ApiSecret)}");

    /// <summary>
    /// Reads the configuration: environment first, then the settings. Returns null with the status and a
    /// problem text (which names keys, never the secret) when something is missing or unusable.
    /// </summary>
    public static AnalyticsConfiguration? Resolve(SettingsStore settings, Func<string, string?> environment, out DependencyStatus status, out string? problem)
    {
        string id = Read(settings, environment, MeasurementIdKey, MeasurementIdVariable);
        string secret = Read(settings, environment, ApiSecretKey, ApiSecretVariable);
        string endpointText = Read(settings, environment, EndpointKey, EndpointVariable);
        if (endpointText.Length == 0) endpointText = DefaultEndpoint;

        if (id.Length == 0 || secret.Length == 0)
        {
            status = DependencyStatus.MissingConfiguration;
            problem = $"no {(id.Length == 0 ? "measurement id" : "API secret")} is set (settings \"{(id.Length == 0 ? MeasurementIdKey : ApiSecretKey)}\" " +
                      $"or {(id.Length == 0 ? MeasurementIdVariable : ApiSecretVariable)})";
            return null;
        }
        status = DependencyStatus.InvalidConfiguration;
        if (!IsMeasurementId(id)) { problem = $"the measurement id is not of the form G-XXXXXXX ({Where(MeasurementIdKey, MeasurementIdVariable)})"; return null; }
        if (!IsSecret(secret)) { problem = $"the API secret is not usable: it may hold only letters, digits, '-' and '_' ({Where(ApiSecretKey, ApiSecretVariable)})"; return null; }
        if (!TryEndpoint(endpointText, out var endpoint, out problem)) { problem += $" ({Where(EndpointKey, EndpointVariable)})"; return null; }
        status = DependencyStatus.Available;
        problem = null;
        return new AnalyticsConfiguration(id, secret, endpoint!);
    }

    private static string Read(SettingsStore settings, Func<string, string?> environment, string key, string variable)
    {
        string? env = environment(variable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return settings.GetString(key, "").Trim();
    }

    private static string Where(string key, string variable) => $"settings \"{key}\" or {variable}";

    private static bool IsMeasurementId(string id)
    {
        if (id.Length < 3 || id.Length > 32 || !id.StartsWith("G-", StringComparison.Ordinal)) return false;
        for (int i = 2; i < id.Length; i++) if (!char.IsAsciiLetterOrDigit(id[i])) return false;
        return true;
    }

    private static bool IsSecret(string s)
    {
        if (s.Length > 128) return false;
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>
    /// The endpoint must be an absolute https address; plain http is accepted only for the loopback
    /// (a local test server), because the API secret travels in the address.
    /// </summary>
    private static bool TryEndpoint(string text, out Uri? endpoint, out string? problem)
    {
        endpoint = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || uri.Host.Length == 0)
        {
            problem = $"the endpoint \"{text}\" is not an http or https address";
            return false;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            problem = $"the endpoint \"{uri.GetLeftPart(UriPartial.Path)}\" must not carry a query, a fragment or a user name";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            problem = $"the endpoint \"{uri.AbsoluteUri}\" is plain http; only https is used outside this computer, since the API secret travels with every request";
            return false;
        }
        endpoint = uri;
        problem = null;
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>Replaces every occurrence of the secret in <paramref name="text"/> (error texts may quote the request address).</summary>
    internal string Scrub(string text) => ApiSecret.Length == 0 ? text : text.Replace(ApiSecret, "***", StringComparison.Ordinal);

    /// <summary>The measurement id and the endpoint; the secret is left out on purpose.</summary>
    public override string ToString() => $"{MeasurementId} at {Endpoint.AbsoluteUri}";
}
