namespace Equagrid.Puzzle;

/// <summary>Why a chip was or was not placed.</summary>
public enum PlaceVerdict
{
    Placed,

    /// <summary>The chip sits in a slot already.</summary>
    ChipUsed,

    /// <summary>The chip's words do not agree with the slot's shown squares, or the slot holds a chip.</summary>
    NotFit,
}

/// <summary>A slot the completion pass filled by itself, and the chip it took.</summary>
public readonly record struct AutoFill(int Slot, int Chip);

/// <summary>What a placement did: the board after it (the same board when refused), the squares
/// it exposed, the slots the board then filled by itself, and the first completed slot that no
/// free chip reads (-1 for none).</summary>
public sealed record Placement(PlaceVerdict Verdict, BoardState State, IReadOnlyList<CellPos> Exposed, IReadOnlyList<AutoFill> AutoFills, int WrongSlot)
{
    public bool Placed => Verdict == PlaceVerdict.Placed;
}

/// <summary>What emptying a slot did: the board after it, the text the slot held, the chip freed
/// (-1 for none) and the squares hidden again; refused, the board unchanged, when no square could be hidden.</summary>
public sealed record Deletion(bool Refused, BoardState State, string Removed, int FreedChip, IReadOnlyList<CellPos> Hidden);

/// <summary>
/// The board of a level at one moment: each square's state (a <see cref="CellState"/> code) and the
/// word it shows, which chip fills which slot, and whether the board filled it by itself. A state
/// never changes: each operation returns a new one, so an earlier board stays whole and undoing is
/// going back to it. The rules are those of <see cref="SlotRules"/>: a chip fits a slot when its words
/// agree with the slot's shown squares; a placement exposes the slot's hidden squares in the chip's
/// words, then every empty slot whose squares all show a word takes the first free chip whose text it
/// spells, and the first that none spells is the wrong slot; a delete hides again what only that slot
/// keeps exposed, and is refused when that is nothing; a hint's square stays for the level.
/// </summary>
public sealed class BoardState : IEquatable<BoardState>
{
    private readonly int[] states;
    private readonly int[] words;
    private readonly int[] chipOfSlot;
    private readonly int[] slotOfChip;
    private readonly bool[] filledByBoard;
    private readonly int usedChips;

    private BoardState(BoardLevel level, int[] states, int[] words, int[] chipOfSlot, int[] slotOfChip, bool[] filledByBoard)
    {
        Level = level;
        this.states = states;
        this.words = words;
        this.chipOfSlot = chipOfSlot;
        this.slotOfChip = slotOfChip;
        this.filledByBoard = filledByBoard;
        usedChips = slotOfChip.Count(slot => slot >= 0);
    }

    internal static BoardState StartOf(BoardLevel level)
    {
        var states = new int[level.SquareCount];
        var words = new int[level.SquareCount];
        for (var q = 0; q < states.Length; q++)
        {
            states[q] = level.StartState(q);
            words[q] = level.StartWord(q);
        }

        var none = new int[level.SlotCount];
        Array.Fill(none, -1);
        return new BoardState(level, states, words, none, (int[])none.Clone(), new bool[level.SlotCount]);
    }

    public BoardLevel Level { get; }

    /// <summary>The square's state: a <see cref="CellState"/> code, or the number a level's file gave it.</summary>
    public int StateOf(int square) => states[square];

    public int StateOf(CellPos pos) => states[Level.Square(pos)];

    /// <summary>The word the square shows; <see cref="TokenWords.Hidden"/> when it shows no text.</summary>
    public int WordOf(int square) => words[square];

    /// <summary>The text the square shows: a placement writes its words in upper case, so a multiplication
    /// sign the player placed shows X.</summary>
    public string TextOf(int square) => ShownText(Level, states[square], words[square]);

    private static string ShownText(BoardLevel level, int state, int word)
    {
        var text = level.Text(word);
        return state == (int)CellState.EXPOSED_BY_PLAYER ? text.ToUpperInvariant() : text;
    }

    public string TextOf(CellPos pos) => TextOf(Level.Square(pos));

    /// <summary>The chip in the slot, or -1 while it is empty.</summary>
    public int ChipIn(int slot) => chipOfSlot[slot];

    /// <summary>The slot the chip sits in, or -1 while it is free.</summary>
    public int SlotOf(int chip) => slotOfChip[chip];

    public bool IsFilled(int slot) => chipOfSlot[slot] >= 0;

    public bool IsUsed(int chip) => slotOfChip[chip] >= 0;

    /// <summary>Whether the completion pass, not the player, put the slot's chip there.</summary>
    public bool FilledByBoard(int slot) => filledByBoard[slot];

    public bool AllChipsUsed => usedChips == slotOfChip.Length;

    /// <summary>The text the slot holds: the chip's text when placed, the text its squares spell when the
    /// board filled it; empty while the slot is empty.</summary>
    public string FilledText(int slot) => chipOfSlot[slot] < 0 ? ""
        : filledByBoard[slot] ? SpelledText(slot) ?? "" : Level.ChipTexts[chipOfSlot[slot]];

