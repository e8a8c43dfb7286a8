using Equagrid.Engine;

namespace Equagrid.Desktop;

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
