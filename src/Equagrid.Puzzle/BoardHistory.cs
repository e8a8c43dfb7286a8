namespace Equagrid.Puzzle;

public enum MoveKind
{
    /// <summary>A chip placed into a slot, with the fills it caused.</summary>
    Place = 1,

    /// <summary>A slot emptied by the player's delete.</summary>
    Clear = 2,

    /// <summary>The level started again, the bought squares kept.</summary>
    Restart = 3,

    /// <summary>The board taking back a placement that left a slot no chip completes.</summary>
    TakeBack = 4,

    /// <summary>A square bought with a hint.</summary>
    Hint = 5,
}

/// <summary>One move of a board's history as it is saved: a kind and up to two numbers (a chip and
/// a slot, a slot, or a square), kept in one integer.</summary>
public readonly record struct BoardMove(MoveKind Kind, int A = 0, int B = 0)
{
    private const int FieldBits = 12;
    private const int KindBits = 3;
    private const int FieldLimit = 1 << FieldBits;

    public static BoardMove Place(int chip, int slot) => new(MoveKind.Place, chip, slot);

    public static BoardMove Clear(int slot) => new(MoveKind.Clear, slot);

    public static BoardMove TakeBack(int chip, int slot) => new(MoveKind.TakeBack, chip, slot);

    public static BoardMove Hint(int square) => new(MoveKind.Hint, square);

    public static readonly BoardMove Restart = new(MoveKind.Restart);

    public int Code => (int)Kind | (A << KindBits) | (B << (KindBits + FieldBits));

    /// <summary>The move a code names, or null when no move has that code.</summary>
    public static BoardMove? FromCode(int code)
    {
        var kind = (MoveKind)(code & ((1 << KindBits) - 1));
        var move = new BoardMove(kind, (code >> KindBits) & (FieldLimit - 1), (code >> (KindBits + FieldBits)) & (FieldLimit - 1));
        return Enum.IsDefined(kind) && code >= 0 && move.Code == code ? move : null;
    }
}

/// <summary>
/// The history of one level's board: the boards after each step, for undo and redo, owned here and
/// nowhere else. A step is a placement with the fills it caused, a delete or a restart; a new step
/// drops the steps that could be redone. The board's take-back of a placement that left a slot no
/// chip completes belongs to that placement's step, which it leaves out when it changed nothing else.
/// A hint is no step and is never undone: its square shows on every board an undo returns to, and an
/// undo stops at a board on which that square showed already (the player's chip there), since it
/// cannot show both. The level's last chip is final, and at most <see cref="MaxUndo"/> steps can be
/// undone, so that a long game on a large board keeps its memory. The history is saved as its moves
/// (<see cref="Journal"/>) and made again from them (<see cref="Replay"/>).
/// </summary>
public sealed class BoardHistory
{
    /// <summary>The steps an undo can go back; the boards before them are let go, their moves kept.</summary>
    public const int MaxUndo = 1000;

    private readonly List<Entry> done;
    private readonly List<Entry> undone = [];

    /// <summary>The bought squares, in the order bought, each with the step it follows in the journal.</summary>
    private readonly List<Purchase> bought = [];

    /// <summary>The earliest step an undo may return to.</summary>
    private int floor;

    public BoardHistory(BoardLevel level)
    {
        Level = level;
        done = [new Entry(level.Start, [])];
    }

    public BoardLevel Level { get; }

    public BoardState Current => done[^1].State!;

    /// <summary>The steps made since the level's start, not counting those undone.</summary>
    public int Steps => done.Count - 1;

    public bool CanUndo => done.Count - 1 > floor && !Current.AllChipsUsed;

    public bool CanRedo => undone.Count > 0;

    /// <summary>The squares bought with hints, in the order bought.</summary>
    public IEnumerable<int> Bought => bought.Select(b => b.Square);

    /// <summary>A square bought after step <see cref="After"/>; while the steps after it are undone it
    /// follows the last one left, and a redo gives it back its own place, <see cref="BoughtAfter"/>.</summary>
    private sealed class Purchase(int square, int after)
    {
        public int Square { get; } = square;

        public int BoughtAfter { get; set; } = after;

        public int After { get; set; } = after;
    }

    public Placement Place(int chip, int slot)
    {
        var placement = Current.Place(chip, slot);
        if (placement.Placed)
        {
            Push(placement.State, BoardMove.Place(chip, slot));
        }

        return placement;
    }

    public Deletion Clear(int slot)
    {
        var deletion = Current.Clear(slot);
        if (!deletion.Refused)
        {
            Push(deletion.State, BoardMove.Clear(slot));
        }

        return deletion;
    }

    /// <summary>The level's start again, with the bought squares; false, and no step, on a board that is at its start already.</summary>
    public bool Restart()
    {
        var start = Current.Restart();
        if (start.Equals(Current))
        {
            return false;
        }

        Push(start, BoardMove.Restart);
        return true;
    }

