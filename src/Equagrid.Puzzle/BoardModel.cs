namespace Equagrid.Puzzle;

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

/// <summary>One square of the grid as a level file writes it: kind -1 none, 0 number, 1 operator. The
/// board's own square adds the object that draws it.</summary>
public class MapSquare(int kind, int value)
{
    public int kind = kind;
    public int value = value;
    public int state = (int)CellState.HIDDEN;
}
