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
        var (puzzle, shown, chipOfSlot) = Board(level, placed);

        var step = StepExplainer.Explain(puzzle, shown, chipOfSlot, _ => true);

        Assert.Equal(new ExplainedStep(slot, chip, reason, line), step);
    }

    [Fact]
    public void AWrongChipThatCanBeDeletedIsNamedBeforeOneThatCannot()
    {
        // Both "+" chips lie in each other's rows.
        var (puzzle, shown, chipOfSlot) = Board(MinusLevel, "1>0 0>1");

        Assert.Equal(1, StepExplainer.Explain(puzzle, shown, chipOfSlot, slot => slot == 1)?.Slot);
        Assert.Equal(0, StepExplainer.Explain(puzzle, shown, chipOfSlot, _ => false)?.Slot);
    }

    [Fact]
    public void AFinishedBoardHasNothingToExplain()
    {
        var (puzzle, shown, chipOfSlot) = Board(MinusLevel, "0>0 1>1 2>2");

        Assert.Null(StepExplainer.Explain(puzzle, shown, chipOfSlot, _ => true));
    }

    /// <summary>The level's board with the chips of <paramref name="placed"/> ("chip>slot", apart by
    /// blanks) placed in turn, each showing its words in the squares still hidden.</summary>
    private static (TokenBoard Puzzle, int[] Shown, int[] ChipOfSlot) Board(string level, string placed)
    {
        var read = LevelReader.Parse(level);
        Assert.True(read.Ok, read.Error);
        var puzzle = TokenBoard.Of(read.rows, read.cols, read.mapInfo, read.slots);
        var shown = new int[puzzle.CellTokens.Length];
        for (var cell = 0; cell < shown.Length; cell++)
        {
            shown[cell] = puzzle.ExposedAtStart[cell] ? puzzle.CellTokens[cell] : TokenWords.Hidden;
        }

        var chipOfSlot = Enumerable.Repeat(-1, puzzle.SlotCount).ToArray();
        foreach (var move in placed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (chip, slot) = (int.Parse(move.Split('>')[0], CultureInfo.InvariantCulture), int.Parse(move.Split('>')[1], CultureInfo.InvariantCulture));
            var cells = puzzle.SlotCells[slot];
            for (var k = 0; k < cells.Length; k++)
            {
                if (shown[cells[k]] == TokenWords.Hidden)
                {
                    shown[cells[k]] = puzzle.ChipTokens[chip][k];
                }
            }

            chipOfSlot[slot] = chip;
        }

        return (puzzle, shown, chipOfSlot);
    }
}
