/*
 * Drives the game in a real window with keys, pointer moves, clicks and resizes, and judges it by
 * the snapshots it writes. Most tests begin with StartOnBoard, which writes a fresh store and
 * waits for the board; those about a remembered window write or keep the .window file beside the
 * store and call Start, which leaves both files alone. After each input a test waits for the state
 * it should bring before it sends the next, since the game runs in a process of its own. The
 * helpers at the end read sizes and colours out of a snapshot.
 */
using System.Globalization;
using System.Text.Json;
using Equagrid.Tests;
using Xunit.Abstractions;

namespace Equagrid.WindowTests;

/// <summary>The game in the real window as a desktop game: by keyboard alone, under the pointer, resized
/// and restarted, fullscreen under a window manager, and in each palette.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowKeyboardTests(ITestOutputHelper output) : IDisposable
{
    private const string Selected = "0,255,0,255";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the store in it and the count
    /// of starts are never shared between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    private int starts;

    private string Prefs => Path.Combine(folder, "prefs");

    private static string Data => GameHarness.FixtureData;

    /// <summary>A new process of the game on this test's store, with its own snapshot file.</summary>
    private GameWindow Start(PrivateDisplay? display, params string[] args)
    {
        // The number rises before it is used, giving ui-1.json, then ui-2.json: a restarted game
        // is never judged by the snapshot of the one before it.
        var snapshot = Path.Combine(folder, "ui-" + (++starts).ToString(CultureInfo.InvariantCulture) + ".json");
        return GameWindow.Start(display, snapshot, ["--prefs", Prefs, "--data", Data, "--ads", "none", "--seed", "1", .. args]);
    }

    /// <summary>
    /// Starts the game on an easy level and returns once the board shows; the caller disposes of
    /// it. The level counts from 0, so 0 is shown as LEVEL 1. It overwrites the store, but leaves a
    /// remembered window in place.
    /// </summary>
    private GameWindow StartOnBoard(int level = 0, PrivateDisplay? display = null, params string[] args)
    {
        File.WriteAllText(Prefs, $"FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL={level}\n");
        var game = Start(display, ["--scene", "GameScene", .. args]);
        WaitForBoard(game);
        return game;
    }

    private static JsonElement WaitForBoard(GameWindow game) =>
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "GameScene" && GameWindow.Shows(s, "cell_0_0"), "the board");

    /// <summary>Presses a key and waits for the focus it should bring.</summary>
    private static JsonElement KeyTo(GameWindow game, string key, string focused)
    {
        game.Key(key);
        // The wait keeps keys in step: the next one is sent only when the focus has arrived, so a
        // run of arrows cannot get ahead of the game.
        return game.WaitForSnapshot(s => GameWindow.Focused(s) == focused, $"the focus on {focused} after {key}");
    }

    /// <summary>
    /// Two chips solve this level: the first goes in the top row, the second in the column that
    /// crosses it at cell_0_4.
    /// </summary>
    [WindowFact]
    public void The_first_level_is_played_from_its_first_frame_to_the_next_one_with_the_keyboard_alone()
    {
        using var game = StartOnBoard();

        KeyTo(game, "Right", "cell_0_0");
        game.Key("Return");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_4") == Selected, "the first row selected");
        KeyTo(game, "Tab", "equa_0");
        game.Key("Return");
        game.WaitForSnapshot(s => GameWindow.Used(s, "equa_0") && GameWindow.Text(s, "cell_0_2") == "2", "the first chip placed");

        // The placement brings the focus back to the square focused last; arrows run along the row and down the column.
        game.WaitForSnapshot(s => GameWindow.Focused(s) == "cell_0_0", "the focus back on the square focused last");
        foreach (var square in new[] { "cell_0_1", "cell_0_2", "cell_0_3", "cell_0_4" })
        {
            KeyTo(game, "Right", square);
        }

        // The crossing square cell_0_4 belongs to both slots, so the focus goes one further down
        // to cell_1_4, which lies in the column alone, before the space bar selects.
        KeyTo(game, "Down", "cell_1_4");
        game.Key("space");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_1_4") == Selected, "the column selected");
        KeyTo(game, "Tab", "equa_1");
        game.Key("Return");

        // Waits for the focus as well as the dialog, because the Return that follows acts on
        // whatever is focused.
        var success = game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasSuccess") && GameWindow.Focused(s) == "canvasSuccess/btnNext", "the success dialog on NEXT");
        Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", GameWindow.Text(success, "canvasSuccess/txtContent"));
        game.Key("Return");
        game.WaitForSnapshot(s => GameWindow.Text(s, "txtLevel") == "EASY: LEVEL 2", "the next level");
    }

    [WindowFact]
    public void Escape_opens_and_closes_the_menu_and_closes_a_dialog()
    {
        using var game = StartOnBoard();

        KeyTo(game, "Escape", "canvasSetting/btnClose");
        game.Key("Escape");
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasSetting"), "the menu closed");
        // The store written by StartOnBoard names no coins, so the hint's key brings up the
        // refusal instead of an offer.
        KeyTo(game, "h", "canvasRequest/btnAgree");
        Assert.Equal("NOT ENOUGH COIN !", GameWindow.Text(game.WaitForSnapshot(s => true, "a snapshot"), "canvasRequest/txtTitle"));
        game.Key("Escape");
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasRequest") && GameWindow.Focused(s) is null, "the request closed");

        // The board takes presses again.
        game.Click("cell_0_0");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_0") == Selected, "cell_0_0 selected by a click");
    }

    [WindowFact]
    public void What_a_press_would_act_on_hovers_under_the_moved_pointer()
    {
        using var game = StartOnBoard();
        var board = WaitForBoard(game);

        // One of each kind that takes a press: a button, a chip and a square. The pointer goes to
        // the centre of each, its corner plus half its size.
        foreach (var name in new[] { "btnHint", "equa_1", "cell_0_4" })
        {
            var o = GameWindow.Object(board, name);
            game.PointAt(o.GetProperty("x").GetInt32() + (o.GetProperty("w").GetInt32() / 2), o.GetProperty("y").GetInt32() + (o.GetProperty("h").GetInt32() / 2));
            game.WaitForSnapshot(s => GameWindow.Flagged(s, "hover") == name, name + " under the pointer");
        }

        // A label takes no press, so moving there from cell_0_4 must clear the hover, not leave it
        // on the square.
        var label = GameWindow.Object(board, "txtLevel");
        game.PointAt(label.GetProperty("x").GetInt32() + 4, label.GetProperty("y").GetInt32() + 4);
        game.WaitForSnapshot(s => GameWindow.Flagged(s, "hover") is null, "nothing to press under the pointer");
    }

    [WindowFact]
    public void A_resized_window_comes_back_at_its_size_without_window()
    {
        // The first size differs from the 600x800 set below, so the size found after the restart
        // can only come from the resize.
        using (var game = StartOnBoard(args: ["--window", "540x960"]))
        {
            game.Resize(600, 800);
            game.WaitForSnapshot(s => Size(s) == (600, 800, false), "the window at 600x800");
            // Saved as it changes, so even a game ended by a signal keeps it.
            var state = Prefs + ".window";
            game.WaitUntil(() => File.Exists(state) && File.ReadAllText(state).Contains("width=600\nheight=800\n", StringComparison.Ordinal), "the window's size in " + state);
        }

        // Start without --window leaves the .window file as the one source of the size;
        // StartOnBoard would do as well for the window, but would write the store anew.
        using var again = Start(null, "--scene", "GameScene");
        Assert.Equal((600, 800, false), Size(WaitForBoard(again)));
    }

    [WindowFact]
    public void A_remembered_window_that_no_longer_fits_any_display_opens_fitted_on_one()
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\n");
        // Both the size and the corner lie far outside the display. The test asks only that the
        // window fits, not which size it takes.
        File.WriteAllText(Prefs + ".window", "width=9000\nheight=9000\nx=40000\ny=40000\nfullscreen=0\n");

        using var game = Start(null, "--scene", "GameScene");

        var (w, h, fullscreen) = Size(WaitForBoard(game));
        var display = game.DisplaySize();
        Assert.False(fullscreen);
        Assert.InRange(w, 1, display.Width);
        Assert.InRange(h, 1, display.Height);
    }

    /// <summary>A remembered window below the smallest size comes back at it, in each direction; the
    /// corner lines that do not read (numbers far off any desktop) are skipped.</summary>
    [WindowTheory]
    [InlineData("width=540\nheight=1\nx=-2147483648\ny=2147483647\n", 540, 360)]
    [InlineData("width=1\nheight=1\n", 360, 360)]
    [InlineData("width=200\nheight=700\n", 360, 700)]
    public void A_remembered_window_below_the_smallest_size_opens_at_it(string remembered, int width, int height)
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\n");
        // The line is appended straight to the case's text, so each case must end in a line break.
        // Width and height are raised separately: 200x700 opens at 360x700, while 540x1 opens at
        // 540x360.
        File.WriteAllText(Prefs + ".window", remembered + "fullscreen=0\n");

        using var game = Start(null, "--scene", "GameScene");

        Assert.Equal((width, height, false), Size(WaitForBoard(game)));
    }

    /// <summary>Without a window manager nothing holds a window to its limits: the game puts one resized
    /// beyond its display (and the renderer's largest texture, which a 32767 x 32767 window once
    /// crashed) or below the smallest size back inside them, and plays on.</summary>
    [WindowFact]
    public void A_window_resized_beyond_its_limits_is_put_back_inside_them()
    {
        using var game = StartOnBoard();
        var display = game.DisplaySize();

        game.Resize(32767, 32767);
        game.WaitForSnapshot(s => Size(s) == (display.Width, display.Height, false), "the window at the display's size");
        game.Resize(1, 1);
        game.WaitForSnapshot(s => Size(s) == (360, 360, false), "the window at its smallest size");
        // Only the width is too large here, so only it is cut to the display's; the height of 500
        // must stay as asked.
        game.Resize(20000, 500);
        var last = game.WaitForSnapshot(s => Size(s) == (display.Width, 500, false), "the window as wide as the display");

        // The right size is not enough: the process must still run and the board must still be
        // drawn after all three resizes.
        Assert.False(game.HasExited);
        Assert.True(GameWindow.Shows(last, "cell_0_0"));
    }

    [WindowManagerFact]
    public void F11_and_Alt_Enter_switch_fullscreen_there_and_back_and_a_restart_keeps_it()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        using (var game = StartOnBoard(display: display))
        {
            // StartOnBoard has already waited for a snapshot, so there is one to read. Its size is
            // kept to compare with after fullscreen is left.
            var windowed = Size(game.LastSnapshot());
            game.Key("F11");
            game.WaitForSnapshot(s => Size(s) == (1280, 1024, true), "the window fullscreen");
            // The board letterboxed in the display still takes a click where it shows, once.
            game.Click("cell_0_0");
            // A click counted twice would select the slot and release it again, so the lasting
            // colour shows that it arrived once.
            game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_0") == Selected, "cell_0_0 selected in fullscreen");
            game.Key("F11");
            var back = game.WaitForSnapshot(s => Size(s) == windowed, $"the window back at {windowed}");
            Assert.Equal(Selected, GameWindow.Color(back, "cell_0_0"));
            game.Key("alt+Return");
            game.WaitForSnapshot(s => Size(s) == (1280, 1024, true), "the window fullscreen again");
            // Waits for the file before the game is ended, since the restart below has nothing
            // else to tell it to open fullscreen.
            game.WaitUntil(() => File.ReadAllText(Prefs + ".window").Contains("fullscreen=1", StringComparison.Ordinal), "the fullscreen state saved");
        }

        using var again = Start(display, "--scene", "GameScene");
        Assert.Equal((1280, 1024, true), Size(again.WaitForSnapshot(s => Size(s).Fullscreen, "the game fullscreen from its start")));
    }

    /// <summary>A slot selected and another turned wrong, each palette's contrasts read from the
    /// colours the snapshot reports as drawn.</summary>
    [WindowTheory]
    [InlineData("classic")]
    [InlineData("colorblind")]
    [InlineData("high-contrast")]
    public void Each_palette_sets_selected_and_wrong_squares_apart_and_keeps_their_tokens_readable(string palette)
    {
        using var game = StartOnBoard(level: 2, args: ["--palette", palette]);

        // Row 2 ends in an exposed 4; placing 3 + 1 = 4 there spells 1 + 3 = 3 down the first column.
        game.Click("cell_2_1");
        // Compares two squares instead of waiting for a fixed colour, because the selected colour
        // depends on the palette.
        var selected = game.WaitForSnapshot(s => GameWindow.Color(s, "cell_2_1") != GameWindow.Color(s, "cell_0_0"), "row 2 selected");
        var (selectedApart, selectedToken) = (Contrast(selected, "cell_2_4", "cell_0_0"), TokenContrast(selected, "cell_2_4"));
        game.Click("equa_2");
        // The squares change roles here: cell_2_4 was the selected one and is now the normal one,
        // while cell_0_0 was normal and is now wrong.
        var wrong = game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasAlert") && GameWindow.Color(s, "cell_0_0") != GameWindow.Color(s, "cell_2_4"), "the first column wrong");
        var (wrongApart, wrongToken) = (Contrast(wrong, "cell_0_0", "cell_2_4"), TokenContrast(wrong, "cell_0_0"));
        // Written before the checks, so the measured ratios are in the output of a failing run
        // too.
        output.WriteLine($"{palette}: selected {GameWindow.Color(selected, "cell_2_4")} {selectedApart:F2}:1 from normal, token {selectedToken:F2}:1; " +
            $"wrong {GameWindow.Color(wrong, "cell_0_0")} {wrongApart:F2}:1 from normal, token {wrongToken:F2}:1");

        // Classic is held to its exact colours, not to the ratios: its green against white gives
        // (1 + 0.05) / (0.7152 + 0.05), about 1.37:1, which the limit of 3 below would refuse.
        if (palette == "classic")
        {
            Assert.Equal((Selected, "255,0,0,255", "255,255,255,255"), (GameWindow.Color(selected, "cell_2_4"), GameWindow.Color(wrong, "cell_0_0"), GameWindow.Color(wrong, "cell_2_4")));
        }
        else
        {
            Assert.All(new[] { selectedApart, wrongApart }, c => Assert.True(c >= 3, $"{c:F2}:1 between a marked and a normal square"));
            Assert.All(new[] { selectedToken, wrongToken }, c => Assert.True(c >= 4.5, $"{c:F2}:1 between a token and its square"));
        }
    }

    /// <summary>
    /// The fullscreen flag is part of the value, so a comparison also tells a window from a
    /// fullscreen one of the same size.
    /// </summary>
    private static (int W, int H, bool Fullscreen) Size(JsonElement snapshot)
    {
        var window = snapshot.GetProperty("window");
        return (window.GetProperty("w").GetInt32(), window.GetProperty("h").GetInt32(), window.GetProperty("fullscreen").GetBoolean());
    }

    private static double Contrast(JsonElement snapshot, string a, string b) => Ratio(Rgb(snapshot, a, "color"), Rgb(snapshot, b, "color"));

    /// <summary>
    /// Measures a token against the square it stands on, which changes colour with selection, so it
    /// has to be read from the same snapshot.
    /// </summary>
    private static double TokenContrast(JsonElement snapshot, string square) => Ratio(Rgb(snapshot, square, "textColor"), Rgb(snapshot, square, "color"));

    /// <summary>
    /// Takes red, green and blue and drops the fourth number, so 0,255,0,255 becomes 0,255,0;
    /// opacity plays no part in the ratio.
    /// </summary>
    private static int[] Rgb(JsonElement snapshot, string name, string property) =>
        [.. GameWindow.Object(snapshot, name).GetProperty(property).EnumerateArray().Take(3).Select(c => c.GetInt32())];

    /// <summary>The contrast ratio of two colours, (L1 + 0.05) / (L2 + 0.05), from their relative luminance.</summary>
    private static double Ratio(int[] a, int[] b)
    {
        static double Luminance(int[] rgb)
        {
            // Turns each sRGB channel into linear light first, as the weights below hold only for
            // that. Dark values take the straight part of the curve: 10 / 255 = 0.039 is divided
            // by 12.92, while 11 / 255 = 0.043 already takes the power.
            var linear = rgb.Select(c => c / 255.0).Select(c => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4)).ToArray();
            // The weights add up to 1, so black gives 0 and white gives 1.
            return (0.2126 * linear[0]) + (0.7152 * linear[1]) + (0.0722 * linear[2]);
        }

        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour always goes on top, so the order of the two does not matter: equal
        // colours give 1, black and white give 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// of the games that write into this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
