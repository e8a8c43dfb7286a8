using System.Globalization;
using System.Text.Json;

namespace Equagrid.WindowTests;

/// <summary>Whole games in the real window, played with the pointer, across restarts of the game.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowPlayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    private int starts;

    private string Prefs => Path.Combine(folder, "prefs");

    [WindowFact]
    public void A_level_played_to_its_end_advances_the_stored_level_for_the_next_start()
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=0\n");
        var data = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data");
        string[] board = ["--data", data, "--scene", "GameScene", "--ads", "none"];
        using (var game = Start(board))
        {
            Assert.Equal("EASY: LEVEL 1", GameWindow.Text(WaitForBoard(game), "txtLevel"));
            var success = LevelPlayer.Solve(game, GameApp.Resources(data).LoadText("Data/EASY/lst_0")!);
            Assert.Equal("YOU'VE COMPLETED THE LEVEL 1/100 OF EASY", GameWindow.Text(success, "canvasSuccess/txtContent"));
        }

        Assert.Equal((1, 5), (Stored("CURR_EASY_LEVEL"), Stored("TOTAL_COIN")));
        using (var game = Start(board))
        {
            var next = WaitForBoard(game);
            Assert.Equal("EASY: LEVEL 2", GameWindow.Text(next, "txtLevel"));
            Assert.Equal("3", GameWindow.Text(next, "cell_0_0"));
        }
    }

    /// <summary>A new process of the game on this test's store, with its own snapshot file, so no
    /// snapshot of an earlier process is read as this one's.</summary>
    private GameWindow Start(string[] args)
    {
        var snapshot = Path.Combine(folder, "ui-" + (++starts).ToString(CultureInfo.InvariantCulture) + ".json");
        return GameWindow.Start(snapshot, ["--prefs", Prefs, "--seed", "1", .. args]);
    }

    private static JsonElement WaitForBoard(GameWindow game) =>
        game.WaitForSnapshot(s => s.GetProperty("scene").GetString() == "GameScene" && GameWindow.Shows(s, "txtLevel"), "the board");

    private int Stored(string key)
    {
        var line = File.ReadAllLines(Prefs).SingleOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal));
        Assert.True(line is not null, $"the store has no {key}");
        return int.Parse(line.AsSpan(key.Length + 1), CultureInfo.InvariantCulture);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
