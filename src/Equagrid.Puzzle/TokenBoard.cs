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
    public TokenBoard(int rows, int cols, int[][] slotCells, int[] cellTokens, bool[] exposedAtStart)
    {
        Rows = rows;
        Cols = cols;
        SlotCells = slotCells;
        CellTokens = cellTokens;
        ExposedAtStart = exposedAtStart;
        ChipTokens = new int[slotCells.Length][];
        Texts = new string[slotCells.Length];
        for (var s = 0; s < slotCells.Length; s++)
        {
            ChipTokens[s] = Array.ConvertAll(slotCells[s], cell => cellTokens[cell]);
            Texts[s] = Tokens.Format(ChipTokens[s]);
        }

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

    /// <summary>The board of a level as the reader reads it: each square's word, and the squares it
    /// exposes at the start.</summary>
    public static TokenBoard Of(int rows, int cols, MapSquare[,] squares, IReadOnlyList<List<CellPos>> slots)
    {
        var tokens = new int[rows * cols];
        var exposed = new bool[tokens.Length];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var square = squares[r, c];
                tokens[(r * cols) + c] = square.kind == 1 ? Tokens.OfOperator(square.value) : square.value;
                exposed[(r * cols) + c] = square.state == (int)CellState.EXPOSED_INITIALLY;
            }
        }

        var cells = new int[slots.Count][];
        for (var s = 0; s < slots.Count; s++)
        {
            cells[s] = [.. slots[s].Select(p => (p.row * cols) + p.col)];
        }

        return new TokenBoard(rows, cols, cells, tokens, exposed);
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
