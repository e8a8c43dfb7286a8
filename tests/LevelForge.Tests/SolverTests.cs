/*
 * Tests the logic that decides whether a level is sound: the rules for one equation, the
 * step-by-step deduction, the exhaustive search for solutions, and the seeded random source. Small
 * boards are written in the level file format and turned by PuzzleOf into the token board that
 * both Deduction and SolutionSearch take. Several tests run both on the same board, so that a
 * solved chain goes with a single solution and a stuck one with several. Slots and chips are
 * numbered by their line in the text, and chip i is the equation written in slot i.
 */
namespace LevelForge.Tests;

public class SolverTests
{
    /// <summary>
    /// A null fault marks an equation that must be accepted. Reading left to right and reading with
    /// x and / first must give the same number: 2 + 3 x 4 makes 20 one way and 14 the other, so it
    /// is refused even though 14 is correct, while 2 x 3 + 4 makes 10 both ways.
    /// </summary>
    [Theory]
    [InlineData("3 + 4 = 7", null)]
    [InlineData("2 x 3 + 4 = 10", null)]
    [InlineData("12 / 3 x 2 = 8", null)]
    [InlineData("9 - 4 - 3 = 2", null)]
    [InlineData("3 + 5 = 7", "is false: the left side makes 8, not 7")]
    [InlineData("2 + 3 x 4 = 14", "misleads: read from left to right it makes 20, with x and / first 14")]
    [InlineData("8 - 6 / 2 = 5", "misleads: read from left to right it makes 1, with x and / first 5")]
    [InlineData("7 / 2 = 3", "divides 7 by 2, which is not exact")]
    [InlineData("5 / 0 = 0", "divides by zero")]
    [InlineData("3 - 5 + 4 = 2", "goes below zero (3 - 5)")]
    [InlineData("3 + 4 = 5 = 5", "needs exactly one \"=\", just before its last number")]
    [InlineData("7 = 7", "has 3 squares")]
    [InlineData("3 + 4 = +", "square 5 should be a number")]
    [InlineData("x + 4 = 7", "square 1 should be a number")]
    public void EquationsHoldInWholeNumbersAndReadTheSameBothWays(string equation, string? fault)
    {
        var verdict = EquationRules.Verdict(Parse(equation));

        if (fault is null)
        {
            Assert.Null(verdict);
        }
        else
        {
            Assert.NotNull(verdict);
            // The fault is only a part of the message, so the wording around it may change.
            Assert.Contains(fault, verdict, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheChainPlacesForcedChipsAndLetsTheBoardFillCompletedSlots()
    {
        // Only the corner 3 is hidden in the slot down the side: placing the top slot completes it.
        var puzzle = PuzzleOf("5,5\n0,0,0,3,0|0,1,1,0,0|0,2,0,4,0|0,3,1,4,1|0,4,0,7,1\n0,0,0,3,0|1,0,1,2,1|2,0,0,2,1|3,0,1,4,1|4,0,0,6,1");

        var chain = Deduction.Run(puzzle);

        Assert.True(chain.Solved);
        // The last two numbers of a step match the open slots and the slot and chip pairs that
        // still fit: 2 and 2 at first, since the shown 7 and 6 leave each slot one chip. The
        // automatic fill adds nothing to the score, which is 2 / 2 = 1.
        Assert.Equal(
            [new DeductionStep(0, 0, DeductionRule.OnlyChipForSlot, 2, 2), new DeductionStep(1, 1, DeductionRule.AutoFill, 1, 0)],
            chain.Steps);
        Assert.Equal(1, chain.Placements);
        Assert.Equal(1.0, chain.Score);
        Assert.Equal(1, SolutionSearch.Count(puzzle).Count);
    }

    [Fact]
    public void AChipThatFitsOneSlotOnlyIsForcedFromItsSide()
    {
        // Both "+" slots fit both "+" chips, and the slot down the right fits all three; only the
        // "-" chip has one home. Placing it shows the 7 and the 4 that tell the other two apart.
        var puzzle = PuzzleOf("5,5\n0,0,0,2,0|0,1,1,0,1|0,2,0,5,0|0,3,1,4,1|0,4,0,7,0\n4,0,0,1,0|4,1,1,0,1|4,2,0,3,0|4,3,1,4,1|4,4,0,4,0\n"
            + "0,4,0,7,0|1,4,1,1,0|2,4,0,3,0|3,4,1,4,1|4,4,0,4,0");

        var chain = Deduction.Run(puzzle);

        Assert.True(chain.Solved);
        Assert.Equal(
            [
                new DeductionStep(2, 2, DeductionRule.OnlySlotForChip, 3, 7),
                new DeductionStep(0, 0, DeductionRule.OnlyChipForSlot, 2, 2),
                new DeductionStep(1, 1, DeductionRule.OnlyChipForSlot, 1, 1),
            ],
            chain.Steps);
        // At first the two "+" slots fit two chips each and the right one three, so 7 pairs over 3
        // slots. The later steps give 2 / 2 and 1 / 1. The sum holds one more 1, which the other
        // chain, without an OnlySlotForChip step, does not have.
        Assert.Equal((7.0 / 3) + 1 + 1 + 1, chain.Score, 9);
        Assert.Equal(1, SolutionSearch.Count(puzzle, limit: 5).Count);
    }

    [Fact]
    public void TheSearchFindsTheSwapThatTheChainCannotDecide()
    {
        // The slots read 2 + 2 = 4 and 2 x 2 = 4 with only the operators hidden, so either chip
        // fits either slot and the shared corner is 2 both ways.
        var puzzle = PuzzleOf("5,5\n0,0,0,2,1|0,1,1,0,0|0,2,0,2,1|0,3,1,4,1|0,4,0,4,1\n0,0,0,2,1|1,0,1,2,0|2,0,0,2,1|3,0,1,4,1|4,0,0,4,1");

        var solutions = SolutionSearch.Count(puzzle, limit: 5);

        Assert.Equal(2, solutions.Count);
        // If no second solution is reported, the empty list makes this an ordinary failed
        // comparison.
        Assert.Equal([1, 0], solutions.Other ?? []);
        Assert.False(Deduction.Run(puzzle).Solved);
        Assert.Equal([0, 1], Deduction.Run(puzzle).OpenWhenStuck);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    public void TheSearchCountsUpToTheLimitAndNoFurther(int limit, int count)
    {
        // Three slots apart with nothing exposed, each fitting all three chips: 3 x 2 x 1 ways.
        var puzzle = PuzzleOf("5,5\n0,0,0,1,0|0,1,1,0,0|0,2,0,2,0|0,3,1,4,0|0,4,0,3,0\n2,0,0,2,0|2,1,1,0,0|2,2,0,2,0|2,3,1,4,0|2,4,0,4,0\n"
            + "4,0,0,3,0|4,1,1,0,0|4,2,0,2,0|4,3,1,4,0|4,4,0,5,0");

        // Limits 1, 2 and 5 cut the search short, 6 meets the number of ways exactly, and 7 shows
        // that the count ends when the ways do.
        var solutions = SolutionSearch.Count(puzzle, limit);

        Assert.Equal(count, solutions.Count);
        Assert.Equal(count, solutions.Solutions.Count);
    }

    [Fact]
    public void CrossingSquaresMustAgreeInEverySolution()
    {
        // With nothing exposed the two slots may swap their chips; a third slot whose exposed 8 fixes
        // its chip fixes, through the shared 4, the top slot's chip too.
        var puzzle = PuzzleOf("5,5\n0,0,0,3,0|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,0\n0,0,0,3,0|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,0");

        // 3 + 4 = 7 and 3 x 2 = 6 both begin with the shared 3, so swapping them breaks no
        // crossing.
        Assert.Equal(2, SolutionSearch.Count(puzzle, limit: 5).Count);
        var crossed = PuzzleOf("5,5\n0,0,0,3,0|0,1,1,0,0|0,2,0,4,0|0,3,1,4,0|0,4,0,7,0\n0,0,0,3,0|1,0,1,2,0|2,0,0,2,0|3,0,1,4,0|4,0,0,6,0\n0,2,0,4,0|1,2,1,2,0|2,2,0,2,0|3,2,1,4,0|4,2,0,8,1");
        // Only 4 x 2 = 8 ends in the shown 8. Its first 4 is the top slot's third square, where 3
        // x 2 = 6 has a 2, so the swap is ruled out.
        Assert.Equal(1, SolutionSearch.Count(crossed, limit: 5).Count);
    }

    [Fact]
    public void TheLevelSourceDependsOnTheSeedAndIndexOnly()
    {
        static ulong[] Draws(ulong seed, int index)
        {
            // A new source for each call means that equal draws come from equal arguments, not
            // from shared state.
            var rng = Rng.ForLevel(seed, index);
            return [rng.NextULong(), rng.NextULong(), rng.NextULong()];
        }

        Assert.Equal(Draws(7, 3), Draws(7, 3));
        Assert.NotEqual(Draws(7, 3), Draws(7, 4));
        Assert.NotEqual(Draws(7, 3), Draws(8, 3));
        var bounded = Rng.ForLevel(1, 0);
        // Both ends of the range are allowed results. The fixed seed repeats the same thousand
        // draws on every run.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => bounded.Between(2, 5)), v => Assert.InRange(v, 2, 5));
    }

    /// <summary>
    /// Words must be parted by single spaces. A word that is neither an operator nor a whole number
    /// throws, so a mistyped case fails at once.
    /// </summary>
    private static int[] Parse(string equation) => Array.ConvertAll(equation.Split(' '), word => word switch
    {
        "+" => Tokens.Plus,
        "-" => Tokens.Minus,
        "x" => Tokens.Times,
        "/" => Tokens.Divide,
        "=" => Tokens.EqualsSign,
        _ => int.Parse(word, System.Globalization.CultureInfo.InvariantCulture),
    });

    /// <summary>
    /// The first line of the text gives rows and columns, and each further line one slot, its
    /// squares parted by "|" as row, column, kind, value and state. So 0,1,1,0,1 is an exposed "+"
    /// at row 0, column 1.
    /// </summary>
    private static TokenBoard PuzzleOf(string text)
    {
        var level = LevelReader.Parse(text);
        // Stops on a board the reader refuses, with the reader's own message, before the solvers
        // see it.
        Assert.True(level.Ok, level.Error);
        var tokens = new int[level.rows * level.cols];
        var exposed = new bool[tokens.Length];
        // Squares are numbered row by row, as in the two arrays above: with 5 columns, row 4,
        // column 0 is 20. Crossing slots share a number, which is how the solvers can tell that
        // they cross.
        var slots = level.slots.Select(slot => slot.Select(p => (p.row * level.cols) + p.col).ToArray()).ToArray();
        for (var r = 0; r < level.rows; r++)
        {
            for (var c = 0; c < level.cols; c++)
            {
                var cell = level.mapInfo[r, c];
                // Operators have their own codes in the level file and must be turned into tokens;
                // numbers are their own tokens.
                tokens[(r * level.cols) + c] = cell.kind == 1 ? Tokens.OfOperator(cell.value) : cell.value;
                exposed[(r * level.cols) + c] = cell.state == (int)CellState.EXPOSED_INITIALLY;
            }
        }

        return new TokenBoard(level.rows, level.cols, slots, tokens, exposed);
    }
}
