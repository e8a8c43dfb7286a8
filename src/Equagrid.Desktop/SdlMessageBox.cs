using SDL;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>SDL's simple message box, which needs no window and no video started: the one way a window
/// program started without a console can tell its player why it cannot start.</summary>
public static unsafe class SdlMessageBox
{
    /// <summary>Shows <paramref name="message"/> as an error under the game's title and waits until the
    /// player closes it; where the system can show none, nothing shows.</summary>
    public static void ShowError(string message) =>
        _ = SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, DesktopSettings.WindowTitle, message, null);
}
