using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using Equagrid.Ads.Networks;
using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Puzzle;
using Equagrid.Screens;

namespace Equagrid;

internal static class Program
{
    /// <summary>The switch that a plain build sets (see Equagrid.csproj), and the profile it keeps beside itself.</summary>
    private const string CompileAheadSwitch = "Equagrid.CompileAheadFromLastStart";
    private const string CompileAheadProfile = "Equagrid.jitprofile";

    private static int Main(string[] args)
    {
        var started = Stopwatch.GetTimestamp();
        CompileAheadFromLastStart();

        // The command line is read before anything else starts, so help, the version and a refused
        // setting print their lines and end without SDL, and a log file that cannot be written is refused
        // too. A Windows window program started without a console shows a refused setting's line instead.
        using var unseen = ParentConsole.Attach() ? null : new StringWriter();
        var refusal = unseen ?? Console.Error;
        var (settings, exitCode) = LaunchSettings.Parse(args, LaunchSettings.IsGameScene, Console.Out, refusal);

        // One game at a time plays on a store; a second start on a store in use ends here, before it
        // opens any file (the log included) or starts SDL, and the running game goes on untouched.
        string? lockWarning = null;
        using var storeLock = settings is null ? null : LockStore(settings.PrefsPath, refusal, out exitCode, out lockWarning);
        var logFile = exitCode == 0 && settings?.LogPath is { } logPath ? OpenLog(logPath, refusal) : null;
        if (settings is null || exitCode != 0 || (settings.LogPath is not null && logFile is null))
        {
            if (unseen?.ToString() is { Length: > 0 } line)
            {
                SdlMessageBox.ShowError(line.Trim());
            }

            return settings is null || exitCode != 0 ? exitCode : LaunchSettings.BadValueExitCode;
        }

        using var ownedLogFile = logFile;
        var commandLine = Stopwatch.GetElapsedTime(started);

        // Everything a process does first (the command line, the files it names, loading SDL's library)
        // has run on this thread before a second one starts: the runtime's own type initialisers then
        // never start on two threads at once, where Native AOT can deadlock two of them that wait on
        // each other (AppContext and the string comparers once did).
        SdlVideo.Configure();

        // SDL's video and the hidden window start on the main thread, the slowest part of a start.
        // Beside them the game is set up to its first frame, which the window then shows; every later
        // frame runs on the main thread.
        DesktopGame? prepared = null;
        var displays = new TaskCompletionSource<IReadOnlyList<DisplayArea>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = new Thread(() => prepared = Prepare(settings, logFile, lockWarning, displays.Task)) { Name = "start-up" };
        preparing.Start();
        if (RuntimeFeature.IsDynamicCodeCompiled)
        {
            new Thread(WarmUp) { Name = "warm-up", IsBackground = true }.Start();
        }

        using var video = SdlVideo.Start(displays.SetResult);
        preparing.Join();
        var game = prepared!;

        // The game was bound to its host on the start-up thread; from here on it runs on this one.
        game.Host.Bind();
        using var desktop = DesktopHost.Open(video, game);
        if (desktop is null)
        {
            return 1;
        }

        desktop.PaintIcon = PaintIcon;
        desktop.Run(Console.Out, commandLine);
        return 0;
    }

    /// <summary>
    /// A plain build compiles its code as it runs, most of a start's on the main thread's way to the
    /// first frame. The runtime lists what a run compiled in a profile beside the program, and each
    /// start compiles what the last run listed ahead, on a thread of its own, while the main thread
    /// reads the command line and waits for SDL; where the program's folder takes no file, nothing is
    /// kept. A release compiles its code before it ships and does not set the switch.
    /// </summary>
    private static void CompileAheadFromLastStart()
    {
        if (AppContext.TryGetSwitch(CompileAheadSwitch, out var on) && on)
        {
            ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            ProfileOptimization.StartProfile(CompileAheadProfile);
        }
    }

    /// <summary>Sets the game up from good settings and runs its first frame, laid out at the window's
    /// size: the window is fitted to the <paramref name="displays"/> as soon as SDL knows them.</summary>
    private static DesktopGame Prepare(LaunchSettings settings, LogFile? logFile, string? lockWarning, Task<IReadOnlyList<DisplayArea>> displays)
    {
        var log = new Log();
        // A player's terminal gets warnings and errors; the log file gets every line.
        log.AddSink(new TextLogSink(Console.Error, settings.Verbose ? LogLevel.Info : LogLevel.Warning));
        if (logFile is not null)
        {
            log.AddSink(logFile.Sink);
        }

        if (lockWarning is not null)
        {
            log.Warning(lockWarning);
        }

        var store = new FileIntStore(settings.PrefsPath, log);
        settings = settings.Remembering(new WindowStateFile(settings.WindowStatePath, log).Load(), log, () => displays.Result is [var primary, ..] ? primary : null);
        settings = settings with { Desktop = settings.Desktop.FittedTo(displays.Result) };
        var game = DesktopGame.Create(settings.Desktop, store, new SeededRandom(settings.Seed), GameApp.Resources(settings.DataDirectory), log);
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
        return game;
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

    /// <summary>The game's icon at each side, painted from its own shapes by the game's renderer.</summary>
    private static IReadOnlyList<byte[]> PaintIcon(IReadOnlyList<int> sides)
    {
        using var icon = new HeadlessHost(new EmbeddedResources(typeof(Program).Assembly), screenWidth: GameIcon.Side, screenHeight: GameIcon.Side);
        GameIcon.Build(icon.Host);
        return PicturePainter.PaintRgba(icon.Host, sides);
    }

    /// <summary>
    /// Takes the lock of the store at <paramref name="prefsPath"/> for this run. A store that another
    /// running game holds, or a lock's file that is a link or no file, writes its line to
    /// <paramref name="error"/> and gives the exit code. A lock that cannot be made (a read-only folder,
    /// where the store cannot be saved either) lets the game play without it, with a warning.
    /// </summary>
    private static StoreLock? LockStore(string prefsPath, TextWriter error, out int exitCode, out string? warning)
    {
        var storeLock = StoreLock.Take(prefsPath, out var outcome, out var problem);
        var lockPath = StoreLock.PathOf(prefsPath);
        exitCode = outcome switch
        {
            StoreLockOutcome.InUse => LaunchSettings.StoreInUseExitCode,
            StoreLockOutcome.NotAFileOfItsOwn => LaunchSettings.BadValueExitCode,
            _ => 0,
        };
        warning = outcome == StoreLockOutcome.CannotBeTaken ? $"The store's lock {lockPath} {problem}; a second game on this store would not be kept out." : null;
        if (outcome == StoreLockOutcome.InUse)
        {
            error.WriteLine(OutsideText.Escape($"equagrid: another game is running on the store \"{prefsPath}\"; close it first, or give this one another store with --prefs."));
        }
        else if (outcome == StoreLockOutcome.NotAFileOfItsOwn)
        {
            error.WriteLine(OutsideText.Escape($"equagrid: --prefs: \"{lockPath}\", the store's lock, {problem}; the game locks only a file of its own there."));
        }

        return storeLock;
    }

    /// <summary>The log file, or null with the line that says why it cannot be written.</summary>
    private static LogFile? OpenLog(string path, TextWriter error)
    {
        try
        {
            return LogFile.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"equagrid: --log: \"{OutsideText.Escape(path)}\" cannot be written ({e.Message}).");
            return null;
        }
    }
}
