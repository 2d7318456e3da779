/*
 * Counts real seconds from its own construction, using a running stopwatch.
 */
using System.Diagnostics;

namespace Showroom.Engine;

public sealed class RealClock : IClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}
