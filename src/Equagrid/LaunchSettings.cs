using System.CommandLine;
using System.Globalization;
using Equagrid.Ads.Networks;
using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Puzzle;

namespace Equagrid;

/// <summary>A width and height in pixels, written WxH.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Everything the command line sets: the window's settings and the game's.</summary>
public sealed record LaunchSettings
{
    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int BadValueExitCode = StrictCommandLine.BadValueExitCode;

    /// <summary>The exit code of a start on a store that another running game plays on.</summary>
    public const int StoreInUseExitCode = 3;

    public DesktopSettings Desktop { get; init; } = new();

    public string PrefsPath { get; init; } = DefaultPrefsPath();

    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Information lines of the log go to standard error too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public string Scene { get; init; } = GameApp.DefaultScene;

    /// <summary>The level ID that --level-id names, as given; the board opens on its level.</summary>
    public string? LevelIdText { get; init; }

    /// <summary>The date that --date gives, as given: the day of the daily level, for tests.</summary>
    public string? DateText { get; init; }

    public LevelId? OpenLevelId => LevelIdText is { } text && LevelId.TryParse(text, out var id, out _) ? id : null;

    /// <summary>The start of the day --date gives, in UTC; null without it.</summary>
    public DateTime? UtcStart => DateText is { } text && ReadDate(text) is { } day ? day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) : null;

    /// <summary>A day from 2020-01-01, the first daily level's, to 9999-12-31, written YYYY-MM-DD; null for anything else.</summary>
    public static DateOnly? ReadDate(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            && day >= LevelId.FirstDay ? day : null;

    public string StoreUrl { get; init; } = Common.DEFAULT_STORE_URL;

    public AdSettings Ads { get; init; } = new();

    /// <summary>The palette the board is drawn in: <see cref="PaletteName"/>'s, else the remembered one.</summary>
    public Palette Palette { get; init; } = Palette.Classic;

    /// <summary>The palette named by --palette; null when the command line names none.</summary>
    public string? PaletteName { get; init; }

    /// <summary>Whether --window set the window's size, which then wins over the remembered one.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>The window-state file, beside the store.</summary>
    public string WindowStatePath => WindowStateFile.BesideStore(PrefsPath);

    /// <summary>
    /// These settings with what the window-state file remembers: the window's size, place and
    /// fullscreen state unless --window gives a size, the palette unless --palette names one, and the sound. A
    /// remembered palette that this version does not know is left for the classic one, with a warning.
    /// With neither a remembered size nor --window, a first start, the window takes its size from
    /// the display it opens on, whose usable area <paramref name="usableArea"/> waits for.
    /// </summary>
    public LaunchSettings Remembering(WindowState? saved, Log log, Func<DisplayArea?> usableArea)
    {
        var name = PaletteName ?? saved?.Palette;
        var palette = name is null ? Palette.Classic : Palette.Named(name);
        if (palette is null)
        {
            log.Warning($"The window settings name a palette \"{name}\" that this game does not know; the board is drawn in the classic one.");
            palette = Palette.Classic;
        }

        var desktop = Desktop with { WindowStatePath = WindowStatePath, Palette = palette.Name, Sound = saved?.Sound ?? true };
        if (!WindowGiven)
        {
            // A side the file does not remember is a first start's, which the display decides.
            var first = saved is { Width: not null, Height: not null } ? default : DesktopSettings.FirstWindowSize(usableArea());
            desktop = desktop with
            {
                WindowWidth = saved?.Width ?? first.Width,
                WindowHeight = saved?.Height ?? first.Height,
                WindowX = saved?.X,
                WindowY = saved?.Y,
                Fullscreen = saved?.Fullscreen ?? desktop.Fullscreen,
            };
        }

        return this with { Desktop = desktop, Palette = palette };
    }

    /// <summary>The per-user data folder's store file, such as $XDG_DATA_HOME/equagrid/prefs.</summary>
    public static string DefaultPrefsPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "equagrid", "prefs");

    /// <summary>A file the game keeps beside the store, named from the store's path, and what it holds.</summary>
    public sealed record BesideStore(string What, Func<string, string> PathOf);

    /// <summary>The files the game keeps beside the store, so that the command line's checks keep every
    /// setting off them: the window settings, the game's stores beside the store
    /// (<see cref="GameApp.StoresBesideStore"/>), the store's commit record and its lock.</summary>
    public static readonly IReadOnlyList<BesideStore> FilesBesideStore =
    [
        new("the window settings", WindowStateFile.BesideStore),
        .. GameApp.StoresBesideStore.Select(s => new BesideStore("the " + s.Holds, store => FileIntStore.PathBeside(store, s.Name))),
        new("the store's commit record", store => FileIntStore.PathBeside(store, FileIntStore.CommitRecordName)),
        new("the store's lock", StoreLock.PathOf),
    ];

    /// <summary>The smallest virtual screen whose layout the game keeps on screen.</summary>
    public static readonly PixelSize MinimumScreen = new(240, 320);

    /// <summary>The smallest window every screen fits in.</summary>
    public static readonly PixelSize MinimumWindow = new(DesktopSettings.MinimumWindowWidth, DesktopSettings.MinimumWindowHeight);

    public static bool IsGameScene(string name) => GameApp.Scenes.ContainsKey(name);

    /// <summary>Every setting's help, as --help prints it: what it does and what holds without it.</summary>
    public static IReadOnlyList<SettingHelp> Help => new LaunchOptions().Help;

    /// <summary>
    /// Reads the command line. A bad value writes one line to <paramref name="error"/> and gives exit code
    /// 2; help and version are written to <paramref name="output"/> and give 0. Either way no settings.
    /// </summary>
    public static (LaunchSettings? Settings, int ExitCode) Parse(IReadOnlyList<string> args, Func<string, bool> isScene, TextWriter output, TextWriter error)
    {
        var options = new LaunchOptions();
        var root = new RootCommand("Equagrid, a number-crossword puzzle game.");
        foreach (var option in options.All)
        {
            root.Options.Add(option);
        }

        var (result, exitCode) = StrictCommandLine.Read("equagrid", root, args, output, error);
        if (result is null)
        {
            return (null, exitCode);
        }

        // Settings that depend on one another, or on the files they name, are checked once each has read well.
        var settings = options.Read(result);
        if (Problem(settings, isScene) is { } problem)
        {
            error.WriteLine($"equagrid: {OutsideText.Escape(problem)}");
            return (null, BadValueExitCode);
        }

        return (settings, 0);
    }

    /// <summary>The first thing that keeps these settings from being played, worded as the line that
    /// names the setting and the reason; null when they can be.</summary>
    private static string? Problem(LaunchSettings settings, Func<string, bool> isScene)
    {
        var d = settings.Desktop;
        if (d.ScreenshotPath is not null && d.Frames is null)
        {
            return "--screenshot needs --frames N, to know which frame to keep.";
        }

        if (!isScene(settings.Scene))
        {
            return $"--scene: there is no scene named \"{settings.Scene}\".";
        }

        if (settings.LevelIdText is { } idText && !LevelId.TryParse(idText, out _, out var idProblem))
        {
            return $"--level-id: the level ID {OutsideText.Quote(idText)} {idProblem}.";
        }

        if (settings.DateText is { } date && ReadDate(date) is null)
        {
            return $"--date: {OutsideText.Quote(date)} is not a day from 2020-01-01 to 9999-12-31 written YYYY-MM-DD.";
        }

        if (settings.Ads.InterstitialUnitId0 == settings.Ads.InterstitialUnitId1)
        {
            return "--ad-interstitial2-id: the two interstitial slots need two different units.";
        }

        if (settings.PrefsPath.Length == 0)
        {
            return "--prefs: the path is empty.";
        }

        var prefsKind = PlainFile.KindOf(settings.PrefsPath);
        if (prefsKind is not (PathKind.Missing or PathKind.File))
        {
            return $"--prefs: \"{settings.PrefsPath}\" {PlainFile.Describe(prefsKind)}; the store is a file of its own.";
        }

        if (settings.DataDirectory is { } data && PlainFile.KindOf(data) != PathKind.Folder)
        {
            return data.Length == 0 ? "--data: the path is empty." : $"--data: there is no folder \"{data}\".";
        }

        if (d.FontPath == "")
        {
            return "--font: the path is empty.";
        }

        if (d.FontPath is { } font && FontFile.Problem(font) is { } fontProblem)
        {
            return $"--font: \"{font}\" cannot be used: {fontProblem}.";
        }

        foreach (var (option, path) in Outputs(settings))
        {
            if (PlainFile.ReplaceProblem(path) is { } outputProblem)
            {
                return $"{option}: {outputProblem}.";
            }
        }

        return SharedFileProblem(settings);
    }

    /// <summary>The files the game writes where a setting says: the log, the snapshot and the screenshot.</summary>
    private static IEnumerable<(string Option, string Path)> Outputs(LaunchSettings settings) =>
        new[] { ("--log", settings.LogPath), ("--ui-snapshot", settings.Desktop.SnapshotPath), ("--screenshot", settings.Desktop.ScreenshotPath) }
            .Where(o => o.Item2 is not null).Select(o => (o.Item1, o.Item2!));

    /// <summary>
    /// Two settings that lead to one file, where the game writes one of them: the store, the files kept
    /// beside it, the outputs, the font and the levels of --data are compared by the files' identities,
    /// so a link, a hard link or another spelling of a path is caught too. The line names the later
    /// setting of the pair, and what the earlier one makes of the file.
    /// </summary>
    private static string? SharedFileProblem(LaunchSettings settings)
    {
        var files = new List<(string Option, string Path, string What, bool Written)> { ("--prefs", settings.PrefsPath, "the file of --prefs", true) };
        files.AddRange(FilesBesideStore.Select(f => ("--prefs", f.PathOf(settings.PrefsPath), $"{f.What} beside --prefs", true)));
        if (settings.Desktop.FontPath is { } font)
        {
            files.Add(("--font", font, "the font of --font", false));
        }

        files.AddRange(LevelFiles(settings.DataDirectory).Select(level => ("--data", level, "a level of --data", false)));
        files.AddRange(Outputs(settings).Select(o => (o.Option, o.Path, $"the file of {o.Option}", true)));

        var identities = files.Select(f => PlainFile.IdentityOf(f.Path)).ToList();
        for (var later = 1; later < files.Count; later++)
        {
            for (var earlier = 0; earlier < later; earlier++)
            {
                if ((files[earlier].Written || files[later].Written) && identities[earlier] == identities[later])
                {
                    return $"{files[later].Option}: \"{files[later].Path}\" is also {files[earlier].What}.";
                }
            }
        }

        return null;
    }

    /// <summary>The level files of a --data folder: those in its degrees' folders.</summary>
    private static IEnumerable<string> LevelFiles(string? dataDirectory)
    {
        if (dataDirectory is null)
        {
            return [];
        }

        return Common.folderNames
            .Select(degree => Path.Combine(dataDirectory, degree))
            .Where(folder => PlainFile.KindOf(folder) == PathKind.Folder)
            .SelectMany(folder =>
            {
                try
                {
                    return Directory.GetFiles(folder, LevelFile.Pattern);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A folder that cannot be listed gives the game no levels to read either.
                    return [];
                }
            });
    }
}
