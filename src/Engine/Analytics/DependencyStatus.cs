namespace Showroom.Engine.Analytics;

/// <summary>The outcome of <see cref="AnalyticsClient.CheckAndFixDependenciesAsync"/>; 0 means the client can start.</summary>
public enum DependencyStatus
{
    /// <summary>Configured and ready: collection can be enabled.</summary>
    Available = 0,
    /// <summary>No measurement id or no API secret is set.</summary>
    MissingConfiguration = 1,
    /// <summary>A measurement id, API secret or endpoint is set but cannot be used.</summary>
    InvalidConfiguration = 2,
    /// <summary>The check itself failed (the client was disposed, or an unexpected error).</summary>
    CheckFailed = 3,
}
