using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Equagrid.Engine;
using Equagrid.Tests;
using Equagrid.Tests.Shared;

namespace Equagrid.WindowTests;

/// <summary>The game on the real window's own shape: the desktop layout's figures in landscape windows,
/// a window resized while playing and past its limits, and a board at the limits panned, zoomed and
/// played to its end by keys.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowShapeTests : IDisposable
{
    private static readonly string Fixtures = GameHarness.FixtureData;

    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    private int starts;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameWindow Start(PrivateDisplay? display, string prefs, params string[] args)
    {
        var run = Path.Combine(folder, (++starts).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(run);
        File.WriteAllText(Path.Combine(run, "prefs"), prefs);
        return GameWindow.Start(display, Path.Combine(run, "ui.json"), ["--prefs", Path.Combine(run, "prefs"), "--ads", "none", "--seed", "1", "--scene", "GameScene", .. args]);
    }

    private static JsonElement WaitForBoard(GameWindow game, int width, int height) =>
        game.WaitForSnapshot(s => s.GetProperty("window").GetProperty("w").GetInt32() == width && s.GetProperty("window").GetProperty("h").GetInt32() == height
            && GameWindow.Shows(s, "equa_0") && SnapshotChecks.OfKind(s, "square").Any(), $"the board in {width}x{height}");

    [WindowFact]
    public void A_board_at_the_limits_painted_whole_from_pictures_of_its_rows_and_lines_looks_as_its_first_frame()
    {
        // The first frame draws each equation glyph by glyph; unpaced frames paint the whole board
        // again, and from the second on draw each equation seen before from a picture of its line.
        var data = Path.Combine(folder, "data");
        BigLevels.Write(data, "EASY", 0, BigLevels.Lattice());
        using var display = PrivateDisplay.Start(1280, 1024);
        // The pointer rests in the display's far corner, away from the window and its squares' hover rings.
        var away = new ProcessStartInfo("xdotool") { ArgumentList = { "mousemove", "1279", "1023" }, UseShellExecute = false };
        display.Use(away);
        using (var move = Process.Start(away)!)
        {
            move.WaitForExit();
        }

        byte[] Screenshot(params string[] frames)
        {
            var shot = Path.Combine(folder, $"shot{starts}.png");
            using var game = Start(display, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n", ["--data", data, "--window", "540x960", "--screenshot", shot, .. frames]);
            Assert.Equal(0, game.WaitForExit());
            return File.ReadAllBytes(shot);
        }

        Assert.Equal(Screenshot("--frames", "1"), Screenshot("--frames", "4", "--fps", "0"));
    }

    [WindowManagerFact]
    public void The_last_hard_level_in_a_landscape_window_spans_it_with_large_squares_and_readable_chips()
    {
        using var display = PrivateDisplay.Start(2000, 1200);
        const string prefs = "FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\n";
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            var size = $"{width}x{height}";
            double letterboxed;
            using (var phone = Start(display, prefs, "--window", size, "--screen", "1080x1920"))
            {
                letterboxed = SnapshotChecks.SquarePitch(WaitForBoard(phone, width, height));
            }

            using var game = Start(display, prefs, "--window", size);
            var snapshot = WaitForBoard(game, width, height);
            Assert.Equal(width, snapshot.GetProperty("screen").GetProperty("w").GetInt32());
            Assert.True(SnapshotChecks.Span(snapshot) >= 90, $"at {size} the objects span {SnapshotChecks.Span(snapshot):F1} % of the width");
            Assert.True(SnapshotChecks.SquarePitch(snapshot) >= 1.6 * letterboxed, $"at {size} the pitch is {SnapshotChecks.SquarePitch(snapshot):F1} px against {letterboxed:F1} letterboxed");
            Assert.All(SnapshotChecks.ChipTextHeights(snapshot), chip => Assert.True(chip.Pixels >= 14, $"at {size} {chip.Chip}'s text is {chip.Pixels:F1} px high"));
            // A label's rectangle is its drawn text, as high as its glyphs: 16 pixels is a 14-pixel font.
            Assert.All(SnapshotChecks.OfKind(snapshot, "label"), label => Assert.True(label.H >= 16, $"at {size} {label.Name} is {label.H} px high"));
            Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot));
            Assert.Empty(SnapshotChecks.Overlapping(snapshot, SnapshotChecks.BoardParts(snapshot)));
        }
    }

    /// <summary>The desktop layout's room: a small board fills the height below the head-up display,
    /// board and chips standing together in the middle; a board at the limits gets more of the width
    /// than its chips, and at least 60 % of it where it pans across.</summary>
    [WindowManagerFact]
    public void A_small_board_fills_the_height_and_a_board_at_the_limits_gets_the_most_of_the_width()
    {
        var data = Path.Combine(folder, "data");
        BigLevels.Write(data, "EASY", 1, BigLevels.Lattice());
        using var display = PrivateDisplay.Start(2000, 1200);
        static SnapshotChecks.Box Around(IEnumerable<SnapshotChecks.Box> boxes) => boxes.Aggregate((a, b) =>
            new SnapshotChecks.Box("", Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Right, b.Right) - Math.Min(a.X, b.X), Math.Max(a.Bottom, b.Bottom) - Math.Min(a.Y, b.Y)));

        using (var small = Start(display, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n", "--window", "1920x1080"))
        {
            var snapshot = small.WaitForSnapshot(s => GameWindow.Shows(s, "equa_0") && SnapshotChecks.OfKind(s, "square").Any(), "the board");
            var (width, height) = (snapshot.GetProperty("window").GetProperty("w").GetInt32(), snapshot.GetProperty("window").GetProperty("h").GetInt32());
            var board = Around(SnapshotChecks.OfKind(snapshot, "square"));
            var together = Around([board, .. SnapshotChecks.OfKind(snapshot, "chip")]);
            var below = height - SnapshotChecks.BoxOf(snapshot, "txtCoins").Bottom;
            Assert.True(board.H >= 0.85 * below, $"the board is {board.H} px high of {below}");
            Assert.InRange(together.X - (width - together.Right), -4, 4);
        }

        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            using var big = Start(display, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=1\n", "--data", data, "--window", $"{width}x{height}");
            var snapshot = big.WaitForSnapshot(s => GameWindow.Shows(s, "equa_0") && SnapshotChecks.OfKind(s, "square").Any(), "the board");
            var (board, chips) = (Around(SnapshotChecks.OfKind(snapshot, "square")), Around(SnapshotChecks.OfKind(snapshot, "chip")));
            Assert.True(board.W > 1.4 * chips.W, $"at {width}x{height} the board is {board.W} px wide, the chips {chips.W}");
            if (GameWindow.Shows(snapshot, "scrollBoardX"))
            {
                Assert.True(board.W >= 0.58 * snapshot.GetProperty("window").GetProperty("w").GetInt32(), $"at {width}x{height} the board that pans across is {board.W} px wide");
            }
        }
    }

    [WindowFact]
    public void A_window_resized_while_playing_lays_out_at_once_keeps_the_board_and_stays_within_its_limits()
    {
        using var game = Start(null, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=1\n", "--data", Fixtures, "--window", "540x960");
        WaitForBoard(game, 540, 960);
        game.Click("cell_0_1");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_1") == "0,255,0,255", "the row selected");
        game.Click("equa_0");
        game.WaitForSnapshot(s => GameWindow.Text(s, "cell_0_1") == "+", "the row filled");
        game.Click("cell_1_4");
        var portrait = game.WaitForSnapshot(s => GameWindow.Color(s, "cell_1_4") == "0,255,0,255", "the column selected");

        game.Resize(1280, 720);
        var landscape = WaitForBoard(game, 1280, 720);
        Assert.Equal("+", GameWindow.Text(landscape, "cell_0_1"));
        Assert.Equal("0,255,0,255", GameWindow.Color(landscape, "cell_1_4"));
        Assert.True(SnapshotChecks.BoxOf(landscape, "equa_0").X > SnapshotChecks.BoxOf(landscape, "cell_0_4").Right, "the chips stand right of the board");
        Assert.Empty(SnapshotChecks.OutsideTheWindow(landscape));

        foreach (var (width, height) in new[] { (1, 1), (32767, 32767) })
        {
            game.Resize(width, height);
            // A window past its least or largest size is taken back within them.
            var odd = game.WaitForSnapshot(
                s => s.GetProperty("window") is var w && (w.GetProperty("w").GetInt32(), w.GetProperty("h").GetInt32()) is var size && size != (1280, 720) && size.Item1 <= 16384 && size.Item2 <= 16384,
                $"the window resized towards {width}x{height}");
            Assert.False(game.HasExited, $"the game ended at {width}x{height}");
            Assert.Empty(SnapshotChecks.OutsideTheWindow(odd));
            game.Resize(1280, 720);
            WaitForBoard(game, 1280, 720);
        }

        game.Resize(540, 960);
        var back = WaitForBoard(game, 540, 960);
        Assert.All(SnapshotChecks.Boxes(portrait), b => Assert.Equal(b, SnapshotChecks.BoxOf(back, b.Name)));
        game.Click("cell_1_4");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_1_4") == "255,255,255,255", "the column unselected by a click after the resizes");
    }

    [WindowFact]
    public void A_board_at_the_limits_pans_by_the_wheel_and_drags_zooms_by_keys_and_plays_to_its_end_by_keys()
    {
        var data = Path.Combine(folder, "data");
        BigLevels.Write(data, "EASY", 0, BigLevels.Lattice());
        var keys = KeysThatSolve(data);
        using var game = Start(null, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n", "--data", data, "--window", "540x960");
        var board = WaitForBoard(game, 540, 960);
        Assert.False(GameWindow.Shows(board, "cell_60_4"), "the far corner starts out of view");
        Assert.All(SnapshotChecks.OfKind(board, "square").Where(s => s.X > 20 && s.Right < 500 && s.Y > 460), s => Assert.True(s.W >= 16, $"{s} is drawn under 16 px"));
        Assert.True(GameWindow.Shows(board, "scrollBoardY") && GameWindow.Shows(board, "scrollChips"));

        // The wheel turned over the board pans it down; a drag on its ground pans it back.
        var corner = SnapshotChecks.BoxOf(board, "cell_0_4");
        for (var i = 0; i < 12; i++)
        {
            game.Click(270, 700, button: 5);
        }

        var panned = game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_60_4"), "the board panned down to its last row");
        Assert.False(GameWindow.Shows(panned, "cell_0_4"));
        for (var drag = 0; drag < 2; drag++)
        {
            var (x, y) = Ground(panned, fromTop: true);
            game.Drag(x, y, x, Ground(panned, fromTop: false).Y);
        }

        var dragged = game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_4"), "the board dragged back up");
        Assert.Equal(corner, SnapshotChecks.BoxOf(dragged, "cell_0_4"));

        // Shift with the wheel turned down scrolls right, as desktops do: the board moves left.
        game.ShiftWheel(270, 700, 5);
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "cell_0_4") || SnapshotChecks.BoxOf(s, "cell_0_4").X < corner.X, "the board moved left by Shift and the wheel");
        game.ShiftWheel(270, 700, 4);
        game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_4") && SnapshotChecks.BoxOf(s, "cell_0_4") == corner, "the board back by Shift and the wheel turned up");

        game.Key("ctrl+equal");
        game.WaitForSnapshot(s => SnapshotChecks.OfKind(s, "square").Max(b => b.W) > corner.W, "the board zoomed in");
        game.Key("ctrl+minus");
        game.WaitForSnapshot(s => SnapshotChecks.OfKind(s, "square").Max(b => b.W) == corner.W, "the board zoomed out again");

        // The keys come as fast as xdotool types them, many in one frame: they play alike at any pace.
        foreach (var chunk in keys.SelectMany(slot => slot).Chunk(300))
        {
            game.Keys(chunk.Select(KeySym));
        }

        var done = game.WaitForSnapshot(s => GameWindow.Text(s, "canvasSuccess/txtTitle") == "CONGRATULATIONS!", "the success dialog");
        Assert.Empty(SnapshotChecks.OutsideTheWindow(done));
    }

    /// <summary>On the board at the limits, 285 chips, typing the start of an equation brings the focus at
    /// once to its chip, the last of the list, in view, and the notice line shows what is typed.</summary>
    [WindowFact]
    public void On_a_board_at_the_limits_typing_the_start_of_an_equation_finds_its_chip()
    {
        var data = Path.Combine(folder, "data");
        BigLevels.Write(data, "EASY", 0, BigLevels.Lattice());
        using var game = Start(null, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n", "--data", data, "--window", "1280x720");
        WaitForBoard(game, 1280, 720);

        game.Type("40+1");

        var found = game.WaitForSnapshot(s => s.GetProperty("objects").EnumerateArray().Any(o => o.TryGetProperty("focused", out _) && o.GetProperty("text").GetString() == "40 + 17 = 57"), "the chip 40 + 17 = 57 focused");
        Assert.Equal("CHIP 40+1", GameWindow.Text(found, "notice"));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(found));
    }

    /// <summary>A point of the board's empty ground near the top or the foot of its view: inside the
    /// squares that show, which fill the view of a board that pans, and on none of them.</summary>
    private static (int X, int Y) Ground(JsonElement snapshot, bool fromTop)
    {
        var squares = SnapshotChecks.OfKind(snapshot, "square").ToList();
        int top = squares.Min(s => s.Y) + 4, bottom = squares.Max(s => s.Bottom) - 4;
        for (var y = fromTop ? top : bottom; fromTop ? y < bottom : y > top; y += fromTop ? 2 : -2)
        {
            for (var x = squares.Min(s => s.X) + 4; x < squares.Max(s => s.Right) - 4; x += 2)
            {
                if (!squares.Any(s => x >= s.X - 2 && x <= s.Right + 2 && y >= s.Y - 2 && y <= s.Bottom + 2))
                {
                    return (x, y);
                }
            }
        }

        throw new InvalidOperationException("the board shows no ground");
    }

    /// <summary>The keys that solve the level, slot by slot, found by playing it on a headless host: the
    /// keyboard's focus walks the board's grid and the chips' list alike whatever the screen.</summary>
    private static List<List<Key>> KeysThatSolve(string data)
    {
        using var game = GameHarness.Start(data: data, ads: Ads.Networks.AdMode.None);
        var play = new KeyboardPlay(game.Headless, anyPace: true);
        play.PlayToTheEnd();
        return play.PressedBySlot;
    }

    private static string KeySym(Key key) => key switch
    {
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Enter => "Return",
        Key.Tab => "Tab",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "a key the play does not press"),
    };
}
