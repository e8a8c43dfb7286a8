using System.Diagnostics;
using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// Puts the window where the settings say, on a display that can show it, and keeps the window-state
/// file up to date: the window's size and place while it is neither fullscreen, maximised nor
/// minimised, whether it is fullscreen, and the player's sound and palette. A change is saved at once, but not more than four times
/// a second while the window is dragged; the last one is saved by <see cref="Flush"/> at the end.
/// </summary>
internal sealed unsafe class WindowKeeper(DesktopSettings settings, Log log)
{
    /// <summary>How much of a remembered window must lie on a display for it to open there again.</summary>
    private const int MinVisibleWidth = 64;
    private const int MinVisibleHeight = 32;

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

    public bool Fullscreen => current.Fullscreen;

    /// <summary>
    /// The window's size and place on the display it lies on most, fitted inside that display's usable
    /// area; a window that lies on no display (one that was unplugged) opens centred on the primary one.
    /// </summary>
    public static (int Width, int Height, int? X, int? Y) Fit(DesktopSettings settings)
    {
        int w = settings.WindowWidth, h = settings.WindowHeight;
        using var displays = SDL_GetDisplays();
        if (displays is null || displays.Count == 0)
        {
            return (w, h, settings.WindowX, settings.WindowY);
        }

        SDL_Rect? home = null;
        var best = 0L;
        if (settings.WindowX is { } x && settings.WindowY is { } y)
        {
            foreach (var display in displays)
            {
                SDL_Rect area;
                if (!SDL_GetDisplayUsableBounds(display, &area))
                {
                    continue;
                }

                int seenW = Math.Min(x + w, area.x + area.w) - Math.Max(x, area.x), seenH = Math.Min(y + h, area.y + area.h) - Math.Max(y, area.y);
                if (seenW >= MinVisibleWidth && seenH >= MinVisibleHeight && (long)seenW * seenH > best)
                {
                    best = (long)seenW * seenH;
                    home = area;
                }
            }
        }

        if (home is not { } onDisplay)
        {
            SDL_Rect primary;
            if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &primary))
            {
                return (w, h, null, null);
            }

            (w, h) = (Math.Min(w, primary.w), Math.Min(h, primary.h));
            // A first start lets the system place the window; one remembered off every display comes back in the middle.
            return settings.WindowX is null ? (w, h, null, null) : (w, h, primary.x + ((primary.w - w) / 2), primary.y + ((primary.h - h) / 2));
        }

        w = Math.Min(w, onDisplay.w);
        h = Math.Min(h, onDisplay.h);
        return (w, h, Math.Clamp(settings.WindowX!.Value, onDisplay.x, onDisplay.x + onDisplay.w - w), Math.Clamp(settings.WindowY!.Value, onDisplay.y, onDisplay.y + onDisplay.h - h));
    }

    /// <summary>Keeps the player's sound and palette with the window; saved as a change of the window is.</summary>
    public void Keep(bool sound, string? palette) => current = current with { Sound = sound, Palette = palette };

    /// <summary>Reads the window's state after a frame, and saves it when it changed.</summary>
    public void Track(SDL_Window* window)
    {
        var flags = SDL_GetWindowFlags(window);
        var state = current with { Fullscreen = (flags & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0 };
        if ((flags & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) == 0)
        {
            int w, h, x, y;
            if (SDL_GetWindowSize(window, &w, &h) && SDL_GetWindowPosition(window, &x, &y))
            {
                state = state with { Width = w, Height = h, X = x, Y = y };
            }
        }

        current = state;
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
