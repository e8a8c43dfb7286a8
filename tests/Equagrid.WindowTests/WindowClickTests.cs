using System.Text.Json;
using Equagrid.Tests;
using Equagrid.Tests.Shared;

namespace Equagrid.WindowTests;

[Collection(RealWindow.Name)]
public sealed class WindowClickTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;

    [WindowFact]
    public void A_fast_click_on_a_square_turns_its_slot_green_in_the_real_window()
    {
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        var snapshotPath = Path.Combine(folder, "ui.json");
        using var game = GameWindow.Start(
            snapshotPath,
            "--prefs", prefs,
            "--data", GameHarness.FixtureData,
            "--scene", "GameScene",
            "--seed", "1");

        var before = game.WaitForSnapshot(s => GameWindow.Object(s, "cell_0_0").ValueKind == JsonValueKind.Object, "the square cell_0_0");
        var square = GameWindow.Object(before, "cell_0_0");
        Assert.Equal("1", square.GetProperty("text").GetString());
        int x = square.GetProperty("x").GetInt32(), y = square.GetProperty("y").GetInt32();
        int w = square.GetProperty("w").GetInt32(), h = square.GetProperty("h").GetInt32();
        game.Click(x + (w / 2), y + (h / 2));

        // The fixture's first row holds the only slot through (0, 0); the column slot crosses it at (0, 4).
        string[] slot = ["cell_0_0", "cell_0_1", "cell_0_2", "cell_0_3", "cell_0_4"];
        var after = game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_0") == "0,255,0,255", "cell_0_0 green");
        Assert.All(slot, name => Assert.Equal("0,255,0,255", GameWindow.Color(after, name)));
        Assert.All(new[] { "cell_1_4", "cell_2_4", "cell_3_4", "cell_4_4" }, name => Assert.Equal("255,255,255,255", GameWindow.Color(after, name)));
    }

    [WindowFact]
    public void Only_the_primary_button_presses()
    {
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        using var game = GameWindow.Start(
            Path.Combine(folder, "ui.json"),
            "--prefs", prefs,
            "--data", GameHarness.FixtureData,
            "--scene", "GameScene",
            "--seed", "1");

        // A right or middle click on HINT would open its dialog and lock the board, so the square
        // clicked after them would stay white.
        var hint = GameWindow.Object(game.WaitForSnapshot(s => GameWindow.Shows(s, "btnHint") && GameWindow.Shows(s, "cell_0_0"), "the board"), "btnHint");
        game.Click(hint, button: 3);
        game.Click(hint, button: 2);
        game.Click("cell_0_0");

        var after = game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_0") == "0,255,0,255", "cell_0_0 green");
        Assert.False(GameWindow.Shows(after, "canvasRequest"));
    }

    /// <summary>
    /// Under openbox, which grabs the pointer to focus a window on click and replays the press, each
    /// click is one press: quick (press and release at one instant, as a touchpad's tap) or held, on a
    /// square, a chip and a button. Every click of a triple click on the board counts, and the second
    /// click of a double click on HOME does not press what the level select shows under it.
    /// </summary>
    [WindowManagerFact]
    public void Under_a_window_manager_each_click_is_one_press_and_a_double_click_never_acts_on_what_it_opened()
    {
        using var display = PrivateDisplay.Start(1280, 1024);
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        using var game = GameWindow.Start(
            display,
            Path.Combine(folder, "ui.json"),
            "--prefs", prefs,
            "--data", GameHarness.FixtureData,
            "--scene", "GameScene",
            "--ads", "none",
            "--seed", "1");
        game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_1") && GameWindow.Shows(s, "equa_1"), "the board");

        foreach (var hold in new[] { false, true })
        {
            game.Click("cell_0_1", hold);
            game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_1") == Green, $"cell_0_1 selected by one {Kind(hold)} click");
            game.Click("cell_0_1", !hold);
            game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_1") == White, $"cell_0_1 released by one {Kind(!hold)} click");
            game.Click("btnSetting", hold);
            game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasSetting/btnClose"), $"the settings panel opened by one {Kind(hold)} click");
            game.Click("canvasSetting/btnClose", hold);
            game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasSetting/panel"), $"the settings panel closed by one {Kind(hold)} click");
        }

        game.Click("cell_0_1");
        game.Click("equa_0");
        var placed = game.WaitForSnapshot(s => GameWindow.Used(s, "equa_0"), "equa_0 placed by a quick click");
        Assert.False(GameWindow.Shows(placed, "canvasAlert/panel"));

        var column = GameWindow.Text(placed, "equa_1");
        var selections = game.LogLines().Count(l => l == column);
        game.Click("cell_2_4", repeat: 3);
        game.WaitUntil(() => game.LogLines().Count(l => l == column) == selections + 2, "the column selected by the first and third click of a triple click");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_2_4") == Green, "the column selected after the triple click");

        game.Click("btnSetting");
        game.Click("canvasSetting/btnHome", repeat: 2);
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "LevelScene", "the level select");
        game.Key("Right");
        var after = game.WaitForSnapshot(s => GameWindow.Shows(s, "btnMedium") && s.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("name").GetString() == "btnMedium" && o.TryGetProperty("focused", out var f) && f.GetBoolean()), "the focus moved on the level select");
        Assert.Equal("LevelScene", after.GetProperty("scene").GetString());
        Assert.Contains("GAME_DEGREE=0", File.ReadAllLines(prefs));
    }

    /// <summary>
    /// Under openbox, a double click on the CLOSE of an alert that lies over the board closes the alert
    /// and nothing more: its second click does not reach the square the closing alert uncovered, which
    /// a single click there afterwards still selects.
    /// </summary>
    [WindowManagerFact]
    public void A_double_click_on_an_alerts_close_does_not_reach_the_board_beneath()
    {
        using var display = PrivateDisplay.Start(1920, 1200);
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=2\nCURR_HARD_LEVEL=299\n");
        using var game = GameWindow.Start(display, Path.Combine(folder, "ui.json"), "--prefs", prefs, "--scene", "GameScene", "--ads", "none", "--seed", "1", "--window", "1366x768");
        var board = game.WaitForSnapshot(s => GameWindow.Shows(s, "equa_0") && s.GetProperty("window").GetProperty("w").GetInt32() > 1000, "the board");

        // A chip pressed with no slot selected raises the alert; its CLOSE lies over squares.
        game.Click("equa_0");
        var alert = game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasAlert/btnClose"), "the alert");
        var close = SnapshotChecks.BoxOf(alert, "canvasAlert/btnClose");
        var square = SnapshotChecks.OfKind(board, "square").First(q => q.X + 2 < close.Right && q.Right - 2 > close.X && q.Y + 2 < close.Bottom && q.Bottom - 2 > close.Y);
        int x = (Math.Max(square.X, close.X) + Math.Min(square.Right, close.Right)) / 2, y = (Math.Max(square.Y, close.Y) + Math.Min(square.Bottom, close.Bottom)) / 2;
        int Selections() => game.LogLines().Count(l => int.TryParse(l, out _));

        game.Click(x, y, repeat: 2);
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasAlert"), "the alert closed");
        // A click far off, on the level label, ends the double click, so the next one is a click of its own.
        game.Click("txtLevel");
        game.Click(x, y);
        game.WaitForSnapshot(s => GameWindow.Color(s, square.Name) == Green, "the square selected by the single click after");

        Assert.Equal(1, Selections());
    }

    private const string Green = "0,255,0,255";

    private const string White = "255,255,255,255";

    private static string Kind(bool hold) => hold ? "held" : "quick";

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
