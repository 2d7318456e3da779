using System.Diagnostics;

namespace Showroom.Engine;

/// <summary>A clock that only moves when told to; headless tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) { if (seconds > 0) Now += seconds; }
}
