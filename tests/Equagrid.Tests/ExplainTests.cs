using Equagrid.Ads.Networks;
using Equagrid.Engine;
using Equagrid.Tests.Shared;

namespace Equagrid.Tests;

/// <summary>EXPLAIN on the board: it asks as a hint does, charges as much, selects the slot, marks
/// the chip and writes why; a chip out of its place is named with DELETE offered.</summary>
public class ExplainTests
{
    /// <summary>The five-slot EASY level of the fixtures on a phone screen, or in a landscape window.</summary>
    private static GameHarness Start(bool desktop, int coins = 100, bool firstPlay = false) => desktop
        ? GameHarness.Start(level: 1, coins: coins, firstPlay: firstPlay, options: GameHarness.NoAds, width: 1200, height: 700, window: true)
        : GameHarness.Start(level: 1, coins: coins, firstPlay: firstPlay, options: GameHarness.NoAds);

    /// <summary>EXPLAIN as the player reaches it: the head-up display's button on the desktop, the
    /// settings panel's on a phone screen, or the key E on either.</summary>
    private static void PressExplain(GameHarness game, bool desktop, bool byKey)
    {
        if (byKey)
        {
            game.Headless.Key(Key.E);
        }
        else if (desktop)
        {
            game.Press("btnExplain");
        }
        else
        {
            game.Press("btnSetting");
            game.Press("canvasSetting/btnExplain");
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ExplainAsksChargesSelectsMarksAndSaysWhy(bool desktop, bool byKey)
    {
        using var game = Start(desktop);

        PressExplain(game, desktop, byKey);

        Assert.False(game.IsShown("canvasSetting"));
        Assert.Equal("EXPLAIN A STEP ?", game.TextOf("canvasRequest/txtTitle"));
        Assert.Equal((int)Common.RequestType.HINT, game.Store.GetInt(Common.KEY_CURR_REQUEST));
        Assert.Equal(100, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.False(game.Board.touchAllowed);

        game.Press("canvasRequest/btnAgree");

        Assert.False(game.IsShown("canvasRequest"));
        Assert.True(game.Board.touchAllowed);
        Assert.Equal(50, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Equal(0, game.Board.currSlotIndex);
        Assert.All(game.SlotColors(0), c => Assert.Equal(Common.cellHighlightColor, c));
        Assert.Equal(Common.strBgHighLightColor, game.ChipColor(0));
        Assert.Equal(Common.strHighLightColor, game.ChipTextColor(0));
        Assert.All(Enumerable.Range(1, 4), chip => Assert.Equal(Common.strOriginalColor, game.ChipTextColor(chip)));
        Assert.Equal("ONLY 3 + 4 = 7 FITS THIS ROW: ITS 7 IS SHOWN", game.TextOf("txtExplain"));
        Assert.DoesNotContain(Enumerable.Range(0, game.Board.State.Level.SquareCount), q => game.Board.State.StateOf(q) == (int)CellState.EXPOSED_BY_HINT);

        // The player still places it; the line speaks of the selected slot and goes with it.
        game.Press("equa_0");
        Assert.True(game.Board.State.IsUsed(0));
        Assert.False(game.IsShown("txtExplain"));
    }

    /// <summary>EXPLAIN on the fresh board of every shipped level, in a landscape window and on a phone
    /// screen: the slot it selects and the one chip it marks are paired by the level's solution (each
    /// chip in the slot of its own index), its line names that chip's text and fits its place unshrunk.</summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void OnEveryShippedLevelExplainPairsAChipWithItsOwnSlot(int degree)
    {
        var failures = new List<string>();
        for (var level = 0; level < Common.maxLevels[degree]; level++)
        {
            foreach (var desktop in new[] { true, false })
            {
                if (ExplainFreshBoard(degree, level, desktop) is { } problem)
                {
                    failures.Add($"{Common.folderNames[degree]}/lst_{level} ({(desktop ? "desktop" : "phone")}): {problem}");
                }
            }
        }

        Assert.Empty(failures);
    }

    private static string? ExplainFreshBoard(int degree, int level, bool desktop)
    {
        using var game = desktop
            ? GameHarness.Start(degree, level, Common.COIN_PER_HINT, data: GameHarness.ShippedLevels, options: GameHarness.NoAds, width: 1920, height: 1080, window: true)
            : GameHarness.Start(degree, level, Common.COIN_PER_HINT, data: GameHarness.ShippedLevels, options: GameHarness.NoAds);
        game.Headless.Key(Key.E);
        game.Press("canvasRequest/btnAgree");
        var board = game.Board;
        var slot = board.currSlotIndex;
        var marked = Enumerable.Range(0, board.equaLst.Count).Where(chip => game.ChipColor(chip) == Common.strBgHighLightColor).ToList();
        var line = game.Find("txtExplain")?.GetComponent<Text>();
        return slot < 0 ? "no slot is selected"
            : marked.Count != 1 ? $"{marked.Count} chips are marked"
            : marked[0] != slot ? $"slot {slot} is selected with chip {marked[0]} marked"
            : line is null || !line.Value.Contains(board.equaLst[slot].equaStr, StringComparison.Ordinal) ? $"the line \"{line?.Value}\" does not name {board.equaLst[slot].equaStr}"
            : TextMetrics.Extent(line.Value, line.ScreenRect(), line.PixelHeight * line.ScreenScale, line.Wrap).h < line.PixelHeight * line.ScreenScale * 0.99f ? $"the line \"{line.Value}\" is shrunk to fit"
            : null;
    }

    /// <summary>The line EXPLAIN writes, and its button, keep clear of the board, the chips, the head-up
    /// display and the window's edges, on the last HARD level, whose board and chips are the largest,
    /// and beside a generated level's ID, from the smallest window up.</summary>
    [Theory]
    [InlineData(1920, 1080, true, false)]
    [InlineData(880, 560, true, false)]
    [InlineData(800, 700, true, false)]
    [InlineData(361, 360, true, false)]
    [InlineData(1024, 768, true, true)]
    [InlineData(540, 960, true, false)]
    [InlineData(360, 360, true, false)]
    [InlineData(1080, 1920, false, false)]
    [InlineData(1080, 1920, false, true)]
    public void TheLineAndTheButtonKeepClearOfEverythingElse(int width, int height, bool window, bool generated)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        store.SetInt(Common.KEY_GAME_DEGREE, 2);
        store.SetInt("CURR_HARD_LEVEL", 299);
        store.SetInt(Common.KEY_TOTAL_COIN, 100);
        var options = new GameOptions { Ads = new AdSettings { Mode = AdMode.Fill }, OpenLevelId = generated ? LevelId.Endless(Degree.HARD, 1000) : null };
        using var game = GameHarness.Start(store, options, width, height, data: GameHarness.ShippedLevels, window: window);
        game.Advance(2);
        game.Headless.Key(Key.E);
        game.Press("canvasRequest/btnAgree");
        Assert.True(game.IsShown("txtExplain"));

        var snapshot = game.Snapshot();
        Assert.Empty(SnapshotChecks.OutsideTheWindow(snapshot));
        Assert.Empty(SnapshotChecks.Overlapping(snapshot, SnapshotChecks.BoardParts(snapshot, "txtLevelId", "adBanner")));
    }

    [Fact]
    public void ExplainShortOfCoinsOffersTheHintsVideo()
    {
        using var game = Start(desktop: true, coins: Common.COIN_PER_HINT - 1);

        game.Press("btnExplain");

        Assert.Equal("NOT ENOUGH COIN !", game.TextOf("canvasRequest/txtTitle"));
        Assert.Equal((int)Common.RequestType.MORECOIN, game.Store.GetInt(Common.KEY_CURR_REQUEST));
        game.Press("canvasRequest/btnAgree");
        Assert.True(game.IsShown("canvasRequest"));
        Assert.Equal(-1, game.Board.currSlotIndex);
        Assert.False(game.IsShown("txtExplain"));
        Assert.Equal(Common.COIN_PER_HINT - 1, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    [Fact]
    public void AHintAskedAfterExplainStillExposesASquare()
    {
        using var game = Start(desktop: true);
        game.Press("btnExplain");
        game.Press("canvasRequest/btnClose");

        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");

        Assert.Equal(50, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.Single(Enumerable.Range(0, game.Board.State.Level.SquareCount), q => game.Board.State.StateOf(q) == (int)CellState.EXPOSED_BY_HINT);
        Assert.False(game.IsShown("txtExplain"));
    }

    [Fact]
    public void NothingHappensWhileTheBoardIsLocked()
    {
        // The how-to-play guide of the first board locks it, and so does the level's last chip.
        using var game = Start(desktop: true, firstPlay: true);
        Assert.True(game.IsShown("canvasAlert"));
        game.Press("btnExplain");
        game.Headless.Key(Key.E);
        Assert.False(game.IsShown("canvasRequest"));

        game.Press("canvasAlert/btnClose");
        foreach (var (square, chip) in new[] { ("cell_0_1", 0), ("cell_1_0", 1), ("cell_1_2", 2), ("cell_2_1", 3), ("cell_4_1", 4) })
        {
            game.Press(square);
            game.Press("equa_" + chip);
        }

        game.Press("btnExplain");
        game.Headless.Key(Key.E);
        Assert.False(game.IsShown("canvasRequest"));
        Assert.Equal(100, game.Store.GetInt(Common.KEY_TOTAL_COIN));
    }

    [Fact]
    public void AChipInAnotherSlotOfItsLengthIsNamedAndDeleteTakesItBackAsAStep()
    {
        using var game = Start(desktop: true);

        // 2 + 1 = 3 fits the hidden column down the middle, whose own chip is 4 + 1 = 5.
        game.Press("cell_1_2");
        game.Press("equa_3");
        Assert.Equal(3, game.Board.State.ChipIn(2));
        game.Press("btnExplain");
        game.Press("canvasRequest/btnAgree");

        Assert.Equal(2, game.Board.currSlotIndex);
        Assert.Equal("2 + 1 = 3 DOES NOT BELONG IN THIS COLUMN: DELETE TAKES IT BACK", game.TextOf("txtExplain"));
        Assert.True(game.IsShown("btnDelete"));
        game.Press("btnDelete");
        Assert.Equal(-1, game.Board.State.ChipIn(2));
        Assert.False(game.Board.State.IsUsed(3));
        Assert.False(game.IsShown("txtExplain"));

        // The take-back is a delete of the board's history: undoing it puts the chip back.
        game.Headless.Key(Key.Z, KeyModifiers.Control);
        Assert.Equal(3, game.Board.State.ChipIn(2));
    }
}
