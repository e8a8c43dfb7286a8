using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>A level as read from its text: the grid, the slots in file order, or why it failed.</summary>
public sealed class LevelData
{
    public int rows;
    public int cols;
    public MapSquare[,] mapInfo = new MapSquare[0, 0];
    public List<List<CellPos>> slots = [];

    /// <summary>Null when the level read whole.</summary>
    public string? Error { get; init; }

    /// <summary>The line of the failure, counted from 1; 0 when the text as a whole failed.</summary>
    public int ErrorLine { get; init; }

    public bool Ok => Error is null;
}

/// <summary>
/// Reads a level's text. The first line holds the rows and columns; each further line is one slot,
/// its squares separated by "|", each square five integers "row,col,kind,value,state". Carriage
/// returns are dropped; a blank line (also the one a final line feed leaves) fails the read. Boards
/// larger than the layout can show are refused before they are built, so a huge file cannot stall
/// the game: at most <see cref="MaxSide"/> rows and columns, <see cref="MaxSlots"/> slots, and
/// <see cref="MaxSide"/> squares in a slot, the longest run a row or column holds.
/// </summary>
public static class LevelReader
{
    /// <summary>At this many columns a square is still 16 pixels wide on a 1080-pixel screen.</summary>
    public const int MaxSide = 64;

    /// <summary>Far more chips than the screen holds readably; the shipped levels have at most 30.</summary>
    public const int MaxSlots = 500;

    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    public static LevelData Parse(string text)
    {
        var lines = text.Split('\n');
        var level = new LevelData();
        Span<int> v = stackalloc int[5];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Replace("\r", "", StringComparison.Ordinal);
            var lineNo = i + 1;
            if (i == 0)
            {
                var head = line.Split(',');
                if (head.Length < 2)
                {
                    return Fail(lineNo, "the head needs two fields, rows and columns");
                }

                if (!TryInt(head[0], out level.rows) || !TryInt(head[1], out level.cols))
                {
                    return Fail(lineNo, $"the head {OutsideText.Quote(line)} is not two integers");
                }

                if (level.rows < 1 || level.cols < 1 || level.rows > MaxSide || level.cols > MaxSide)
                {
                    return Fail(lineNo, $"the grid {level.rows} x {level.cols} is outside 1 to {MaxSide} rows and columns");
                }

                level.mapInfo = NewGrid(level.rows, level.cols);
                continue;
            }

            if (line.Trim().Length == 0)
            {
                return Fail(lineNo, "the line is empty (a blank line, or a line feed after the last line)");
            }

            if (i > MaxSlots)
            {
                return Fail(lineNo, $"the level has more than {MaxSlots} slots");
            }

            var squares = line.Split('|');
            if (squares.Length > MaxSide)
            {
                return Fail(lineNo, $"the slot has {squares.Length} squares, more than the {MaxSide} a row or column holds");
            }

            var slot = new List<CellPos>(squares.Length);
            for (var s = 0; s < squares.Length; s++)
            {
                var fields = squares[s].Split(',');
                if (fields.Length < 5)
                {
                    return Fail(lineNo, $"square {s + 1} has {Counted.Of(fields.Length, "field", "fields")}; five are needed (row,col,kind,value,state)");
                }

                for (var f = 0; f < 5; f++)
                {
                    if (!TryInt(fields[f], out v[f]))
                    {
                        return Fail(lineNo, $"square {s + 1}, field {f + 1} ({OutsideText.Quote(fields[f])}) is not an integer");
                    }
                }

                if (v[0] < 0 || v[0] >= level.rows || v[1] < 0 || v[1] >= level.cols)
                {
                    return Fail(lineNo, $"square {s + 1} at ({v[0]},{v[1]}) lies outside the {level.rows} x {level.cols} grid");
                }

                var cell = level.mapInfo[v[0], v[1]];
                cell.kind = v[2];
                cell.value = v[3];
                cell.state = v[4];
                slot.Add(new CellPos(v[0], v[1]));
            }

            level.slots.Add(slot);
        }

        return level;
    }

    /// <summary>A new grid of empty squares (kind -1, value -1, hidden, no object).</summary>
    public static MapSquare[,] NewGrid(int rows, int cols)
    {
        var grid = new MapSquare[rows, cols];
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                grid[r, c] = new MapSquare(-1, -1);
            }
        }

        return grid;
    }

    private static bool TryInt(string s, out int value) => int.TryParse(s, IntegerStyle, CultureInfo.InvariantCulture, out value);

    private static LevelData Fail(int line, string message) => new() { Error = message, ErrorLine = line };
}

/// <summary>The text of a slot's equation, built from the values of its squares.</summary>
public static class EquationText
{
    /// <summary>The symbol of an operator code, or null for a code outside 0 to 4.</summary>
    public static string? Symbol(int op) => op switch
    {
        (int)OperatorType.PLUS => "+",
        (int)OperatorType.SUBTRACT => "-",
        (int)OperatorType.MULTIPLE => "x",
        (int)OperatorType.DIVISION => "/",
        (int)OperatorType.EQUAL_MARK => "=",
        _ => null,
    };

    /// <summary>Numbers in decimal without separators, operators with a blank on each side:
    /// the squares 3, +, 4, =, 7 give "3 + 4 = 7".</summary>
    public static string Build(List<CellPos> slot, MapSquare[,] map, Func<int, string> symbol)
    {
        var text = new System.Text.StringBuilder();
        foreach (var pos in slot)
        {
            var cell = map[pos.row, pos.col];
            if (cell.kind is 0 or 1)
            {
                AppendToken(text, cell.kind, cell.kind == 1 ? symbol(cell.value) : cell.value.ToString(CultureInfo.InvariantCulture));
            }
        }

        return text.ToString();
    }

    /// <summary>Appends one square's token in the form of a chip's text: an operator (kind 1) with a
    /// blank on each side, anything else bare.</summary>
    public static void AppendToken(System.Text.StringBuilder text, int kind, string token)
    {
        if (kind == 1)
        {
            text.Append(' ').Append(token).Append(' ');
        }
        else
        {
            text.Append(token);
        }
    }
}
