namespace Equagrid.Puzzle;

public enum DeductionRule
{
    /// <summary>An empty slot that exactly one free chip fits.</summary>
    OnlyChipForSlot,

    /// <summary>A free chip that fits exactly one empty slot.</summary>
    OnlySlotForChip,

    /// <summary>The board filled a slot whose squares were all exposed, as the game does after a placement.</summary>
    AutoFill,
}

/// <summary>One move of the chain; the counts describe the board the player looked at before it.</summary>
public readonly record struct DeductionStep(int Slot, int Chip, DeductionRule Rule, int OpenSlots, int Candidates);

/// <summary>
/// The no-guess chain: from the squares exposed at the start, place a chip only where the board
/// leaves no choice, let the board fill completed slots as the game does, and repeat. A level
/// whose chain places every chip can be solved without guessing, and since every move was forced,
/// its solution is the only one. The steps and the candidates met give the difficulty score.
/// </summary>
public sealed class Deduction
{
    private Deduction(bool solved, List<DeductionStep> steps, int[] openWhenStuck)
    {
        Solved = solved;
        Steps = steps;
        OpenWhenStuck = openWhenStuck;
        foreach (var step in steps)
        {
            if (step.Rule == DeductionRule.AutoFill)
            {
                continue;
            }

            Placements++;
            Candidates += step.Candidates;
            ScoreUnits += StepScore(step);
        }
    }

    public bool Solved { get; }

    /// <summary>Placements and automatic fills in the order they happened.</summary>
    public IReadOnlyList<DeductionStep> Steps { get; }

    /// <summary>The player's placements (automatic fills excluded).</summary>
    public int Placements { get; }

    /// <summary>The fitting (slot, chip) pairs summed over the placements.</summary>
    public int Candidates { get; }

    /// <summary>Sum over the placements of the mean number of chips that fit an empty slot, plus one for a
    /// placement that only the chip's side forced (a player has to look at every slot for it).</summary>
    public long ScoreUnits { get; }

    /// <summary>The score as a number, for reports; the generator compares <see cref="ScoreUnits"/>.</summary>
    public double Score => (double)ScoreUnits / ScoreUnit;

    /// <summary>The empty slots when the chain found no forced move; empty when solved.</summary>
    public int[] OpenWhenStuck { get; }

    /// <summary>Scores are counted in whole units of 2^-32, so that every machine adds them up alike.</summary>
    public const long ScoreUnit = 1L << 32;

    public static long StepScore(DeductionStep step) =>
        (step.Candidates * ScoreUnit / step.OpenSlots) + (step.Rule == DeductionRule.OnlySlotForChip ? ScoreUnit : 0);

    public static Deduction Run(TokenBoard puzzle) => Run(puzzle, puzzle.ExposedAtStart);

    public static Deduction Run(TokenBoard puzzle, bool[] exposed)
    {
        var board = new ChainBoard(puzzle, ShownAtStart(puzzle, exposed), []);
        while (board.Open > 0)
        {
            if (board.ForcedStep() is not { } step)
            {
                return new Deduction(false, board.Steps, OpenSlots(board.Filled));
            }

            board.Steps.Add(step);
            board.Place(step.Slot, step.Chip);
            if (SlotRules.FillCompleted(board) >= 0)
            {
                return new Deduction(false, board.Steps, OpenSlots(board.Filled));
            }
        }

        return new Deduction(true, board.Steps, []);
    }

    /// <summary>
    /// The move the chain makes first on a board in play: <paramref name="shown"/> holds the word each
    /// square shows, by square number (<see cref="TokenWords.Hidden"/> where none), and
    /// <paramref name="chipOfSlot"/> the chip each slot holds, or -1. Null when no move is forced, or
    /// when an empty slot has no free chip left that fits it.
    /// </summary>
    public static DeductionStep? NextForced(TokenBoard puzzle, ReadOnlySpan<int> shown, ReadOnlySpan<int> chipOfSlot) =>
        new ChainBoard(puzzle, shown, chipOfSlot).ForcedStep();

    private static int[] ShownAtStart(TokenBoard puzzle, bool[] exposed)
    {
        var shown = new int[puzzle.CellTokens.Length];
        for (var cell = 0; cell < shown.Length; cell++)
        {
            shown[cell] = exposed[cell] ? puzzle.CellTokens[cell] : TokenWords.Hidden;
        }

        return shown;
    }

    private static (int Slot, int Chip, DeductionRule Rule) ForcedMove(bool[] filled, bool[] used, int[] chipsPerSlot, int[] slotsPerChip, int[] lastChip, int[] lastSlot)
    {
        for (var s = 0; s < filled.Length; s++)
        {
            if (!filled[s] && chipsPerSlot[s] == 0)
            {
                return (-1, -1, DeductionRule.OnlyChipForSlot);
            }
        }

        for (var s = 0; s < filled.Length; s++)
        {
            if (!filled[s] && chipsPerSlot[s] == 1)
            {
                return (s, lastChip[s], DeductionRule.OnlyChipForSlot);
            }
        }

        for (var c = 0; c < used.Length; c++)
        {
            if (!used[c] && slotsPerChip[c] == 1)
            {
                return (lastSlot[c], c, DeductionRule.OnlySlotForChip);
            }
        }

        return (-1, -1, DeductionRule.OnlyChipForSlot);
    }

