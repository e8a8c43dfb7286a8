namespace Equagrid.Puzzle;

/// <summary>Two slots that share a square: the square's index in each.</summary>
public readonly record struct Crossing(int SlotA, int IndexA, int SlotB, int IndexB);

/// <summary>
/// A level as the solvers see it. Chip i carries the words of slot i; squares are numbered
/// row * columns + column; which squares start exposed is kept apart so that the generator can try
/// other choices on the same board.
/// </summary>
public sealed class TokenBoard
{
    /// <summary>The board whose chips carry the words of their slots' squares, or, as a board in play
    /// reads a player's own level, <paramref name="chipTokens"/> and <paramref name="texts"/> of its own.</summary>
    public TokenBoard(int rows, int cols, int[][] slotCells, int[] cellTokens, bool[] exposedAtStart, int[][]? chipTokens = null, string[]? texts = null)
    {
        Rows = rows;
        Cols = cols;
        SlotCells = slotCells;
        CellTokens = cellTokens;
        ExposedAtStart = exposedAtStart;
        ChipTokens = chipTokens ?? Array.ConvertAll(slotCells, cells => Array.ConvertAll(cells, cell => cellTokens[cell]));
        Texts = texts ?? Array.ConvertAll(ChipTokens, words => Tokens.Format(words));

        Crossings = FindCrossings(slotCells, rows * cols);
        var perSlot = new List<Crossing>[slotCells.Length];
        for (var s = 0; s < perSlot.Length; s++)
        {
            perSlot[s] = [];
        }

        foreach (var crossing in Crossings)
        {
            perSlot[crossing.SlotA].Add(crossing);
            perSlot[crossing.SlotB].Add(new Crossing(crossing.SlotB, crossing.IndexB, crossing.SlotA, crossing.IndexA));
        }

        CrossingsOf = Array.ConvertAll(perSlot, list => list.ToArray());
    }

    /// <summary>The level a board plays, as the solvers read it: the words the board compares, and the
    /// chips' texts as they show them.</summary>
    public static TokenBoard Of(BoardLevel level)
    {
        var cells = new int[level.SlotCount][];
        var chips = new int[level.SlotCount][];
        for (var s = 0; s < cells.Length; s++)
        {
            cells[s] = level.SlotSquares(s).ToArray();
            chips[s] = level.ChipWords(s).ToArray();
        }

        var words = new int[level.SquareCount];
        var exposed = new bool[level.SquareCount];
        for (var q = 0; q < words.Length; q++)
        {
            words[q] = level.TrueWord(q);
            exposed[q] = level.StartState(q) == (int)CellState.EXPOSED_INITIALLY;
        }

        return new TokenBoard(level.Rows, level.Cols, cells, words, exposed, chips, [.. level.ChipTexts]);
    }

    public int Rows { get; }
    public int Cols { get; }
    public int SlotCount => SlotCells.Length;
    public int[][] SlotCells { get; }

    /// <summary>The word of every square; meaningless where no slot passes.</summary>
    public int[] CellTokens { get; }

    public bool[] ExposedAtStart { get; }
    public int[][] ChipTokens { get; }
    public string[] Texts { get; }
    public Crossing[] Crossings { get; }

    /// <summary>The crossings of each slot, that slot first.</summary>
    public Crossing[][] CrossingsOf { get; }

    public int SquareCount => SlotCellsFlat().Length;

    /// <summary>Every square of the board once.</summary>
    public int[] SlotCellsFlat()
    {
        var seen = new bool[Rows * Cols];
        var cells = new List<int>();
        foreach (var slot in SlotCells)
        {
            foreach (var cell in slot)
            {
                if (!seen[cell])
                {
                    seen[cell] = true;
                    cells.Add(cell);
                }
            }
        }

        return [.. cells];
    }

    private static Crossing[] FindCrossings(int[][] slotCells, int cellCount)
    {
        var crossings = new List<Crossing>();
        var holders = new List<(int Slot, int Index)>[cellCount];
        for (var s = 0; s < slotCells.Length; s++)
        {
            for (var k = 0; k < slotCells[s].Length; k++)
            {
                var cell = slotCells[s][k];
                (holders[cell] ??= []).Add((s, k));
            }
        }

        foreach (var list in holders)
        {
            if (list is null)
            {
                continue;
            }

            for (var a = 0; a < list.Count; a++)
            {
                for (var b = a + 1; b < list.Count; b++)
                {
                    if (list[a].Slot != list[b].Slot)
                    {
                        crossings.Add(new Crossing(list[a].Slot, list[a].Index, list[b].Slot, list[b].Index));
                    }
                }
            }
        }

        return [.. crossings];
    }
}
