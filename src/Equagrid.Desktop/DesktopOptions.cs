using Equagrid.Engine;
using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// The player's options on the desktop. Fullscreen is the window's own state, switched as F11
/// switches it and kept with the window; sound and the palette are kept with the window too, in its
/// state file, by the <see cref="WindowKeeper"/> the desktop host attaches once the window shows.
/// </summary>
internal sealed unsafe class DesktopOptions(DesktopSettings settings) : IPlayerOptions
{
    private SDL_Window* window;
    private WindowKeeper? keeper;
    private bool sound = settings.Sound;
    private string? palette = settings.Palette;

    public void Attach(SDL_Window* shown, WindowKeeper keptBy)
    {
        window = shown;
        keeper = keptBy;
    }

    public bool Fullscreen
    {
        get => window is null ? settings.Fullscreen : (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        set
        {
            if (window is not null && value != Fullscreen)
            {
                SDL_SetWindowFullscreen(window, value);
            }
        }
    }

    public bool Sound
    {
        get => sound;
        set
        {
            sound = value;
            keeper?.Keep(sound, palette);
        }
    }

    public string? Palette
    {
        get => palette;
        set
        {
            palette = value;
            keeper?.Keep(sound, palette);
        }
    }
}
