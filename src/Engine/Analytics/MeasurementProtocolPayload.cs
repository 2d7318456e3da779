using System.Text.Json;

namespace Showroom.Engine.Analytics;

/// <summary>
/// The JSON body of one collection request:
/// <code>
/// { "client_id": "...", "timestamp_micros": 1700000000000000,
///   "consent": { "ad_user_data": "DENIED", "ad_personalization": "DENIED" },
///   "events": [ { "name": "view_open", "timestamp_micros": 1700000000000000, "params": { "view": "Main", "session_id": 1700000000 } } ] }
/// </code>
/// At most 25 events and less than 130 kB per request, as the service allows. The user agreed to usage
/// statistics, not to advertising, so the advertising consent signals are always denied.
/// </summary>
internal static class MeasurementProtocolPayload
{
    public const int MaxEventsPerRequest = 25;
    public const int MaxBodyBytes = 130_000;

    /// <summary>
    /// Builds the body for the first events of <paramref name="events"/> that fit; <paramref name="count"/>
    /// says how many went in (at least one, even when a single event is large: the validator keeps every
    /// event far below the limit).
    /// </summary>
    public static byte[] Build(string clientId, IReadOnlyList<QueuedEvent> events, out int count)
    {
        int n = Math.Min(events.Count, MaxEventsPerRequest);
        while (true)
        {
            var body = Write(clientId, events, n);
            if (body.Length < MaxBodyBytes || n == 1) { count = n; return body; }
            n = Math.Max(1, n / 2);
        }
    }

    private static byte[] Write(string clientId, IReadOnlyList<QueuedEvent> events, int n)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("client_id", clientId);
            w.WriteNumber("timestamp_micros", events[0].TimestampMicros);
            w.WriteStartObject("consent");
            w.WriteString("ad_user_data", "DENIED");
            w.WriteString("ad_personalization", "DENIED");
            w.WriteEndObject();
            w.WriteStartArray("events");
            for (int i = 0; i < n; i++)
            {
                var e = events[i];
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteNumber("timestamp_micros", e.TimestampMicros);
                e.WriteParameters(w);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
