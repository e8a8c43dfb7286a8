using Equagrid.Engine;

namespace Equagrid.Board;

/// <summary>One square of the board: its kind and value as the level writes them, and the object that
/// draws it. What it shows is the board state's (<see cref="BoardState"/>).</summary>
public sealed class MapCell(int kind, int value)
{
    public readonly int kind = kind;
    public readonly int value = value;
    public GameObject? cellObj;
}

/// <summary>A slot and its chip, which share an index in the board's list: the slot's squares, the
/// chip's text and the chip's object. Which chip fills which slot is the board state's.</summary>
public sealed class Equation(List<CellPos> cells, string equaStr)
{
    /// <summary>The slot's squares; the very list of the slot list, not a copy.</summary>
    public readonly List<CellPos> cells = cells;
    public readonly string equaStr = equaStr;
    public GameObject? equaObj;
}
