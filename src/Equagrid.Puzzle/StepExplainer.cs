using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>Why EXPLAIN names the slot and the chip it names.</summary>
public enum StepReason
{
    /// <summary>The chip is the only free one that fits the empty slot.</summary>
    OnlyChipFits,

    /// <summary>The free chip fits no other empty slot.</summary>
    FitsOnlySlot,

    /// <summary>The chip lies in a slot that is not its own; deleting takes it back.</summary>
    WrongChip,

    /// <summary>Nothing on the board forces a move; the level's own solution puts the chip there.</summary>
    Belongs,
}

/// <summary>One step EXPLAIN shows: the slot to select, the chip it names, why, and the line that says it.</summary>
public sealed record ExplainedStep(int Slot, int Chip, StepReason Reason, string Line);

/// <summary>
/// What follows from a board in play, for EXPLAIN. A chip lying in a slot that is not its own comes
/// first: nothing drawn from such a board can be trusted. Otherwise the no-guess chain's first forced
/// move (<see cref="Deduction.NextForced"/>), told by the rule that forced it and, for a slot that one
/// chip alone fits, by the fewest of its shown squares that rule the other chips out. A board on which
/// nothing is forced (a level of the player's own may need a guess) gets the level's own solution,
/// which puts every chip in the slot of the same index.
/// </summary>
public static class StepExplainer
{
    /// <summary>The step to explain on <paramref name="board"/>; a chip out of its place is named first
    /// where DELETE can take it back. Null when no slot is empty and no chip is out of place.</summary>
    public static ExplainedStep? Explain(BoardState board)
    {
        var level = board.Level;
        var shown = new int[level.SquareCount];
        for (var q = 0; q < shown.Length; q++)
        {
            shown[q] = board.WordOf(q);
        }

        var chipOfSlot = new int[level.SlotCount];
        for (var slot = 0; slot < chipOfSlot.Length; slot++)
        {
            chipOfSlot[slot] = board.ChipIn(slot);
        }

        return Explain(TokenBoard.Of(level), shown, chipOfSlot, slot => !board.Clear(slot).Refused);
    }

    /// <summary>
    /// The step to explain on a board whose squares show <paramref name="shown"/> (the word of each
    /// square by square number, <see cref="TokenWords.Hidden"/> where none) and whose slots hold
    /// <paramref name="chipOfSlot"/> (a chip, or -1). Of the chips in wrong slots, the first one
    /// <paramref name="canClear"/> lets the player delete is named, else the first. Null when no
    /// slot is empty and no chip is out of place.
    /// </summary>
    public static ExplainedStep? Explain(TokenBoard puzzle, int[] shown, int[] chipOfSlot, Func<int, bool> canClear)
    {
        var used = UsedChips(puzzle, chipOfSlot);
        if (WrongChip(puzzle, chipOfSlot, canClear) is { } wrong)
        {
            return new ExplainedStep(wrong, chipOfSlot[wrong], StepReason.WrongChip, WrongChipLine(puzzle, wrong, chipOfSlot[wrong], canClear(wrong)));
        }

        if (Deduction.NextForced(puzzle, shown, chipOfSlot) is { } forced)
        {
            return forced.Rule == DeductionRule.OnlySlotForChip
                ? new ExplainedStep(forced.Slot, forced.Chip, StepReason.FitsOnlySlot, $"{puzzle.Texts[forced.Chip]} FITS ONLY THIS {SlotWord(puzzle, forced.Slot)}")
                : new ExplainedStep(forced.Slot, forced.Chip, StepReason.OnlyChipFits, OnlyChipLine(puzzle, shown, used, forced.Slot, forced.Chip));
        }

        return Belonging(puzzle, chipOfSlot, used);
    }

    /// <summary>The first slot, in slot order, that holds a chip whose words are not the slot's own and
    /// that <paramref name="canClear"/> lets the player delete, else the first such slot; null for none.</summary>
    public static int? WrongChip(TokenBoard puzzle, int[] chipOfSlot, Func<int, bool> canClear)
    {
        int? first = null;
        for (var slot = 0; slot < chipOfSlot.Length; slot++)
        {
            if (chipOfSlot[slot] < 0 || IsOwn(puzzle, chipOfSlot[slot], slot))
            {
                continue;
            }

            if (canClear(slot))
            {
                return slot;
            }

            first ??= slot;
        }

        return first;
    }

    /// <summary>Whether the chip carries the slot's own words: its own chip, or one that reads the same.</summary>
    private static bool IsOwn(TokenBoard puzzle, int chip, int slot) =>
        chip == slot || puzzle.ChipTokens[chip].AsSpan().SequenceEqual(puzzle.ChipTokens[slot]);

