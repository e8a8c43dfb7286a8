using System.CommandLine;
using System.CommandLine.Parsing;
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
    /// With neither a remembered window nor --window, a first start, the window takes its size from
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
        if (saved is not null && !WindowGiven)
        {
            desktop = desktop with
            {
                WindowWidth = saved.Width,
                WindowHeight = saved.Height,
                WindowX = saved.X,
                WindowY = saved.Y,
                Fullscreen = saved.Fullscreen,
            };
        }
        else if (saved is null && !WindowGiven)
        {
            var (width, height) = DesktopSettings.FirstWindowSize(usableArea());
            desktop = desktop with { WindowWidth = width, WindowHeight = height };
        }

        return this with { Desktop = desktop, Palette = palette };
    }

    /// <summary>The per-user data folder's store file, such as $XDG_DATA_HOME/equagrid/prefs.</summary>
    public static string DefaultPrefsPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "equagrid", "prefs");

    /// <summary>A file the game keeps beside the store, named from the store's path, and what it holds.</summary>
    public sealed record BesideStore(string What, Func<string, string> PathOf);

    /// <summary>The files the game keeps beside the store. A file added beside it is added here, so that
    /// the command line's checks keep every setting off it.</summary>
    public static readonly IReadOnlyList<BesideStore> FilesBesideStore =
    [
        new("the window settings", WindowStateFile.BesideStore),
        new("the statistics", store => FileIntStore.PathBeside(store, Statistics.StoreName)),
        new("the endless and daily progress", store => FileIntStore.PathBeside(store, Common.ENDLESS_STORE)),
        new("the store's commit record", store => FileIntStore.PathBeside(store, FileIntStore.CommitRecordName)),
    ];

    /// <summary>The smallest virtual screen whose layout the game keeps on screen.</summary>
    public static readonly PixelSize MinimumScreen = new(240, 320);

    /// <summary>The smallest window every screen fits in.</summary>
    public static readonly PixelSize MinimumWindow = new(DesktopSettings.MinimumWindowWidth, DesktopSettings.MinimumWindowHeight);

    public static bool IsGameScene(string name) => GameApp.Scenes.ContainsKey(name);

    /// <summary>
    /// Reads the command line. A bad value writes one line to <paramref name="error"/> and gives exit code
    /// 2; help and version are written to <paramref name="output"/> and give 0. Either way no settings.
    /// </summary>
    public static (LaunchSettings? Settings, int ExitCode) Parse(IReadOnlyList<string> args, Func<string, bool> isScene, TextWriter output, TextWriter error)
    {
        var options = new Options();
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

    /// <summary>The options of the command line, with their checks.</summary>
    private sealed class Options
    {
        public readonly Option<PixelSize> Screen = SizeOption("--screen", "A virtual phone screen in pixels, WxH, letterboxed in the window (default: the window itself).", new(1080, 1920), MinimumScreen, "screen");
        public readonly Option<float> Dpi = new("--dpi")
        {
            Description = "The virtual screen's dots per inch.",
            HelpName = "N",
            DefaultValueFactory = _ => 480,
            CustomParser = ParsePositive,
        };

        public readonly Option<PixelSize> Window = SizeOption(
            "--window", "The window's size at start, WxH (default: as the window was left).", new(DesktopSettings.DefaultWindowWidth, DesktopSettings.DefaultWindowHeight), MinimumWindow, "window");
        public readonly Option<string?> Palette = new("--palette")
        {
            Description = "The board's colours: classic, colorblind or high-contrast (default: as last chosen, else classic).",
            HelpName = "NAME",
            Validators = { r => MustBePalette(r) },
        };
        public readonly Option<string> Prefs = new("--prefs")
        {
            Description = "The file of saved progress.",
            HelpName = "PATH",
            DefaultValueFactory = _ => DefaultPrefsPath(),
        };

        public readonly Option<string?> Data = new("--data")
        {
            Description = "Read level resources from this folder (DIR/EASY/lst_0) instead of the built-in ones.",
            HelpName = "DIR",
        };

        public readonly Option<int?> Seed = new("--seed")
        {
            Description = "Seed of the random source (default: from the time).",
            HelpName = "N",
            CustomParser = r => StrictCommandLine.ParseInt(r, int.MinValue),
        };

        public readonly Option<string?> Log = new("--log")
        {
            Description = "Write every line of the debug log to this file.",
            HelpName = "PATH",
        };

        public readonly Option<bool> Verbose = new("--verbose")
        {
            Description = "Write the debug log's information lines to standard error too, not only its warnings and errors.",
        };

        public readonly Option<string?> Snapshot = new("--ui-snapshot")
        {
            Description = "Keep this file up to date with the automation snapshot (JSON).",
            HelpName = "PATH",
        };

        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "Quit after N frames.",
            HelpName = "N",
            CustomParser = r => StrictCommandLine.ParseInt(r, 1),
        };

        public readonly Option<int?> Fps = new("--fps")
        {
            Description = "Frame-rate target (default 60; 0 for as fast as possible).",
            HelpName = "N",
            CustomParser = r => StrictCommandLine.ParseInt(r, 0),
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "Write a PNG of the last frame before quitting (with --frames).",
            HelpName = "PATH",
        };

        public readonly Option<string?> Scene = new("--scene")
        {
            Description = $"The scene to open with (default {GameApp.DefaultScene}).",
            HelpName = "NAME",
        };

        public readonly Option<string?> LevelId = new("--level-id")
        {
            Description = "Open the board on the level this ID names, such as " + Puzzle.LevelId.Example + ".",
        };

        public readonly Option<string?> Date = new("--date")
        {
            Description = "The day of the daily level, YYYY-MM-DD in UTC (default: today).",
        };

        public readonly Option<string?> Font = new("--font")
        {
            Description = "A TrueType font to draw texts with.",
            HelpName = "PATH",
        };

        public readonly Option<string> StoreUrl = new("--store-url")
        {
            Description = "The address of the game's store page.",
            HelpName = "URL",
            DefaultValueFactory = _ => Common.DEFAULT_STORE_URL,
            Validators = { r => MustBeWebAddress(r) },
        };

        public readonly Option<bool> Timing = new("--timing")
        {
            Description = "Print the start-up time and frame-time figures at exit.",
        };

        public readonly Option<AdMode> AdsMode = new("--ads")
        {
            Description = "How the simulated ad networks behave: fill, none, fail-load, fail-show or slow.",
            HelpName = "MODE",
            DefaultValueFactory = _ => AdMode.Fill,
            CustomParser = ParseAdMode,
        };

        public readonly Option<float> AdSeconds = new("--ad-seconds")
        {
            Description = "Seconds a rewarded video plays.",
            HelpName = "N",
            DefaultValueFactory = _ => (float)new AdSettings().VideoSeconds,
            CustomParser = ParsePositive,
        };

        public readonly Option<float> AdLoadSeconds = new("--ad-load-seconds")
        {
            Description = "Seconds an ad takes to load.",
            HelpName = "N",
            DefaultValueFactory = _ => (float)new AdSettings().LoadSeconds,
            CustomParser = ParsePositive,
        };

        public readonly Option<string> BannerId = IdOption("--ad-banner-id", "Network A's banner unit.", new AdSettings().BannerUnitId);
        public readonly Option<string> InterstitialId0 = IdOption("--ad-interstitial-id", "Network A's first interstitial unit.", new AdSettings().InterstitialUnitId0);
        public readonly Option<string> InterstitialId1 = IdOption("--ad-interstitial2-id", "Network A's second interstitial unit.", new AdSettings().InterstitialUnitId1);
        public readonly Option<string> RewardedId = IdOption("--ad-rewarded-id", "Network A's rewarded unit.", new AdSettings().RewardedUnitId);
        public readonly Option<string> GameIdB = IdOption("--ad-game-id", "Network B's game identifier.", new AdSettings().NetworkBGameId);

        public IEnumerable<Option> All =>
            [Screen, Dpi, Window, Palette, Prefs, Data, Seed, Log, Verbose, Snapshot, Frames, Fps, Screenshot, Scene, LevelId, Date, Font, StoreUrl, Timing,
             AdsMode, AdSeconds, AdLoadSeconds, BannerId, InterstitialId0, InterstitialId1, RewardedId, GameIdB];

        public LaunchSettings Read(ParseResult result)
        {
            var screen = result.GetValue(Screen);
            var window = result.GetValue(Window);
            return new LaunchSettings
            {
                Desktop = new DesktopSettings
                {
                    ScreenWidth = screen.Width,
                    ScreenHeight = screen.Height,
                    ScreenFollowsWindow = result.GetResult(Screen) is not { Implicit: false },
                    Dpi = result.GetValue(Dpi),
                    WindowWidth = window.Width,
                    WindowHeight = window.Height,
                    Frames = result.GetValue(Frames),
                    FrameRate = result.GetValue(Fps),
                    ScreenshotPath = result.GetValue(Screenshot),
                    SnapshotPath = result.GetValue(Snapshot),
                    FontPath = result.GetValue(Font),
                    Timing = result.GetValue(Timing),
                },
                PrefsPath = result.GetValue(Prefs)!,
                DataDirectory = result.GetValue(Data),
                Seed = result.GetValue(Seed) ?? unchecked((int)DateTime.UtcNow.Ticks),
                LogPath = result.GetValue(Log),
                Verbose = result.GetValue(Verbose),
                Scene = result.GetValue(Scene) ?? (result.GetValue(LevelId) is null ? GameApp.DefaultScene : Screens.SceneNames.Game),
                LevelIdText = result.GetValue(LevelId),
                DateText = result.GetValue(Date),
                StoreUrl = result.GetValue(StoreUrl)!,
                Ads = new AdSettings
                {
                    Mode = result.GetValue(AdsMode),
                    VideoSeconds = result.GetValue(AdSeconds),
                    LoadSeconds = result.GetValue(AdLoadSeconds),
                    BannerUnitId = result.GetValue(BannerId)!,
                    InterstitialUnitId0 = result.GetValue(InterstitialId0)!,
                    InterstitialUnitId1 = result.GetValue(InterstitialId1)!,
                    RewardedUnitId = result.GetValue(RewardedId)!,
                    NetworkBGameId = result.GetValue(GameIdB)!,
                },
                PaletteName = result.GetValue(Palette),
                WindowGiven = result.GetResult(Window) is { Implicit: false },
            };
        }

        private static Option<PixelSize> SizeOption(string name, string description, PixelSize fallback, PixelSize minimum, string what) => new(name)
        {
            Description = description,
            HelpName = "WxH",
            DefaultValueFactory = _ => fallback,
            CustomParser = r => ParseSize(r, minimum, what),
        };

        /// <summary>An ad network's identifier; the networks refuse an empty one, so the command line does too.</summary>
        private static Option<string> IdOption(string name, string description, string fallback) => new(name)
        {
            Description = description,
            HelpName = "ID",
            DefaultValueFactory = _ => fallback,
            Validators =
            {
                r =>
                {
                    if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()))
                    {
                        r.AddError($"{r.Option.Name}: an ad identifier cannot be empty.");
                    }
                },
            },
        };

        private static AdMode ParseAdMode(ArgumentResult r)
        {
            var text = r.Tokens[0].Value;
            if (AdSettings.TryParseMode(text, out var mode))
            {
                return mode;
            }

            r.AddError($"{StrictCommandLine.OptionName(r)}: \"{text}\" is not an ad mode; use fill, none, fail-load, fail-show or slow.");
            return default;
        }

        private static PixelSize ParseSize(ArgumentResult r, PixelSize minimum, string what)
        {
            var text = r.Tokens[0].Value;
            var parts = text.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            {
                if (w >= minimum.Width && h >= minimum.Height)
                {
                    return new PixelSize(w, h);
                }

                r.AddError($"{StrictCommandLine.OptionName(r)}: {text} is smaller than the smallest {what} the game lays out, {minimum}.");
                return default;
            }

            r.AddError($"{StrictCommandLine.OptionName(r)}: \"{text}\" is not a size WIDTHxHEIGHT in pixels, such as 1080x1920.");
            return default;
        }

        private static float ParsePositive(ArgumentResult r)
        {
            var text = r.Tokens[0].Value;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && float.IsFinite(value))
            {
                return value;
            }

            r.AddError($"{StrictCommandLine.OptionName(r)}: \"{text}\" is not a positive number.");
            return default;
        }

        private static void MustBePalette(OptionResult r)
        {
            if (r.GetValueOrDefault<string?>() is { } name && Equagrid.Palette.Named(name) is null)
            {
                var known = string.Join(", ", Equagrid.Palette.All.Select(p => p.Name));
                r.AddError($"{r.Option.Name}: \"{name}\" is not a palette; use {known}.");
            }
        }

        private static void MustBeWebAddress(OptionResult r)
        {
            // The built-in address is a good one; parsing it would load the address parser at every start.
            if (r.Implicit)
            {
                return;
            }

            var text = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            {
                r.AddError($"{r.Option.Name}: \"{text}\" is not an http or https address.");
            }
        }

    }
}
