using Equagrid.Engine;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// SDL's text entry and clipboard. The window arrives after the game is made, so text entry turned on
/// before it waits for it. SDL delivers the typed text as its text-input events, which the window's
/// host queues for the game.
/// </summary>
internal sealed unsafe class SdlTextInput : ITextInput
{
    private SDL.SDL_Window* window;
    private bool active;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            Apply();
        }
    }

    /// <summary>The window whose text entry this is.</summary>
    public void Attach(SDL.SDL_Window* shown)
    {
        window = shown;
        Apply();
    }

    public string? ReadClipboard() => window is null || !SDL_HasClipboardText() ? null : SDL_GetClipboardText();

    public bool WriteClipboard(string text) => window is not null && SDL_SetClipboardText(text);

    private void Apply()
    {
        if (window is null)
        {
            return;
        }

        if (active)
        {
            SDL_StartTextInput(window);
        }
        else
        {
            SDL_StopTextInput(window);
        }
    }
}
