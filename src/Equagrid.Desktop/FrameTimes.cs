using System.Diagnostics;
using System.Globalization;
using Equagrid.Engine;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Start-up and frame-time figures for benchmarks: the time from the process start to the first
/// presented frame, and the part of it the program took to read its command line, before SDL may
/// start; the mean, median and 95th percentile of the times between presented frames after a
/// warm-up; and, for the same frames, the time each took from the start of its work to the end of
/// its present, which is what a frame costs when the loop waits between frames; and, for every
/// scene loaded after the player acted, the time from that act (a button or finger let go, a key
/// pressed: SDL's time of the event) to the end of the present of the scene's first ready picture.
/// </summary>
internal sealed class FrameTimes(int expectedFrames, TimeSpan commandLine)
{
    /// <summary>Frames left out at the start, while the JIT and the caches settle.</summary>
    public const int WarmUpFrames = 60;

    private readonly List<double> milliseconds = new(Math.Max(0, expectedFrames - WarmUpFrames));
    private readonly List<double> busy = new(Math.Max(0, expectedFrames - WarmUpFrames));
    private double firstFrameMilliseconds = -1;
    private long previous;
    private long started;
    private int frames;
    private readonly List<double> sceneReady = [];
    private ulong actedNanoseconds;
    private int readyLoad = -1;

    /// <summary>Marks the start of a frame's work.</summary>
    public void FrameStarted() => started = Stopwatch.GetTimestamp();

    /// <summary>Marks the player's act at SDL's <paramref name="nanoseconds"/> of its event.</summary>
    public void Acted(ulong nanoseconds) => actedNanoseconds = nanoseconds;

    /// <summary>Marks the end of a frame (after it was presented) that showed <paramref name="scenes"/>' active scene.</summary>
    public void FramePresented(SceneManager scenes)
    {
        if (scenes.LoadCount != readyLoad && scenes.Ready)
        {
            readyLoad = scenes.LoadCount;
            if (actedNanoseconds > 0)
            {
                sceneReady.Add((SDL_GetTicksNS() - actedNanoseconds) / 1e6);
            }
        }

        var now = Stopwatch.GetTimestamp();
        if (frames == 0)
        {
            firstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else if (frames > WarmUpFrames)
        {
            milliseconds.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
            busy.Add(Stopwatch.GetElapsedTime(started, now).TotalMilliseconds);
        }

        previous = now;
        frames++;
    }

    public void Print(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_frame_ms={firstFrameMilliseconds:F1} command_line_ms={commandLine.TotalMilliseconds:F1} frames_presented={frames}"));
        if (sceneReady.Count > 0)
        {
            output.WriteLine("scene_ready_ms=" + string.Join(",", sceneReady.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture))));
        }

        if (milliseconds.Count == 0)
        {
            return;
        }

        var (mean, p50, p95) = Figures(milliseconds);
        var (busyMean, busyP50, busyP95) = Figures(busy);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"frame_ms_mean={mean:F3} frame_ms_p50={p50:F3} frame_ms_p95={p95:F3} fps={1000 / mean:F1} busy_ms_mean={busyMean:F3} busy_ms_p50={busyP50:F3} busy_ms_p95={busyP95:F3}"));
    }

    /// <summary>The mean, median and 95th percentile.</summary>
    private static (double Mean, double P50, double P95) Figures(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        double Percentile(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * n) - 1, 0, n - 1)];
        return (sorted.Sum() / n, Percentile(0.5), Percentile(0.95));
    }
}
