using System.Globalization;
using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>Which level a board is of: a stored level's degree and number (counted from 0), or a
/// generated level's degree, generator version and seed, as its ID names them.</summary>
public readonly record struct BoardOf(int Kind, int Degree, int Number, int Version, int Seed)
{
    public const int Stored = 1;
    public const int Generated = 2;

    public static BoardOf StoredLevel(int degree, int level) => new(Stored, degree, level, 0, 0);

    public static BoardOf GeneratedLevel(LevelId id) => new(Generated, (int)id.Degree, 0, id.Version, id.Seed);
}

/// <summary>
/// The board in progress, kept in the store beside the store named "board" (a file such as
/// prefs.board) and saved with the step that changed it, so a level opened again resumes as it was
/// left: which level it is (<see cref="BoardOf"/>), a check of the level's squares, the level's time so
/// far, the explanations bought on it (which change no square, so no move holds them), and the moves
/// that make its board and history again from the level's start
/// (<see cref="BoardHistory.Journal"/>: the placements, deletes, restarts, the board's take-backs and
/// the squares bought). Opening another level
/// replaces it, and finishing the level empties it. A board that names the level but other squares,
/// holds a move the level's rules refuse or more moves than it may, or cannot be read, is set aside as
/// damaged with a warning, and the level starts afresh.
/// </summary>
public static class BoardSave
{
    public const string StoreName = "board";

    /// <summary>What the store holds, for its messages.</summary>
    public const string Holds = "board in progress";

    /// <summary>Far more moves than a level takes; the store stays well within its 1 MB.</summary>
    public const int MaxMoves = 40_000;

    /// <summary>The stored keys, which the fuzzer garbles too.</summary>
    public const string KeyKind = "LEVEL_KIND";
    public const string KeyDegree = "LEVEL_DEGREE";
    public const string KeyNumber = "LEVEL_NUMBER";
    public const string KeyVersion = "LEVEL_VERSION";
    public const string KeySeed = "LEVEL_SEED";
    public const string KeyCheck = "LEVEL_CHECK";
    public const string KeyMoves = "MOVES";
    public const string KeyTime = "TIME_MS";
    public const string KeyExplains = "EXPLAINS";

    private static IIntStore Store => Common.Host.SideStore(StoreName, Holds);

    /// <summary>The stored key of the board's move <paramref name="i"/>, from 0.</summary>
    public static string MoveKey(int i) => "MOVE_" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's board as it was left, or its start: when the store holds another level's board,
    /// that is let go, and when it holds a damaged one, that is set aside.</summary>
    public static BoardHistory Resume(BoardOf of, BoardLevel level)
    {
        var store = Store;
        if (!store.HasKey(KeyMoves))
        {
            // A file the store could not read (it said why) goes aside, so that this board can be kept.
            if (store.SaveFailure is not null && store.SetAside() is { } moved)
            {
                Common.Host.Log.Warning($"The {Holds} is kept at {moved}, and the level starts afresh.");
            }

            return new BoardHistory(level);
        }

        if (Saved(store) != of)
        {
            store.Clear();
            store.Save();
            return new BoardHistory(level);
        }

        var why = Damage(store, level, out var history);
        if (why is null)
        {
            return history!;
        }

        var aside = store.SetAside();
        Common.Host.Log.Warning($"The {Holds} {why}; {(aside is null ? "" : $"it is kept at {aside}, and ")}the level starts afresh.");
        return new BoardHistory(level);
    }

    /// <summary>The level's time, in milliseconds, when the board that <see cref="Resume"/> gave back was
    /// kept: a resumed level goes on timing from there, so that leaving a level and opening it again, or a
    /// restart undone, never makes its time shorter. 0 for a board started afresh.</summary>
    public static int TimeSoFar()
    {
        var store = Store;
        return store.HasKey(KeyMoves) ? Math.Max(0, store.GetInt(KeyTime)) : 0;
    }

