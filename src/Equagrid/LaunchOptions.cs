/*
 * Builds the options of the command line and turns a parsed one into a LaunchSettings. The
 * constructor passes its options through Described, which writes the --help description and adds
 * the same facts to the help list. LaunchSettings.Parse puts the options of All on the root
 * command, has the arguments parsed, then calls Read on the result. Custom parsers and validators
 * judge one value at a time and reject it with AddError; rules between settings are left to
 * LaunchSettings.Parse. An option left out mostly reads as null, and Read then fills in the
 * default.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Equagrid.Ads.Networks;
using Equagrid.Desktop;
using Equagrid.Engine;

namespace Equagrid;

/// <summary>A setting of the command line as --help and docs/command-line.md describe it: its name, what
/// it does and what holds without it (null for a setting that holds nothing, such as --help).</summary>
public sealed record SettingHelp(string Name, string Meaning, string? Default);

/// <summary>
/// The options of the command line, with their checks. Each option's help is made here from what it
/// means and what holds without it, the one text of its default that --help prints and that the
/// defaults of docs/command-line.md are held to; the values that hold without an option are read from
/// the same texts where they are numbers or names. No option has a value of System.CommandLine's own
/// without it, so --help prints no second default.
/// </summary>
internal sealed class LaunchOptions
{
    /// <summary>
    /// Serves twice: as the text in the help and, through float.Parse in Read, as the value. It
    /// must stay a number in invariant form, or a start without --dpi would throw.
    /// </summary>
    private const string DefaultDpi = "480";
    /// <summary>
    /// Must stay a name that AdSettings.TryParseMode accepts; otherwise Read quietly falls back to
    /// Ads.Mode while the help still shows this text.
    /// </summary>
    private const string DefaultAds = "fill";
    /// <summary>
    /// An untouched AdSettings, kept for its initial values: the constructor prints them as
    /// defaults and Read falls back to them, so the two agree.
    /// </summary>
    private static readonly AdSettings Ads = new();

    /// <summary>
    /// Filled by Described as the constructor runs, so its order is the order of the assignments
    /// there.
    /// </summary>
    private readonly List<SettingHelp> help = [];

    /// <summary>
    /// The order of these assignments is the order of Help, while --help itself follows All, so a
    /// new option belongs at the same place in both.
    /// </summary>
    public LaunchOptions()
    {
        // The default is only described here: without --screen, Read sets ScreenFollowsWindow and
        // keeps the desktop's own width and height.
        Screen = SizeOption("--screen", "A virtual phone screen in pixels, WxH, letterboxed in the window", "the window itself", LaunchSettings.MinimumScreen, "screen");
        Dpi = Described(new Option<float?>("--dpi") { HelpName = "N", CustomParser = ParsePositive }, "The virtual screen's dots per inch", DefaultDpi);
        Window = SizeOption("--window", "The window's size at start, WxH", "as it was left, else three quarters of the display's usable area each way", LaunchSettings.MinimumWindow, "window");
        Palette = Described(Text("--palette", "NAME", MustBePalette), "The board's colours: classic, colorblind or high-contrast", "as last chosen, else classic");
        // The path after the fallback is the one this machine gives; it goes into the --help
        // description but not into the SettingHelp entry, which stays the same on every machine.
        Prefs = Described(Text("--prefs", "PATH"), "The file of saved progress", "the per-user data folder, equagrid/prefs", LaunchSettings.DefaultPrefsPath());
        Data = Described(Text("--data", "DIR"), "Read level resources from this folder (DIR/EASY/lst_0) instead of the built-in ones", "built in");
        Seed = Described(new Option<int?>("--seed") { HelpName = "N", CustomParser = r => StrictCommandLine.ParseInt(r, int.MinValue) }, "Seed of the random source", "from the time");
        Log = Described(Text("--log", "PATH"), "Write every line of the debug log to this file", "none");
        Verbose = Described(new Option<bool>("--verbose"), "Write the debug log's information lines to standard error too, not only its warnings and errors", "off");
        Snapshot = Described(Text("--ui-snapshot", "PATH"), "Keep this file up to date with the automation snapshot (JSON)", "none");
        Frames = Described(new Option<int?>("--frames") { HelpName = "N", CustomParser = r => StrictCommandLine.ParseInt(r, 1) }, "Quit after N frames", "run until the window closes");
        Fps = Described(new Option<int?>("--fps") { HelpName = "N", CustomParser = r => StrictCommandLine.ParseInt(r, 0) }, "Frame rate while something moves; 0 paints every frame whole, as fast as possible", "the display's refresh rate, at most 60");
        Screenshot = Described(Text("--screenshot", "PATH"), "Write a PNG of the last frame before quitting (with --frames)", "none");
        // This default is worded by hand from the choice Read makes between the two scenes, so a
        // change to either needs the other.
        Scene = Described(Text("--scene", "NAME"), "The scene to open with: StartScene, LevelScene or GameScene", $"{GameApp.DefaultScene}, {Screens.SceneNames.Game} with --level-id");
        LevelId = Described(Text("--level-id", "ID"), "Open the board on the level this ID names, such as " + Puzzle.LevelId.Example, "none");
        Date = Described(Text("--date", "YYYY-MM-DD"), "The UTC day the game takes for today, the daily level's", "the system's date");
        Font = Described(Text("--font", "PATH"), "A TrueType font to draw texts with", "DejaVu Sans Bold, built in");
        StoreUrl = Described(Text("--store-url", "URL", MustBeWebAddress), "The address of the game's store page", Common.DEFAULT_STORE_URL);
        Timing = Described(new Option<bool>("--timing"), "Print the start-up time and frame-time figures at exit", "off");
        AdsMode = Described(new Option<AdMode?>("--ads") { HelpName = "MODE", CustomParser = ParseAdMode }, "How the simulated ad networks behave: fill, none, fail-load, fail-show or slow", DefaultAds);
        AdSeconds = Described(new Option<float?>("--ad-seconds") { HelpName = "N", CustomParser = ParsePositive }, "Seconds a rewarded video plays", Number(Ads.VideoSeconds));
        AdLoadSeconds = Described(new Option<float?>("--ad-load-seconds") { HelpName = "N", CustomParser = ParsePositive }, "Seconds an ad takes to load", Number(Ads.LoadSeconds));
        BannerId = IdOption("--ad-banner-id", "Network A's banner unit", Ads.BannerUnitId);
        InterstitialId0 = IdOption("--ad-interstitial-id", "Network A's first interstitial unit", Ads.InterstitialUnitId0);
        // That the two units differ is checked in LaunchSettings.Problem, after defaults are
        // filled in, so giving one slot the other's default unit is refused as well.
        InterstitialId1 = IdOption("--ad-interstitial2-id", "Network A's second interstitial unit; it must differ from the first", Ads.InterstitialUnitId1);
        RewardedId = IdOption("--ad-rewarded-id", "Network A's rewarded unit", Ads.RewardedUnitId);
        GameIdB = IdOption("--ad-game-id", "Network B's game identifier", Ads.NetworkBGameId);
    }

    /// <summary>
    /// Null when the option is absent, which Read needs in order to tell "follow the window" from a
    /// size that was given.
    /// </summary>
    public Option<PixelSize?> Screen { get; }

    public Option<float?> Dpi { get; }

    public Option<PixelSize?> Window { get; }

    public Option<string?> Palette { get; }

    public Option<string?> Prefs { get; }

    public Option<string?> Data { get; }

    public Option<int?> Seed { get; }

    public Option<string?> Log { get; }

    /// <summary>
    /// A plain bool rather than a nullable one: a switch left out reads as false, which is the
    /// "off" of its help.
    /// </summary>
    public Option<bool> Verbose { get; }

    public Option<string?> Snapshot { get; }

    public Option<int?> Frames { get; }

    public Option<int?> Fps { get; }

    public Option<string?> Screenshot { get; }

    public Option<string?> Scene { get; }

    public Option<string?> LevelId { get; }

    public Option<string?> Date { get; }

    public Option<string?> Font { get; }

    public Option<string?> StoreUrl { get; }

    public Option<bool> Timing { get; }

    public Option<AdMode?> AdsMode { get; }

    public Option<float?> AdSeconds { get; }

    public Option<float?> AdLoadSeconds { get; }

    public Option<string?> BannerId { get; }

    public Option<string?> InterstitialId0 { get; }

    public Option<string?> InterstitialId1 { get; }

    public Option<string?> RewardedId { get; }

    public Option<string?> GameIdB { get; }

    /// <summary>
    /// LaunchSettings.Parse adds just these to the root command. An option built in the constructor
    /// but left out here would still appear in Help, yet the command line would not know it.
    /// </summary>
    public IEnumerable<Option> All =>
        [Screen, Dpi, Window, Palette, Prefs, Data, Seed, Log, Verbose, Snapshot, Frames, Fps, Screenshot, Scene, LevelId, Date, Font, StoreUrl, Timing,
         AdsMode, AdSeconds, AdLoadSeconds, BannerId, InterstitialId0, InterstitialId1, RewardedId, GameIdB];

    /// <summary>Every option's help, in the order --help lists them.</summary>
    public IReadOnlyList<SettingHelp> Help => help;

    /// <summary>
    /// Expects a result that parsed without errors, from a command holding this instance's options,
    /// since values are looked up by the option objects themselves.
    /// </summary>
    public LaunchSettings Read(ParseResult result)
    {
        // Fresh settings supply the sizes used when --screen or --window is absent.
        var desktop = new DesktopSettings();
        var screen = result.GetValue(Screen);
        var window = result.GetValue(Window);
        // Paths, frame counts and the like pass on as null when absent. The seed keeps the low 32
        // bits of the clock's ticks, unchecked because the full count does not fit an int. An
        // explicit --scene wins over --level-id, which otherwise picks the game scene.
        return new LaunchSettings
        {
            Desktop = desktop with
            {
                ScreenWidth = screen?.Width ?? desktop.ScreenWidth,
                ScreenHeight = screen?.Height ?? desktop.ScreenHeight,
                ScreenFollowsWindow = screen is null,
                Dpi = result.GetValue(Dpi) ?? float.Parse(DefaultDpi, CultureInfo.InvariantCulture),
                WindowWidth = window?.Width ?? desktop.WindowWidth,
                WindowHeight = window?.Height ?? desktop.WindowHeight,
                Frames = result.GetValue(Frames),
                FrameRate = result.GetValue(Fps),
                ScreenshotPath = result.GetValue(Screenshot),
                SnapshotPath = result.GetValue(Snapshot),
                FontPath = result.GetValue(Font),
                Timing = result.GetValue(Timing),
            },
            PrefsPath = result.GetValue(Prefs) ?? LaunchSettings.DefaultPrefsPath(),
            DataDirectory = result.GetValue(Data),
            Seed = result.GetValue(Seed) ?? unchecked((int)DateTime.UtcNow.Ticks),
            LogPath = result.GetValue(Log),
            Verbose = result.GetValue(Verbose),
            Scene = result.GetValue(Scene) ?? (result.GetValue(LevelId) is null ? GameApp.DefaultScene : Screens.SceneNames.Game),
            LevelIdText = result.GetValue(LevelId),
            DateText = result.GetValue(Date),
            StoreUrl = result.GetValue(StoreUrl) ?? Common.DEFAULT_STORE_URL,
            Ads = new AdSettings
            {
                Mode = result.GetValue(AdsMode) ?? (AdSettings.TryParseMode(DefaultAds, out var mode) ? mode : Ads.Mode),
                VideoSeconds = result.GetValue(AdSeconds) ?? Ads.VideoSeconds,
                LoadSeconds = result.GetValue(AdLoadSeconds) ?? Ads.LoadSeconds,
                BannerUnitId = result.GetValue(BannerId) ?? Ads.BannerUnitId,
                InterstitialUnitId0 = result.GetValue(InterstitialId0) ?? Ads.InterstitialUnitId0,
                InterstitialUnitId1 = result.GetValue(InterstitialId1) ?? Ads.InterstitialUnitId1,
                RewardedUnitId = result.GetValue(RewardedId) ?? Ads.RewardedUnitId,
                NetworkBGameId = result.GetValue(GameIdB) ?? Ads.NetworkBGameId,
            },
            PaletteName = result.GetValue(Palette),
            WindowGiven = window is not null,
        };
    }

    /// <summary>Gives <paramref name="option"/> its help: <paramref name="meaning"/>, then its default
    /// and, where the machine gives it, <paramref name="here"/>, what that default is on this one.</summary>
    private T Described<T>(T option, string meaning, string? fallback, string? here = null)
        where T : Option
    {
        // For --dpi this gives "The virtual screen's dots per inch (default: 480)." A null
        // fallback drops the whole bracket, and with it any value of here. The full stop is added
        // here, so meanings are written without one.
        option.Description = fallback is null ? meaning + "." : $"{meaning} (default: {fallback}{(here is null ? "" : ", here " + here)}).";
        // Keeps the bare meaning and fallback, without the brackets and full stop of the
        // description.
        help.Add(new SettingHelp(option.Name, meaning, fallback));
        return option;
    }

    /// <summary>
    /// Invariant form, so 1.5 prints with a point under any system language, the form ParsePositive
    /// reads back.
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The minimum is enforced inside the parser, so too small a size is refused while parsing;
    /// what is only the noun its error message uses.
    /// </summary>
    private Option<PixelSize?> SizeOption(string name, string meaning, string fallback, PixelSize minimum, string what) =>
        Described(new Option<PixelSize?>(name) { HelpName = "WxH", CustomParser = r => ParseSize(r, minimum, what) }, meaning, fallback);

    /// <summary>An ad network's identifier; the networks refuse an empty one, so the command line does too.</summary>
    private Option<string?> IdOption(string name, string meaning, string fallback) => Described(
        Text(name, "ID", r =>
        {
            // Blanks alone count as empty too.
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                r.AddError($"{r.Option.Name}: an ad identifier cannot be empty.");
            }
        }),
        meaning,
        fallback);

    /// <summary>An option whose value is its word as given, read by a parser of its own: System.CommandLine's
    /// own conversion of a word first makes its converters for every type it knows, on the way to SDL.</summary>
    private static Option<string?> Text(string name, string helpName, Action<OptionResult>? check = null)
    {
        // Reading Tokens[0] relies on the option taking exactly one word; an arity that allowed
        // none would make the index throw.
        var option = new Option<string?>(name) { HelpName = helpName, CustomParser = r => r.Tokens[0].Value };
        if (check is not null)
        {
            // Runs as a validator, apart from the parser, so the word is kept as given and the
            // check can only add an error.
            option.Validators.Add(check);
        }

        return option;
    }

    /// <summary>
    /// The null returned on failure is a placeholder; the error added beside it is what rejects the
    /// command line, because null alone would mean that the option was not given.
    /// </summary>
    private static AdMode? ParseAdMode(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (AdSettings.TryParseMode(text, out var mode))
        {
            return mode;
        }

        // The modes are spelled out here and in the help of --ads, so both texts need changing
        // when TryParseMode learns another name.
        r.AddError($"{StrictCommandLine.OptionName(r)}: \"{text}\" is not an ad mode; use fill, none, fail-load, fail-show or slow.");
        return null;
    }

    /// <summary>
    /// Turns "1080x1920" into a PixelSize of 1080 by 1920. There are two refusals: one for text
    /// that is not a usable size, one for a proper size below the minimum.
    /// </summary>
    private static PixelSize? ParseSize(ArgumentResult r, PixelSize minimum, string what)
    {
        var text = r.Tokens[0].Value;
        // Either case of x separates. "1080x" leaves an empty second part, which fails to parse,
        // and "1x2x3" gives three parts, which the length test refuses.
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail. Zero and sides above
        // MaxSide also fall through to the general message below.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= WindowStateFile.MaxSide && h is > 0 and <= WindowStateFile.MaxSide)
        {
            // Both sides must reach the minimum: against 240x320, a size of 200x2000 is refused
            // for its width alone.
            if (w >= minimum.Width && h >= minimum.Height)
            {
                return new PixelSize(w, h);
            }

            r.AddError($"{StrictCommandLine.OptionName(r)}: {text} is smaller than the smallest {what} the game lays out, {minimum}.");
            return null;
        }

        r.AddError($"{StrictCommandLine.OptionName(r)}: \"{text}\" is not a size WIDTHxHEIGHT in pixels, such as 1080x1920.");
        return null;
    }

    private static float? ParsePositive(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        // Exponents are read, so "1e3" is 1000, but "1,000" is refused. NaN fails the comparison
        // with zero, and a number too large for a float becomes infinity, which IsFinite turns
        // away.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && float.IsFinite(value))
        {
            return value;
        }

        r.AddError($"{StrictCommandLine.OptionName(r)}: \"{text}\" is not a positive number.");
        return null;
    }

    private static void MustBePalette(OptionResult r)
    {
        // A null value passes, as no palette was named. The namespace is written out because
        // Palette alone would mean this class's option.
        if (r.GetValueOrDefault<string?>() is { } name && Equagrid.Palette.Named(name) is null)
        {
            // The names come from the palettes themselves, unlike the help of --palette, which
            // lists them by hand.
            var known = string.Join(", ", Equagrid.Palette.All.Select(p => p.Name));
            r.AddError($"{r.Option.Name}: \"{name}\" is not a palette; use {known}.");
        }
    }

    private static void MustBeWebAddress(OptionResult r)
    {
        var text = r.GetValueOrDefault<string?>();
        // The scheme test is needed because other absolute addresses, such as file ones, also
        // parse. It is reached only after TryCreate succeeds, so uri is set by then; Uri lowers
        // the scheme's case, so HTTPS in capitals passes.
        if (text is not null && (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)))
        {
            r.AddError($"{r.Option.Name}: \"{text}\" is not an http or https address.");
        }
    }
}
