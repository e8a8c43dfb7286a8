/*
 * Exercises the remembered window state in three stages: reading and saving the key=value file,
 * merging what it holds with the command line into launch settings, and fitting the resulting
 * rectangle to the displays. The stages meet in plain values, so no real window or display is
 * needed: loaded state goes into Remembering, and display areas are passed in by hand. xUnit
 * builds a new instance for each case, so the temporary folder and the captured log lines start
 * empty every time, and the warning counts rely on that.
 */
using Equagrid.Desktop;
using Equagrid.Engine;
using Equagrid.Testing;

namespace Equagrid.WindowTests;

/// <summary>The window-state file beside the store, and how a start takes what it remembers.</summary>
public sealed class WindowStateTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-state-").FullName;
    private readonly MemoryLogSink lines = new();
    private readonly Log log = new();

    /// <summary>
    /// The sink has to be attached before a test loads anything, or the warnings counted later
    /// would be missed.
    /// </summary>
    public WindowStateTests() => log.AddSink(lines);

    /// <summary>
    /// Launch settings derive this same path by adding ".window" to the --prefs path, which the
    /// command-line test below asserts.
    /// </summary>
    private string StatePath => Path.Combine(folder, "prefs.window");

    /// <summary>
    /// Sizes of 0 and 16385 are refused and 1 is accepted; positions are accepted up to 65536
    /// either way and refused at 65537. Each refused line costs one warning and leaves its value
    /// null, so the fourth case gives 5. An unknown key such as zoom is passed over silently, and
    /// so is an x without a y: a position counts only as a pair.
    /// </summary>
    [Theory]
    [InlineData("width=600\nheight=800\nx=10\ny=-20\nfullscreen=1\npalette=colorblind\n", 600, 800, 10, -20, true, "colorblind", 0)]
    [InlineData("width=600\r\nheight=800\r\n", 600, 800, null, null, false, null, 0)]
    [InlineData("\uFEFFwidth=600\r\nheight=800\r\n", 600, 800, null, null, false, null, 0)]
    [InlineData("width=0\nheight=99999\nfullscreen=2\npalette=Bad Name\nnonsense\n", null, null, null, null, false, null, 5)]
    [InlineData("width=700\nzoom=3\n", 700, null, null, null, false, null, 0)]
    [InlineData("x=-2147483648\ny=2147483647\nwidth=1\nheight=1\n", 1, 1, null, null, false, null, 2)]
    [InlineData("x=-65536\ny=65536\n", null, null, -65536, 65536, false, null, 0)]
    [InlineData("x=100\nheight=700\n", null, 700, null, null, false, null, 0)]
    [InlineData("x=-65537\ny=65537\nwidth=-1\nheight=16385\n", null, null, null, null, false, null, 4)]
    public void The_file_is_read_line_by_line_and_a_line_that_does_not_read_is_skipped_with_a_warning(
        string text, int? width, int? height, int? x, int? y, bool fullscreen, string? palette, int warnings)
    {
        File.WriteAllText(StatePath, text);

        var state = new WindowStateFile(StatePath, log).Load();

        Assert.Equal(new WindowState { Width = width, Height = height, X = x, Y = y, Fullscreen = fullscreen, Palette = palette }, state);
        Assert.Equal(warnings, lines.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Only 0 turns the sound off. The three unreadable lines in the third case warn once each and
    /// leave the default, on.
    /// </summary>
    [Theory]
    [InlineData("sound=0\n", false, 0)]
    [InlineData("sound=1\n", true, 0)]
    [InlineData("sound=2\nsound=off\nsound=\n", true, 3)]
    [InlineData("width=600\n", true, 0)]
    public void The_sound_is_kept_on_a_line_of_its_own_and_one_that_does_not_read_leaves_it_on(string text, bool sound, int warnings)
    {
        File.WriteAllText(StatePath, text);

        Assert.Equal(sound, new WindowStateFile(StatePath, log).Load()!.Sound);
        Assert.Equal(warnings, lines.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_saved_state_reads_back_whole_and_a_missing_file_is_a_first_start()
    {
        var file = new WindowStateFile(StatePath, log);
        // A missing file yields null rather than an empty state, and does so silently, as the
        // empty log at the end confirms.
        Assert.Null(file.Load());
        var state = new WindowState { Width = 720, Height = 1000, X = 5, Y = 6, Fullscreen = true, Palette = "high-contrast", Sound = false };

        file.Save(state);

        Assert.Equal(state, file.Load());
        Assert.False(File.Exists(StatePath + ".tmp"));
        Assert.Empty(lines.Lines);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to a device")]
    [InlineData("a folder")]
    [InlineData("a file far too large")]
    public void A_window_file_that_is_no_small_plain_file_is_not_read_and_the_window_opens_at_its_default(string kind)
    {
        // Opening a pipe without a writer can block and /dev/zero has no end, so a plain read of
        // these could hang; hence the time limit around the load below.
        _ = kind switch
        {
            "a named pipe" => SpecialFiles.Fifo(folder, "prefs.window"),
            "a link to a device" => SpecialFiles.LinkTo(folder, "prefs.window", "/dev/zero"),
            "a folder" => SpecialFiles.Folder(folder, "prefs.window"),
            _ => SpecialFiles.Large(folder, "prefs.window", 1 << 20),
        };

        Assert.Null(SpecialFiles.WithinSeconds(() => new WindowStateFile(StatePath, log).Load()));
        // One log line in total, at whatever level, and it must name the path that was refused.
        Assert.Contains(StatePath, Assert.Single(lines.Lines).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Links_planted_at_the_temporary_name_redirect_no_save_and_a_stale_temporary_file_goes()
    {
        var victim = Path.Combine(folder, "victim");
        File.WriteAllText(victim, "untouched");
        SpecialFiles.LinkTo(folder, "prefs.window.tmp", victim);
        SpecialFiles.LinkTo(folder, "prefs.window", victim);
        var file = new WindowStateFile(StatePath, log);
        file.Load();
        // File.Exists follows links and the victim exists, so false here means the planted link
        // itself is gone before the save begins.
        Assert.False(File.Exists(StatePath + ".tmp"));

        file.Save(new WindowState { Width = 700 });

        Assert.Equal("untouched", File.ReadAllText(victim));
        // A null link target shows that the save replaced the link with a plain file instead of
        // writing through it.
        Assert.Null(new FileInfo(StatePath).LinkTarget);
        Assert.Equal(700, file.Load()!.Width);
        Assert.Equal(["prefs.window", "victim"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_start_takes_the_remembered_window_and_palette_unless_the_command_line_names_its_own()
    {
        // The local function captures this variable, not its value, so reassigning it further down
        // changes what the next start remembers.
        var saved = new WindowState { Width = 720, Height = 1000, X = 5, Y = 6, Fullscreen = true, Palette = "colorblind" };
        // Only a first start asks for the display.
        LaunchSettings Start(params string[] args) =>
            LaunchSettings.Parse(["--prefs", Path.Combine(folder, "prefs"), .. args], LaunchSettings.IsGameScene, TextWriter.Null, TextWriter.Null).Settings!
                .Remembering(saved, log, () => throw new InvalidOperationException("the display was asked for"));

        var remembered = Start();
        var d = remembered.Desktop;
        Assert.Equal((720, 1000, 5, 6, true), (d.WindowWidth, d.WindowHeight, d.WindowX, d.WindowY, d.Fullscreen));
        Assert.Equal((Palette.Colorblind, "colorblind", StatePath), (remembered.Palette, d.Palette, d.WindowStatePath));

        // Giving --window drops the remembered position and fullscreen along with the size:
        // 720x1000 at 5,6 in fullscreen becomes a 400x700 window with no position.
        var given = Start("--window", "400x700", "--palette", "high-contrast");
        Assert.Equal((400, 700, null, false), (given.Desktop.WindowWidth, given.Desktop.WindowHeight, given.Desktop.WindowX, given.Desktop.Fullscreen));
        Assert.Same(Palette.HighContrast, given.Palette);
        Assert.Empty(lines.Lines);

        // A well-formed name that matches no palette gets past loading; it falls back to Classic
        // here, with one line naming it.
        saved = saved with { Palette = "sepia" };
        Assert.Same(Palette.Classic, Start().Palette);
        Assert.Contains("sepia", Assert.Single(lines.Lines).Message, StringComparison.Ordinal);
    }

    /// <summary>A first start, with no window remembered and no --window, takes three quarters of the
    /// display's usable area each way: its shape, landscape or portrait; never less than the smallest
    /// window, and a phone's shape where no display is known. A window file that remembers no size (the
    /// options alone, or a size whose lines do not read) is a first start for the side it lacks.</summary>
    [Theory]
    [InlineData(null, 1920, 1080, 1440, 810)]
    [InlineData(null, 1920, 1170, 1440, 877)]
    [InlineData(null, 1080, 1920, 810, 1440)]
    [InlineData(null, 400, 300, 360, 360)]
    [InlineData(null, 0, 0, 540, 960)]
    [InlineData("palette=colorblind\nsound=0\n", 1920, 1080, 1440, 810)]
    [InlineData("width=0\nheight=99999\n", 1080, 1920, 810, 1440)]
    [InlineData("width=700\n", 1920, 1080, 700, 810)]
    public void A_first_start_takes_its_windows_size_from_the_display(string? remembered, int displayWidth, int displayHeight, int width, int height)
    {
        // A width of 0 in the data stands for no known display. Three quarters is rounded down:
        // 1170 gives 877.5, so 877, while 400x300 gives 300x225, raised to 360 each way.
        DisplayArea? area = displayWidth == 0 ? null : new DisplayArea(0, 30, displayWidth, displayHeight);
        if (remembered is not null)
        {
            File.WriteAllText(StatePath, remembered);
        }

        var first = LaunchSettings.Parse(["--prefs", Path.Combine(folder, "prefs")], LaunchSettings.IsGameScene, TextWriter.Null, TextWriter.Null).Settings!
            .Remembering(new WindowStateFile(StatePath, log).Load(), log, () => area);

        // The position stays null, since centring is left to FittedTo.
        Assert.Equal((width, height, null, null), (first.Desktop.WindowWidth, first.Desktop.WindowHeight, first.Desktop.WindowX, first.Desktop.WindowY));
    }

    /// <summary>Two displays side by side, the primary one first, each with a bar at its top.</summary>
    private static readonly DisplayArea[] TwoDisplays = [new(0, 30, 1920, 1170), new(1920, 0, 1280, 1024)];

    /// <summary>The window fitted to the displays: a new one centred on the primary display, a
    /// remembered one kept where it was while enough of it lies on a display, either no larger than
    /// the display's usable area and never below the smallest window.</summary>
    [Theory]
    [InlineData(1920, 1080, null, null, 1920, 1080, 0, 75)]
    [InlineData(3000, 2000, null, null, 1920, 1170, 0, 30)]
    [InlineData(800, 600, 2000, 100, 800, 600, 2000, 100)]
    [InlineData(800, 600, 3100, 900, 800, 600, 2400, 424)]
    [InlineData(800, 600, 5000, 100, 800, 600, 560, 315)]
    [InlineData(800, 600, -5000, -5000, 800, 600, 560, 315)]
    [InlineData(2000, 2000, 1900, 0, 1280, 1024, 1920, 0)]
    [InlineData(100, 100, null, null, 360, 360, 780, 435)]
    public void A_window_is_fitted_to_the_display_it_opens_on(int width, int height, int? x, int? y, int fittedWidth, int fittedHeight, int fittedX, int fittedY)
    {
        // Centring counts from the usable area's corner: 1080 high in 1170 starting at 30 gives 30
        // + 90 / 2 = 75. At 3100,900 the window still overlaps the second display, so it is pushed
        // inside: 3200 - 800 = 2400 and 1024 - 600 = 424. At 5000,100 it touches neither display
        // and is centred on the primary.
        var fitted = new DesktopSettings { WindowWidth = width, WindowHeight = height, WindowX = x, WindowY = y }.FittedTo(TwoDisplays);

        Assert.Equal((fittedWidth, fittedHeight, fittedX, fittedY), (fitted.WindowWidth, fitted.WindowHeight, fitted.WindowX, fitted.WindowY));
    }

    [Fact]
    public void Without_a_display_the_system_places_the_window_at_its_size()
    {
        // With no display to measure against, only the minimum applies: the width of 100 rises to
        // 360 and the position passes through unchanged.
        var fitted = new DesktopSettings { WindowWidth = 100, WindowHeight = 700, WindowX = 5, WindowY = 6 }.FittedTo([]);

        Assert.Equal((360, 700, 5, 6), (fitted.WindowWidth, fitted.WindowHeight, fitted.WindowX, fitted.WindowY));
    }

    /// <summary>
    /// A recursive delete removes links themselves and leaves their targets alone.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
