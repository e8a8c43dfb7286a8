using System.Runtime.CompilerServices;
using Equagrid.Ads.Networks;
using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Screens;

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
        if (RuntimeFeature.IsDynamicCodeCompiled)
        {
            new Thread(WarmUp) { Name = "warm-up", IsBackground = true }.Start();
        }
        using var video = SdlVideo.Start();
        preparing.Join();
        if (prepared.Game is not { } game)
        {
            return prepared.ExitCode;
        }

        using (game)
        {
            // The game was bound to its host on the start-up thread; from here on it runs on this one.
            game.Desktop.Host.Bind();
            using var desktop = DesktopHost.Open(video, game.Desktop);
            if (desktop is null)
            {
                return 1;
            }

            desktop.PaintIcon = PaintIcon;
            desktop.Run(Console.Out);
            return 0;
        }
    }

    /// <summary>The game run to its first frame, and the log file it writes to until the end.</summary>
    private sealed record Prepared(DesktopGame Desktop, LogFile? LogFile) : IDisposable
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
        // A player's terminal gets warnings and errors; the log file gets every line.
        log.AddSink(new TextLogSink(Console.Error, settings.Verbose ? LogLevel.Info : LogLevel.Warning));
        var logFile = settings.LogPath is null ? null : OpenLog(settings.LogPath);
        if (logFile is not null)
        {
            log.AddSink(logFile.Sink);
        }
        else if (settings.LogPath is not null)
        {
            return (null, LaunchSettings.BadValueExitCode);
        }

        var store = new FileIntStore(settings.PrefsPath, log);
        var endless = new FileIntStore(settings.PrefsPath + "." + Common.ENDLESS_STORE, log);
        settings = settings.Remembering(new WindowStateFile(settings.WindowStatePath, log).Load(), log);
        var game = DesktopGame.Create(settings.Desktop, store, new SeededRandom(settings.Seed), GameApp.Resources(settings.DataDirectory), log,
            new Dictionary<string, IIntStore>(StringComparer.Ordinal) { [Common.ENDLESS_STORE] = endless });
        GameApp.Install(game.Host, new GameOptions
        {
            StoreUrl = settings.StoreUrl,
            Ads = settings.Ads,
            Palette = settings.Palette,
            UtcStart = settings.UtcStart,
            OpenLevelId = settings.OpenLevelId,
        });
        game.Host.Scenes.Load(settings.Scene);
        game.Host.RunFrame();
        return (new Prepared(game, logFile), 0);
    }

    /// <summary>
    /// Compiles the game's code while the command line is read: a throwaway game on a headless host,
    /// over a store in memory, with the built-in levels and no ads, plays the first frame of a board
    /// and of the title. It writes nothing and shows nothing, and the real game's first frame then
    /// finds most of its code compiled. An ahead-of-time program has nothing to compile and skips it.
    /// </summary>
    private static void WarmUp()
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        using var headless = new HeadlessHost(GameApp.Resources(null), store);
        GameApp.Install(headless.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None } });
        foreach (var scene in new[] { SceneNames.Game, SceneNames.Start })
        {
            headless.Host.Scenes.Load(scene);
            headless.Step();
        }
    }

    /// <summary>The game's icon, painted from its own shapes by the game's renderer.</summary>
    private static byte[] PaintIcon(int side)
    {
        using var icon = new HeadlessHost(new EmbeddedResources(typeof(Program).Assembly), screenWidth: GameIcon.Side, screenHeight: GameIcon.Side);
        GameIcon.Build(icon.Host);
        return PicturePainter.PaintRgba(icon.Host, side, side);
    }

    /// <summary>The log file, or null with the line that says why it cannot be written.</summary>
    private static LogFile? OpenLog(string path)
    {
        try
        {
            return LogFile.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"equagrid: --log: \"{Printable.Escape(path)}\" cannot be written ({e.Message}).");
            return null;
        }
    }
}
