/*
 * Checks the rules for event names, parameters and configuration directly, without a client or a
 * network. EventValidator gives null for a good name and otherwise a reason, and its Clean returns
 * the usable parameters while adding a line to a list for each one dropped.
 * AnalyticsConfiguration.Resolve takes a settings store and a lookup for environment variables,
 * and returns a configuration or null together with a status and a problem. Reasons are matched by
 * fragments, so the wording around them is free to change.
 */
using Showroom.Engine.Analytics;
using Xunit;

namespace Showroom.Engine.Tests.Analytics;

public sealed class EventRulesTests
{
    /// <summary>
    /// Each row pairs a name with part of the expected reason, or null for a good name. Letters
    /// mean ASCII letters, as the row with the umlaut shows, and a reserved prefix counts in
    /// capitals too. The last three rows stand at the length limit: 39 and 40 characters pass, 41
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("view_open", null)]
    [InlineData("EventNameNotSet", null)]
    [InlineData("a", null)]
    [InlineData("", "empty")]
    [InlineData("_private", "start with a letter")]
    [InlineData("2nd_view", "start with a letter")]
    [InlineData("view-open", "only letters, digits and underscores")]
    [InlineData("view open", "only letters, digits and underscores")]
    [InlineData("ansicht_geöffnet", "only letters, digits and underscores")]
    [InlineData("session_start", "reserves")]
    [InlineData("user_engagement", "reserves")]
    [InlineData("google_thing", "reserved")]
    [InlineData("GA_thing", "reserved")]
    [InlineData("firebase_x", "reserved")]
    [InlineData("a23456789012345678901234567890123456789", null)]
    [InlineData("a234567890123456789012345678901234567890", null)]
    [InlineData("a2345678901234567890123456789012345678901", "41 characters")]
    public void Event_names_follow_the_service_rules(string name, string? problem)
    {
        string? actual = EventValidator.EventNameProblem(name);
        if (problem is null) Assert.Null(actual);
        else Assert.Contains(problem, actual);
    }

    [Fact]
    public void Parameters_keep_the_first_25_usable_ones_in_order_and_say_what_was_dropped()
    {
        // Three of these eight are usable: the first "view", "label" with exactly 100 characters,
        // and "session_start", which is reserved only as an event name. The others each break a
        // different rule.
        var input = new List<AnalyticsParameter>
        {
            new("view", "Main"),
            new("firebase_conversion", "x"),
            new("view", "again"),
            new("label", new string('x', 100)),
            new("long_label", new string('x', 101)),
            new("ratio", double.NaN),
            new("bad name", "x"),
            new("session_start", "is a fine parameter name"),
        };
        for (int i = 0; i < 30; i++) input.Add(new($"p{i}", i));
        var dropped = new List<string>();
        // Fills the list with the reasons while it returns the kept parameters, so both sides are
        // checked from one call.
        var kept = EventValidator.Clean(input.ToArray(), dropped);

        Assert.Equal(25, kept.Length);
        Assert.Equal(new[] { "view", "label", "session_start", "p0" }, kept.Take(4).Select(p => p.Name));
        // Of two parameters with one name the first wins, so the value is "Main" and not "again".
        Assert.Equal("Main", kept[0].Text);
        // The 3 usable ones above leave 22 places, which p0 to p21 fill.
        Assert.Equal("p21", kept[^1].Name);
        Assert.Contains(dropped, d => d.Contains("\"firebase_conversion\"") && d.Contains("reserve"));
        Assert.Contains(dropped, d => d.Contains("\"view\"") && d.Contains("already has"));
        Assert.Contains(dropped, d => d.Contains("\"long_label\"") && d.Contains("101 characters"));
        Assert.Contains(dropped, d => d.Contains("\"ratio\"") && d.Contains("finite"));
        Assert.Contains(dropped, d => d.Contains("\"bad name\""));
        Assert.Equal(8, dropped.Count(d => d.Contains("at most 25"))); // p22..p29
    }

    /// <summary>
    /// The endpoint rows show that https is accepted for any of the hosts tried, while plain http
    /// passes only for the loopback. A null endpoint means the default one, and the last column is
    /// a fragment of the expected problem.
    /// </summary>
    [Theory]
    [InlineData("G-ABC123", "s3cret", null, DependencyStatus.Available, null)]
    [InlineData("G-ABC123", "s3cret", "https://collect.example.org/mp/collect", DependencyStatus.Available, null)]
    [InlineData("G-ABC123", "s3cret", "http://127.0.0.1:8123/mp/collect", DependencyStatus.Available, null)]
    [InlineData("G-ABC123", "s3cret", "http://localhost:8123/mp/collect", DependencyStatus.Available, null)]
    [InlineData("", "s3cret", null, DependencyStatus.MissingConfiguration, "analytics.measurementId")]
    [InlineData("G-ABC123", "", null, DependencyStatus.MissingConfiguration, "SHOWROOM_GA_API_SECRET")]
    [InlineData("UA-1234-1", "s3cret", null, DependencyStatus.InvalidConfiguration, "G-XXXXXXX")]
    [InlineData("G-ABC123", "s3cret&x=1", null, DependencyStatus.InvalidConfiguration, "only letters, digits")]
    [InlineData("G-ABC123", "s3cret", "http://collect.example.org/mp/collect", DependencyStatus.InvalidConfiguration, "plain http")]
    [InlineData("G-ABC123", "s3cret", "https://collect.example.org/mp/collect?debug=1", DependencyStatus.InvalidConfiguration, "must not carry a query")]
    [InlineData("G-ABC123", "s3cret", "file:///etc/passwd", DependencyStatus.InvalidConfiguration, "not an http or https address")]
    public void The_configuration_needs_an_id_a_secret_and_a_safe_endpoint(string id, string secret, string? endpoint, DependencyStatus expected, string? problemPart)
    {
        // The random name points to a directory that does not exist, so the store is empty and
        // each value has to come from the lookup below.
        var store = SettingsStore.Open(Path.Combine(Path.GetTempPath(), $"showroom-none-{Guid.NewGuid():N}", "settings.json"));
        // An empty id or secret is still put in, so those rows check that an empty variable counts
        // as missing.
        var env = new Dictionary<string, string>
        {
            [AnalyticsConfiguration.MeasurementIdVariable] = id,
            [AnalyticsConfiguration.ApiSecretVariable] = secret,
        };
        if (endpoint is not null) env[AnalyticsConfiguration.EndpointVariable] = endpoint;
        var config = AnalyticsConfiguration.Resolve(store, v => env.GetValueOrDefault(v), out var status, out var problem);

        Assert.Equal(expected, status);
        // A configuration comes back exactly when the status is Available; callers may rely on
        // either.
        Assert.Equal(expected == DependencyStatus.Available, config is not null);
        if (problemPart is not null) Assert.Contains(problemPart, problem);
        if (config is not null)
        {
            Assert.Equal(endpoint ?? AnalyticsConfiguration.DefaultEndpoint, config.Endpoint.AbsoluteUri);
            // The secret may appear only in the request address: not in the configuration's own
            // text, which could end up in a log, nor in a problem text, which the last branch
            // checks for the rows that have a secret.
            Assert.DoesNotContain(secret, config.ToString());
            Assert.Contains("api_secret=" + secret, config.RequestUri.Query);
        }
        else if (secret.Length > 0) Assert.DoesNotContain(secret, problem);
    }

    [Fact]
    public void The_environment_overrides_the_settings_file()
    {
        var store = SettingsStore.Open(Path.Combine(Path.GetTempPath(), $"showroom-none-{Guid.NewGuid():N}", "settings.json"));
        store.SetString(AnalyticsConfiguration.MeasurementIdKey, "G-FROMFILE");
        store.SetString(AnalyticsConfiguration.ApiSecretKey, "fileSecret");
        store.SetString(AnalyticsConfiguration.EndpointKey, "https://file.example.org/mp/collect");
        // Only the measurement id is in the environment. Each value is looked up on its own, so
        // the id comes from here while the secret and the endpoint still come from the store.
        var env = new Dictionary<string, string> { [AnalyticsConfiguration.MeasurementIdVariable] = "G-FROMENV" };

        var config = AnalyticsConfiguration.Resolve(store, v => env.GetValueOrDefault(v), out var status, out _);
        Assert.Equal(DependencyStatus.Available, status);
        Assert.Equal("G-FROMENV", config!.MeasurementId);
        Assert.Equal("https://file.example.org/mp/collect", config.Endpoint.AbsoluteUri);
        Assert.Contains("api_secret=fileSecret", config.RequestUri.Query);
    }
}
