/*
 * Translates SDL key codes and modifier masks into the game's values, holding no state. Key and
 * modifiers are translated separately, so a key maps alike whatever is held with it. The
 * fullscreen test takes SDL's raw values, as F11 has no game key, and goes through the key table
 * so that Alt with the keypad's Enter counts too.
 */
using Equagrid.Engine;
using SDL;

namespace Equagrid.Desktop;

/// <summary>SDL's keys as the game's: the few it answers, with the modifiers held; every other key is dropped.</summary>
internal static class SdlKeys
{
    /// <summary>
    /// Several codes may give one key: the keypad's Enter, 1 to 3, plus and minus match the main
    /// ones, and the equals key gives Plus even without Shift. Null means the game has no such key.
    /// </summary>
    public static Key? Of(SDL_Keycode code) => code switch
    {
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_H => Key.H,
        SDL_Keycode.SDLK_E => Key.E,
        SDL_Keycode.SDLK_1 or SDL_Keycode.SDLK_KP_1 => Key.Digit1,
        SDL_Keycode.SDLK_2 or SDL_Keycode.SDLK_KP_2 => Key.Digit2,
        SDL_Keycode.SDLK_3 or SDL_Keycode.SDLK_KP_3 => Key.Digit3,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_Z => Key.Z,
        SDL_Keycode.SDLK_Y => Key.Y,
        SDL_Keycode.SDLK_Q => Key.Q,
        SDL_Keycode.SDLK_EQUALS or SDL_Keycode.SDLK_PLUS or SDL_Keycode.SDLK_KP_PLUS => Key.Plus,
        SDL_Keycode.SDLK_MINUS or SDL_Keycode.SDLK_KP_MINUS => Key.Minus,
        _ => null,
    };

    public static KeyModifiers Modifiers(SDL_Keymod mod)
    {
        // Each SDL mask joins the left and right bits, so any overlap counts; testing for equality
        // would demand both keys. Left Shift with right Ctrl gives Shift and Control, while lock
        // bits such as Caps Lock are ignored.
        var held = KeyModifiers.None;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0)
        {
            held |= KeyModifiers.Shift;
        }

        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0)
        {
            held |= KeyModifiers.Alt;
        }

        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0)
        {
            held |= KeyModifiers.Control;
        }

        if ((mod & SDL_Keymod.SDL_KMOD_GUI) != 0)
        {
            held |= KeyModifiers.Command;
        }

        return held;
    }

    /// <summary>F11, or Alt with Enter: the window's own keys, which the game never sees.</summary>
    public static bool TogglesFullscreen(SDL_Keycode code, SDL_Keymod mod) =>
        code == SDL_Keycode.SDLK_F11 || ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0 && Of(code) == Key.Enter);
}
