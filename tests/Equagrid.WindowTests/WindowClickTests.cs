using System.Text.Json;

namespace Equagrid.WindowTests;

[Collection(RealWindowCollection.Name)]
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
            "--data", Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data"),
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
            "--data", Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data"),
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

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
