using System.Globalization;

/// <summary>Sends the event with an integer given by the caller as its value (bound to controls that pass an index, such as a dropdown).</summary>
public class LogMetricsEventCustomValue : LogMetricsEvent
{
    /// <summary>Sends the event with the decimal text of <paramref name="index"/> ("-1" for -1, whatever the culture).</summary>
    public void LogMetricsAnalyticsEventWithInt(int index) => LogMetricsAnalyticsEvent(index.ToString(CultureInfo.InvariantCulture));
}
