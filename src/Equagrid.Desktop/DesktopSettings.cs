using Equagrid.Engine;

namespace Equagrid.Desktop;

/// <summary>A display's usable area on the desktop, in points: its bounds less the system's bars and docks.</summary>
public readonly record struct DisplayArea(int X, int Y, int Width, int Height);

/// <summary>How the desktop host opens its window and runs its frames.</summary>
public sealed record DesktopSettings
{
    public const string WindowTitle = "Equagrid";

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>The game lays itself out on the window itself, which it follows as it changes; otherwise
    /// on the virtual phone screen of <see cref="ScreenWidth"/> by <see cref="ScreenHeight"/>, letterboxed.</summary>
    public bool ScreenFollowsWindow { get; init; }

    /// <summary>The phone screen's density; a window counts as a 1080 x 1920 screen of it scaled to the window's size.</summary>
    public float Dpi { get; init; } = 480;

    public const int DefaultWindowWidth = WindowState.DefaultWidth;
    public const int DefaultWindowHeight = WindowState.DefaultHeight;

    /// <summary>The smallest window every screen of the game still fits in; a smaller size, given or
    /// remembered, opens at this one, and the window cannot be made smaller.</summary>
    public const int MinimumWindowWidth = 360;
    public const int MinimumWindowHeight = 360;

    /// <summary>How much of a display's usable area a window takes at its first start, each way.</summary>
    public const float FirstWindowShare = 0.75f;

    /// <summary>How much of a remembered window must lie on a display for it to open there again.</summary>
    private const int MinVisibleWidth = 64;
    private const int MinVisibleHeight = 32;

    /// <summary>The window's size at its first start, with no size remembered or given: three quarters
    /// of the usable area of the display it opens on each way, so landscape on a landscape display and
    /// portrait on a portrait one; a phone's shape where no display is known.</summary>
    public static (int Width, int Height) FirstWindowSize(DisplayArea? usable) => usable is { } area
        ? (Math.Max(MinimumWindowWidth, (int)(area.Width * FirstWindowShare)), Math.Max(MinimumWindowHeight, (int)(area.Height * FirstWindowShare)))
        : (DefaultWindowWidth, DefaultWindowHeight);

    /// <summary>
    /// These settings with the window's size and place fitted to the <paramref name="displays"/>' usable
    /// areas, the primary one first: on the display a remembered window lies on most, where it was,
    /// if enough of it lies on one; else centred on the primary display, where a new window opens.
    /// Either way no larger than that display's usable area, and never below the minimum size.
    /// Without a display the system places the window.
    /// </summary>
    public DesktopSettings FittedTo(IReadOnlyList<DisplayArea> displays)
    {
        int w = Math.Max(WindowWidth, MinimumWindowWidth), h = Math.Max(WindowHeight, MinimumWindowHeight);
        var remembered = WindowX is { } x && WindowY is { } y ? HomeOf(displays, x, y, w, h) : null;
        if ((remembered ?? (displays.Count > 0 ? displays[0] : null)) is not { } home)
        {
            return this with { WindowWidth = w, WindowHeight = h };
        }

        w = Math.Max(Math.Min(w, home.Width), MinimumWindowWidth);
        h = Math.Max(Math.Min(h, home.Height), MinimumWindowHeight);
        if (remembered is null)
        {
            return this with { WindowWidth = w, WindowHeight = h, WindowX = home.X + ((home.Width - w) / 2), WindowY = home.Y + ((home.Height - h) / 2) };
        }

        // On a display smaller than the minimum window the window starts at the display's corner.
        return this with
        {
            WindowWidth = w,
            WindowHeight = h,
            WindowX = Math.Clamp(WindowX!.Value, home.X, Math.Max(home.X, home.X + home.Width - w)),
            WindowY = Math.Clamp(WindowY!.Value, home.Y, Math.Max(home.Y, home.Y + home.Height - h)),
        };
    }

    /// <summary>The display a window at (x, y), w by h, shows most of, if enough of it lies on one to
    /// be found there; null when it lies on none.</summary>
    private static DisplayArea? HomeOf(IReadOnlyList<DisplayArea> displays, int x, int y, int w, int h)
    {
        DisplayArea? home = null;
        var best = 0L;
        foreach (var area in displays)
        {
            int seenW = Math.Min(x + w, area.X + area.Width) - Math.Max(x, area.X), seenH = Math.Min(y + h, area.Y + area.Height) - Math.Max(y, area.Y);
            if (seenW >= MinVisibleWidth && seenH >= MinVisibleHeight && (long)seenW * seenH > best)
            {
                best = (long)seenW * seenH;
                home = area;
            }
        }

        return home;
    }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>Where the window's top-left corner goes on the desktop; null lets the system place it.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    /// <summary>Open the window fullscreen on its display.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window-state file, kept up to date as the window changes; null keeps none.</summary>
    public string? WindowStatePath { get; init; }

    /// <summary>The colour palette's name, saved in the window-state file beside the window's state.</summary>
    public string? Palette { get; init; }

    /// <summary>Whether the game makes sounds, saved in the window-state file as the palette is.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Frames per second; null keeps the game's own target, 0 runs unpaced.</summary>
    public int? FrameRate { get; init; }

    /// <summary>A PNG of the last frame is written here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The automation snapshot is kept up to date here.</summary>
    public string? SnapshotPath { get; init; }

    /// <summary>A TrueType font to draw texts with, instead of the system's.</summary>
    public string? FontPath { get; init; }

    /// <summary>Print the start-up time and frame-time figures at exit.</summary>
    public bool Timing { get; init; }
}