    /// <summary>The explanations bought on the board that <see cref="Resume"/> gave back, which count as
    /// hints in its level's statistics; 0 for a board started afresh.</summary>
    public static int ExplainsSoFar()
    {
        var store = Store;
        return store.HasKey(KeyMoves) ? Math.Max(0, store.GetInt(KeyExplains)) : 0;
    }

    /// <summary>Keeps the board after a step, with the level's time so far and the explanations bought on
    /// it; a board of more moves than the store may hold stays as it was kept last, with a warning when it
    /// first grows past them.</summary>
    public static void Save(BoardOf of, BoardHistory history, int milliseconds, int explains)
    {
        var moves = history.Journal();
        var past = Common.Host.State<PastItsMoves>();
        if (moves.Count > MaxMoves)
        {
            // A placement and its take-back are saved together, so the count can jump past the limit.
            if (!past.Warned)
            {
                past.Warned = true;
                Common.Host.Log.Warning($"The {Holds} has more than {MaxMoves} moves; it is kept as it was at its last {MaxMoves}.");
            }

            return;
        }

        past.Warned = false;
        var store = Store;
        store.Clear();
        store.SetInt(KeyKind, of.Kind);
        store.SetInt(KeyDegree, of.Degree);
        store.SetInt(KeyNumber, of.Number);
        store.SetInt(KeyVersion, of.Version);
        store.SetInt(KeySeed, of.Seed);
        store.SetInt(KeyCheck, Check(history.Level));
        store.SetInt(KeyMoves, moves.Count);
        store.SetInt(KeyTime, milliseconds);
        store.SetInt(KeyExplains, explains);
        for (var i = 0; i < moves.Count; i++)
        {
            store.SetInt(MoveKey(i), moves[i].Code);
        }

        store.Save();
    }

    /// <summary>The level is finished: no board waits for it.</summary>
    public static void Forget()
    {
        var store = Store;
        if (store.HasKey(KeyMoves))
        {
            store.Clear();
            store.Save();
        }
    }

    private static BoardOf Saved(IIntStore store) => new(store.GetInt(KeyKind), store.GetInt(KeyDegree), store.GetInt(KeyNumber), store.GetInt(KeyVersion), store.GetInt(KeySeed));

    /// <summary>Why the saved board cannot be this level's, or null with its history made again.</summary>
    private static string? Damage(IIntStore store, BoardLevel level, out BoardHistory? history)
    {
        history = null;
        if (store.GetInt(KeyCheck) != Check(level))
        {
            return "names squares this level does not have";
        }

        var count = store.GetInt(KeyMoves);
        if (count is < 0 or > MaxMoves)
        {
            return $"counts {count} moves, outside 0 to {MaxMoves}";
        }

        var moves = new List<BoardMove>(count);
        for (var i = 0; i < count; i++)
        {
            if (!store.HasKey(MoveKey(i)) || BoardMove.FromCode(store.GetInt(MoveKey(i))) is not { } move)
            {
                return $"has no move {i + 1} that the game knows";
            }

            moves.Add(move);
        }

        history = BoardHistory.Replay(level, moves, out var refused);
        return history is null ? "holds a move the level's rules refuse: " + refused : null;
    }

    /// <summary>A check of the level's squares and slots, so that a board saved for a level whose file
    /// has changed since is not laid over other squares.</summary>
    public static int Check(BoardLevel level)
    {
        var hash = 2166136261u;
        void Add(int value)
        {
            hash = (hash ^ (uint)value) * 16777619u;
        }

        Add(level.Rows);
        Add(level.Cols);
        for (var slot = 0; slot < level.SlotCount; slot++)
        {
            Add(-1);
            foreach (var square in level.SlotSquares(slot))
            {
                Add(square);
                Add(level.Kind(square));
                Add(level.Value(square));
                Add(level.StartState(square));
            }
        }

        return (int)hash;
    }

    /// <summary>Whether the warning of a board grown past its moves was given since it last fitted.</summary>
    private sealed class PastItsMoves
    {
        public bool Warned { get; set; }
    }
}
