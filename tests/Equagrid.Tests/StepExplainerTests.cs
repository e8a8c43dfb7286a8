using System.Globalization;

namespace Equagrid.Tests;

/// <summary>What EXPLAIN says of small boards: the step the no-guess chain takes, a chip out of its
/// place, and the level's own solution where nothing is forced.</summary>
public class StepExplainerTests
{
    /// <summary>Row 0 reads 3 + 4 = 7 with its = and 7 shown; column 0 reads 3 x 2 = 6 with all but its 3 shown.</summary>
    private const string CornerLevel = "5,5\n0,0,0,3,0|0,1,1,0,0|0,2,0,4,0|0,3,1,4,1|0,4,0,7,1\n0,0,0,3,0|1,0,1,2,1|2,0,0,2,1|3,0,1,4,1|4,0,0,6,1";

    /// <summary>Two rows of "+" chips that fit each other's rows, and a column down the right that fits
    /// all three; only its own "-" chip has one home.</summary>
    private const string MinusLevel = "5,5\n0,0,0,2,0|0,1,1,0,1|0,2,0,5,0|0,3,1,4,1|0,4,0,7,0\n4,0,0,1,0|4,1,1,0,1|4,2,0,3,0|4,3,1,4,1|4,4,0,4,0\n"
        + "0,4,0,7,0|1,4,1,1,0|2,4,0,3,0|3,4,1,4,1|4,4,0,4,0";

    /// <summary>Rows apart: 3 + 4 = 7 showing its 3 and 7, then 2 + 5 = 7 and 3 + 5 = 8 hidden, each ruled
    /// out of the first row by one of those two squares.</summary>
    private const string TwoSquaresLevel = "7,5\n0,0,0,3,1|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,1\n"
        + "3,0,0,2,0|3,1,1,0,0|3,2,0,5,0|3,3,1,4,0|3,4,0,7,0\n6,0,0,3,0|6,1,1,0,0|6,2,0,5,0|6,3,1,4,0|6,4,0,8,0";

    /// <summary>6 + 6 = 12 showing its two 6s and its 12, and three hidden rows each ruled out by a different one of them.</summary>
    private const string ThreeSquaresLevel = "10,5\n0,0,0,6,1|0,1,1,0,0|0,2,0,6,1|0,3,1,4,0|0,4,0,12,1\n"
        + "3,0,0,2,0|3,1,1,2,0|3,2,0,6,0|3,3,1,4,0|3,4,0,12,0\n6,0,0,6,0|6,1,1,2,0|6,2,0,2,0|6,3,1,4,0|6,4,0,12,0\n"
        + "9,0,0,6,0|9,1,1,1,0|9,2,0,6,0|9,3,1,4,0|9,4,0,0,0";

    /// <summary>A hidden column of seven squares, then a hidden row of five: no two chips share a length.</summary>
    private const string LengthsLevel = "9,9\n0,8,0,2,0|1,8,1,2,0|2,8,0,3,0|3,8,1,0,0|4,8,0,4,0|5,8,1,4,0|6,8,0,10,0\n8,0,0,3,0|8,1,1,0,0|8,2,0,4,0|8,3,1,4,0|8,4,0,7,0";

    /// <summary>2 + 2 = 4 across and 2 x 2 = 4 down, sharing the first 2: both chips fit both slots.</summary>
    private const string SwapLevel = "5,5\n0,0,0,2,1|0,1,1,0,0|0,2,0,2,1|0,3,1,4,1|0,4,0,4,1\n0,0,0,2,1|1,0,1,2,0|2,0,0,2,1|3,0,1,4,1|4,0,0,4,1";

