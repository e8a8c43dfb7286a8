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
    private const int Hidden = int.MinValue;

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
            Score += StepScore(step);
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
    public double Score { get; }

    /// <summary>The empty slots when the chain found no forced move; empty when solved.</summary>
    public int[] OpenWhenStuck { get; }

    public static double StepScore(DeductionStep step) =>
        ((double)step.Candidates / step.OpenSlots) + (step.Rule == DeductionRule.OnlySlotForChip ? 1 : 0);

    public static Deduction Run(TokenBoard puzzle) => Run(puzzle, puzzle.ExposedAtStart);

    public static Deduction Run(TokenBoard puzzle, bool[] exposed)
    {
        var n = puzzle.SlotCount;
        var shown = new int[puzzle.CellTokens.Length];
        for (var cell = 0; cell < shown.Length; cell++)
        {
            shown[cell] = exposed[cell] ? puzzle.CellTokens[cell] : Hidden;
        }

        var filled = new bool[n];
        var used = new bool[n];
        var chipsPerSlot = new int[n];
        var slotsPerChip = new int[n];
        var lastChip = new int[n];
        var lastSlot = new int[n];
        var steps = new List<DeductionStep>(n);
        var open = n;
        while (open > 0)
        {
            Array.Clear(chipsPerSlot);
            Array.Clear(slotsPerChip);
            var candidates = 0;
            for (var s = 0; s < n; s++)
            {
                if (filled[s])
                {
                    continue;
                }

                for (var c = 0; c < n; c++)
                {
                    if (!used[c] && Fits(puzzle.ChipTokens[c], puzzle.SlotCells[s], shown))
                    {
                        chipsPerSlot[s]++;
                        slotsPerChip[c]++;
                        lastChip[s] = c;
                        lastSlot[c] = s;
                        candidates++;
                    }
                }
            }

            var (slot, chip, rule) = ForcedMove(filled, used, chipsPerSlot, slotsPerChip, lastChip, lastSlot);
            if (slot < 0)
            {
                return new Deduction(false, steps, OpenSlots(filled));
            }

            steps.Add(new DeductionStep(slot, chip, rule, open, candidates));
            Place(puzzle, shown, filled, used, slot, chip);
            open--;
            if (!FillCompletedSlots(puzzle, shown, filled, used, steps, ref open))
            {
                return new Deduction(false, steps, OpenSlots(filled));
            }
        }

        return new Deduction(true, steps, []);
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

    private static bool Fits(int[] tokens, int[] cells, int[] shown)
    {
        if (tokens.Length != cells.Length)
        {
            return false;
        }

        for (var k = 0; k < cells.Length; k++)
        {
            var seen = shown[cells[k]];
            if (seen != Hidden && seen != tokens[k])
            {
                return false;
            }
        }

        return true;
    }

    private static void Place(TokenBoard puzzle, int[] shown, bool[] filled, bool[] used, int slot, int chip)
    {
        var cells = puzzle.SlotCells[slot];
        for (var k = 0; k < cells.Length; k++)
        {
            if (shown[cells[k]] == Hidden)
            {
                shown[cells[k]] = puzzle.ChipTokens[chip][k];
            }
        }

        filled[slot] = true;
        used[chip] = true;
    }

    /// <summary>One pass in slot order, as the board makes after each placement; false when a completed
    /// slot matches no free chip (the game would make the player take the placement back).</summary>
    private static bool FillCompletedSlots(TokenBoard puzzle, int[] shown, bool[] filled, bool[] used, List<DeductionStep> steps, ref int open)
    {
        for (var s = 0; s < filled.Length; s++)
        {
            if (filled[s] || Array.Exists(puzzle.SlotCells[s], cell => shown[cell] == Hidden))
            {
                continue;
            }

            var chip = Array.FindIndex(used, u => !u);
            while (chip >= 0 && !Fits(puzzle.ChipTokens[chip], puzzle.SlotCells[s], shown))
            {
                chip = Array.FindIndex(used, chip + 1, u => !u);
            }

            if (chip < 0)
            {
                return false;
            }

            steps.Add(new DeductionStep(s, chip, DeductionRule.AutoFill, open, 0));
            filled[s] = true;
            used[chip] = true;
            open--;
        }

        return true;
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
}
