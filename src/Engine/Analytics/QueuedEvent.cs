namespace Showroom.Engine.Analytics;

/// <summary>An event waiting to be sent: its place in the queue, name, checked parameters and the time it happened.</summary>
internal sealed record QueuedEvent(long Sequence, string Name, AnalyticsParameter[] Parameters, long TimestampMicros);
