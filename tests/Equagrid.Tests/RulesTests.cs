using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>The fit test, the examination after a placement and the clearing of a slot, on small boards.</summary>
public class RulesTests
{
    [Theory]
    [InlineData("3 x 4 = 12", "3|x|_|_|12", true)]
    [InlineData("3 x 5 = 12", "3|x|_|_|12", true)]
    [InlineData("3 x 4 = 12", "3|X|_|_|12", true)]
    [InlineData("3 X 4 = 12", "3|X|_|_|12", true)]
    [InlineData("2 x 4 = 12", "3|x|_|_|12", false)]
    [InlineData("3 x 4 = 13", "3|x|_|_|12", false)]
    [InlineData("3 + 4 = 12", "3|x|_|_|12", false)]
    [InlineData("12 + 5 = 17", "_|_|_|_|_", true)]
    [InlineData("1 + 2 + 3 = 6", "_|_|_|_|_", false)]
    [InlineData("1 + 2 = 3", "_|_|_|_|_|_|_", false)]
    public void ChipFitsWhenItsTokensAgreeWithTheShownSquares(string chip, string squares, bool fits) =>
        Assert.Equal(fits, GameScene.ChipFits(chip.Split(' '), squares.Split('|')));

    [Fact]
    public void TwoEmptyArraysFit() => Assert.True(GameScene.ChipFits([], []));

    /// <summary>Shows texts on the squares of slot 3 ("2 + 1 = 3", row 2) of the crossing level, then examines the board.</summary>
    [Theory]
    [InlineData("2|+|1|=|3", false, -1, 3)]
    [InlineData("2|+|1|=|3", true, 3, -1)]
    [InlineData("2|-|1|=|3", false, 3, -1)]
    [InlineData("2|X|1|=|2", false, 3, -1)]
    [InlineData("2|+|1|=|4", false, 3, -1)]
    [InlineData("1|+|1|=|3", false, 3, -1)]
    [InlineData("2|+|_|=|3", false, -1, -1)]
    public void CheckCrossingsFillsOrReportsCompletedSlots(string shown, bool chipAlreadyUsed, int wrong, int filledBy)
    {
        using var game = GameHarness.Start(level: 1);
        var board = game.Board;
        board.equaLst[3].isUsed = chipAlreadyUsed;
        var texts = shown.Split('|');
        for (var k = 0; k < 5; k++)
        {
            board.mapInfo[2, k].cellObj!.GetComponentInChildren<Text>()!.Value = texts[k] == "_" ? "" : texts[k];
        }

        Assert.Equal(wrong, board.CheckCrossings(board.mapInfo, board.equaLst));

        Assert.Equal(filledBy >= 0 ? "2 + 1 = 3" : "", board.equaLst[3].filledStr);
        Assert.Equal(filledBy >= 0 || chipAlreadyUsed, board.equaLst[3].isUsed);
        game.Advance(0.1);
        Assert.All(game.SlotColors(3), c => Assert.Equal(wrong == 3 ? Common.alertColor : Common.cellOriginalColor, c));
    }

    [Fact]
    public void ClearSlotKeepsSquaresExposedAtTheStartOrByAHint()
    {
        using var game = GameHarness.Start(level: 1);
        game.Press("cell_0_1");
        game.Press("equa_0");
        var board = game.Board;
        board.mapInfo[0, 2].state = (int)CellState.EXPOSED_BY_HINT;

        board.ClearSlot(board.mapInfo, board.equaLst, 0);

        Assert.Equal(["3", "", "4", "", "7"], Enumerable.Range(0, 5).Select(c => game.CellText(0, c)));
        Assert.Equal(CellState.HIDDEN, (CellState)board.mapInfo[0, 1].state);
        Assert.False(board.equaLst[0].isUsed);
    }

    /// <summary>The hint comes first, as a player buys it: the placement over the hinted square must
    /// not take the square for one the player exposed, or the delete hides it again.</summary>
    [Fact]
    public void AHintedSquareStaysThroughAPlacementOverItAndTheDeleteOfThatSlot()
    {
        using var game = GameHarness.Start(level: 1, coins: 50);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        var board = game.Board;
        var hinted = board.equaLst.SelectMany(e => e.cells).First(p => board.mapInfo[p.row, p.col].state == (int)CellState.EXPOSED_BY_HINT);
        var token = game.CellText(hinted.row, hinted.col);

        game.Press($"cell_{hinted.row}_{hinted.col}");
        var slot = board.currSlotIndex;
        game.Press($"equa_{slot}");
        Assert.Equal(CellState.EXPOSED_BY_HINT, (CellState)board.mapInfo[hinted.row, hinted.col].state);
        var ownSquare = board.equaLst[slot].cells.First(p => board.equaLst.Count(e => e.cells.Contains(p)) == 1);
        game.Press($"cell_{ownSquare.row}_{ownSquare.col}");
        Assert.Equal(slot, board.currSlotIndex);
        game.Press("btnDelete");

        Assert.Equal("", board.equaLst[slot].filledStr);
        Assert.Equal(token, game.CellText(hinted.row, hinted.col));
        Assert.Equal(CellState.EXPOSED_BY_HINT, (CellState)board.mapInfo[hinted.row, hinted.col].state);
    }

    [Fact]
    public void HintWithNoHiddenSquareCostsNothing()
    {
        using var game = GameHarness.Start(level: 1, coins: 80);
        foreach (var cell in game.Board.mapInfo)
        {
            cell.state = cell.kind >= 0 ? (int)CellState.EXPOSED_INITIALLY : cell.state;
        }

        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");

        Assert.Equal(80, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.False(game.IsShown("canvasRequest"));
        Assert.True(game.Board.touchAllowed);
    }

    [Fact]
    public void HintedMultiplicationShowsALowerCaseX()
    {
        using var game = GameHarness.Start(level: 0, coins: 50);
        var board = game.Board;
        foreach (var pos in board.equaLst.SelectMany(e => e.cells).Where(p => p != new CellPos(1, 0)))
        {
            board.mapInfo[pos.row, pos.col].state = (int)CellState.EXPOSED_INITIALLY;
        }

        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");

        Assert.Equal("x", game.CellText(1, 0));
        Assert.Equal(CellState.EXPOSED_BY_HINT, (CellState)board.mapInfo[1, 0].state);
    }
}
