using System.Globalization;
using System.Text.Json;
using Equagrid.Puzzle;

namespace Equagrid.WindowTests;

/// <summary>
/// Solves the board in the window as a player would, with real clicks found in the snapshot: each
/// chip into the slot it was made from, by clicking the slot's operator square and then the chip.
/// </summary>
internal static class LevelPlayer
{
    private const string Selected = "0,255,0,255";

    /// <summary>Plays the board on screen, which shows <paramref name="levelText"/>, to the success dialog, and returns its snapshot.</summary>
    public static JsonElement Solve(GameWindow game, string levelText)
    {
        PlaceEveryChip(game, levelText);
        return game.WaitForSnapshot(s => GameWindow.Text(s, "canvasSuccess/txtTitle") == "CONGRATULATIONS!", "the success dialog");
    }

    /// <summary>Places every chip of the board on screen, returning as soon as the last is used: the
    /// level's end is then 3 s away.</summary>
    public static JsonElement PlaceEveryChip(GameWindow game, string levelText)
    {
        var level = LevelReader.Parse(levelText);
        Assert.True(level.Ok, level.Error);
        var slots = level.slots;
        var snapshot = game.WaitForSnapshot(s => Enumerable.Range(0, slots.Count).All(i => GameWindow.Shows(s, Chip(i))), $"the {slots.Count} chips");
        for (var i = 0; i < slots.Count; i++)
        {
            // The board fills a slot by itself when its crossings spell a free chip's text; that chip is used already.
            if (GameWindow.Used(snapshot, Chip(i)))
            {
                continue;
            }

            // An operator square lies in one slot only, so clicking it selects that slot.
            var square = Square(slots[i][1]);
            game.Click(GameWindow.Object(snapshot, square));
            snapshot = game.WaitForSnapshot(s => GameWindow.Color(s, square) == Selected, square + " selected");
            game.Click(GameWindow.Object(snapshot, Chip(i)));
            var chip = Chip(i);
            snapshot = game.WaitForSnapshot(s => GameWindow.Used(s, chip) || GameWindow.Shows(s, "canvasAlert"), chip + " placed");
            Assert.False(GameWindow.Shows(snapshot, "canvasAlert"), $"placing {Chip(i)} raised \"{GameWindow.Text(snapshot, "canvasAlert/txtContent")}\"");
        }

        return snapshot;
    }

    private static string Chip(int index) => "equa_" + index.ToString(CultureInfo.InvariantCulture);

    private static string Square(CellPos pos) =>
        "cell_" + pos.row.ToString(CultureInfo.InvariantCulture) + "_" + pos.col.ToString(CultureInfo.InvariantCulture);
}
