/*
 * Plays generated levels in the real window and checks how they are named, kept and copied. The
 * daily test solves a given day's level, looks for its record in the file beside the store, then
 * starts the game again on the same files and reads the level select. The ID test types an ID with
 * a wrong last character, corrects it, opens the level and copies its ID. Both start the game
 * through one helper, on a store they must write first.
 */
using System.Globalization;
using Equagrid.Puzzle;

namespace Equagrid.WindowTests;

/// <summary>The daily level by the pointer and a level by its typed ID by the keyboard, in the real window.</summary>
[Collection(RealWindow.Name)]
public sealed class WindowGeneratedLevelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("equagrid-window-").FullName;
    private int starts;

    private string Prefs => Path.Combine(folder, "prefs");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A day's level, and the last one, which promises no next one.</summary>
    [WindowTheory]
    [InlineData("2026-12-30", "M-1G00-2FV0", "THE NEXT ONE COMES IN 23:5", "TODAY'S DAILY IS SOLVED - NEXT IN 2")]
    [InlineData("9999-12-31", "M-1G2R-YAAV", "IT IS THE LAST DAILY LEVEL", "THE LAST DAILY LEVEL IS SOLVED")]
    public void The_daily_level_is_played_by_the_pointer_and_its_progress_kept_beside_the_store(string day, string id, string next, string solved)
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\n");
        using (var game = Start("--scene", "LevelScene", "--date", day))
        {
            game.Click("btnDaily");
            var board = game.WaitForSnapshot(s => GameWindow.Text(s, "txtLevel") == "DAILY: " + day && GameWindow.Shows(s, "equa_0"), "the daily level");
            Assert.Equal($"ID {id} - CTRL+C COPIES", GameWindow.Text(board, "txtLevelId"));
            // The level is generated here from the date as well, and its text tells LevelPlayer
            // what to solve in the window.
            var success = LevelPlayer.Solve(game, LevelGenerator.Make(LevelId.Daily(DateOnly.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture))).Text);
            // Only the start of the text is compared, since the time left runs on: 23:5 accepts
            // 23:50 to 23:59.
            Assert.StartsWith($"YOU'VE SOLVED THE DAILY LEVEL OF {day}. {next}", GameWindow.Text(success, "canvasSuccess/txtContent"), StringComparison.Ordinal);
            game.WaitUntil(() => File.Exists(Prefs + ".endless") && File.ReadAllText(Prefs + ".endless").Contains("DAILY_STREAK=1", StringComparison.Ordinal), "the daily record beside the store");
        }

        // The daily record belongs in the .endless file, so the store itself must gain no line for
        // it.
        Assert.DoesNotContain(File.ReadAllLines(Prefs), l => l.StartsWith("DAILY", StringComparison.Ordinal) || l.StartsWith("ENDLESS", StringComparison.Ordinal));
        // The first game has been disposed of by now, so this one can know of the solved level
        // only from the files.
        using (var game = Start("--scene", "LevelScene", "--date", day))
        {
            var select = game.WaitForSnapshot(s => GameWindow.Shows(s, "txtDaily"), "the daily line");
            Assert.StartsWith(solved, GameWindow.Text(select, "txtDaily"), StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public void A_level_id_is_typed_opened_with_Enter_and_copied_with_Ctrl_C()
    {
        File.WriteAllText(Prefs, "FIRST_PLAY=1\n");
        using var game = Start("--scene", "LevelScene");
        game.Click("btnLevelId");
        game.WaitForSnapshot(s => GameWindow.Shows(s, "canvasLevelId/txtField"), "the level ID dialog");
        game.Type("m-1000-0c0x");
        game.Key("Return");
        game.WaitForSnapshot(s => GameWindow.Text(s, "canvasLevelId/txtProblem").StartsWith("THIS LEVEL ID IS MISTYPED", StringComparison.Ordinal), "the mistyped ID said in the dialog");
        game.Key("BackSpace");
        game.Type("y");
        // Small letters typed show as capitals. The underscore at the end is the field's own and
        // no part of the ID, as the copied text below lacks it.
        game.WaitForSnapshot(s => GameWindow.Text(s, "canvasLevelId/txtField") == "M-1000-0C0Y_", "the ID in the field");
        game.Key("Return");
        game.WaitForSnapshot(s => GameWindow.Text(s, "txtLevel") == "LEVEL ID" && GameWindow.Shows(s, "equa_0"), "the level of the ID");
        game.Key("ctrl+c");
        game.WaitForSnapshot(s => GameWindow.Text(s, "notice") == "LEVEL ID COPIED: M-1000-0C0Y", "the ID copied");
    }

    private GameWindow Start(params string[] args)
    {
        // Each start gets a new name, ui-1.json and then ui-2.json, so a wait on the second game
        // cannot be met by a snapshot the first one left.
        var snapshot = Path.Combine(folder, "ui-" + (++starts).ToString(CultureInfo.InvariantCulture) + ".json");
        return GameWindow.Start(snapshot, ["--prefs", Prefs, "--ads", "none", "--seed", "1", .. args]);
    }
}