    /// <summary>"ROW" for a slot across, "COLUMN" for one down, as the board names them.</summary>
    public static string SlotWord(TokenBoard puzzle, int slot)
    {
        var cells = puzzle.SlotCells[slot];
        return cells.Length > 1 && cells[0] / puzzle.Cols == cells[1] / puzzle.Cols ? "ROW" : "COLUMN";
    }

    /// <summary>What the player does about a chip in a wrong slot: DELETE, or first the crossing
    /// slots that keep every one of its squares shown.</summary>
    private static string WrongChipLine(TokenBoard puzzle, int slot, int chip, bool canClear) =>
        $"{puzzle.Texts[chip]} DOES NOT BELONG IN THIS {SlotWord(puzzle, slot)}: " + (canClear ? "DELETE TAKES IT BACK" : "DELETE THE CHIPS CROSSING IT FIRST");

    /// <summary>
    /// Why one chip alone fits the slot: no other free chip has as many words, or the slot's shown
    /// squares rule the others out. One or two squares are named, in the slot's order, when that few
    /// rule out every other chip of the slot's length.
    /// </summary>
    private static string OnlyChipLine(TokenBoard puzzle, int[] shown, bool[] used, int slot, int chip)
    {
        var head = $"ONLY {puzzle.Texts[chip]} FITS THIS {SlotWord(puzzle, slot)}: ";
        var cells = puzzle.SlotCells[slot];
        var rivals = FreeChipsOfLength(puzzle, used, cells.Length, chip);
        if (rivals.Count == 0)
        {
            return head + "NO OTHER LEFT HAS " + cells.Length.ToString(CultureInfo.InvariantCulture) + " SQUARES";
        }

        var named = RulingSquares(puzzle, shown, cells, rivals);
        var words = named.Select(k => Tokens.Text(shown[cells[k]])).ToList();
        return named.Count switch
        {
            1 => head + "ITS " + words[0] + " IS SHOWN",
            2 => head + "ITS " + words[0] + " AND " + words[1] + " ARE SHOWN",
            _ => head + "ITS SHOWN SQUARES RULE OUT THE REST",
        };
    }

    private static bool[] UsedChips(TokenBoard puzzle, int[] chipOfSlot)
    {
        var used = new bool[puzzle.SlotCount];
        foreach (var chip in chipOfSlot)
        {
            if (chip >= 0)
            {
                used[chip] = true;
            }
        }

        return used;
    }

    private static List<int> FreeChipsOfLength(TokenBoard puzzle, bool[] used, int length, int except)
    {
        var free = new List<int>();
        for (var chip = 0; chip < puzzle.SlotCount; chip++)
        {
            if (!used[chip] && chip != except && puzzle.ChipTokens[chip].Length == length)
            {
                free.Add(chip);
            }
        }

        return free;
    }

    /// <summary>The places in the slot of a few shown squares that together disagree with every one of
    /// <paramref name="rivals"/>, in the slot's order: each time the square that rules out the most of
    /// those left (the first such), until none is left.</summary>
    private static List<int> RulingSquares(TokenBoard puzzle, int[] shown, int[] cells, List<int> rivals)
    {
        var left = new List<int>(rivals);
        var named = new List<int>();
        while (left.Count > 0)
        {
            var best = -1;
            var bestCount = 0;
            for (var k = 0; k < cells.Length; k++)
            {
                var word = shown[cells[k]];
                if (word == TokenWords.Hidden)
                {
                    continue;
                }

                var count = left.Count(rival => puzzle.ChipTokens[rival][k] != word);
                if (count > bestCount)
                {
                    (best, bestCount) = (k, count);
                }
            }

            if (best < 0)
            {
                break;
            }

            named.Add(best);
            left.RemoveAll(rival => puzzle.ChipTokens[rival][best] != shown[cells[best]]);
        }

        named.Sort();
        return named;
    }

    /// <summary>The first empty slot with a free chip of its own words, which the level's solution puts there.</summary>
    private static ExplainedStep? Belonging(TokenBoard puzzle, int[] chipOfSlot, bool[] used)
    {
        for (var slot = 0; slot < puzzle.SlotCount; slot++)
        {
            if (chipOfSlot[slot] >= 0)
            {
                continue;
            }

            for (var chip = 0; chip < puzzle.SlotCount; chip++)
            {
                if (!used[chip] && IsOwn(puzzle, chip, slot))
                {
                    return new ExplainedStep(slot, chip, StepReason.Belongs,
                        $"NO STEP IS FORCED YET: {puzzle.Texts[chip]} BELONGS IN THIS {SlotWord(puzzle, slot)}");
                }
            }
        }

        return null;
    }
}
