using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid;

internal static class Program
{
    private static int Main(string[] args)
    {
        // SDL's video starts on the main thread while the command line is read beside it.
        (LaunchSettings? Settings, int ExitCode) parsed = default;
        var parsing = new Thread(() => parsed = LaunchSettings.Parse(args, LaunchSettings.IsGameScene, Console.Out, Console.Error));
        parsing.Start();
        using var video = SdlVideo.Start();
        parsing.Join();
        var (settings, exitCode) = parsed;
        return settings is null ? exitCode : Play(settings, video);
    }

    private static int Play(LaunchSettings settings, SdlVideo video)
    {
        var log = new Log();
        // A player's terminal gets warnings and errors; the log file gets every line.
        log.AddSink(new TextLogSink(Console.Error, settings.Verbose ? LogLevel.Info : LogLevel.Warning));
        using var logFile = settings.LogPath is null ? null : OpenLog(settings.LogPath);
        if (logFile is not null)
        {
            log.AddSink(new TextLogSink(logFile));
        }
        else if (settings.LogPath is not null)
        {
            return LaunchSettings.BadValueExitCode;
        }

        var store = new FileIntStore(settings.PrefsPath, log);
        settings = settings.Remembering(new WindowStateFile(settings.WindowStatePath, log).Load(), log);
        using var desktop = DesktopHost.Open(video, settings.Desktop, store, new SeededRandom(settings.Seed), GameApp.Resources(settings.DataDirectory), log);
        if (desktop is null)
        {
            return 1;
        }

        desktop.PaintIcon = PaintIcon;
        GameApp.Install(desktop.Host, new GameOptions { StoreUrl = settings.StoreUrl, Ads = settings.Ads, Palette = settings.Palette });
        desktop.Host.Scenes.Load(settings.Scene);
        desktop.Run(Console.Out);
        return 0;
    }

    /// <summary>The game's icon, painted from its own shapes by the game's renderer.</summary>
    private static byte[] PaintIcon(int side)
    {
        using var icon = new HeadlessHost(new EmbeddedResources(typeof(Program).Assembly), screenWidth: GameIcon.Side, screenHeight: GameIcon.Side);
        GameIcon.Build(icon.Host);
        return PicturePainter.PaintRgba(icon.Host, side, side);
    }

    /// <summary>The log file, or null with the line that says why it cannot be written.</summary>
    private static StreamWriter? OpenLog(string path)
    {
        try
        {
            return new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"equagrid: --log: \"{Printable.Escape(path)}\" cannot be written ({e.Message}).");
            return null;
        }
    }
}
