using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

namespace Equagrid.SmallestFrame;

/// <summary>
/// The smallest changed frame this machine can show, the limit of a frame that changes a little of
/// the picture: with the game's own SDL3 and renderer, in a window of the game's size, each frame
/// reads the queued events, fills one 120 x 40 rectangle in another colour, flushes the renderer and
/// copies that rectangle of the back buffer to the window (GLX_MESA_copy_sub_buffer), as the game
/// shows a changed part of its picture. Prints the same figures as the game's <c>--timing</c>.
/// It keeps its own copies of the copy the game's <c>SubBufferCopy</c> makes and of the figures its
/// <c>FrameTimes</c> prints, on purpose: it references SDL3 alone, so that no code of the game's
/// stands between the measure and the library.
/// </summary>
internal static unsafe class Program
{
    private const int WarmUpFrames = 60;
    private const int FillWidth = 120;
    private const int FillHeight = 40;

    private static int Main(string[] args)
    {
        var (width, height, frames, fps) = (540, 960, 600, 0);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--window":
                    var size = args[i + 1].Split('x');
                    (width, height) = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--fps":
                    fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; usage: SmallestFrame [--window WxH] [--frames N] [--fps F]");
                    return 2;
            }
        }

        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        SDL_Window* window;
        SDL_Renderer* renderer;
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || !SDL_CreateWindowAndRenderer("SmallestFrame", width, height, 0, &window, &renderer))
        {
            Console.Error.WriteLine($"no window: {SDL_GetError()}");
            return 1;
        }

        var copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)SDL_GL_GetProcAddress("glXCopySubBufferMESA");
        var currentDisplay = (delegate* unmanaged<IntPtr>)SDL_GL_GetProcAddress("glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged<nuint>)SDL_GL_GetProcAddress("glXGetCurrentDrawable");
        if (SDL_GetRendererName(renderer) != "opengl" || copy is null || currentDisplay is null || currentDrawable is null)
        {
            Console.Error.WriteLine($"renderer={SDL_GetRendererName(renderer)}: no GLX_MESA_copy_sub_buffer to copy a part of the back buffer with");
            return 2;
        }

        Console.Error.WriteLine($"renderer={SDL_GetRendererName(renderer)} window={width}x{height}");
        SDL_SetRenderVSync(renderer, 0);
        SDL_SetRenderDrawColor(renderer, 18, 22, 34, 255);
        SDL_RenderClear(renderer);
        SDL_RenderPresent(renderer);
        var fill = new SDL_FRect { x = (width - FillWidth) / 2, y = (height - FillHeight) / 2, w = FillWidth, h = FillHeight };
        var display = currentDisplay();
        var drawable = currentDrawable();
        var frameTimes = new List<double>(frames);
        var busyTimes = new List<double>(frames);
        var period = fps > 0 ? Stopwatch.Frequency / fps : 0;
        var firstFrameMs = 0.0;
        long start = Stopwatch.GetTimestamp(), previous = start, measuredFrom = start;
        for (var frame = 0; frame < WarmUpFrames + frames; frame++)
        {
            var began = Stopwatch.GetTimestamp();
            SDL_Event e;
            while (SDL_PollEvent(&e))
            {
            }

            var shade = (byte)(frame % 2 == 0 ? 200 : 90);
            SDL_SetRenderDrawColor(renderer, shade, shade, shade, 255);
            SDL_RenderFillRect(renderer, &fill);
            SDL_FlushRenderer(renderer);
            // GLX counts rows from the bottom.
            copy(display, drawable, (int)fill.x, height - (int)fill.y - FillHeight, FillWidth, FillHeight);
            var now = Stopwatch.GetTimestamp();
            if (frame == 0)
            {
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }

            if (frame == WarmUpFrames - 1)
            {
                measuredFrom = now;
            }
            else if (frame >= WarmUpFrames)
            {
                frameTimes.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
                busyTimes.Add(Stopwatch.GetElapsedTime(began, now).TotalMilliseconds);
            }

            previous = now;
            if (period > 0 && start + ((frame + 1) * period) - Stopwatch.GetTimestamp() is var left and > 0)
            {
                SDL_DelayPrecise((ulong)(left * 1_000_000_000.0 / Stopwatch.Frequency));
            }
        }

        var total = Stopwatch.GetElapsedTime(measuredFrom, previous).TotalMilliseconds;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"first_frame_ms={firstFrameMs:F1} frame_ms_mean={total / Math.Max(1, frames):F3} frame_ms_p50={Median(frameTimes):F3} busy_ms_mean={Mean(busyTimes):F3} busy_ms_p50={Median(busyTimes):F3}"));
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(sorted.Length - 1) / 2];
    }

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();
}
