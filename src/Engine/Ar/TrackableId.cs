using System.Globalization;

namespace Showroom.Engine.Ar;

/// <summary>
/// The identity of a trackable (plane, anchor, point cloud): two 64-bit halves. Ids are unique for
/// the run and stay the same while the trackable lives, across every update.
/// </summary>
public readonly struct TrackableId : IEquatable<TrackableId>
{
    public readonly ulong SubId1;
    public readonly ulong SubId2;

    public TrackableId(ulong subId1, ulong subId2) { SubId1 = subId1; SubId2 = subId2; }

    /// <summary>The id that no trackable has (both halves zero); the default value.</summary>
    public static TrackableId InvalidId => default;

    /// <summary>False only for <see cref="InvalidId"/>.</summary>
    public bool IsValid => SubId1 != 0 || SubId2 != 0;

    public bool Equals(TrackableId other) => SubId1 == other.SubId1 && SubId2 == other.SubId2;
    public override bool Equals(object? obj) => obj is TrackableId t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(SubId1, SubId2);
    public static bool operator ==(TrackableId a, TrackableId b) => a.Equals(b);
    public static bool operator !=(TrackableId a, TrackableId b) => !a.Equals(b);

    /// <summary>"0123456789ABCDEF-0123456789ABCDEF".</summary>
    public override string ToString() => SubId1.ToString("X16", CultureInfo.InvariantCulture) + "-" + SubId2.ToString("X16", CultureInfo.InvariantCulture);
}
