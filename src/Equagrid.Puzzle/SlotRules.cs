namespace Equagrid.Puzzle;

/// <summary>How the words of a chip and of a slot's squares compare: the board compares the texts its
/// squares show, the solvers and the generator compare tokens.</summary>
public interface IWordRules<TWord>
{
    /// <summary>Whether a square shows no word yet.</summary>
    static abstract bool IsBlank(TWord shown);

    /// <summary>Whether a chip's word and a word a square shows say the same.</summary>
    static abstract bool Same(TWord chip, TWord shown);
}

/// <summary>
/// The texts the board's squares show. A placement writes its tokens in upper case, so a
/// multiplication sign placed by the player shows X where a chip says x; a square shared by two slots
/// must still match the other slot's chip, so the two count as one. Numbers and the other operators
/// have no case.
/// </summary>
public readonly struct ShownTexts : IWordRules<string>
{
    /// <summary>Stands for a square that shows no text.</summary>
    public const string Blank = "_";

    public static bool IsBlank(string shown) => shown == Blank;

    public static bool Same(string chip, string shown) => string.Equals(chip, shown, StringComparison.OrdinalIgnoreCase);
}

/// <summary>Tokens (<see cref="Tokens"/>); a hidden square shows <see cref="Hidden"/>.</summary>
public readonly struct TokenWords : IWordRules<int>
{
    public const int Hidden = int.MinValue;

    public static bool IsBlank(int shown) => shown == Hidden;

    public static bool Same(int chip, int shown) => chip == shown;
}

/// <summary>A board the completion pass examines: slots and chips share their indices.</summary>
public interface ICompletingBoard
{
    int SlotCount { get; }

    bool IsFilled(int slot);

    bool IsUsed(int chip);

    /// <summary>Whether every square of the slot shows a word.</summary>
    bool IsComplete(int slot);

    /// <summary>Whether the completed slot reads the chip's equation.</summary>
    bool Completes(int chip, int slot);

    /// <summary>The board puts the chip into the completed slot by itself.</summary>
    void Fill(int slot, int chip);
}

/// <summary>
/// The two rules of a slot, the same for the board and for the solvers: when a chip fits a slot, and
/// how the board fills the slots that a placement (or a hint) completed.
/// </summary>
public static class SlotRules
{
    /// <summary>A chip fits a slot when it has one word per square and agrees with every square that shows one.</summary>
    public static bool Fits<TWord, TRules>(ReadOnlySpan<TWord> chip, ReadOnlySpan<TWord> shown)
        where TRules : IWordRules<TWord>
    {
        if (chip.Length != shown.Length)
        {
            return false;
        }

        for (var k = 0; k < chip.Length; k++)
        {
            if (!TRules.IsBlank(shown[k]) && !TRules.Same(chip[k], shown[k]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// One pass in slot order, as the board makes after each placement: every empty slot whose squares
    /// all show a word takes the first free chip, in list order, whose equation it reads. Returns the
    /// first completed slot that no free chip reads (slots after it are not examined), or -1.
    /// </summary>
    public static int FillCompleted<TBoard>(TBoard board)
        where TBoard : ICompletingBoard
    {
        for (var slot = 0; slot < board.SlotCount; slot++)
        {
            if (board.IsFilled(slot) || !board.IsComplete(slot))
            {
                continue;
            }

            var chip = 0;
            while (chip < board.SlotCount && (board.IsUsed(chip) || !board.Completes(chip, slot)))
            {
                chip++;
            }

            if (chip == board.SlotCount)
            {
                return slot;
            }

            board.Fill(slot, chip);
        }

        return -1;
    }
}
