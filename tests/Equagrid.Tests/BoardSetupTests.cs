/*
 * Starts the game at a chosen degree and level and checks what the board shows before any chip is
 * placed: label, squares, chips, guide, log lines and measures. The cases run from a fresh
 * installation through stored values out of range to level files that cannot be read. Every test
 * starts its own harness and disposes it at its end, so no state passes between them.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

public class BoardSetupTests
{
    [Fact]
    public void FreshInstallationShowsTheFirstEasyLevelWithTheGuide()
    {
        using var game = GameHarness.Start(firstPlay: true);

        Assert.Equal("EASY: LEVEL 1", game.TextOf("txtLevel"));
        Assert.Contains("Total : 2", game.Log);
        Assert.Equal("3 + 4 = 7", game.TextOf("equa_0"));
        Assert.Equal("3 x 2 = 6", game.TextOf("equa_1"));
        Assert.Equal("3", game.CellText(0, 0));
        Assert.Equal(Common.initiallyExposedColor, game.CellTextColor(0, 0));
        Assert.Equal("", game.CellText(0, 1));
        Assert.Equal(SceneKitInk, game.CellTextColor(0, 1));
        // The two equations have five squares each and share the 3 in the corner, so 5 + 5 - 1 = 9
        // squares exist; a position outside both gets no object.
        Assert.Null(game.Find("cell_1_1"));
        Assert.Equal(9, game.Host.Roots.Count(o => o.Name.StartsWith("cell_", StringComparison.Ordinal)));

        Assert.False(game.Board.touchAllowed);
        Assert.Equal(Common.ALERT_HOW_TO_PLAY, game.TextOf("canvasAlert/txtContent"));
        // Stored while the guide is still open, so a player who quits without closing it does not
        // see it again.
        Assert.Equal(1, game.Store.GetInt(Common.KEY_FIRST_PLAY));

        game.Press("canvasAlert/btnClose");
        Assert.True(game.Board.touchAllowed);
        Assert.False(game.IsShown("canvasAlert"));

        // Loading the scene again in the same run builds the board anew, now with the key at 1.
        game.Host.Scenes.Load("GameScene");
        game.Step();
        Assert.False(game.IsShown("canvasAlert"));
        Assert.True(game.Board.touchAllowed);
    }

    private static readonly Color32 SceneKitInk = Screens.SceneKit.Ink;

    [Fact]
    public void StoredDegreeAndLevelPickTheResourceAndTheLabel()
    {
        // Levels are stored from 0 and shown from 1, so 41 reads as LEVEL 42.
        using var game = GameHarness.Start(degree: 2, level: 41);
        Assert.Equal("HARD: LEVEL 42", game.TextOf("txtLevel"));
        Assert.Equal(2, game.Board.equaLst.Count);
    }

    /// <summary>
    /// Degrees run from 0 to 2, and a level out of range goes to the nearest end. The warning gives
    /// the stored number as it is but counts the played level from 1: EASY has levels 0 to 99, so a
    /// stored 100 becomes 99 and is shown as 100.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "EASY: LEVEL 1", "The stored degree 7 is not a degree; playing EASY.")]
    [InlineData(3, 0, "EASY: LEVEL 1", "The stored degree 3 is not a degree; playing EASY.")]
    [InlineData(-1, 0, "EASY: LEVEL 1", "The stored degree -1 is not a degree; playing EASY.")]
    [InlineData(0, 100, "EASY: LEVEL 100", "The stored level 100 of EASY does not exist; playing level 100.")]
    [InlineData(2, 300, "HARD: LEVEL 300", "The stored level 300 of HARD does not exist; playing level 300.")]
    [InlineData(2, -1, "HARD: LEVEL 1", "The stored level -1 of HARD does not exist; playing level 1.")]
    [InlineData(0, 500, "EASY: LEVEL 100", "The stored level 500 of EASY does not exist; playing level 100.")]
    [InlineData(1, -3, "MEDIUM: LEVEL 1", "The stored level -3 of MEDIUM does not exist; playing level 1.")]
    public void StoreEditedByHandFallsBackWithAWarning(int degree, int level, string label, string warning)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_GAME_DEGREE, degree);
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        // Every degree gets the level, so the one that is played finds it even when the stored
        // degree is replaced by EASY.
        foreach (var stored in Degrees.All)
        {
            store.SetInt(Common.CurrLevelKey((int)stored), level);
        }

        using var game = GameHarness.Start(store, new GameOptions());

        Assert.Equal(label, game.TextOf("txtLevel"));
        Assert.Contains((LogLevel.Warning, warning), game.Headless.LogLines.Lines);
    }

    /// <summary>
    /// The log line names the file's path before the reason; the screen shows the reason without
    /// the path.
    /// </summary>
    [Theory]
    [InlineData(2, ", line 3: square 1, field 2 (\"x\") is not an integer", "line 3: square 1, field 2 (\"x\") is not an integer")]
    [InlineData(5, ": the file does not exist", "the file does not exist")]
    public void UnreadableLevelLeavesAnEmptyBoardOneErrorLineAndItsReasonOnScreen(int level, string error, string shown)
    {
        // A first play on purpose: the guide would normally open, and the test checks that it
        // stays away when there is no board to explain.
        using var game = GameHarness.Start(level: level, firstPlay: true);

        Assert.Equal($"EASY: LEVEL {level + 1}", game.TextOf("txtLevel"));
        var file = Path.Combine(GameHarness.FixtureData, "EASY", "lst_" + level);
        // Compares the whole list of error lines, so a second error fails the test too.
        Assert.Equal([(LogLevel.Error, $"Level {file}{error}.")], game.Headless.LogLines.Lines.Where(l => l.Level == LogLevel.Error));
        Assert.Equal("THIS LEVEL CANNOT BE READ: " + shown, game.TextOf("txtLevelProblem"));
        Assert.Empty(game.Board.equaLst);
        Assert.DoesNotContain(game.Host.Roots, o => o.Name.StartsWith("cell_", StringComparison.Ordinal));
        Assert.False(game.IsShown("canvasAlert"));
        Assert.False(game.Board.bannerAllowed);
        Assert.True(game.Board.touchAllowed);
    }

    [Fact]
    public void SquaresAndChipsTakeTheLayoutsMeasures()
    {
        using var game = GameHarness.Start(level: 1);
        var square = game.Board.mapInfo[0, 0].cellObj!;
        var image = square.GetComponent<Image>()!;
        var rect = image.ScreenRect();

        Assert.Equal(game.Board.cellSize * Common.CELL_R, rect.w, 2);
        Assert.Equal(Common.Z_ORDER, image.SortOrder);
        // The text is sorted one above its square's image, or the image could cover it.
        Assert.Equal(Common.Z_ORDER + 1, square.GetComponentInChildren<Text>()!.SortOrder);
        var chip = game.Board.equaLst[0].equaObj!.GetComponent<Image>()!.ScreenRect();
        // The numbers assume a screen 1080 wide and 1920 high, so the first chip's centre is
        // expected at 0.9 x 1920 = 1728. Another default size in the harness would break these
        // lines.
        Assert.Equal(Common.SCR_W_R * 1080 / 4 * Common.REC_R, chip.w, 2);
        Assert.Equal(0.9f * 1920, chip.CenterY, 2);
        Assert.True(game.Board.bannerAllowed);
        Assert.Contains("Banner ok.", game.Log);
        Assert.Equal(9.6f, game.Host.Camera.OrthographicSize, 4);
        Assert.Equal(60, game.Host.TargetFrameRate);
    }
}