    /// <summary>Whether a filled slot other than <paramref name="slot"/> holds the square.</summary>
    public bool HeldByOtherFilledSlot(int slot, int square) => HeldByOther(Level, chipOfSlot, slot, square);

    private static bool HeldByOther(BoardLevel level, int[] chipOfSlot, int slot, int square)
    {
        foreach (var other in level.Holders(square))
        {
            if (other != slot && chipOfSlot[other] >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the chip has one word per square of the slot and agrees with every square that shows one.</summary>
    public bool Fits(int chip, int slot)
    {
        var squares = Level.SlotSquares(slot);
        Span<int> shown = stackalloc int[squares.Length];
        for (var k = 0; k < squares.Length; k++)
        {
            shown[k] = words[squares[k]];
        }

        return SlotRules.Fits<int, TokenWords>(Level.ChipWords(chip), shown);
    }

    /// <summary>The text the slot's squares spell, in the form of a chip's text, or null while one shows nothing.</summary>
    public string? SpelledText(int slot) => Spell(Level, states, words, slot);

    private static string? Spell(BoardLevel level, int[] states, int[] words, int slot)
    {
        var squares = level.SlotSquares(slot);
        foreach (var square in squares)
        {
            if (words[square] == TokenWords.Hidden)
            {
                return null;
            }
        }

        var text = new System.Text.StringBuilder();
        foreach (var square in squares)
        {
            EquationText.AppendToken(text, level.Kind(square), ShownText(level, states[square], words[square]));
        }

        return text.ToString();
    }

    /// <summary>The hidden squares a hint draws from, slot by slot, so a hidden crossing is listed once per slot.</summary>
    public List<CellPos> HintCandidates()
    {
        var hidden = new List<CellPos>();
        for (var slot = 0; slot < Level.SlotCount; slot++)
        {
            foreach (var square in Level.SlotSquares(slot))
            {
                if (states[square] == (int)CellState.HIDDEN)
                {
                    hidden.Add(Level.Pos(square));
                }
            }
        }

        return hidden;
    }

    /// <summary>Places the chip into the slot when it fits, then lets the board fill the slots that completes.</summary>
    public Placement Place(int chip, int slot)
    {
        if (IsUsed(chip))
        {
            return new Placement(PlaceVerdict.ChipUsed, this, [], [], -1);
        }

        // A filled slot takes no second chip: it is emptied first.
        if (IsFilled(slot) || !Fits(chip, slot))
        {
            return new Placement(PlaceVerdict.NotFit, this, [], [], -1);
        }

        var draft = new Draft(this);
        var squares = Level.SlotSquares(slot);
        var chipWords = Level.ChipWords(chip);
        var exposed = new List<CellPos>();
        draft.Put(slot, chip, byBoard: false);
        for (var k = 0; k < squares.Length; k++)
        {
            var square = squares[k];
            if (draft.States[square] == (int)CellState.HIDDEN)
            {
                draft.States[square] = (int)CellState.EXPOSED_BY_PLAYER;
                draft.Words[square] = chipWords[k];
                exposed.Add(Level.Pos(square));
            }
        }

        var wrong = SlotRules.FillCompleted(draft);
        return new Placement(PlaceVerdict.Placed, draft.Freeze(), exposed, draft.AutoFills, wrong);
    }

    /// <summary>Empties the slot: hides the squares the player exposed that no other filled slot holds and
    /// frees its chip; refused when no square could be hidden.</summary>
    public Deletion Clear(int slot)
    {
        var removed = FilledText(slot);
        var draft = new Draft(this);
        var hidden = draft.HidePlayerSquares(slot);
        if (hidden.Count == 0)
        {
            return new Deletion(true, this, removed, -1, []);
        }

        var chip = chipOfSlot[slot];
        draft.Empty(slot);
        return new Deletion(false, draft.Freeze(), removed, chip, hidden);
    }

    /// <summary>Takes back a placement that left a slot no chip completes: the slot is emptied and the
    /// squares only it kept exposed are hidden; the slots the board filled meanwhile stay. Nothing
    /// changes when the slot no longer holds that chip.</summary>
    public Deletion TakeBack(int chip, int slot)
    {
        if (chipOfSlot[slot] != chip)
        {
            return new Deletion(true, this, "", -1, []);
        }

        var removed = FilledText(slot);
        var draft = new Draft(this);
        draft.Empty(slot);
        var hidden = draft.HidePlayerSquares(slot);
        return new Deletion(false, draft.Freeze(), removed, chip, hidden);
    }

    /// <summary>A hint: the hidden square shows its true word for the rest of the level.</summary>
    public BoardState Expose(int square)
    {
        if (states[square] != (int)CellState.HIDDEN)
        {
            return this;
        }

        var draft = new Draft(this);
        draft.States[square] = (int)CellState.EXPOSED_BY_HINT;
        draft.Words[square] = Level.TrueWord(square);
        return draft.Freeze();
    }

    /// <summary>The square was bought with a hint (the level's file did not expose it so).</summary>
    public bool IsBought(int square) =>
        states[square] == (int)CellState.EXPOSED_BY_HINT && Level.StartState(square) != (int)CellState.EXPOSED_BY_HINT;

    /// <summary>The level's start again, with every square bought with a hint still shown.</summary>
    public BoardState Restart()
    {
        var start = Level.Start;
        var bought = Enumerable.Range(0, states.Length).Where(IsBought).ToList();
        if (bought.Count == 0)
        {
            return start;
        }

        var draft = new Draft(start);
        foreach (var square in bought)
        {
            draft.States[square] = (int)CellState.EXPOSED_BY_HINT;
            draft.Words[square] = Level.TrueWord(square);
        }

        return draft.Freeze();
    }

    /// <summary>The squares whose state or word differ between this board and <paramref name="other"/> of the same level.</summary>
    public List<CellPos> SquaresChangedFrom(BoardState other)
    {
        var changed = new List<CellPos>();
        for (var q = 0; q < states.Length; q++)
        {
            if (states[q] != other.states[q] || words[q] != other.words[q])
            {
                changed.Add(Level.Pos(q));
            }
        }

        return changed;
    }

    /// <summary>The chips used on one board and free on the other.</summary>
    public List<int> ChipsChangedFrom(BoardState other)
    {
        var changed = new List<int>();
        for (var c = 0; c < slotOfChip.Length; c++)
        {
            if (IsUsed(c) != other.IsUsed(c))
            {
                changed.Add(c);
            }
        }

        return changed;
    }

    public bool Equals(BoardState? other) => other is not null && (ReferenceEquals(this, other) || (Level == other.Level
        && states.AsSpan().SequenceEqual(other.states) && words.AsSpan().SequenceEqual(other.words)
        && chipOfSlot.AsSpan().SequenceEqual(other.chipOfSlot) && filledByBoard.AsSpan().SequenceEqual(other.filledByBoard)));

    public override bool Equals(object? obj) => Equals(obj as BoardState);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(words.AsSpan()));
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(chipOfSlot.AsSpan()));
        return hash.ToHashCode();
    }

