using System.Diagnostics;
using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Keeps the window between its smallest and largest sizes, and keeps the window-state file up to date: the window's size and
/// place while it is neither fullscreen, maximised nor minimised, whether it is fullscreen, and the
/// player's sound and palette. A change is saved at once, but not more than four times a second
/// while the window is dragged; the last one is saved by <see cref="Flush"/> at the end.
/// </summary>
internal sealed unsafe class WindowKeeper(DesktopSettings settings, Log log)
{
    private static readonly long SaveInterval = Stopwatch.Frequency / 4;

    private readonly WindowStateFile? file = settings.WindowStatePath is { } path ? new WindowStateFile(path, log) : null;
    private WindowState current = new()
    {
        Width = settings.WindowWidth,
        Height = settings.WindowHeight,
        X = settings.WindowX,
        Y = settings.WindowY,
        Fullscreen = settings.Fullscreen,
        Palette = settings.Palette,
        Sound = settings.Sound,
    };

    private WindowState? saved;
    private long savedAt;
    private int maxTextureSide;

    public bool Fullscreen => current.Fullscreen;

    /// <summary>
    /// Tells the system the window's smallest and largest sizes: at least the minimum, at most what the
    /// display it is on shows and the renderer's largest texture holds (a window the renderer cannot
    /// draw to crashes it). A window manager keeps a window inside them; <see cref="KeepWithinLimits"/>
    /// puts back a window resized without one.
    /// </summary>
    public void Limit(SDL_Window* window, SDL_Renderer* renderer)
    {
        maxTextureSide = (int)Math.Clamp(SDL_GetNumberProperty(SDL_GetRendererProperties(renderer), SDL_PROP_RENDERER_MAX_TEXTURE_SIZE_NUMBER, 0), 0, int.MaxValue);
        SDL_SetWindowMinimumSize(window, DesktopSettings.MinimumWindowWidth, DesktopSettings.MinimumWindowHeight);
        var (maxWidth, maxHeight) = Largest(window);
        SDL_SetWindowMaximumSize(window, maxWidth, maxHeight);
    }

    /// <summary>Resizes a window that was made smaller than the minimum or larger than its display or
    /// the renderer's largest texture back inside those limits.</summary>
    public void KeepWithinLimits(SDL_Window* window)
    {
        int w, h;
        if ((SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0 || !SDL_GetWindowSize(window, &w, &h))
        {
            return;
        }

        var (maxWidth, maxHeight) = Largest(window);
        int fitW = Math.Clamp(w, DesktopSettings.MinimumWindowWidth, Math.Max(DesktopSettings.MinimumWindowWidth, maxWidth));
        int fitH = Math.Clamp(h, DesktopSettings.MinimumWindowHeight, Math.Max(DesktopSettings.MinimumWindowHeight, maxHeight));
        if ((fitW, fitH) == (w, h))
        {
            return;
        }

        log.Info($"The window was resized to {w}x{h}, outside what it can show; it is {fitW}x{fitH} again.");
        SDL_SetWindowSize(window, fitW, fitH);
        SDL_SyncWindow(window);
    }

    /// <summary>The largest window: the bounds of the display it is on and the renderer's largest
    /// texture, whichever is smaller; 0 for a limit that is not known (no limit).</summary>
    private (int Width, int Height) Largest(SDL_Window* window)
    {
        SDL_Rect bounds;
        var display = SDL_GetDisplayForWindow(window);
        var (w, h) = display != 0 && SDL_GetDisplayBounds(display, &bounds) ? (bounds.w, bounds.h) : (0, 0);
        return (Smaller(w, maxTextureSide), Smaller(h, maxTextureSide));
    }

    /// <summary>The smaller of two limits, where 0 is no limit.</summary>
    private static int Smaller(int a, int b) => a <= 0 ? b : b <= 0 ? a : Math.Min(a, b);

    /// <summary>Keeps the player's sound and palette with the window; saved as a change of the window is.</summary>
    public void Keep(bool sound, string? palette) => current = current with { Sound = sound, Palette = palette };

    /// <summary>Reads the window's state after a frame, and saves it when it changed.</summary>
    public void Track(SDL_Window* window)
    {
        var flags = SDL_GetWindowFlags(window);
        var fullscreen = (flags & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        var (width, height, left, top) = (current.Width, current.Height, current.X, current.Y);
        if ((flags & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) == 0)
        {
            int w, h, x, y;
            if (SDL_GetWindowSize(window, &w, &h) && SDL_GetWindowPosition(window, &x, &y))
            {
                (width, height, left, top) = (w, h, x, y);
            }
        }

        // Called every frame: a new state only when the window changed.
        if (fullscreen != current.Fullscreen || width != current.Width || height != current.Height || left != current.X || top != current.Y)
        {
            current = current with { Fullscreen = fullscreen, Width = width, Height = height, X = left, Y = top };
        }

        if (current != saved && Stopwatch.GetTimestamp() - savedAt >= SaveInterval)
        {
            Flush();
        }
    }

    /// <summary>Seconds until a change held back by the save interval is due; +∞ while the file holds
    /// the window's state, so a loop sleeping between frames wakes in time to save it.</summary>
    public double SecondsToNextSave => file is null || current == saved
        ? double.PositiveInfinity
        : Math.Max(0, (double)(savedAt + SaveInterval - Stopwatch.GetTimestamp()) / Stopwatch.Frequency);

    /// <summary>Saves the state the window was last seen in, if the file does not hold it yet.</summary>
    public void Flush()
    {
        if (file is null || current == saved)
        {
            return;
        }

        file.Save(current);
        saved = current;
        savedAt = Stopwatch.GetTimestamp();
    }
}
