/*
 * Checks the game's command line at two levels: in process, through LaunchSettings.Parse with
 * string writers, and as a real process whose exit code and two output streams are read. At both
 * levels a refused line gives exit code 2 and one line on standard error that names the option.
 * The table of mistakes is static and knows no folder, so it carries placeholders in braces; Place
 * turns them into paths in the instance's temporary folder. RunProgram then uses that folder as
 * its working directory, so relative names such as "prefs" meet the files made there. Further
 * tests compare the help with the documentation and feed damaged fonts to FontFile.Problem.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Equagrid.Desktop;
using Equagrid.Testing;
using Equagrid.Tests;

namespace Equagrid.WindowTests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case has its own
    /// folder and fixed names such as "prefs" or "font.ttf" can't collide between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-cli-").FullName;

    /// <summary>
    /// Deletes links as links, without following them. That matters here, since one placeholder
    /// makes a link inside the folder that points back at the folder itself.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Runs the parser without starting a process. Settings is null both when the line is refused
    /// and when only help is asked for, so a test needs ExitCode to tell the two apart.
    /// </summary>
    private static (LaunchSettings? Settings, int ExitCode, string Output, string Error) Parse(params string[] args)
    {
        using StringWriter output = new(), error = new();
        // Scene names are judged by the check passed in here, which is why "NoSuchScene" can be
        // refused without a window.
        var (settings, exitCode) = LaunchSettings.Parse(args, LaunchSettings.IsGameScene, output, error);
        return (settings, exitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Several rows sit just past a limit that other tests show from the accepted side: 359 is
    /// refused for --window where 360X640 passes, 10000-01-01 where 9999-12-31 passes, and the id
    /// ending 0C0X where 0C0Y passes. "--screenshot shot.png" has a usable value but is refused
    /// alone; with --frames it is accepted. Zero is refused for --frames, yet accepted for --fps.
    /// </summary>
    [Theory]
    [InlineData("--screen", "1080")]
    [InlineData("--screen", "0x1920")]
    [InlineData("--window", "540x-960")]
    [InlineData("--window", "wide")]
    [InlineData("--window", "359x960")]
    [InlineData("--window", "540x359")]
    [InlineData("--dpi", "0")]
    [InlineData("--dpi", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--frames", "0")]
    [InlineData("--fps", "-1")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--data", "/no/such/folder")]
    [InlineData("--font", "/no/such/font.ttf")]
    [InlineData("--log", "/no/such/folder/log.txt")]
    [InlineData("--screen", "239x320")]
    [InlineData("--screen", "240x319")]
    [InlineData("--ui-snapshot", "/no/such/folder/ui.json")]
    [InlineData("--store-url", "not an address")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--unknown", "1")]
    [InlineData("--ads", "always")]
    [InlineData("--palette", "sepia")]
    [InlineData("--ad-seconds", "0")]
    [InlineData("--ad-load-seconds", "soon")]
    [InlineData("--ad-interstitial2-id", "equagrid-a-interstitial-0001")]
    [InlineData("--ad-game-id", "")]
    [InlineData("--ad-banner-id", " ")]
    [InlineData("--ad-interstitial-id", "")]
    [InlineData("--ad-rewarded-id", "")]
    [InlineData("--level-id", "M-1000-0C0X")]
    [InlineData("--level-id", "M-1000")]
    [InlineData("--level-id", "M-1000-0C0Y-ZZZZ")]
    [InlineData("--level-id", "M-7000-000W")]
    [InlineData("--level-id", "M-1000-0C\u001bY")]
    [InlineData("--level-id", "")]
    [InlineData("--date", "2019-12-31")]
    [InlineData("--date", "10000-01-01")]
    [InlineData("--date", "2026-02-30")]
    [InlineData("--date", "30.12.2026")]
    public void A_bad_value_is_one_line_naming_the_setting_and_exit_code_2(string option, string value)
    {
        var (settings, exitCode, output, error) = Parse(option, value);

        Assert.Null(settings);
        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        // The text ends in a line break, so a plain split would give an empty last piece; with
        // empty pieces dropped, Single holds for exactly one line that has text.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_setting_without_its_value_is_a_bad_value()
    {
        // The arguments end right after the option. The table of mistakes covers the other form,
        // where another option stands in the value's place.
        var (settings, exitCode, _, error) = Parse("--window");

        Assert.Null(settings);
        Assert.Equal(2, exitCode);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_level_id_opens_the_board_on_its_level_and_a_date_sets_the_daily_levels_day()
    {
        // The id is given in lower case with spaces around it, so this also holds the parser to
        // ignoring case and surrounding blanks.
        var (settings, exitCode, _, error) = Parse("--level-id", " m-1000-0c0y ", "--date", "2026-12-30");

        Assert.Equal("", error);
        Assert.Equal(0, exitCode);
        var s = Assert.IsType<LaunchSettings>(settings);
        Assert.Equal(Puzzle.LevelId.Endless(Puzzle.Degree.MEDIUM, 385), s.OpenLevelId);
        // No --scene was given: the level id alone moves the start to GameScene. The date has no
        // such effect, as the 9999-12-31 case below shows by staying on StartScene.
        Assert.Equal("GameScene", s.Scene);
        Assert.Equal(new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc), s.UtcStart);
        // This is the last day a DateTime can hold, so it marks the upper end of the accepted
        // dates.
        Assert.Equal("StartScene", Parse("--date", "9999-12-31").Settings!.Scene);
    }

    [Fact]
    public void Every_setting_reaches_the_host_and_the_game()
    {
        // Hides the field of the same name. --data needs a folder that exists, since a missing one
        // is refused, and the tests' own output folder is sure to be there.
        var folder = AppContext.BaseDirectory;
        // Some values are chosen for their form: "360X640" has a capital X, and "-7" begins with a
        // dash yet must be read as the seed and not as an option. --screenshot is valid here
        // because --frames is present.
        var (settings, exitCode, _, error) = Parse(
            "--screen", "720x1280", "--dpi", "320", "--window", "360X640", "--prefs", "p/prefs", "--data", folder,
            "--seed", "-7", "--log", "run.log", "--ui-snapshot", "ui.json", "--frames", "5", "--fps", "0",
            "--screenshot", "shot.png", "--scene", "GameScene", "--store-url", "https://example.org/equagrid", "--timing", "--verbose");

        Assert.Equal("", error);
        Assert.Equal(0, exitCode);
        var s = Assert.IsType<LaunchSettings>(settings);
        var d = s.Desktop;
        Assert.Equal((720, 1280, 320f, 360, 640), (d.ScreenWidth, d.ScreenHeight, d.Dpi, d.WindowWidth, d.WindowHeight));
        // The frame rate 0 must arrive as 0. Without --fps it is null, so "set to zero" and "not
        // set" are two different states that the parser has to keep apart.
        Assert.Equal((5, 0, "shot.png", "ui.json", true), (d.Frames, d.FrameRate, d.ScreenshotPath, d.SnapshotPath, d.Timing));
        // Paths arrive as they were typed: "p/prefs" and "run.log" stay relative and are not made
        // into full paths.
        Assert.Equal(("p/prefs", folder, -7, "run.log", "GameScene", "https://example.org/equagrid"), (s.PrefsPath, s.DataDirectory, s.Seed, s.LogPath, s.Scene, s.StoreUrl));
        Assert.True(s.Verbose);
    }

    /// <summary>A word that starts with @ is the value it says, not the name of a file of further words.</summary>
    [Fact]
    public void A_value_that_starts_with_an_at_sign_is_taken_as_it_is()
    {
        // The sign is tried both at the start of a value and inside one.
        var (settings, exitCode, _, error) = Parse("--prefs", "@prefs", "--store-url", "https://example.org/@equagrid");

        Assert.Equal((0, ""), (exitCode, error));
        Assert.Equal(("@prefs", "https://example.org/@equagrid"), (settings!.PrefsPath, settings.StoreUrl));
    }

    [Fact]
    public void Ad_settings_reach_the_simulated_networks()
    {
        // Each id gets a value of its own, so two settings wired to each other's property would
        // show up as a mismatch below.
        var (settings, exitCode, _, error) = Parse(
            "--ads", "fail-show", "--ad-seconds", "1.5", "--ad-load-seconds", "0.25", "--ad-banner-id", "b",
            "--ad-interstitial-id", "i0", "--ad-interstitial2-id", "i1", "--ad-rewarded-id", "r", "--ad-game-id", "g");

        Assert.Equal((0, ""), (exitCode, error));
        var ads = settings!.Ads;
        Assert.Equal((Ads.Networks.AdMode.FailShow, 1.5, 0.25), (ads.Mode, ads.VideoSeconds, ads.LoadSeconds));
        Assert.Equal(("b", "i0", "i1", "r", "g"), (ads.BannerUnitId, ads.InterstitialUnitId0, ads.InterstitialUnitId1, ads.RewardedUnitId, ads.NetworkBGameId));
        // Two separate instances are compared, so this relies on AdSettings having equality by
        // value. A setting added there without it would make this assertion fail even when the
        // defaults agree.
        Assert.Equal(new Ads.Networks.AdSettings(), Parse().Settings!.Ads);
    }

    [Fact]
    public void Without_settings_the_defaults_stand()
    {
        var (settings, exitCode, _, error) = Parse();

        Assert.Equal((0, ""), (exitCode, error));
        var s = Assert.IsType<LaunchSettings>(settings);
        var d = s.Desktop;
        Assert.Equal((1080, 1920, 480f, 540, 960), (d.ScreenWidth, d.ScreenHeight, d.Dpi, d.WindowWidth, d.WindowHeight));
        // Null stands for "not given" in these settings, which lets the host tell an absent option
        // from a given one.
        Assert.Equal((null, null, null, null, null, false), (d.Frames, d.FrameRate, d.ScreenshotPath, d.SnapshotPath, d.FontPath, d.Timing));
        Assert.Equal((GameApp.DefaultScene, Common.DEFAULT_STORE_URL, null, false), (s.Scene, s.StoreUrl, s.DataDirectory, s.Verbose));
        // Only the end of the path is fixed; the part before it is left open because it may differ
        // between machines and users.
        Assert.EndsWith(Path.Combine("equagrid", "prefs"), s.PrefsPath, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_settings_and_starts_nothing()
    {
        var (settings, exitCode, output, error) = Parse("--help");

        // Null settings together with exit code 0 mean that there is nothing to start and nothing
        // went wrong, so a caller must not take null alone for a failure.
        Assert.Null(settings);
        Assert.Equal((0, ""), (exitCode, error));
        foreach (var option in new[] { "--screen", "--window", "--prefs", "--data", "--seed", "--log", "--verbose", "--ui-snapshot", "--fps", "--scene", "--font", "--store-url" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }

    /// <summary>The settings' table of docs/command-line.md: each setting's name, with its default as the
    /// page gives it, its marks left out: code marks, links but for their words, a closing "(see ...)".</summary>
    private static Dictionary<string, string> DocumentedDefaults()
    {
        var page = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Docs", "command-line.md"));
        // Reads from the "## Settings" heading to the paragraph that starts "The player's",
        // keeping rows whose first cell opens with a code mark and a dash; this drops the table's
        // header and ruler rows. Rewording either landmark in the page changes what is found here.
        var table = page.SkipWhile(l => l != "## Settings").TakeWhile(l => !l.StartsWith("The player's", StringComparison.Ordinal)).Where(l => l.StartsWith("| `-", StringComparison.Ordinal));
        // A first cell such as "| `--screen WxH`" loses its leading bar, space and code mark, then
        // is cut at the next space or code mark, leaving "--screen". A setting listed twice makes
        // ToDictionary throw.
        return table.Select(l => l.Split(" | ")).ToDictionary(
            cells => cells[0].TrimStart('|', ' ', '`').Split(' ', '`')[0],
            cells =>
            {
                // The last cell holds the default. A link such as "[Ads](ads.md)" is reduced to
                // "Ads".
                var plain = Regex.Replace(cells[^1].TrimEnd('|', ' ').Replace("`", "", StringComparison.Ordinal), @"\[([^\]]*)\]\([^)]*\)", "$1");
                // Must come after the links are reduced: the pattern allows no parentheses inside
                // the remark, so "none (see [Ads](ads.md))" matches only once it has become "none
                // (see Ads)". The result is then "none".
                return Regex.Replace(plain, @"\s*\(see [^()]*\)$", "");
            },
            StringComparer.Ordinal);
    }

    /// <summary>--help and docs/command-line.md come from one source: every setting --help lists is on the
    /// page, and only those, with the default --help prints, which the page may go on to detail.</summary>
    [Fact]
    public void The_help_and_the_documented_settings_agree_on_each_default()
    {
        var documented = DocumentedDefaults();
        var (_, _, output, _) = Parse("--help");

        // --help and --version are on the page but not in LaunchSettings.Help, so they are taken
        // out first. Both sides are sorted, so the order of the table doesn't matter. Once this
        // holds, the lookup by name below can't miss.
        Assert.Equal(documented.Keys.Where(k => k is not ("--help" or "--version")).Order(), LaunchSettings.Help.Select(h => h.Name).Order());
        Assert.All(LaunchSettings.Help, setting =>
        {
            var onPage = documented[setting.Name];
            // With a default of "none", the page may say "none" or "none: and some detail", but
            // not "nonesuch"; the colon marks where the detail begins.
            Assert.True(onPage == setting.Default || onPage.StartsWith(setting.Default + ":", StringComparison.Ordinal), $"{setting.Name}: the page says \"{onPage}\", --help \"{setting.Default}\"");
            // Line breaks become spaces first, because the help may wrap a long meaning over
            // several lines. The closing parenthesis is left out of the expected text, so the help
            // may add words after the default.
            Assert.Contains($"{setting.Meaning} (default: {setting.Default}", output.ReplaceLineEndings(" "), StringComparison.Ordinal);
        });
        Assert.DoesNotContain("[default:", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_prints_the_builds_version()
    {
        // The expected version comes from the assembly loaded by the tests. When EQUAGRID_GAME
        // names another program, that program must therefore carry the same version.
        var version = typeof(LaunchSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        var (exitCode, output, _) = RunProgram(["--version"]);

        Assert.Equal((0, version), (exitCode, output.Trim()));
        // The anchors admit three numbers and nothing else, so a version with a suffix, such as
        // "1.2.3-beta", fails.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
    }

    /// <summary>The things a player can get wrong in a command line that once ended the game with a
    /// stack trace: the real program, run as a process, for each one writes one line naming the setting
    /// and exits with code 2. Special files are made in the test's own folder.</summary>
    public static TheoryData<string, string[]> Mistakes => new()
    {
        { "--frames", ["--screenshot", "s.png", "--frames", "0"] },
        { "--frames", ["--frames", "abc", "--screenshot", "s.png"] },
        { "--scene", ["--scene", "StartScene", "--scene", "GameScene"] },
        { "--frames", ["--frames", "1", "--frames", "2", "--screenshot", "s.png"] },
        { "--frames", ["--frames", "2", "--frames"] },
        { "--frames", ["--frames", "2", "--frames", "--screenshot", "s.png"] },
        { "--verbose", ["--verbose", "--verbose"] },
        { "--verbose", ["--verbose=false", "--verbose"] },
        { "--timing", ["--timing", "--timing"] },
        { "--screen", ["--screen", "--window", "540x960"] },
        { "--log", ["--log", "--verbose"] },
        { "--prefs", ["--prefs", ""] },
        { "--log", ["--log", ""] },
        { "--ui-snapshot", ["--ui-snapshot", ""] },
        { "--screenshot", ["--frames", "1", "--screenshot", ""] },
        { "--data", ["--data", ""] },
        { "--font", ["--font", ""] },
        { "--log", ["--log", "{folder}"] },
        { "--ui-snapshot", ["--ui-snapshot", "{folder}"] },
        { "--screenshot", ["--frames", "1", "--screenshot", "{folder}"] },
        { "--log", ["--log", "{full}"] },
        { "--ui-snapshot", ["--ui-snapshot", "{null}"] },
        { "--screenshot", ["--frames", "1", "--screenshot", "{full}"] },
        { "--log", ["--log", "{unwritable}"] },
        { "--ui-snapshot", ["--ui-snapshot", "{unwritable}"] },
        { "--screenshot", ["--frames", "1", "--screenshot", "{unwritable}"] },
        { "--ui-snapshot", ["--log", "same.txt", "--ui-snapshot", "same.txt"] },
        { "--log", ["--prefs", "prefs", "--log", "{link to prefs}"] },
        { "--log", ["--prefs", "prefs", "--log", "{hard link to prefs}"] },
        { "--log", ["--prefs", "prefs", "--log", "prefs.window"] },
        { "--ui-snapshot", ["--prefs", "prefs", "--ui-snapshot", "prefs.stats"] },
        { "--log", ["--prefs", "prefs", "--log", "prefs.endless"] },
        { "--screenshot", ["--prefs", "prefs", "--frames", "1", "--screenshot", "prefs.board"] },
        { "--log", ["--prefs", "prefs", "--log", "prefs.commit"] },
        { "--log", ["--prefs", "prefs", "--log", "prefs.lock"] },
        { "--screenshot", ["--prefs", "prefs", "--frames", "1", "--screenshot", "{link to prefs.window}"] },
        { "--ui-snapshot", ["--log", "out.json", "--ui-snapshot", "{out.json through a linked folder}"] },
        { "--log", ["--data", "{data}", "--log", "{hard link to a level}"] },
        { "--data", ["--prefs", "{data}/EASY/lst_0", "--data", "{data}"] },
        { "--log", ["--font", "{font}", "--log", "{link to font}"] },
        { "--font", ["--font", "{cut font}"] },
        { "--screen", ["--screen", "1x1"] },
        { "--screen", ["--screen", "2x2"] },
        { "--screen", ["--screen", "4x4"] },
        { "--prefs", ["--prefs", "{folder}"] },
        { "--prefs", ["--prefs", "{fifo}"] },
        { "--prefs", ["--prefs", "{zero}"] },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeIsOneLineNamingTheSettingAndExitCode2(string option, string[] args)
    {
        // Placeholders are replaced in the order of the arguments, and some rows need that:
        // "{font}" writes font.ttf before "{link to font}" links to it. RunProgram itself waits
        // without limit, so the 60 seconds are for a program that blocks, for instance on a fifo
        // that nobody writes to.
        var (exitCode, output, error) = SpecialFiles.WithinSeconds(() => RunProgram([.. args.Select(Place)]), 60);

        // Uses True with a message rather than Equal, so that a failure shows what the program
        // wrote to standard error.
        Assert.True(exitCode == 2, $"exit code {exitCode}: {error}");
        Assert.Equal("", output);
        // A stack trace, or a complaint from a video library that was started too early, would add
        // lines and fail here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("equagrid: ", line, StringComparison.Ordinal);
        Assert.Contains(option, line, StringComparison.Ordinal);
    }

    [Fact]
    public void AFontThatReadsWholeIsTakenAndACutOneIsRefusedWithItsReason()
    {
        // Null means that the font was accepted; otherwise Problem returns the reason as text.
        Assert.Null(FontFile.Problem(Place("{font}")));
        Assert.Equal("its tables run past the end of the file", FontFile.Problem(Place("{cut font}")));
    }

    /// <summary>Cut and damaged copies of the built-in font, seeded: each is refused with a reason or
    /// draws, and none takes the process down inside the rasteriser.</summary>
    [Fact]
    public void DamagedFontsAreRefusedOrDrawnWithoutCrashing()
    {
        var whole = BuiltInFont.Bytes();
        // The fixed seed repeats the same damage on every run, so a failing round can be
        // reproduced.
        var random = new Random(11);
        var path = Path.Combine(folder, "damaged.ttf");
        var refused = 0;
        for (var round = 0; round < 300; round++)
        {
            // Rounds 0, 3, 6 and so on, 100 of the 300, cut the font to a random length from 0 to
            // one byte short of whole. The other 200 keep its length and get 1 to 8 bytes
            // overwritten. They work on a clone, since writing into the shared array would carry
            // damage over to later rounds.
            var bytes = round % 3 == 0 ? whole[..random.Next(whole.Length)] : (byte[])whole.Clone();
            for (var flips = round % 3 == 0 ? 0 : random.Next(1, 9); flips > 0; flips--)
            {
                // Mostly the tables the rasteriser trusts: the directory, the character map and the glyph index.
                var at = random.Next(2) == 0 ? random.Next(Math.Min(bytes.Length, 4096)) : random.Next(bytes.Length);
                // The new byte may happen to equal the old one, so a round can leave the font as
                // it was; such a round is simply not counted as refused.
                bytes[at] = (byte)random.Next(256);
            }

            // Replaces the whole file, so a short cut doesn't keep the tail of the round before.
            File.WriteAllBytes(path, bytes);
            refused += FontFile.Problem(path) is null ? 0 : 1;
        }

        // The lower bound equals the number of cut rounds and the upper one the number of all
        // rounds. It is a check on the total, so it doesn't say which rounds were refused.
        Assert.InRange(refused, 100, 300);
    }

    /// <summary>A path of this test's folder for a placeholder of the table, made as it says.</summary>
    private string Place(string arg) => arg switch
    {
        "{folder}" => SpecialFiles.Folder(folder, "a-folder"),
        "{full}" => SpecialFiles.LinkTo(folder, "full-" + Guid.NewGuid().ToString("N"), "/dev/full"),
        "{null}" => SpecialFiles.LinkTo(folder, "null-" + Guid.NewGuid().ToString("N"), "/dev/null"),
        "{zero}" => SpecialFiles.LinkTo(folder, "zero-" + Guid.NewGuid().ToString("N"), "/dev/zero"),
        "{fifo}" => SpecialFiles.Fifo(folder, "fifo-" + Guid.NewGuid().ToString("N")),
        "{unwritable}" => SpecialFiles.UnderAFile(folder, "out"),
        "{cut font}" => FontCopy("cut.ttf", 1000),
        "{font}" => FontCopy("font.ttf"),
        "{link to font}" => SpecialFiles.LinkTo(folder, "font-link", Path.Combine(folder, "font.ttf")),
        "{link to prefs}" => SpecialFiles.LinkTo(folder, "prefs-link", Prefs()),
        "{hard link to prefs}" => SpecialFiles.HardLinkTo(folder, "prefs-hard-link", Prefs()),
        "{link to prefs.window}" => SpecialFiles.LinkTo(folder, "window-link", Path.Combine(folder, "prefs.window")),
        "{out.json through a linked folder}" => Path.Combine(SpecialFiles.LinkTo(folder, "folder-link", folder), "out.json"),
        "{data}" => Data(),
        "{data}/EASY/lst_0" => Path.Combine(Data(), "EASY", "lst_0"),
        "{hard link to a level}" => SpecialFiles.HardLinkTo(folder, "level-hard-link", Path.Combine(Data(), "EASY", "lst_0")),
        _ => arg,
    };

    /// <summary>The store "prefs" of the test's folder, with some progress in it.</summary>
    private string Prefs()
    {
        var path = Path.Combine(folder, "prefs");
        // The file must exist before Place links to it, as a hard link can't be made to a missing
        // file.
        File.WriteAllText(path, "TOTAL_COIN=5\n");
        return path;
    }

    /// <summary>A level folder of the test's own, holding a copy of the fixtures' levels.</summary>
    private string Data()
    {
        var data = Path.Combine(folder, "data");
        foreach (var level in Directory.GetFiles(GameHarness.FixtureData, "lst_*", SearchOption.AllDirectories))
        {
            // Keeps only the level's file name and the folder directly above it, so a fixture
            // ".../EASY/lst_0" becomes "data/EASY/lst_0", the path that Place builds for its own
            // placeholders.
            var copy = Path.Combine(data, Path.GetFileName(Path.GetDirectoryName(level))!, Path.GetFileName(level));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // One row of the table can call for the data folder twice, once for --data and once
            // for a path inside it. Without overwriting, the second copy would throw.
            File.Copy(level, copy, overwrite: true);
        }

        return data;
    }

    /// <summary>A copy of the built-in font, or of its first 1000 bytes.</summary>
    private string FontCopy(string name, int? length = null)
    {
        var path = Path.Combine(folder, name);
        var whole = BuiltInFont.Bytes();
        // Without a length the whole font is written. A length beyond the font's size would make
        // the slice throw.
        File.WriteAllBytes(path, whole[..(length ?? whole.Length)]);
        return path;
    }

    /// <summary>Runs the program to its end. It runs without XDG_RUNTIME_DIR and names a Wayland display
    /// that is not there, so if SDL's video started, Wayland's library would add its complaint to
    /// standard error: a command line that is refused, or only asks for help or the version, starts no SDL.</summary>
    private (int ExitCode, string Output, string Error) RunProgram(string[] args)
    {
        // The start information may already hold an argument, the game's dll when it runs through
        // dotnet, so the test's arguments are added after it and never replace the list.
        var start = GameWindow.ProgramStart();
        start.WorkingDirectory = folder;
        start.Environment.Remove("XDG_RUNTIME_DIR");
        start.Environment["WAYLAND_DISPLAY"] = "equagrid-no-such-display";
        foreach (var arg in args)
        {
            // Adding to the list passes each argument on as one word, so the empty values in the
            // table of mistakes and paths with spaces reach the program intact.
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. If the wait came first, a program that
        // filled one pipe's buffer would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }
}
