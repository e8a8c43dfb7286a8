namespace Equagrid.Puzzle;

/// <summary>The verdict on a level's form and shape: what is wrong, the level as the game's reader
/// reads it (or fails to), its lines as written, and the board when its squares are sound.</summary>
public sealed record StructureCheck(IReadOnlyList<LevelProblem> Problems, RawLevel Raw, LevelData Level, TokenBoard? Board);

/// <summary>
/// The checks of a level's form and shape, all cheap: the text is in the written form of the level
/// files (a byte order mark is read past, and said) and reads with the game's reader; squares have
/// known kinds, values and states; each slot is a straight run of more than one square whose words
/// pair one to one with its squares and make a true equation; a shared square is written alike in
/// both slots; slots cross only at numbers, once per pair, never along one line, and make one board.
/// A text the reader refuses gets only the checks of its written form: the reader's own message
/// says why it fails. The game runs them on the levels of a player's own folder; the level tool runs
/// them first.
/// </summary>
public static class LevelStructure
{
    public static StructureCheck Check(string file, string text)
    {
        var problems = new List<LevelProblem>();
        void Report(int line, string field, string message) => problems.Add(new LevelProblem(file, line, field, message));

        if (text.StartsWith(ByteOrderMark))
        {
            Report(1, "encoding", "a byte order mark (U+FEFF) opens the file; it is read past, but level files are plain UTF-8 without one");
            text = text[1..];
        }

        var raw = RawLevel.Read(text);
        foreach (var (line, field, message) in raw.FormatProblems)
        {
            Report(line, field, message);
        }

        var level = LevelReader.Parse(text);
        if (!level.Ok)
        {
            return new StructureCheck(problems, raw, level, null);
        }

        if (level.slots.Count == 0)
        {
            Report(1, "slots", "the level has no slots");
            return new StructureCheck(problems, raw, level, null);
        }

        var squaresSound = CheckSquares(raw, level, Report);
        CheckWords(raw, level, Report);
        if (!squaresSound)
        {
            return new StructureCheck(problems, raw, level, null);
        }

        var board = BoardOf(raw, level);
        CheckBoard(raw, board, Report);
        return new StructureCheck(problems, raw, level, board);
    }

    private const char ByteOrderMark = '\uFEFF';

    /// <summary>Whether the words of a slot's chip text pair one to one with its squares, which a chip needs to fit anywhere.</summary>
    public static bool WordsMatchSquares(string chipText, int squares) => chipText.Split(' ').Length == squares;

    private static TokenBoard BoardOf(RawLevel raw, LevelData level)
    {
        var tokens = new int[level.rows * level.cols];
        var exposed = new bool[tokens.Length];
        var cells = new int[raw.Slots.Count][];
        for (var s = 0; s < raw.Slots.Count; s++)
        {
            var squares = raw.Slots[s].Squares;
            cells[s] = new int[squares.Length];
            for (var k = 0; k < squares.Length; k++)
            {
                var q = squares[k];
                var cell = (q.Row * level.cols) + q.Col;
                cells[s][k] = cell;
                tokens[cell] = TokenOf(q);
                exposed[cell] = q.State == (int)CellState.EXPOSED_INITIALLY;
            }
        }

        return new TokenBoard(level.rows, level.cols, cells, tokens, exposed);
    }

    /// <summary>Kinds, values and states in range, squares in a straight run, shared squares written alike
    /// and in two slots at most, so that the board's crossings stay as few as its squares.</summary>
    private static bool CheckSquares(RawLevel raw, LevelData level, Action<int, string, string> report)
    {
        var sound = true;
        var firstSeen = new Dictionary<(int, int), (int Line, RawSquare Square)>();
        var holders = new Dictionary<(int, int), int>();
        foreach (var slot in raw.Slots)
        {
            var squares = slot.Squares;
            foreach (var (row, col) in squares.Select(q => (q.Row, q.Col)).Distinct())
            {
                // One slot across and one down: a third would lie along one of them.
                if ((holders[(row, col)] = holders.GetValueOrDefault((row, col)) + 1) == 3)
                {
                    report(slot.Line, "slot", $"({row},{col}) is the third slot's square; a square belongs to one slot across and one down at most");
                    sound = false;
                }
            }

            for (var k = 0; k < squares.Length; k++)
            {
                var q = squares[k];
                var where = $"square {k + 1}";
                if (q.Kind is not (0 or 1))
                {
                    report(slot.Line, where + " kind", $"kind {q.Kind}; a square is a number (0) or an operator (1)");
                    sound = false;
                }
                else if (q.Kind == 1 && q.Value is < 0 or > 4)
                {
                    report(slot.Line, where + " value", $"operator code {q.Value}; the codes are 0 (+), 1 (-), 2 (x), 3 (/) and 4 (=)");
                    sound = false;
                }
                else if (q.Kind == 0 && q.Value < 0)
                {
                    report(slot.Line, where + " value", $"the negative number {q.Value}; equations use no negative numbers");
                    sound = false;
                }

                if (q.State is not (0 or 1))
                {
                    report(slot.Line, where + " state", $"state {q.State}; a square starts hidden (0) or exposed (1)");
                    sound = false;
                }

                if (firstSeen.TryGetValue((q.Row, q.Col), out var earlier))
                {
                    if (earlier.Line == slot.Line)
                    {
                        report(slot.Line, where, $"({q.Row},{q.Col}) appears twice in this slot");
                        sound = false;
                    }
                    else if (earlier.Square != q)
                    {
                        report(slot.Line, where, $"({q.Row},{q.Col}) is {Describe(q)} here but {Describe(earlier.Square)} on line {earlier.Line}; a shared square must agree in both slots");
                        sound = false;
                    }
                }
                else
                {
                    firstSeen[(q.Row, q.Col)] = (slot.Line, q);
                }
            }

            if (!IsRun(squares))
            {
                report(slot.Line, "slot", "the squares do not run left to right along a row or top to bottom down a column");
                sound = false;
            }
        }

        return sound && raw.Slots.Count == level.slots.Count;
    }

