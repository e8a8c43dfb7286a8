using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>One square of the board: the square as the level writes it, and the object that draws it.</summary>
public sealed class MapCell(int kind, int value) : MapSquare(kind, value)
{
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