    /// <summary>A board being changed by one operation: copies of the arrays, frozen into a new state at the end.</summary>
    private sealed class Draft(BoardState from) : ICompletingBoard
    {
        private readonly int[] chipOfSlot = (int[])from.chipOfSlot.Clone();
        private readonly int[] slotOfChip = (int[])from.slotOfChip.Clone();
        private readonly bool[] filledByBoard = (bool[])from.filledByBoard.Clone();

        /// <summary>The text of the slot examined last, spelt once for all the chips compared with it.</summary>
        private string spelled = "";

        public int[] States { get; } = (int[])from.states.Clone();

        public int[] Words { get; } = (int[])from.words.Clone();

        public List<AutoFill> AutoFills { get; } = [];

        public int SlotCount => chipOfSlot.Length;

        public BoardState Freeze() => new(from.Level, States, Words, chipOfSlot, slotOfChip, filledByBoard);

        public void Put(int slot, int chip, bool byBoard)
        {
            chipOfSlot[slot] = chip;
            slotOfChip[chip] = slot;
            filledByBoard[slot] = byBoard;
        }

        public void Empty(int slot)
        {
            if (chipOfSlot[slot] >= 0)
            {
                slotOfChip[chipOfSlot[slot]] = -1;
            }

            chipOfSlot[slot] = -1;
            filledByBoard[slot] = false;
        }

        /// <summary>Hides the slot's squares that the player exposed and no other filled slot holds.</summary>
        public List<CellPos> HidePlayerSquares(int slot)
        {
            var hidden = new List<CellPos>();
            foreach (var square in from.Level.SlotSquares(slot))
            {
                if (States[square] == (int)CellState.EXPOSED_BY_PLAYER && !HeldByOther(from.Level, chipOfSlot, slot, square))
                {
                    States[square] = (int)CellState.HIDDEN;
                    Words[square] = TokenWords.Hidden;
                    hidden.Add(from.Level.Pos(square));
                }
            }

            return hidden;
        }

        public bool IsFilled(int slot) => chipOfSlot[slot] >= 0;

        public bool IsUsed(int chip) => slotOfChip[chip] >= 0;

        public bool IsComplete(int slot)
        {
            var text = Spell(from.Level, States, Words, slot);
            spelled = text ?? "";
            return text is not null;
        }

        public bool Completes(int chip, int slot) => ShownTexts.Same(from.Level.ChipTexts[chip], spelled);

        public void Fill(int slot, int chip)
        {
            Put(slot, chip, byBoard: true);
            AutoFills.Add(new AutoFill(slot, chip));
        }
    }
}
