using Showroom.Engine;
using Showroom.Engine.Analytics;

/// <summary>
/// Sends one configured usage event (name, one parameter name and its value, all from scene data) while
/// analytics runs; otherwise does nothing. <see cref="LogMetricsAnalyticsEvent()"/> is bound to callback
/// lists in scene data.
/// </summary>
public class LogMetricsEvent : Behaviour
{
    public string eventName = "EventNameNotSet";
    public string parameterName = "ParameterNameNotSet";
    public string parameterValue = "ParameterValueNotSet";

    /// <summary>Sends the event with <see cref="parameterValue"/>.</summary>
    public virtual void LogMetricsAnalyticsEvent() => LogMetricsAnalyticsEvent(parameterValue);

    /// <summary>Sends the event with the given value, only while the analytics client runs with consent.</summary>
    protected virtual void LogMetricsAnalyticsEvent(in string parameterLocalValue)
    {
        if (!InitMetricsWithAnalytics.analyticsIsEnabled) return;
        // The client checks the event against the service's rules; one it refuses is reported there and not announced here.
        if (!AnalyticsClient.Current.LogEvent(eventName, parameterName, parameterLocalValue)) return;
        Log.Info("G4 EVENT - " + eventName + " " + parameterName + " " + parameterLocalValue);
    }
}
