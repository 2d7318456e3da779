using System.Text.Json;

namespace Showroom.Engine.Analytics;

/// <summary>An event waiting to be sent: its place in the queue, name, checked parameters and the time it happened.</summary>
internal sealed record QueuedEvent(long Sequence, string Name, AnalyticsParameter[] Parameters, long TimestampMicros)
{
    /// <summary>Writes <c>"params": { name: value, ... }</c>, as both the request body and the stored queue hold them.</summary>
    public void WriteParameters(Utf8JsonWriter w)
    {
        w.WriteStartObject("params");
        foreach (var p in Parameters)
        {
            if (p.IsNumber) w.WriteNumber(p.Name, p.Number);
            else w.WriteString(p.Name, p.Text);
        }
        w.WriteEndObject();
    }
}
