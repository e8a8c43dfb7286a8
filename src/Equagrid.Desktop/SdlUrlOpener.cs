using Equagrid.Engine;
using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>Opens web addresses in the user's browser through SDL, never through a shell.</summary>
internal sealed class SdlUrlOpener(Log log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (SDL_OpenURL(url))
        {
            return true;
        }

        log.Warning($"The address {url} cannot be opened: {SDL_GetError()}");
        return false;
    }
}
