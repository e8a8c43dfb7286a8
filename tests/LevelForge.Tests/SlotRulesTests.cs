/*
 * Pins down when a chip fits a slot and how completed slots are filled without the player. The fit
 * rule is run through both of its forms, number tokens and displayed texts, which must agree on
 * what a hidden square means. The completion pass runs on a small in-memory board that records
 * each fill, so its choices and their order can be compared.
 */
namespace LevelForge.Tests;

/// <summary>The one fit rule and the one completion pass, on tokens as the solvers use them and on
/// the texts the board's squares show.</summary>
public class SlotRulesTests
{
    private const int Hidden = TokenWords.Hidden;

    /// <summary>
    /// Each row holds a chip, what the slot shows, and whether they fit. A hidden square accepts
    /// any token, a shown one only its equal, and the lengths must match, so five tokens never fit
    /// three squares even when all are hidden.
    /// </summary>
    public static TheoryData<int[], int[], bool> TokenFits => new()
    {
        { [3, Tokens.Plus, 4, Tokens.EqualsSign, 7], [Hidden, Hidden, Hidden, Hidden, Hidden], true },
        { [3, Tokens.Plus, 4, Tokens.EqualsSign, 7], [3, Hidden, Hidden, Hidden, 7], true },
        { [3, Tokens.Plus, 4, Tokens.EqualsSign, 7], [3, Tokens.Times, Hidden, Hidden, 7], false },
        { [3, Tokens.Plus, 4, Tokens.EqualsSign, 7], [2, Hidden, Hidden, Hidden, 7], false },
        { [3, Tokens.Plus, 4, Tokens.EqualsSign, 8], [3, Hidden, Hidden, Hidden, 7], false },
        { [3, Tokens.Plus, 4, Tokens.EqualsSign, 7], [Hidden, Hidden, Hidden], false },
        { [], [], true },
    };

    [Theory]
    [MemberData(nameof(TokenFits))]
    public void AChipFitsWhenEveryShownTokenAgrees(int[] chip, int[] shown, bool fits) =>
        Assert.Equal(fits, SlotRules.Fits<int, TokenWords>(chip, shown));

    [Theory]
    [InlineData("3 x 4 = 12", "3|X|_|=|12", true)]
    [InlineData("3 x 4 = 12", "3|+|_|=|12", false)]
    [InlineData("3 x 4 = 13", "3|x|_|_|12", false)]
    [InlineData("4 x 3 = 12", "3|x|_|_|12", false)]
    [InlineData("3 x 4 = 12", "_|_|_|_", false)]
    public void TextsCompareAsTheBoardShowsThem(string chip, string shown, bool fits) =>
        Assert.Equal(fits, SlotRules.Fits<string, ShownTexts>(chip.Split(' '), shown.Split('|')));

    [Fact]
    public void TheCompletionPassFillsInSlotOrderWithTheFirstFreeChipAndStopsAtTheFirstSlotNoneReads()
    {
        // Chip 0 is already used, so slot 0 passes over it and over 1 and 2, which do not read
        // there, and takes 3. Slots 1 and 3 are not complete and are skipped; slot 2 takes its own
        // chip. The result -1 means that no completed slot was left without a chip.
        var board = new Board(complete: [true, false, true, false], reads: (chip, slot) => chip == slot || (slot == 0 && chip == 3));
        board.Used[0] = true;

        var wrong = SlotRules.FillCompleted(board);

        Assert.Equal(-1, wrong);
        Assert.Equal([(0, 3), (2, 2)], board.Filled);

        var stuck = new Board(complete: [true, true, true, true], reads: (chip, slot) => chip == slot && slot != 1);
        // Slot 1 is complete but no chip reads in it, so its index comes back, and slots 2 and 3
        // stay empty although their chips would read.
        Assert.Equal(1, SlotRules.FillCompleted(stuck));
        Assert.Equal([(0, 0)], stuck.Filled);
    }

    private sealed class Board(bool[] complete, Func<int, int, bool> reads) : ICompletingBoard
    {
        public bool[] Used { get; } = new bool[complete.Length];

        public List<(int Slot, int Chip)> Filled { get; } = [];

        public int SlotCount => complete.Length;

        public bool IsFilled(int slot) => Filled.Exists(f => f.Slot == slot);

        public bool IsUsed(int chip) => Used[chip];

        public bool IsComplete(int slot) => complete[slot];

        public bool Completes(int chip, int slot) => reads(chip, slot);

        public void Fill(int slot, int chip)
        {
            // Without this mark the pass would see the chip as free again for a later slot.
            Used[chip] = true;
            Filled.Add((slot, chip));
        }
    }
}
