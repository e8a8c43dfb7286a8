/*
 * Takes EXPLAIN from its question to its answer in a real window, and checks both what the window
 * shows and what the store keeps. One theory runs it by the button on the board, by the key E, and
 * through the settings panel when the board shows no such button. Each case writes a store with
 * 120 coins into a folder of its own, agrees to the question, then reads snapshots and the store's
 * file.
 */
using System.Globalization;
using Equagrid.Tests;
using Equagrid.Tests.Shared;

namespace Equagrid.WindowTests;

/// <summary>EXPLAIN pressed in the real window, in the desktop layout's head-up display or by its key,
/// and through the settings panel of a portrait window: it asks, charges, selects the slot, marks the
/// chip and shows its line.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowExplainTests : IDisposable
{
    private const string Green = "0,255,0,255";

    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;

    private string Prefs => Path.Combine(folder, "prefs");

    [WindowTheory]
    [InlineData("880x560", false)]
    [InlineData("880x560", true)]
    [InlineData("540x960", false)]
    public void Explain_asks_charges_selects_marks_and_says_why(string window, bool byKey)
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=1\nTOTAL_COIN=120\n");
        var data = GameHarness.FixtureData;
        using var game = GameWindow.Start(Path.Combine(folder, "ui.json"),
            ["--prefs", Prefs, "--data", data, "--scene", "GameScene", "--ads", "none", "--seed", "1", "--window", window]);
        var board = game.WaitForSnapshot(s => GameWindow.Shows(s, "cell_0_1"), "the board");
        if (byKey)
        {
            game.Key("e");
        }
        else if (GameWindow.Shows(board, "btnExplain"))
        {
            game.Click("btnExplain");
        }
        else
        {
            game.Click("btnSetting");
            game.Click("canvasSetting/btnExplain");
        }

        var asked = game.WaitForSnapshot(s => GameWindow.Text(s, "canvasRequest/txtTitle") == "EXPLAIN A STEP ?", "EXPLAIN's question");
        // Asking alone takes nothing: the balance is still 120 while the question is open.
        Assert.Equal("120", GameWindow.Text(asked, "txtCoins"));
        game.Click("canvasRequest/btnAgree");

        var shown = game.WaitForSnapshot(s => GameWindow.Shows(s, "txtExplain") && !GameWindow.Shows(s, "canvasRequest"), "EXPLAIN's line");
        Assert.Equal("ONLY 3 + 4 = 7 FITS THIS ROW: ITS 3 IS SHOWN", GameWindow.Text(shown, "txtExplain"));
        Assert.All(Enumerable.Range(0, 5), col => Assert.Equal(Green, GameWindow.Color(shown, "cell_0_" + col.ToString(CultureInfo.InvariantCulture))));
        Assert.Equal("239,239,239,255", GameWindow.Color(shown, "equa_0"));
        // Chip 0 alone carries the mark; the same colour on any of chips 1 to 4 fails the test.
        Assert.All(Enumerable.Range(1, 4), chip => Assert.NotEqual("239,239,239,255", GameWindow.Color(shown, "equa_" + chip.ToString(CultureInfo.InvariantCulture))));
        // Waited for on its own, as the snapshot with the line need not show the new balance yet:
        // 120 - 50 = 70.
        game.WaitForSnapshot(s => GameWindow.Text(s, "txtCoins") == "70", "the balance down by a hint's price");
        Assert.Equal("70", Stored("TOTAL_COIN"));
        Assert.Equal("1", Stored("CURRENT_REQUEST"));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(shown));
    }

    /// <summary>
    /// Gives what follows the equals sign on the key's line: for TOTAL_COIN=70 it cuts 10 + 1
    /// characters and leaves 70. Single throws when the key has no line or more than one.
    /// </summary>
    private string Stored(string key) =>
        File.ReadAllLines(Prefs).Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
