using System.Diagnostics;
using System.Globalization;

namespace Equagrid.Desktop;

/// <summary>
/// Start-up and frame-time figures for benchmarks: the time from the process start to the first
/// presented frame, and the mean, median and 95th percentile of frame times after a warm-up.
/// </summary>
internal sealed class FrameTimes(int expectedFrames)
{
    /// <summary>Frames left out at the start, while the JIT and the caches settle.</summary>
    public const int WarmUpFrames = 60;

    private readonly List<double> milliseconds = new(Math.Max(0, expectedFrames - WarmUpFrames));
    private double firstFrameMilliseconds = -1;
    private long previous;
    private int frames;

    /// <summary>Marks the end of a frame (after it was presented).</summary>
    public void FramePresented()
    {
        var now = Stopwatch.GetTimestamp();
        if (frames == 0)
        {
            firstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else if (frames > WarmUpFrames)
        {
            milliseconds.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
        }

        previous = now;
        frames++;
    }

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_frame_ms={firstFrameMilliseconds:F1}"));
        if (milliseconds.Count == 0)
        {
            return;
        }

        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        var total = sorted.Sum();
        var n = sorted.Length;
        double Percentile(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * n) - 1, 0, n - 1)];
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frame_ms_mean={total / n:F3} frame_ms_p50={Percentile(0.5):F3} frame_ms_p95={Percentile(0.95):F3} fps={n * 1000 / total:F1}"));
    }
}
