using System.Diagnostics;
using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// The game in a desktop window through SDL3: a resizable window that shows the virtual phone screen
/// letterboxed through SDL's logical presentation, the stopwatch clock, mouse and touch input turned
/// into presses on the virtual screen, sound, the browser, and the frame loop with its pacing, the
/// automation snapshot and the screenshot.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly DesktopSettings settings;
    private readonly Log log;
    private readonly SDL_Window* window;
    private readonly SDL_Renderer* renderer;
    private readonly SdlRenderer drawing;
    private readonly SdlAudio audio;
    private SDL_FingerID trackedFinger;
    private bool fingerDown;

    private DesktopHost(DesktopSettings settings, HostServices services, SDL_Window* window, SDL_Renderer* renderer, SdlAudio audio, FontFace? font)
    {
        this.settings = settings;
        log = services.Log;
        this.window = window;
        this.renderer = renderer;
        this.audio = audio;
        drawing = new SdlRenderer(renderer, settings.ScreenWidth, settings.ScreenHeight, font);
        Host = new GameHost(services);
    }

    public GameHost Host { get; }

    /// <summary>Opens the window; null, with an error line in the log, when the machine cannot show one.</summary>
    public static DesktopHost? Open(SdlVideo video, DesktopSettings settings, IIntStore store, IRandomSource random, IResourceProvider resources, Log log)
    {
        if (!video.Started)
        {
            log.Error($"No window can be opened: {video.Problem}");
            return null;
        }

        // The font loads while SDL sets up the window and its renderer.
        var fontLoading = Task.Run(() => LoadFont(settings.FontPath, log));
        var window = SDL_CreateWindow(DesktopSettings.WindowTitle, settings.WindowWidth, settings.WindowHeight, SDL_WindowFlags.SDL_WINDOW_RESIZABLE);
        var renderer = window is null ? null : SDL_CreateRenderer(window, (byte*)null);
        if (renderer is null)
        {
            log.Error($"No window can be opened: {SDL_GetError()}");
            if (window is not null)
            {
                SDL_DestroyWindow(window);
            }

            fontLoading.Result?.Dispose();
            return null;
        }

        SDL_SetRenderVSync(renderer, 0);
        SDL_SetRenderLogicalPresentation(renderer, settings.ScreenWidth, settings.ScreenHeight, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
        log.Info($"Renderer {SDL_GetRendererName(renderer)}; window {settings.WindowWidth}x{settings.WindowHeight}; screen {settings.ScreenWidth}x{settings.ScreenHeight} at {settings.Dpi} dpi.");
        var audio = new SdlAudio();
        var services = new HostServices(
            new ScreenInfo(settings.ScreenWidth, settings.ScreenHeight, settings.Dpi),
            new StopwatchClock(),
            store,
            random,
            audio,
            new SdlUrlOpener(log),
            resources,
            log);
        return new DesktopHost(settings, services, window, renderer, audio, fontLoading.Result);
    }

    private static FontFace? LoadFont(string? requested, Log log)
    {
        var path = requested ?? SystemFonts.Find();
        if (path is null)
        {
            log.Warning("No TrueType font found (DejaVu Sans Bold or the system's usual fonts); texts use the built-in debug font.");
            return null;
        }

        var font = FontFace.Load(path, out var problem);
        if (font is null)
        {
            log.Warning($"The font {path} cannot be used ({problem}); texts use the built-in debug font.");
        }

        return font;
    }

    /// <summary>Runs frames until the window closes or the frame count is reached.</summary>
    public void Run(TextWriter timingOutput)
    {
        var timing = settings.Timing ? new FrameTimes(settings.Frames ?? 0) : null;
        long lastVersion = -1;
        int lastLoadCount = -1, lastWidth = -1, lastHeight = -1, frames = 0;
        var nextFrame = Stopwatch.GetTimestamp();
        while (PumpEvents())
        {
            Host.RunFrame();
            drawing.Draw(Host);
            frames++;
            var last = frames == settings.Frames;
            if (last && settings.ScreenshotPath is not null)
            {
                drawing.SaveScreenshot(settings.ScreenshotPath, log);
            }

            drawing.Present();
            timing?.FramePresented();
            if (frames == 1)
            {
                // Opening the sound device takes a while; the first frame is shown before it.
                audio.Open(log);
            }

            int width, height;
            SDL_GetWindowSize(window, &width, &height);
            if (settings.SnapshotPath is not null
                && (Host.Version != lastVersion || Host.Scenes.LoadCount != lastLoadCount || width != lastWidth || height != lastHeight))
            {
                UiSnapshot.WriteFile(settings.SnapshotPath, UiSnapshot.Write(Host, width, height, ToWindow));
            }

            lastVersion = Host.Version;
            lastLoadCount = Host.Scenes.LoadCount;
            (lastWidth, lastHeight) = (width, height);
            if (last)
            {
                break;
            }

            nextFrame = Pace(nextFrame);
        }

        timing?.Print(timingOutput);
    }

    /// <summary>Waits for the next frame's slot at the frame-rate target; 0 runs unpaced.</summary>
    private long Pace(long scheduled)
    {
        var rate = settings.FrameRate ?? Host.TargetFrameRate;
        var now = Stopwatch.GetTimestamp();
        if (rate <= 0)
        {
            return now;
        }

        var period = Stopwatch.Frequency / rate;
        var next = scheduled + period;
        if (next <= now)
        {
            // Late by more than a frame: start a new schedule rather than rushing to catch up.
            return now - next > period ? now : next;
        }

        SDL_DelayPrecise((ulong)((next - now) * 1_000_000_000.0 / Stopwatch.Frequency));
        return next;
    }

    /// <summary>Handles every queued event in order; false once the window is to close.</summary>
    private bool PumpEvents()
    {
        var open = true;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    open = false;
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    // SDL also reports touches as mouse clicks; the finger events below already carry them.
                    if (e.button.which != SDL_TOUCH_MOUSEID)
                    {
                        SDL_ConvertEventToRenderCoordinates(renderer, &e);
                        Enqueue(e.button.down ? PointerAction.Down : PointerAction.Up, e.button.x, e.button.y);
                    }

                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN when !fingerDown:
                    fingerDown = true;
                    trackedFinger = e.tfinger.fingerID;
                    SDL_ConvertEventToRenderCoordinates(renderer, &e);
                    Enqueue(PointerAction.Down, e.tfinger.x, e.tfinger.y);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_UP when fingerDown && e.tfinger.fingerID == trackedFinger:
                    fingerDown = false;
                    SDL_ConvertEventToRenderCoordinates(renderer, &e);
                    Enqueue(PointerAction.Up, e.tfinger.x, e.tfinger.y);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED when fingerDown && e.tfinger.fingerID == trackedFinger:
                    // A cancelled touch lifts off nowhere, so it clicks nothing.
                    fingerDown = false;
                    Host.Input.Enqueue(new PointerEvent(PointerAction.Up, -1, -1));
                    break;
                default:
                    break;
            }
        }

        return open;
    }

    /// <summary>Queues a press or release given in virtual pixels from the top-left corner.</summary>
    private void Enqueue(PointerAction action, float x, float yDown) =>
        Host.Input.Enqueue(new PointerEvent(action, x, settings.ScreenHeight - yDown));

    private RectF ToWindow(RectF virtualRect)
    {
        float x0, y0, x1, y1;
        SDL_RenderCoordinatesToWindow(renderer, virtualRect.x, virtualRect.y, &x0, &y0);
        SDL_RenderCoordinatesToWindow(renderer, virtualRect.x + virtualRect.w, virtualRect.y + virtualRect.h, &x1, &y1);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose()
    {
        drawing.Dispose();
        audio.Dispose();
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
    }
}
