using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// SDL's video subsystem and the game's window with its renderer, made hidden at the default size.
/// None of it needs the settings, and making the renderer is the slowest step of a start, so a
/// program starts it once its command line is read and sets the game up meanwhile on another
/// thread; the desktop host then sizes the window, sets it up and shows it. Disposing it closes the
/// window and shuts SDL down.
/// </summary>
public sealed unsafe class SdlVideo : IDisposable
{
    private SdlVideo(SDL_Window* window, SDL_Renderer* renderer, string problem)
    {
        Window = window;
        Renderer = renderer;
        Problem = problem;
    }

    internal SDL_Window* Window { get; }

    internal SDL_Renderer* Renderer { get; }

    internal bool Started => Renderer is not null;

    /// <summary>SDL's reason when the video, the window or its renderer could not start.</summary>
    internal string Problem { get; }

    /// <summary>Sets SDL's hints (how clicks arrive, which video drivers to try), which loads SDL's
    /// library: call it on the main thread before <see cref="Start"/>. The first call into SDL loads the
    /// library through the runtime's own library search, so a program can make it before any other
    /// thread runs.</summary>
    public static void Configure()
    {
        UseOnePressPerClick();
        if (VideoDrivers(Environment.GetEnvironmentVariable) is { } drivers)
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, drivers);
        }
    }

    /// <summary>Starts SDL's video and makes the window; call it on the main thread, which the window
    /// then belongs to. As soon as SDL knows its displays, before the slow part, it tells
    /// <paramref name="displaysKnown"/> their usable areas, the primary display's first (none when
    /// there is no display), so that the first frame can be laid out meanwhile at the size the window
    /// will have; it tells it once, whatever happens.</summary>
    public static SdlVideo Start(Action<IReadOnlyList<DisplayArea>> displaysKnown)
    {
        var told = false;
        void Tell(IReadOnlyList<DisplayArea> displays)
        {
            if (!told)
            {
                told = true;
                displaysKnown(displays);
            }
        }

        try
        {
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            {
                return new SdlVideo(null, null, SDL_GetError() ?? "");
            }

            Tell(UsableAreas());
            return MakeWindow();
        }
        finally
        {
            Tell([]);
        }
    }

    /// <summary>The displays' usable areas (their bounds less the system's bars and docks), the primary one first.</summary>
    private static List<DisplayArea> UsableAreas()
    {
        var ids = new List<SDL_DisplayID> { SDL_GetPrimaryDisplay() };
        using (var displays = SDL_GetDisplays())
        {
            if (displays is not null)
            {
                foreach (var display in displays)
                {
                    if (!ids.Contains(display))
                    {
                        ids.Add(display);
                    }
                }
            }
        }

        var areas = new List<DisplayArea>();
        foreach (var display in ids)
        {
            var area = default(SDL_Rect);
            if (display != 0 && SDL_GetDisplayUsableBounds(display, &area) && area.w > 0 && area.h > 0)
            {
                areas.Add(new DisplayArea(area.x, area.y, area.w, area.h));
            }
        }

        return areas;
    }

    private static SdlVideo MakeWindow()
    {
        var size = new DesktopSettings();
        var window = SDL_CreateWindow(DesktopSettings.WindowTitle, size.WindowWidth, size.WindowHeight, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = window is null ? null : SDL_CreateRenderer(window, (byte*)null);
        if (renderer is null)
        {
            var problem = SDL_GetError() ?? "";
            if (window is not null)
            {
                SDL_DestroyWindow(window);
            }

            return new SdlVideo(null, null, problem);
        }

        return new SdlVideo(window, renderer, "");
    }

    /// <summary>
    /// Makes every click reach the game as one press and one release. On X11 SDL takes each button
    /// event through XInput2 twice, from the physical (slave) device and from the master pointer, and
    /// keeps one of them only while the button's state tells them apart. A window manager that grabs
    /// the pointer to focus a window on click (openbox and most others do) holds the master's copy back
    /// until it replays it, so a press and release at one instant arrive as press, release, press,
    /// release: one click selected a slot and released it again. SDL's core pointer events come from
    /// the master alone, after the manager's replay, once. The click that focuses the window counts
    /// too, as it does in the system's own programs.
    /// </summary>
    private static void UseOnePressPerClick()
    {
        SDL_SetHint("SDL_VIDEO_X11_XINPUT2", "0");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
    }

    /// <summary>
    /// The video drivers SDL is to try, or null to leave SDL its own order. SDL tries Wayland first,
    /// and Wayland's library looks for its socket, and complains on standard error where
    /// XDG_RUNTIME_DIR is unset, even on a desktop that has no Wayland at all; so a Unix desktop that
    /// names no Wayland display goes straight to X11 (or, with no display at all, to the console's
    /// DRM). A driver the player names in SDL_VIDEO_DRIVER always wins.
    /// </summary>
    public static string? VideoDrivers(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            || !string.IsNullOrEmpty(environment("SDL_VIDEO_DRIVER"))
            || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            || !string.IsNullOrEmpty(environment("WAYLAND_SOCKET")))
        {
            return null;
        }

        return "x11,kmsdrm";
    }

    /// <summary>Set when the sound device's close still waits at the game's end: SDL's sound is then
    /// left to the process's end, which ends it all the same, rather than waited for.</summary>
    internal bool SoundStillClosing { get; set; }

    public void Dispose()
    {
        if (Started)
        {
            SDL_DestroyRenderer(Renderer);
            SDL_DestroyWindow(Window);
        }

        if (SoundStillClosing)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        }
        else
        {
            SDL_Quit();
        }
    }
}
