namespace Equagrid.Desktop;

/// <summary>How the desktop host opens its window and runs its frames.</summary>
public sealed record DesktopSettings
{
    public const string WindowTitle = "Equagrid";

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public float Dpi { get; init; } = 480;

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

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