    /// <summary>Each chip text splits into one word per square: numbers and operators alternate, from a
    /// number to a number; a slot holds more than one square, and its equation is true in whole numbers
    /// and reads the same from left to right.</summary>
    private static void CheckWords(RawLevel raw, LevelData level, Action<int, string, string> report)
    {
        for (var s = 0; s < raw.Slots.Count && s < level.slots.Count; s++)
        {
            var line = raw.Slots[s].Line;
            var squares = raw.Slots[s].Squares;
            var text = EquationText.Build(level.slots[s], level.mapInfo, op => EquationText.Symbol(op) ?? "?");
            if (squares.Length == 1)
            {
                report(line, "slot", "the slot has one square; a slot holds an equation, such as 3 + 4 = 7");
            }
            else if (!WordsMatchSquares(text, level.slots[s].Count))
            {
                report(line, "equation", $"the chip text \"{text}\" splits into {Counted.Of(text.Split(' ').Length, "word", "words")} for {Counted.Of(level.slots[s].Count, "square", "squares")}, so its chip fits nowhere");
            }
            else if (Array.TrueForAll(squares, IsSoundSquare) && EquationRules.Verdict(Array.ConvertAll(squares, TokenOf)) is { } verdict)
            {
                report(line, "equation", $"\"{text}\" {verdict}");
            }
        }
    }

    /// <summary>Whether a square's kind, value and state are all ones the game knows.</summary>
    public static bool IsSoundSquare(RawSquare q) => q.State is 0 or 1 && (q.Kind == 0 ? q.Value >= 0 : q.Kind == 1 && q.Value is >= 0 and <= 4);

    /// <summary>A square's word, as <see cref="Tokens"/> counts it.</summary>
    public static int TokenOf(RawSquare q) => q.Kind == 1 ? Tokens.OfOperator(q.Value) : q.Value;

    private static string Describe(RawSquare q)
    {
        var what = q.Kind == 1 ? $"the operator \"{EquationText.Symbol(q.Value) ?? "?"}\"" : q.Kind == 0 ? $"the number {q.Value}" : $"of kind {q.Kind}";
        return $"{what}, {(q.State == 0 ? "hidden" : "exposed")}";
    }

    private static bool IsRun(RawSquare[] squares)
    {
        bool along = true, down = true;
        for (var k = 1; k < squares.Length; k++)
        {
            along &= squares[k].Row == squares[0].Row && squares[k].Col == squares[0].Col + k;
            down &= squares[k].Col == squares[0].Col && squares[k].Row == squares[0].Row + k;
        }

        return along || down;
    }

    /// <summary>How slots meet: only at numbers, once per pair, never along the same line, always in one board.</summary>
    private static void CheckBoard(RawLevel raw, TokenBoard puzzle, Action<int, string, string> report)
    {
        var shared = new Dictionary<(int, int), int>();
        foreach (var crossing in puzzle.Crossings)
        {
            var cell = puzzle.SlotCells[crossing.SlotA][crossing.IndexA];
            if (Tokens.IsOperator(puzzle.CellTokens[cell]))
            {
                report(raw.Slots[crossing.SlotB].Line, $"square {crossing.IndexB + 1}",
                    $"the operator at ({cell / puzzle.Cols},{cell % puzzle.Cols}) is shared with line {raw.Slots[crossing.SlotA].Line}; slots cross only at numbers");
            }

            var pair = (crossing.SlotA, crossing.SlotB);
            shared[pair] = shared.GetValueOrDefault(pair) + 1;
        }

        foreach (var ((a, b), count) in shared)
        {
            if (count > 1)
            {
                report(raw.Slots[b].Line, "slot", $"shares {count} squares with line {raw.Slots[a].Line}; two slots share at most one");
            }
        }

        CheckParallelSlots(raw, puzzle, report);
        CheckNeighbours(puzzle, raw, report);
        CheckConnected(raw, puzzle, report);
        for (var s = 0; s < puzzle.SlotCount; s++)
        {
            if (Array.TrueForAll(puzzle.SlotCells[s], c => puzzle.ExposedAtStart[c]))
            {
                report(raw.Slots[s].Line, "slot", "every square is exposed at the start; at least one must be hidden");
            }
        }
    }

