using System.Diagnostics;
using System.Runtime.InteropServices;
using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// The game in a desktop window through SDL3, on the main thread: a resizable window that is the
/// game's screen, which the game follows as it changes, or that shows a virtual phone screen
/// letterboxed through SDL's logical presentation; it opens where it was last left
/// and goes fullscreen with F11 or Alt+Enter; mouse, touch and keys turned into the game's input, the
/// hand pointer over what a press would act on, and the frame loop with its pacing and its sleep
/// while nothing moves, the automation snapshot and the screenshot. The clock, sound and browser come
/// with the <see cref="DesktopGame"/> it takes over. Closing the window, SIGTERM and SIGINT all ask
/// the game to quit, and the run ends through <see cref="GameHost.Quit"/>.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    private readonly DesktopSettings settings;
    private readonly Log log;
    private readonly SDL_Window* window;
    private readonly SDL_Renderer* renderer;
    private readonly SdlRenderer drawing;
    private readonly SdlAudio audio;
    private readonly SdlVideo video;
    private readonly IClock clock;
    private readonly WindowKeeper keeper;
    private readonly DesktopOptions options;
    private readonly SDL_Cursor* handCursor;
    private readonly KeyRepeats keyRepeats = new();
    private SDL_FingerID trackedFinger;
    private bool fingerDown;
    private bool handShown;
    private bool snapshotFailing;
    private bool windowNeedsPicture;
    private int displayRate;
    private FrameTimes? timing;

    /// <summary>The window's size in points when the screen last followed it: what the layout is made
    /// for, which the snapshot reports, even while a resize that SDL already knows waits to be handled.</summary>
    private (int Width, int Height)? followedSize;

    private DesktopHost(SdlVideo video, DesktopGame game, SDL_Window* window, SDL_Renderer* renderer, FontFace? font)
    {
        this.video = video;
        settings = game.Settings;
        log = game.Services.Log;
        clock = game.Services.Clock;
        audio = game.Audio;
        this.window = window;
        this.renderer = renderer;
        drawing = new SdlRenderer(renderer, settings.ScreenWidth, settings.ScreenHeight, font);
        keeper = new WindowKeeper(settings, log);
        keeper.Limit(window, renderer);
        options = game.Options;
        options.Attach(window, keeper);
        handCursor = SDL_CreateSystemCursor(SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
        Host = game.Host;
        Host.OnPost = Wake;
        game.TextInput.Attach(window);
        ReadDisplayRate();
    }

    public GameHost Host { get; }

    /// <summary>Paints the window's icon at each side it is given (<see cref="IconSides"/>, or on X11 the
    /// first of them alone), pixels square, as RGBA bytes row by row, in that order; called once, after
    /// the first frame is on the screen.</summary>
    public Func<IReadOnlyList<int>, IReadOnlyList<byte[]>>? PaintIcon { get; set; }

    /// <summary>The sides of the window's icon, in pixels, so each desktop takes the size it shows (a
    /// title bar, a task bar, a switcher) painted at that size: the first is SDL's main picture, the
    /// others its alternates. SDL's X11 backend sets the main picture alone, so it is a middle size
    /// that desktops there scale well both ways.</summary>
    public static readonly IReadOnlyList<int> IconSides = [64, 16, 32, 48, 128, 256];

    /// <summary>Takes the game over on the main thread and shows it in the window that
    /// <paramref name="video"/> made, where it was last left; null, with an error line in the log,
    /// when the machine cannot show one.</summary>
    public static DesktopHost? Open(SdlVideo video, DesktopGame game)
    {
        var settings = game.Settings;
        var log = game.Services.Log;
        if (!video.Started)
        {
            log.Error($"No window can be opened: {video.Problem}");
            game.Font.Result?.Dispose();
            return null;
        }

        var window = video.Window;
        var renderer = video.Renderer;
        // The settings were fitted to the displays (DesktopSettings.FittedTo) before the first frame.
        var (width, height) = (settings.WindowWidth, settings.WindowHeight);
        SDL_SetWindowSize(window, width, height);
        if (settings.WindowX is { } left && settings.WindowY is { } top)
        {
            SDL_SetWindowPosition(window, left, top);
        }

        if (settings.Fullscreen)
        {
            SDL_SetWindowFullscreen(window, true);
        }

        SDL_SetRenderVSync(renderer, 0);
        if (!settings.ScreenFollowsWindow)
        {
            SDL_SetRenderLogicalPresentation(renderer, settings.ScreenWidth, settings.ScreenHeight, SDL_RendererLogicalPresentation.SDL_LOGICAL_PRESENTATION_LETTERBOX);
        }

        SDL_ShowWindow(window);
        var screen = settings.ScreenFollowsWindow ? "the window's own" : $"{settings.ScreenWidth}x{settings.ScreenHeight}";
        log.Info($"Renderer {SDL_GetRendererName(renderer)}; window {width}x{height}{(settings.Fullscreen ? ", fullscreen" : "")}; screen {screen} at {settings.Dpi} dpi.");
        var host = new DesktopHost(video, game, window, renderer, game.Font.Result);
        // A window manager may have given the window another size as it showed; the first picture shows the layout for it.
        host.FollowWindow();
        host.Host.LayOutNow();
        return host;
    }

    /// <summary>A screen that follows the window takes the window's size in pixels.</summary>
    private void FollowWindow()
    {
        int width, height, pointsWide, pointsHigh;
        if (settings.ScreenFollowsWindow && SDL_GetWindowSizeInPixels(window, &width, &height) && SDL_GetWindowSize(window, &pointsWide, &pointsHigh))
        {
            Host.Resize(ScreenInfo.OfWindow(width, height, settings.Dpi));
            followedSize = (pointsWide, pointsHigh);
        }
    }

    /// <summary>The font <paramref name="requested"/> names (--font), else the built-in one; null, with a
    /// warning, when it cannot be used, and texts then use SDL's debug font.</summary>
    internal static FontFace? LoadFont(string? requested, Log log)
    {
        var font = requested is null ? FontFace.Load(BuiltInFont.Resident(), out var problem) : FontFace.Load(requested, out problem);
        var name = requested is null ? $"{BuiltInFont.Name} (built in)" : requested;
        if (font is null)
        {
            log.Warning($"The font {name} cannot be used ({problem}); texts use the built-in debug font.");
        }
        else
        {
            log.Info($"Texts are drawn in {name}.");
        }

        return font;
    }

    /// <summary>
    /// Runs frames until the window closes, the program is told to stop or the frame count is reached,
    /// starting with the first frame when it has not run yet, then ends the game's run. A frame is
    /// drawn and presented only when its picture changed, when the window needs it again (shown,
    /// exposed, resized, restored) or when frames run unpaced, as for timing them. Between frames the
    /// loop keeps to the frame rate while something moves and otherwise sleeps until input, the
    /// host's next due time or a window state that waits to be saved.
    /// </summary>
    /// <param name="timingOutput">Where --timing prints its figures at the end.</param>
    /// <param name="commandLine">How long the program took to read its command line, which it does
    /// before SDL starts, for --timing.</param>
    public void Run(TextWriter timingOutput, TimeSpan commandLine)
    {
        using var terminate = QuitOnSignal(PosixSignal.SIGTERM);
        using var interrupt = QuitOnSignal(PosixSignal.SIGINT);
        if (settings.SnapshotPath is not null)
        {
            PlainFile.RemoveStaleTemporaries(settings.SnapshotPath);
        }

        timing = settings.Timing ? new FrameTimes(settings.Frames ?? 0, commandLine) : null;
        long lastVersion = -1;
        long lastRings = -1;
        int lastLoadCount = -1, lastWidth = -1, lastHeight = -1;
        var lastFullscreen = false;
        var iconShown = false;
        var scheduled = Stopwatch.GetTimestamp();
        if (Host.FrameCount == 0)
        {
            Host.RunFrame();
        }

        while (true)
        {
            ShowPointerShape();
            var last = Host.FrameCount == settings.Frames;
            var screenshot = last && settings.ScreenshotPath is not null;
            if (Host.NeedsPresenting || windowNeedsPicture || FrameRate <= 0 || screenshot)
            {
                // Unpaced frames, as for timing them, are each painted whole.
                drawing.Draw(Host, repaintAll: FrameRate <= 0, showAll: windowNeedsPicture);
                if (screenshot)
                {
                    drawing.SaveScreenshot(settings.ScreenshotPath!, log);
                }

                drawing.Present();
                Host.Presented();
                windowNeedsPicture = drawing.WantsFrame;
                timing?.FramePresented(Host.Scenes);
            }

            if (!iconShown)
            {
                // Opening the sound device and painting the icon take a while; the first frame is shown before them.
                iconShown = true;
                audio.Open(log);
                ShowIcon();
            }

            keeper.Track(window);
            int width, height;
            SDL_GetWindowSize(window, &width, &height);
            (width, height) = followedSize ?? (width, height);
            if (settings.SnapshotPath is not null
                && (Host.Version != lastVersion || Host.RingsVersion != lastRings || Host.Scenes.LoadCount != lastLoadCount || width != lastWidth || height != lastHeight || keeper.Fullscreen != lastFullscreen))
            {
                WriteSnapshot(settings.SnapshotPath, width, height);
            }

            lastVersion = Host.Version;
            lastRings = Host.RingsVersion;
            lastLoadCount = Host.Scenes.LoadCount;
            (lastWidth, lastHeight, lastFullscreen) = (width, height, keeper.Fullscreen);
            if (last || Host.QuitRequested)
            {
                break;
            }

            scheduled = WaitForNextFrame(scheduled);
            timing?.FrameStarted();
            if (!PumpEvents())
            {
                break;
            }

            Host.RunFrame();
        }

        Host.Quit();
        keeper.Flush();
        timing?.Print(timingOutput);
    }

    /// <summary>Frames per second while something moves: the display's rate, but no more than the
    /// game's target, or the command line's; 0 runs unpaced.</summary>
    private int FrameRate => settings.FrameRate ?? (displayRate > 0 ? Math.Min(displayRate, Host.TargetFrameRate) : Host.TargetFrameRate);

    /// <summary>The refresh rate of the display the window is on, in whole frames per second; 0 when unknown.</summary>
    private void ReadDisplayRate()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
        displayRate = mode is null ? 0 : (int)MathF.Round(mode->refresh_rate);
    }

    private void ShowIcon()
    {
        // SDL's X11 backend sets the main picture alone, so there the others are not painted.
        var sides = SDL_GetCurrentVideoDriver() == "x11" ? [IconSides[0]] : IconSides;
        if (PaintIcon?.Invoke(sides) is not { } pictures)
        {
            return;
        }

        SDL_Surface* icon = null;
        var set = true;
        for (var i = 0; i < sides.Count && set; i++)
        {
            var surface = Surface(pictures[i], sides[i]);
            set = surface is not null;
            if (icon is null)
            {
                icon = surface;
            }
            else if (surface is not null)
            {
                set = SDL_AddSurfaceAlternateImage(icon, surface);
                SDL_DestroySurface(surface);
            }
        }

        if (!set)
        {
            log.Warning($"The window's icon cannot be set: {SDL_GetError()}");
        }
        else if (!SDL_SetWindowIcon(window, icon))
        {
            // Most Wayland compositors take no icon from a window and show the desktop entry's, which the
            // app ID names: no fault to warn a player of at every start.
            if (SDL_GetCurrentVideoDriver() == "wayland")
            {
                log.Info($"The window's icon is left to the compositor, which takes none from the window: {SDL_GetError()}");
            }
            else
            {
                log.Warning($"The window's icon cannot be set: {SDL_GetError()}");
            }
        }

        SDL_DestroySurface(icon);
    }

    /// <summary>A surface of its own holding a square RGBA picture; null when SDL cannot make one.</summary>
    private static SDL_Surface* Surface(byte[] rgba, int side)
    {
        var surface = SDL_CreateSurface(side, side, SDL_PIXELFORMAT_RGBA32);
        if (surface is not null)
        {
            for (var row = 0; row < side; row++)
            {
                rgba.AsSpan(row * side * 4, side * 4).CopyTo(new Span<byte>((byte*)surface->pixels + (row * surface->pitch), side * 4));
            }
        }

        return surface;
    }

    /// <summary>The system's hand over what a press would act on, its usual arrow elsewhere.</summary>
    private void ShowPointerShape()
    {
        var overTarget = Host.Input.Hovered is not null;
        if (overTarget != handShown && handCursor is not null)
        {
            SDL_SetCursor(overTarget ? handCursor : SDL_GetDefaultCursor());
            handShown = overTarget;
        }
    }

    /// <summary>A desktop program takes SIGTERM and SIGINT as the user's request to quit, as closing the
    /// window: the signal is kept from ending the process, and the quit event it queues wakes the
    /// frame loop, which ends at once.</summary>
    private static PosixSignalRegistration? QuitOnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                var quit = default(SDL_Event);
                quit.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
                SDL_PushEvent(&quit);
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the snapshot; a file that cannot be written is logged once, until it can be again.</summary>
    /// <remarks>A method of its own, so that a run without a snapshot never loads the JSON writer.</remarks>
    private void WriteSnapshot(string path, int width, int height)
    {
        var document = UiSnapshot.Write(Host, width, height, ToWindow, keeper.Fullscreen);
        if (UiSnapshot.TryWriteFile(path, document, out var problem))
        {
            snapshotFailing = false;
        }
        else if (!snapshotFailing)
        {
            snapshotFailing = true;
            log.Error($"The automation snapshot {path} cannot be written ({problem}); the game goes on without it.");
        }
    }

    /// <summary>
    /// Waits for the next frame's slot at the frame rate and returns it. While the host has nothing due
    /// before that slot, it first sleeps until an event arrives, the host's next due time or the
    /// window's state is due to be saved; a frame still never follows the last one sooner than a slot,
    /// so input waits at most a frame. With a frame count every slot runs, so the count measures time
    /// as it always did.
    /// </summary>
    private long WaitForNextFrame(long scheduled)
    {
        var rate = FrameRate;
        var now = Stopwatch.GetTimestamp();
        if (rate <= 0)
        {
            return now;
        }

        var period = Stopwatch.Frequency / rate;
        var next = scheduled + period;
        if (settings.Frames is null)
        {
            // Sleep only when nothing is due before the next slot.
            var idleSeconds = windowNeedsPicture ? 0 : Math.Min(Host.NextFrameDue() - clock.Now, keeper.SecondsToNextSave);
            if (idleSeconds * Stopwatch.Frequency > Math.Max(0, next - now))
            {
                WaitForEvent(idleSeconds);
                now = Stopwatch.GetTimestamp();
            }
        }

        if (next <= now)
        {
            // Late by more than a frame (or back from sleep): start a new schedule rather than rushing to catch up.
            return now - next > period ? now : next;
        }

        SDL_DelayPrecise((ulong)((next - now) * 1_000_000_000.0 / Stopwatch.Frequency));
        return next;
    }

    /// <summary>Sleeps until an event is queued (it stays queued) or <paramref name="seconds"/>, more
    /// than none, have passed; an infinite wait ends only with an event.</summary>
    private static void WaitForEvent(double seconds)
    {
        if (double.IsPositiveInfinity(seconds))
        {
            SDL_WaitEvent(null);
            return;
        }

        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var milliseconds = (int)Math.Min(int.MaxValue, Math.Ceiling(seconds * 1000));
        if (!SDL_WaitEventTimeout(null, milliseconds))
        {
            // The timeout counts whole milliseconds and may end a little early.
            var left = until - Stopwatch.GetTimestamp();
            if (left > 0)
            {
                SDL_DelayPrecise((ulong)(left * 1_000_000_000.0 / Stopwatch.Frequency));
            }
        }
    }

    /// <summary>Handles every queued event in order; false once the window is to close.</summary>
    private bool PumpEvents()
    {
        var open = true;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            if (e.Type is SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP or SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_KEY_DOWN)
            {
                timing?.Acted(e.common.timestamp);
            }

            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    open = false;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                    keeper.KeepWithinLimits(window);
                    windowNeedsPicture = true;
                    FollowWindow();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    // The window lost or never had the last picture, or shows it at a new size or pixel density.
                    windowNeedsPicture = true;
                    FollowWindow();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                    // Another display: its own refresh rate and, maybe, pixel density.
                    ReadDisplayRate();
                    windowNeedsPicture = true;
                    FollowWindow();
                    break;
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                    // The kept picture went with the renderer's targets.
                    drawing.ForgetPicture();
                    windowNeedsPicture = true;
                    FollowWindow();
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_WHEEL when e.wheel.which != SDL_TOUCH_MOUSEID:
                    EnqueueWheel(&e);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    // SDL also reports touches as mouse clicks; the finger events below already carry them.
                    // Only the primary button presses, as on every desktop.
                    if (e.button.which != SDL_TOUCH_MOUSEID && e.button.Button == SDLButton.SDL_BUTTON_LEFT)
                    {
                        SDL_ConvertEventToRenderCoordinates(renderer, &e);
                        Enqueue(e.button.down ? PointerAction.Down : PointerAction.Up, e.button.x, e.button.y, e.button.clicks);
                    }

                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION when e.motion.which != SDL_TOUCH_MOUSEID:
                    SDL_ConvertEventToRenderCoordinates(renderer, &e);
                    Enqueue(PointerAction.Move, e.motion.x, e.motion.y);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                    Host.Input.Enqueue(new PointerEvent(PointerAction.Move, -1, -1));
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    HandleKey(e.key);
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_INPUT when PtrToStringUTF8(e.text.text) is { Length: > 0 } typed:
                    Host.Input.Enqueue(typed);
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
                    // A lifted finger points at nothing.
                    Host.Input.Enqueue(new PointerEvent(PointerAction.Move, -1, -1));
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

    /// <summary>The window's own keys switch fullscreen; the game's keys go to its input, the rest nowhere.</summary>
    private void HandleKey(in SDL_KeyboardEvent key)
    {
        var repeat = keyRepeats.IsRepeat((int)key.scancode, key.timestamp, key.repeat);

        if (SdlKeys.TogglesFullscreen(key.key, key.mod))
        {
            if (!repeat)
            {
                options.Fullscreen = !options.Fullscreen;
            }

            return;
        }

        if (SdlKeys.Of(key.key) is { } pressed)
        {
            Host.Input.Enqueue(new KeyPress(pressed, SdlKeys.Modifiers(key.mod), repeat));
        }
    }

    /// <summary>Queues an event that does nothing but wake a loop sleeping in <see cref="WaitForEvent"/>;
    /// safe to call from any thread.</summary>
    private static void Wake()
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_USER };
        SDL_PushEvent(&e);
    }

    /// <summary>Queues a pointer event given in virtual pixels from the top-left corner.</summary>
    private void Enqueue(PointerAction action, float x, float yDown, int clicks = 1) =>
        Host.Input.Enqueue(new PointerEvent(action, x, Host.Screen.Height - yDown, Math.Max(1, clicks)));

    /// <summary>Queues a wheel turn at the pointer, in the usual directions whatever the system's
    /// natural scrolling, with the modifiers held.</summary>
    private void EnqueueWheel(SDL_Event* e)
    {
        SDL_ConvertEventToRenderCoordinates(renderer, e);
        var wheel = e->wheel;
        var sign = wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1 : 1;
        var held = SdlKeys.Modifiers(SDL_GetModState());
        Host.Input.Enqueue(new WheelEvent(wheel.mouse_x, Host.Screen.Height - wheel.mouse_y, sign * wheel.x, sign * wheel.y, held));
    }

    private RectF ToWindow(RectF virtualRect)
    {
        float x0, y0, x1, y1;
        SDL_RenderCoordinatesToWindow(renderer, virtualRect.x, virtualRect.y, &x0, &y0);
        SDL_RenderCoordinatesToWindow(renderer, virtualRect.x + virtualRect.w, virtualRect.y + virtualRect.h, &x1, &y1);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Frees what the host made; the window, hidden first, and its renderer close with the
    /// video, which leaves SDL's sound to the process's end when its device has not closed yet.</summary>
    public void Dispose()
    {
        SDL_HideWindow(window);
        drawing.Dispose();
        audio.Dispose();
        video.SoundStillClosing = !audio.Closed;
        if (handCursor is not null)
        {
            SDL_DestroyCursor(handCursor);
        }
    }
}