    /// <summary>Takes a placement back that left a slot no chip completes; its step keeps only the fills it caused.</summary>
    public Deletion TakeBack(int chip, int slot)
    {
        var takeBack = Current.TakeBack(chip, slot);
        if (takeBack.Refused)
        {
            return takeBack;
        }

        var move = BoardMove.TakeBack(chip, slot);
        if (done[^1].Moves is [var last] && last == BoardMove.Place(chip, slot))
        {
            if (done.Count - 1 > floor && takeBack.State.Equals(done[^2].State!))
            {
                done.RemoveAt(done.Count - 1);
                FollowLastStep();
            }
            else
            {
                done[^1] = new Entry(takeBack.State, [last, move]);
            }
        }
        else
        {
            Push(takeBack.State, move);
        }

        return takeBack;
    }

    /// <summary>Buys the hidden square: it shows on this board and on every board an undo returns to. No
    /// step; the steps that could be redone are dropped, since they do not show it.</summary>
    public BoardState Hint(int square)
    {
        if (Current.StateOf(square) != (int)CellState.HIDDEN)
        {
            return Current;
        }

        undone.Clear();
        bought.Add(new Purchase(square, done.Count - 1));
        for (var i = done.Count - 1; i >= floor; i--)
        {
            var state = done[i].State!;
            if (state.StateOf(square) != (int)CellState.HIDDEN)
            {
                LetGoBefore(i + 1);
                break;
            }

            done[i] = done[i] with { State = state.Expose(square) };
        }

        return Current;
    }

    public bool Undo()
    {
        if (!CanUndo)
        {
            return false;
        }

        undone.Add(done[^1]);
        done.RemoveAt(done.Count - 1);
        FollowLastStep();
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo)
        {
            return false;
        }

        done.Add(undone[^1]);
        undone.RemoveAt(undone.Count - 1);
        FollowLastStep();
        return true;
    }

    /// <summary>The moves that make the board again from the level's start: each step's, and each hint
    /// after the step it follows. The steps that could be redone are not among them.</summary>
    public List<BoardMove> Journal()
    {
        var moves = new List<BoardMove>();
        var hints = bought.OrderBy(b => b.After).ToList();
        var hint = 0;
        for (var i = 0; i < done.Count; i++)
        {
            moves.AddRange(done[i].Moves);
            for (; hint < hints.Count && hints[hint].After == i; hint++)
            {
                moves.Add(BoardMove.Hint(hints[hint].Square));
            }
        }

        return moves;
    }

    /// <summary>The history the moves make from the level's start, or null with the first move the rules
    /// refuse (a chip or slot out of range, a chip that does not fit, a delete refused, a square not hidden).</summary>
    public static BoardHistory? Replay(BoardLevel level, IEnumerable<BoardMove> moves, out string? refused)
    {
        var history = new BoardHistory(level);
        var n = 0;
        foreach (var move in moves)
        {
            refused = history.Refusal(move);
            if (refused is not null)
            {
                refused = $"move {n + 1} ({move.Kind}) {refused}";
                return null;
            }

            n++;
        }

        refused = null;
        return history;
    }

    /// <summary>Makes a saved move, or says why the rules refuse it.</summary>
    private string? Refusal(BoardMove move)
    {
        var slots = Level.SlotCount;
        bool InRange(int chipOrSlot) => chipOrSlot < slots;
        switch (move.Kind)
        {
            case MoveKind.Place when InRange(move.A) && InRange(move.B):
                return Place(move.A, move.B).Placed ? null : "places a chip that does not fit";
            case MoveKind.Clear when InRange(move.A):
                return Clear(move.A).Refused ? "deletes a slot that cannot be emptied" : null;
            case MoveKind.Restart:
                Restart();
                return null;
            case MoveKind.TakeBack when InRange(move.A) && InRange(move.B):
                return TakeBack(move.A, move.B).Refused ? "takes back a chip the slot does not hold" : null;
            case MoveKind.Hint when move.A >= Level.SquareCount:
                return "names a square the level does not have";
            case MoveKind.Hint when Current.StateOf(move.A) != (int)CellState.HIDDEN:
                return "buys a square that is not hidden";
            case MoveKind.Hint:
                Hint(move.A);
                return null;
            default:
                return "names a chip or slot the level does not have";
        }
    }

    /// <summary>A new step: what could be redone is gone, and every hint keeps the place it has now.</summary>
    private void Push(BoardState state, BoardMove move)
    {
        undone.Clear();
        foreach (var purchase in bought)
        {
            purchase.BoughtAfter = purchase.After;
        }

        done.Add(new Entry(state, [move]));
        if (done.Count - 1 - floor > MaxUndo)
        {
            LetGoBefore(floor + 1);
        }
    }

    /// <summary>No undo goes back past step <paramref name="first"/>; the boards before it are let go.</summary>
    private void LetGoBefore(int first)
    {
        for (var i = floor; i < first; i++)
        {
            done[i] = done[i] with { State = null };
        }

        floor = first;
    }

    /// <summary>A hint bought after a step since undone follows the step now last, until a redo brings its own step back.</summary>
    private void FollowLastStep()
    {
        foreach (var purchase in bought)
        {
            purchase.After = Math.Min(purchase.BoughtAfter, done.Count - 1);
        }
    }

    /// <summary>A step's moves and the board after it; none for a step no undo can reach any more.</summary>
    private sealed record Entry(BoardState? State, BoardMove[] Moves);
}
