using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>A board position; row 0 at the top, column 0 at the left. (-1, -1) means none.</summary>
public record struct CellPos(int row, int col)
{
    public static readonly CellPos None = new(-1, -1);
}

public enum OperatorType
{
    PLUS = 0,
    SUBTRACT = 1,
    MULTIPLE = 2,
    DIVISION = 3,
    EQUAL_MARK = 4,
}

public enum CellState
{
    HIDDEN = 0,
    EXPOSED_INITIALLY = 1,
    EXPOSED_BY_HINT = 2,
    EXPOSED_BY_PLAYER = 3,
}

/// <summary>One square of the grid: kind -1 none, 0 number, 1 operator.</summary>
public sealed class MapCell(int kind, int value)
{
    public int kind = kind;
    public int value = value;
    public int state = (int)CellState.HIDDEN;
    public GameObject? cellObj;
}

/// <summary>A slot and its chip, which share an index in the board's list.</summary>
public sealed class Equation(List<CellPos> cells, string equaStr)
{
    /// <summary>The slot's squares; the very list of the slot list, not a copy.</summary>
    public readonly List<CellPos> cells = cells;
    public readonly string equaStr = equaStr;
    public string filledStr = "";

    /// <summary>The chip placed into this slot, by hand or by the board, or -1 while the slot is empty:
    /// a level may hold two chips of one text, and deleting must free the one the slot holds.</summary>
    public int filledChip = -1;
    public bool isUsed;
    public GameObject? equaObj;
}
