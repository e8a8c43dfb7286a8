using System.Diagnostics;
using Equagrid.Engine;

namespace Equagrid.Desktop;

/// <summary>Seconds since the host started, on the monotonic stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
