using System.Text.Json;
using Equagrid.Tests;
using Equagrid.Tests.Shared;

namespace Equagrid.WindowTests;

/// <summary>The interface on phone screens of several sizes, each in a window of the screen's shape:
/// what the snapshot of the real window shows, with the guide open, with DELETE showing, in the dialogs.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowLayoutTests : IDisposable
{
    private static readonly string Data = GameHarness.FixtureData;

    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;

    [WindowTheory]
    [InlineData("1080x1920", "540x960")]
    [InlineData("720x1280", "540x960")]
    [InlineData("1080x2400", "432x960")]
    [InlineData("1440x2560", "540x960")]
    [InlineData("480x800", "480x800")]
    public void Nothing_overlaps_or_leaves_the_window_and_dialog_texts_stay_in_their_panels(string screen, string window)
    {
        // The longest level label there is, and no FIRST_PLAY: the board opens under the guide.
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "GAME_DEGREE=1\nCURR_MEDIUM_LEVEL=199\n");
        using var game = GameWindow.Start(
            Path.Combine(folder, "ui.json"),
            "--prefs", prefs, "--data", Data, "--scene", "GameScene", "--ads", "none", "--seed", "1", "--screen", screen, "--window", window);

        var guide = game.WaitForSnapshot(s => GameWindow.Text(s, "canvasAlert/txtContent") == Common.ALERT_HOW_TO_PLAY, "the guide");
        Assert.Equal("MEDIUM: LEVEL 200", GameWindow.Text(guide, "txtLevel"));
        AssertFits(guide, "canvasAlert");
        Assert.Empty(SnapshotChecks.Overlapping(guide, SnapshotChecks.HudControls));
        game.Click("canvasAlert/btnClose");
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasAlert"), "the guide closed");

        // Place the row's chip, then select its filled slot again, so DELETE shows.
        game.Click("cell_0_1");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_0_1") == "0,255,0,255", "the row selected");
        game.Click("equa_0");
        game.WaitForSnapshot(s => GameWindow.Text(s, "cell_0_1") == "+" && GameWindow.Color(s, "cell_0_1") == "255,255,255,255", "the row filled");
        game.Click("cell_0_1");
        var delete = game.WaitForSnapshot(s => GameWindow.Shows(s, "btnDelete"), "DELETE");
        Assert.Empty(SnapshotChecks.Overlapping(delete, SnapshotChecks.HudControls));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(delete));

        game.Click("btnHint");
        AssertFits(game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasRequest/txtContent"), "the request"), "canvasRequest");
        game.Click("canvasRequest/btnClose");
        game.WaitForSnapshot(s => !GameWindow.Shows(s, "canvasRequest"), "the request closed");
        game.Click("btnSetting");
        AssertFits(game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasSetting/txtTotalCoin"), "the settings panel"), "canvasSetting");

        // The options and the statistics open in the panel's place.
        game.Click("canvasSetting/btnOptions");
        AssertFits(game.WaitForSnapshot(s => GameWindow.Text(s, "canvasOptions/btnPalette").StartsWith("PALETTE", StringComparison.Ordinal), "the options"), "canvasOptions");
        game.Click("canvasOptions/btnClose");
        game.Click("canvasSetting/btnStats");
        AssertFits(game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasStats/txtBest"), "the statistics"), "canvasStats");
    }

    [WindowFact]
    public void The_alert_about_a_slot_that_cannot_be_completed_leaves_its_red_squares_in_view()
    {
        var prefs = Path.Combine(folder, "prefs");
        File.WriteAllText(prefs, "FIRST_PLAY=1\nGAME_DEGREE=0\nCURR_EASY_LEVEL=2\n");
        using var game = GameWindow.Start(Path.Combine(folder, "ui.json"), "--prefs", prefs, "--data", Data, "--scene", "GameScene", "--ads", "none", "--seed", "1");

        // The bottom row's chip, placed in the middle row, completes the first column, which runs down
        // through the middle of the screen, with a text no chip carries.
        game.Click("cell_2_1");
        game.WaitForSnapshot(s => GameWindow.Color(s, "cell_2_1") == "0,255,0,255", "the middle row selected");
        game.Click("equa_2");
        string[] column = ["cell_0_0", "cell_1_0", "cell_2_0", "cell_3_0", "cell_4_0"];
        var alert = game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasAlert") && column.All(c => GameWindow.Color(s, c) == "255,0,0,255"), "the red column under the alert");

        Assert.Equal(Common.ALERT_WRONG_EQUA_STR, GameWindow.Text(alert, "canvasAlert/txtContent"));
        var panel = SnapshotChecks.BoxOf(alert, "canvasAlert/panel");
        Assert.All(column, c => Assert.False(SnapshotChecks.BoxOf(alert, c).Overlaps(panel), $"the panel {panel} covers {c}"));
        AssertFits(alert, "canvasAlert");
    }

    private static void AssertFits(JsonElement snapshot, string dialog)
    {
        Assert.Empty(SnapshotChecks.OutsideThePanel(snapshot, dialog));
        Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
