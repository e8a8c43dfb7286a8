namespace Equagrid.Tests;

/// <summary>The board's rules as the scene plays them: hinted squares through placements and deletes,
/// and hints until none is left to buy. The rules themselves are the board state's (<see cref="BoardStateTests"/>).</summary>
public class RulesTests
{
    /// <summary>The hint comes first, as a player buys it: the placement over the hinted square must
    /// not take the square for one the player exposed, or the delete hides it again.</summary>
    [Fact]
    public void AHintedSquareStaysThroughAPlacementOverItAndTheDeleteOfThatSlot()
    {
        using var game = GameHarness.Start(level: 1, coins: 50);
        game.Press("btnHint");
        game.Press("canvasRequest/btnAgree");
        var board = game.Board;
        var hinted = game.HintedSquare();
        var token = game.CellText(hinted.row, hinted.col);

        game.Press($"cell_{hinted.row}_{hinted.col}");
        var slot = board.currSlotIndex;
        game.Press($"equa_{slot}");
        Assert.Equal(CellState.EXPOSED_BY_HINT, game.StateOf(hinted.row, hinted.col));
        var ownSquare = board.equaLst[slot].cells.First(p => board.equaLst.Count(e => e.cells.Contains(p)) == 1);
        game.Press($"cell_{ownSquare.row}_{ownSquare.col}");
        Assert.Equal(slot, board.currSlotIndex);
        game.Press("btnDelete");

        Assert.False(board.State.IsFilled(slot));
        Assert.Equal(token, game.CellText(hinted.row, hinted.col));
        Assert.Equal(CellState.EXPOSED_BY_HINT, game.StateOf(hinted.row, hinted.col));
    }

    /// <summary>The first level's six hidden squares bought one by one: each shows its token, the
    /// multiplication sign a lower-case x as at the start; the seventh hint finds none, asks nothing and
    /// costs nothing.</summary>
    [Fact]
    public void HintsShowEveryHiddenTokenAndCostNothingOnceNoneIsHidden()
    {
        using var game = GameHarness.Start(level: 0, coins: 400);
        for (var hint = 0; hint < 6; hint++)
        {
            game.Press("btnHint");
            game.Press("canvasRequest/btnAgree");
        }

        game.Press("btnHint");
        Assert.Equal(Common.NOTICE_NOTHING_TO_HINT, game.TextOf("notice"));

        Assert.Equal("x", game.CellText(1, 0));
        Assert.Equal(CellState.EXPOSED_BY_HINT, game.StateOf(1, 0));
        Assert.Equal(["3", "+", "4", "=", "7"], Enumerable.Range(0, 5).Select(c => game.CellText(0, c)));
        Assert.Equal(100, game.Store.GetInt(Common.KEY_TOTAL_COIN));
        Assert.False(game.IsShown("canvasRequest"));
        Assert.True(game.Board.touchAllowed);
    }
}
