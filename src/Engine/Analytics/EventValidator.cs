namespace Showroom.Engine.Analytics;

/// <summary>
/// Checks events against the collection service's documented limits before they are queued, so that
/// nothing the service would reject or silently discard is stored or sent: an event with an unusable
/// name is dropped, a parameter that breaks a rule is dropped from its event, and each is reported
/// with a warning that says what was dropped and why.
/// </summary>
internal static class EventValidator
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxTextValueLength = 100;

    /// <summary>Event names the service keeps for itself.</summary>
    private static readonly HashSet<string> s_reservedEventNames = new(StringComparer.Ordinal)
    {
        "ad_activeview", "ad_click", "ad_exposure", "ad_impression", "ad_query", "ad_reward", "adunit_exposure",
        "app_background", "app_clear_data", "app_exception", "app_remove", "app_store_refund",
        "app_store_subscription_cancel", "app_store_subscription_convert", "app_store_subscription_renew",
        "app_update", "app_upgrade", "dynamic_link_app_open", "dynamic_link_app_update", "dynamic_link_first_open",
        "error", "first_open", "first_visit", "in_app_purchase", "notification_dismiss", "notification_foreground",
        "notification_open", "notification_receive", "os_update", "session_start", "session_start_with_rollout",
        "user_engagement",
    };

    private static readonly HashSet<string> s_reservedParameterNames = new(StringComparer.Ordinal) { "firebase_conversion" };

    private static readonly string[] s_reservedPrefixes = { "google_", "ga_", "firebase_" };

    /// <summary>Why <paramref name="name"/> cannot be an event name, or null when it can.</summary>
    public static string? EventNameProblem(string? name)
    {
        if (NameProblem(name) is { } p) return p;
        if (s_reservedEventNames.Contains(name!)) return "it is a name the service reserves for its own events";
        return null;
    }

    /// <summary>Why <paramref name="name"/> cannot be a parameter name, or null when it can.</summary>
    public static string? ParameterNameProblem(string? name)
    {
        if (NameProblem(name) is { } p) return p;
        if (s_reservedParameterNames.Contains(name!)) return "it is a parameter name the service reserves";
        return null;
    }

    private static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name has {name.Length} characters, more than the {MaxNameLength} allowed";
        if (!char.IsAsciiLetter(name[0])) return "the name must start with a letter";
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return "the name may hold only letters, digits and underscores";
        foreach (var prefix in s_reservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return $"names beginning with \"{prefix}\" are reserved by the service";
        return null;
    }

    /// <summary>Why the value cannot be sent, or null when it can.</summary>
    public static string? ValueProblem(in AnalyticsParameter p)
    {
        if (p.IsNumber) return double.IsFinite(p.Number) ? null : "the value is not a finite number";
        if (p.Text!.Length > MaxTextValueLength) return $"the value has {p.Text.Length} characters, more than the {MaxTextValueLength} allowed";
        return null;
    }

    /// <summary>
    /// The parameters that may be sent with the event, in order: bad names, bad values, repeated names
    /// and those beyond the 25th are left out, each with a line in <paramref name="dropped"/>.
    /// </summary>
    public static AnalyticsParameter[] Clean(ReadOnlySpan<AnalyticsParameter> parameters, List<string> dropped)
    {
        var kept = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            string? problem = ParameterNameProblem(p.Name) ?? ValueProblem(p);
            if (problem is null && kept.Exists(k => k.Name == p.Name)) problem = "the event already has a parameter of this name";
            if (problem is null && kept.Count == MaxParameters) problem = $"an event may have at most {MaxParameters} parameters";
            if (problem is not null) { dropped.Add($"parameter \"{p.Name}\": {problem}"); continue; }
            kept.Add(p);
        }
        return kept.ToArray();
    }
}
