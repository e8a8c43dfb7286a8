using Equagrid.Engine;

namespace Equagrid.Desktop;

/// <summary>
/// The game's host with the desktop's services (the stopwatch clock, sound, the browser) and the font
/// on its way: everything of the desktop game but the window, made without SDL's video, so a program
/// can make it, install the game and run its first frame on another thread while SDL makes the window.
/// The window's host then takes it over on the main thread, where every later frame runs.
/// </summary>
public sealed class DesktopGame
{
    private DesktopGame(DesktopSettings settings, HostServices services, SdlAudio audio, SdlTextInput textInput, Task<FontFace?> font)
    {
        TextInput = textInput;
        Settings = settings;
        Services = services;
        Audio = audio;
        Font = font;
        Host = new GameHost(services);
    }

    public GameHost Host { get; }

    internal DesktopSettings Settings { get; }

    internal HostServices Services { get; }

    internal SdlAudio Audio { get; }

    internal SdlTextInput TextInput { get; }

    internal DesktopOptions Options => (DesktopOptions)Services.Options;

    internal Task<FontFace?> Font { get; }

    /// <summary>Makes the host; the font starts loading beside it.</summary>
    public static DesktopGame Create(DesktopSettings settings, IIntStore store, IRandomSource random, IResourceProvider resources, Log log)
    {
        var textInput = new SdlTextInput();
        var font = Task.Run(() => DesktopHost.LoadFont(settings.FontPath, log));
        var audio = new SdlAudio();
        var services = new HostServices(
            settings.ScreenFollowsWindow
                ? ScreenInfo.OfWindow(settings.WindowWidth, settings.WindowHeight, settings.Dpi)
                : new ScreenInfo(settings.ScreenWidth, settings.ScreenHeight, settings.Dpi),
            new StopwatchClock(),
            store,
            random,
            audio,
            new SdlUrlOpener(log),
            resources,
            log)
        {
            TextInput = textInput,
            Options = new DesktopOptions(settings),
            SideStores = store is FileIntStore file ? file.Beside : null,
        };
        return new DesktopGame(settings, services, audio, textInput, font);
    }
}
