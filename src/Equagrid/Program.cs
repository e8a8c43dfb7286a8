using Equagrid.Desktop;
using Equagrid.Engine;

namespace Equagrid;

internal static class Program
{
    private static int Main(string[] args)
    {
        // SDL's video and the hidden window start on the main thread, the slowest part of a start.
        // Beside them the command line is read and the game set up to its first frame, which the
        // window then shows; every later frame runs on the main thread.
        (Prepared? Game, int ExitCode) prepared = default;
        var preparing = new Thread(() => prepared = Prepare(args)) { Name = "start-up" };
        preparing.Start();
        using var video = SdlVideo.Start();
        preparing.Join();
        if (prepared.Game is not { } game)
        {
            return prepared.ExitCode;
        }

        using (game)
        {
            using var desktop = DesktopHost.Open(video, game.Desktop);
            if (desktop is null)
            {
                return 1;
            }

            desktop.Run(Console.Out);
            return 0;
        }
    }

    /// <summary>The game run to its first frame, and the log file it writes to until the end.</summary>
    private sealed record Prepared(DesktopGame Desktop, StreamWriter? LogFile) : IDisposable
    {
        public void Dispose() => LogFile?.Dispose();
    }

    /// <summary>Reads the command line and, when it is good, sets the game up and runs its first frame.</summary>
    private static (Prepared? Game, int ExitCode) Prepare(string[] args)
    {
        var (settings, exitCode) = LaunchSettings.Parse(args, LaunchSettings.IsGameScene, Console.Out, Console.Error);
        if (settings is null)
        {
            return (null, exitCode);
        }

        var log = new Log();
        log.AddSink(new TextLogSink(Console.Error));
        var logFile = settings.LogPath is null ? null : new StreamWriter(settings.LogPath, append: false);
        if (logFile is not null)
        {
            log.AddSink(new TextLogSink(logFile));
        }

        var store = new FileIntStore(settings.PrefsPath, log);
        var game = DesktopGame.Create(settings.Desktop, store, new SeededRandom(settings.Seed), GameApp.Resources(settings.DataDirectory), log);
        GameApp.Install(game.Host, new GameOptions { StoreUrl = settings.StoreUrl, Ads = settings.Ads });
        game.Host.Scenes.Load(settings.Scene);
        game.Host.RunFrame();
        return (new Prepared(game, logFile), 0);
    }
}