    private static void CheckParallelSlots(RawLevel raw, TokenBoard puzzle, Action<int, string, string> report)
    {
        for (var a = 0; a < puzzle.SlotCount; a++)
        {
            for (var b = a + 1; b < puzzle.SlotCount; b++)
            {
                var sa = puzzle.SlotCells[a];
                var sb = puzzle.SlotCells[b];
                if (sa.Length < 2 || sb.Length < 2)
                {
                    continue;
                }

                var across = sa[1] - sa[0] == 1;
                if (across != (sb[1] - sb[0] == 1))
                {
                    continue;
                }

                var step = across ? 1 : puzzle.Cols;
                var sameLine = across ? sa[0] / puzzle.Cols == sb[0] / puzzle.Cols : sa[0] % puzzle.Cols == sb[0] % puzzle.Cols;
                if (!sameLine)
                {
                    continue;
                }

                var (firstA, lastA, firstB, lastB) = (sa[0], sa[^1], sb[0], sb[^1]);
                if (firstB <= lastA && firstA <= lastB)
                {
                    report(raw.Slots[b].Line, "slot", $"overlaps line {raw.Slots[a].Line} along the same {(across ? "row" : "column")}");
                }
                else if (firstB == lastA + step || firstA == lastB + step)
                {
                    report(raw.Slots[b].Line, "slot", $"touches line {raw.Slots[a].Line} end to end along the same {(across ? "row" : "column")}; the two would read as one");
                }
            }
        }
    }

    /// <summary>Squares side by side must follow each other in some slot, or the player sees a run that is none.</summary>
    private static void CheckNeighbours(TokenBoard puzzle, RawLevel raw, Action<int, string, string> report)
    {
        var inSlot = new int[puzzle.Rows * puzzle.Cols];
        Array.Fill(inSlot, -1);
        var linked = new HashSet<(int, int)>();
        for (var s = 0; s < puzzle.SlotCount; s++)
        {
            var cells = puzzle.SlotCells[s];
            for (var k = 0; k < cells.Length; k++)
            {
                if (inSlot[cells[k]] < 0)
                {
                    inSlot[cells[k]] = s;
                }

                if (k > 0)
                {
                    linked.Add((cells[k - 1], cells[k]));
                }
            }
        }

        for (var cell = 0; cell < inSlot.Length; cell++)
        {
            if (inSlot[cell] < 0)
            {
                continue;
            }

            var right = cell % puzzle.Cols < puzzle.Cols - 1 ? cell + 1 : -1;
            var below = cell + puzzle.Cols < inSlot.Length ? cell + puzzle.Cols : -1;
            foreach (var next in (ReadOnlySpan<int>)[right, below])
            {
                if (next >= 0 && inSlot[next] >= 0 && !linked.Contains((cell, next)))
                {
                    report(raw.Slots[inSlot[next]].Line, "slot",
                        $"({cell / puzzle.Cols},{cell % puzzle.Cols}) and ({next / puzzle.Cols},{next % puzzle.Cols}) stand side by side but no slot holds both; the player would read a run that is no slot");
                }
            }
        }
    }

    private static void CheckConnected(RawLevel raw, TokenBoard puzzle, Action<int, string, string> report)
    {
        var reached = new bool[puzzle.SlotCount];
        var queue = new Queue<int>([0]);
        reached[0] = true;
        while (queue.TryDequeue(out var s))
        {
            foreach (var crossing in puzzle.CrossingsOf[s])
            {
                if (!reached[crossing.SlotB])
                {
                    reached[crossing.SlotB] = true;
                    queue.Enqueue(crossing.SlotB);
                }
            }
        }

        var apart = Enumerable.Range(0, puzzle.SlotCount).Where(s => !reached[s]).Select(s => raw.Slots[s].Line).ToList();
        if (apart.Count > 0)
        {
            var which = apart.Count == 1 ? $"the slot on line {apart[0]} does not" : $"the slots on lines {string.Join(", ", apart)} do not";
            report(apart[0], "slot", $"the board falls apart: {which} connect to the slot on line {raw.Slots[0].Line}");
        }
    }
}