    private static int[] OpenSlots(bool[] filled)
    {
        var open = new List<int>();
        for (var s = 0; s < filled.Length; s++)
        {
            if (!filled[s])
            {
                open.Add(s);
            }
        }

        return [.. open];
    }

    /// <summary>The board as the chain plays it: what each slot's squares show, which slots are filled
    /// and which chips used; the completion pass fills slots as the game does after a placement.</summary>
    private sealed class ChainBoard : ICompletingBoard
    {
        private readonly TokenBoard puzzle;

        /// <summary>For each square, the slots that hold it and its place in each.</summary>
        private readonly List<(int Slot, int Index)>[] holders;

        /// <summary>Which chips fit each slot as it shows now; a slot whose squares changed is measured again.</summary>
        private readonly bool[][] fits;

        private readonly bool[] stale;

        private readonly int[] chipsPerSlot;
        private readonly int[] slotsPerChip;
        private readonly int[] lastChip;
        private readonly int[] lastSlot;

        /// <summary>The board with <paramref name="shown"/> words on its squares and, when
        /// <paramref name="chipOfSlot"/> is given, the chips it names in their slots.</summary>
        public ChainBoard(TokenBoard puzzle, ReadOnlySpan<int> shown, ReadOnlySpan<int> chipOfSlot)
        {
            this.puzzle = puzzle;
            var n = puzzle.SlotCount;
            Shown = new int[n][];
            Filled = new bool[n];
            Used = new bool[n];
            Steps = new List<DeductionStep>(n);
            Open = n;
            holders = new List<(int, int)>[puzzle.CellTokens.Length];
            fits = new bool[n][];
            stale = new bool[n];
            Array.Fill(stale, true);
            chipsPerSlot = new int[n];
            slotsPerChip = new int[n];
            lastChip = new int[n];
            lastSlot = new int[n];
            for (var s = 0; s < n; s++)
            {
                var cells = puzzle.SlotCells[s];
                Shown[s] = new int[cells.Length];
                fits[s] = new bool[n];
                for (var k = 0; k < cells.Length; k++)
                {
                    Shown[s][k] = shown[cells[k]];
                    (holders[cells[k]] ??= []).Add((s, k));
                }

                if (!chipOfSlot.IsEmpty && chipOfSlot[s] >= 0)
                {
                    Filled[s] = true;
                    Used[chipOfSlot[s]] = true;
                    Open--;
                }
            }
        }

        public int[][] Shown { get; }

        public bool[] Filled { get; }

        public bool[] Used { get; }

        public List<DeductionStep> Steps { get; }

        public int Open { get; private set; }

        public int SlotCount => Filled.Length;

        /// <summary>For each chip, whether it fits the slot as its squares show now, used or not.</summary>
        public bool[] FitsOf(int slot)
        {
            var row = fits[slot];
            if (stale[slot])
            {
                for (var c = 0; c < row.Length; c++)
                {
                    row[c] = SlotRules.Fits<int, TokenWords>(puzzle.ChipTokens[c], Shown[slot]);
                }

                stale[slot] = false;
            }

            return row;
        }

        /// <summary>The forced move on the board as it shows now, counting the fitting pairs met; null when none is.</summary>
        public DeductionStep? ForcedStep()
        {
            var n = SlotCount;
            Array.Clear(chipsPerSlot);
            Array.Clear(slotsPerChip);
            var candidates = 0;
            for (var s = 0; s < n; s++)
            {
                if (Filled[s])
                {
                    continue;
                }

                var row = FitsOf(s);
                for (var c = 0; c < n; c++)
                {
                    if (!Used[c] && row[c])
                    {
                        chipsPerSlot[s]++;
                        slotsPerChip[c]++;
                        lastChip[s] = c;
                        lastSlot[c] = s;
                        candidates++;
                    }
                }
            }

            var (slot, chip, rule) = ForcedMove(Filled, Used, chipsPerSlot, slotsPerChip, lastChip, lastSlot);
            return slot < 0 ? null : new DeductionStep(slot, chip, rule, Open, candidates);
        }

        public bool IsFilled(int slot) => Filled[slot];

        public bool IsUsed(int chip) => Used[chip];

        public bool IsComplete(int slot) => Array.IndexOf(Shown[slot], TokenWords.Hidden) < 0;

        public bool Completes(int chip, int slot) => SlotRules.Fits<int, TokenWords>(puzzle.ChipTokens[chip], Shown[slot]);

        public void Fill(int slot, int chip)
        {
            Steps.Add(new DeductionStep(slot, chip, DeductionRule.AutoFill, Open, 0));
            Filled[slot] = true;
            Used[chip] = true;
            Open--;
        }

        /// <summary>The player's placement: the chip's words show in the slot's hidden squares.</summary>
        public void Place(int slot, int chip)
        {
            var cells = puzzle.SlotCells[slot];
            for (var k = 0; k < cells.Length; k++)
            {
                if (Shown[slot][k] == TokenWords.Hidden)
                {
                    foreach (var (other, index) in holders[cells[k]])
                    {
                        Shown[other][index] = puzzle.ChipTokens[chip][k];
                        stale[other] = true;
                    }
                }
            }

            Filled[slot] = true;
            Used[chip] = true;
            Open--;
        }
    }
}