    [Theory]
    [InlineData(CornerLevel, "", 0, 0, StepReason.OnlyChipFits, "ONLY 3 + 4 = 7 FITS THIS ROW: ITS 7 IS SHOWN")]
    [InlineData(TwoSquaresLevel, "", 0, 0, StepReason.OnlyChipFits, "ONLY 3 + 4 = 7 FITS THIS ROW: ITS 3 AND 7 ARE SHOWN")]
    [InlineData(ThreeSquaresLevel, "", 0, 0, StepReason.OnlyChipFits, "ONLY 6 + 6 = 12 FITS THIS ROW: ITS SHOWN SQUARES RULE OUT THE REST")]
    [InlineData(LengthsLevel, "", 0, 0, StepReason.OnlyChipFits, "ONLY 2 x 3 + 4 = 10 FITS THIS COLUMN: NO OTHER LEFT HAS 7 SQUARES")]
    [InlineData(MinusLevel, "", 2, 2, StepReason.FitsOnlySlot, "7 - 3 = 4 FITS ONLY THIS COLUMN")]
    [InlineData(MinusLevel, "2>2", 0, 0, StepReason.OnlyChipFits, "ONLY 2 + 5 = 7 FITS THIS ROW: ITS 7 IS SHOWN")]
    [InlineData(MinusLevel, "2>2 0>0", 1, 1, StepReason.OnlyChipFits, "ONLY 1 + 3 = 4 FITS THIS ROW: NO OTHER LEFT HAS 5 SQUARES")]
    [InlineData(MinusLevel, "1>0", 0, 1, StepReason.WrongChip, "1 + 3 = 4 DOES NOT BELONG IN THIS ROW: DELETE TAKES IT BACK")]
    [InlineData(TwoSquaresLevel, "1>2", 2, 1, StepReason.WrongChip, "2 + 5 = 7 DOES NOT BELONG IN THIS ROW: DELETE TAKES IT BACK")]
    [InlineData(SwapLevel, "", 0, 0, StepReason.Belongs, "NO STEP IS FORCED YET: 2 + 2 = 4 BELONGS IN THIS ROW")]
    [InlineData(SwapLevel, "0>0", 1, 1, StepReason.OnlyChipFits, "ONLY 2 x 2 = 4 FITS THIS COLUMN: NO OTHER LEFT HAS 5 SQUARES")]
    public void TheStepAndItsReasonFollowFromTheBoard(string level, string placed, int slot, int chip, StepReason reason, string line)
    {
        var step = StepExplainer.Explain(Board(level, placed));

        Assert.Equal(new ExplainedStep(slot, chip, reason, line), step);
    }

    [Fact]
    public void AWrongChipThatCanBeDeletedComesFirstAndOneThatCannotSaysWhatToDeleteFirst()
    {
        // Both "+" chips lie in each other's rows.
        var board = Board(MinusLevel, "1>0 0>1");
        var puzzle = TokenBoard.Of(board.Level);
        int[] shown = [.. Enumerable.Range(0, board.Level.SquareCount).Select(board.WordOf)];
        int[] chipOfSlot = [.. Enumerable.Range(0, board.Level.SlotCount).Select(board.ChipIn)];

        Assert.Equal(0, StepExplainer.Explain(board)?.Slot);
        Assert.Equal(1, StepExplainer.Explain(puzzle, shown, chipOfSlot, slot => slot == 1)?.Slot);
        Assert.Equal(
            new ExplainedStep(0, 1, StepReason.WrongChip, "1 + 3 = 4 DOES NOT BELONG IN THIS ROW: DELETE THE CHIPS CROSSING IT FIRST"),
            StepExplainer.Explain(puzzle, shown, chipOfSlot, _ => false));
    }

    [Fact]
    public void AFinishedBoardHasNothingToExplain()
    {
        Assert.Null(StepExplainer.Explain(Board(MinusLevel, "0>0 1>1 2>2")));
    }

    /// <summary>The level's board with the chips of <paramref name="placed"/> ("chip>slot", apart by
    /// blanks) placed in turn.</summary>
    private static BoardState Board(string level, string placed)
    {
        var read = LevelReader.Parse(level);
        Assert.True(read.Ok, read.Error);
        var board = new BoardLevel(read).Start;
        foreach (var move in placed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = move.Split('>');
            var placement = board.Place(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            Assert.True(placement.Placed, move);
            board = placement.State;
        }

        return board;
    }
}
