using System.Text.Json;
using Equagrid.Tests;

namespace Equagrid.WindowTests;

/// <summary>Undo and redo in a real landscape window, by keys and by the head-up display's buttons; the
/// board in progress through a kill and a new start; and RESTART LEVEL as a step that keeps a bought
/// square, taken back by Ctrl+Z. The level is the fixture EASY 2: 3 + 4 = 7 across the top and
/// 7 - 5 = 2 down the right.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowUndoTests : IDisposable
{
    /// <summary>The hint's colour on a white square in the classic palette.</summary>
    private const string HintToken = "0,0,255,255";

    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;

    private string Prefs => Path.Combine(folder, "prefs");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A run of the game on the fixture level in a landscape window; each run writes a snapshot of its own.</summary>
    private GameWindow Start(int coins = 0, string snapshot = "ui.json")
    {
        if (!File.Exists(Prefs))
        {
            File.WriteAllText(Prefs, $"FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=1\nTOTAL_COIN={coins}\n");
        }

        var data = GameHarness.FixtureData;
        return GameWindow.Start(Path.Combine(folder, snapshot),
            ["--prefs", Prefs, "--data", data, "--scene", "GameScene", "--ads", "none", "--seed", "1", "--window", "1280x720"]);
    }

    /// <summary>Every square's text and colours and every chip's state as drawn: free or used, its
    /// look told by its picture's alpha and its text's colour (a chip keeps its highlight's tint).</summary>
    private static string Board(JsonElement snapshot) => string.Join(";", snapshot.GetProperty("objects").EnumerateArray()
        .Where(o => o.GetProperty("kind").GetString() is "square" or "chip")
        .Select(o => o.GetProperty("kind").GetString() == "square"
            ? $"{o.GetProperty("name").GetString()}={o.GetProperty("text").GetString()}/{o.GetProperty("textColor")}/{o.GetProperty("color")}"
            : $"{o.GetProperty("name").GetString()}={o.GetProperty("color")[3].GetInt32()}/{o.GetProperty("textColor")}"));

    private const int Chips = 2;

    /// <summary>The board, no dialog over it, once <paramref name="chips"/> of its chips are placed.</summary>
    private static JsonElement Placed(GameWindow game, int chips = 1) =>
        game.WaitForSnapshot(s => Enumerable.Range(0, Chips).All(i => GameWindow.Shows(s, "equa_" + i)) && Enumerable.Range(0, Chips).Count(i => GameWindow.Used(s, "equa_" + i)) == chips
            && !GameWindow.Shows(s, "canvasRequest") && !GameWindow.Shows(s, "canvasSetting"), $"{chips} chips placed");

    [WindowFact]
    public void A_placement_comes_back_with_Ctrl_Y_Ctrl_Shift_Z_and_REDO_and_goes_with_Ctrl_Z_and_UNDO()
    {
        using var game = Start();
        var before = Board(game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_1") && GameWindow.Shows(s, "btnUndo"), "the board"));
        game.Click("cell_0_1");
        game.Click("equa_0");
        var placed = Board(Placed(game));
        Assert.NotEqual(before, placed);

        JsonElement Waited(string board, string what) => game.WaitForSnapshot(s => Board(s) == board, what);
        foreach (var (undo, redo) in new[] { ("ctrl+z", "ctrl+y"), ("ctrl+z", "ctrl+shift+z") })
        {
            game.Key(undo);
            Assert.Equal(before, Board(Waited(before, "the board before the placement, after " + undo)));
            game.Key(redo);
            Assert.Equal(placed, Board(Waited(placed, "the placement again, after " + redo)));
        }

        game.Click("btnUndo");
        var undone = Waited(before, "the board before the placement, after UNDO");
        Assert.True(GameWindow.Object(undone, "btnUndo").TryGetProperty("disabled", out _), "UNDO with nothing to undo is disabled");
        game.Click("btnRedo");
        Waited(placed, "the placement again, after REDO");
    }

    [WindowFact]
    public void A_board_killed_mid_level_shows_again_at_the_next_start()
    {
        string board;
        using (var game = Start(coins: 100))
        {
            game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_1"), "the board");
            game.Click("cell_0_1");
            game.Click("equa_0");
            game.Click("btnHint");
            game.Click("canvasRequest/btnAgree");
            board = Board(Placed(game));
            game.WaitUntil(() => File.Exists(Prefs + ".board") && File.ReadAllText(Prefs + ".board").Contains("MOVES=2", StringComparison.Ordinal), "the board in progress saved");
            game.Signal("KILL");
            game.WaitForExit();
        }

        using var again = Start(snapshot: "again.json");
        Assert.Equal(board, Board(Placed(again)));
        Assert.Equal("50", GameWindow.Text(again.LastSnapshot(), "txtCoins"));
    }

    [WindowFact]
    public void RESTART_keeps_a_bought_square_and_Ctrl_Z_brings_back_the_board_before_it()
    {
        using var game = Start(coins: 100);
        game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_1"), "the board");
        game.Click("cell_0_1");
        game.Click("equa_0");
        game.Click("btnHint");
        game.Click("canvasRequest/btnAgree");
        var before = Placed(game);
        var bought = before.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("kind").GetString() == "square" && o.GetProperty("textColor").ToString() == "[" + HintToken + "]");
        var (name, token) = (bought.GetProperty("name").GetString()!, bought.GetProperty("text").GetString()!);

        game.Click("btnSetting");
        game.Click("canvasSetting/btnResetGame");
        var restarted = Placed(game, chips: 0);
        Assert.Equal(token, GameWindow.Text(restarted, name));
        Assert.Equal("50", GameWindow.Text(restarted, "txtCoins"));

        game.Key("ctrl+z");
        game.WaitForSnapshot(s => Board(s) == Board(before), "the board before the restart");
    }
}
