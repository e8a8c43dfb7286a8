using System.Globalization;
using System.Text;

namespace Equagrid.Puzzle;

/// <summary>Writes a level in the game's file format: the head "rows,cols", then one line per slot of
/// squares "row,col,kind,value,state" joined by "|"; line feeds only, none after the last line.</summary>
public static class LevelText
{
    public static string Write(TokenBoard puzzle)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{puzzle.Rows},{puzzle.Cols}");
        foreach (var cells in puzzle.SlotCells)
        {
            text.Append('\n');
            for (var k = 0; k < cells.Length; k++)
            {
                var cell = cells[k];
                var token = puzzle.CellTokens[cell];
                var (kind, value) = Tokens.IsOperator(token) ? (1, Tokens.OperatorCode(token)) : (0, token);
                var state = puzzle.ExposedAtStart[cell] ? CellState.EXPOSED_INITIALLY : CellState.HIDDEN;
                text.Append(k == 0 ? "" : "|")
                    .Append(CultureInfo.InvariantCulture, $"{cell / puzzle.Cols},{cell % puzzle.Cols},{kind},{value},{(int)state}");
            }
        }

        return text.ToString();
    }
}
