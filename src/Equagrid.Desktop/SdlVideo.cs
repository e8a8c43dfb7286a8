using static SDL.SDL3;

namespace Equagrid.Desktop;

/// <summary>
/// SDL's video subsystem. Its start-up needs none of the settings, so a program starts it first and
/// reads its command line meanwhile on another thread. Disposing it shuts SDL down.
/// </summary>
public sealed class SdlVideo : IDisposable
{
    private SdlVideo(bool started, string problem)
    {
        Started = started;
        Problem = problem;
    }

    internal bool Started { get; }

    /// <summary>SDL's reason when the video could not start.</summary>
    internal string Problem { get; }

    /// <summary>Starts SDL's video; call it on the main thread, which the window then belongs to.</summary>
    public static SdlVideo Start()
    {
        var started = SDL_Init(SDL.SDL_InitFlags.SDL_INIT_VIDEO);
        return new SdlVideo(started, started ? "" : SDL_GetError() ?? "");
    }

    public void Dispose()
    {
        if (Started)
        {
            SDL_Quit();
        }
    }
}
