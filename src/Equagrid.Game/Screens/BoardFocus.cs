using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>How the keyboard's focus finds its way over the board's squares.</summary>
public static class BoardFocus
{
    /// <summary>The board's squares in reading order: row by row from the top, each from the left.</summary>
    public static List<(CellPos Pos, GameObject Square)> Squares(MapCell[,] map)
    {
        var squares = new List<(CellPos, GameObject)>();
        for (var r = 0; r < map.GetLength(0); r++)
        {
            for (var c = 0; c < map.GetLength(1); c++)
            {
                if (map[r, c]?.cellObj is { } square)
                {
                    squares.Add((new CellPos(r, c), square));
                }
            }
        }

        return squares;
    }

    /// <summary>
    /// The nearest square from <paramref name="from"/> in the arrow's direction: the nearest one on the
    /// same row or column, so the focus runs along a slot and over gaps; when that line holds none,
    /// the nearest one ahead, a step aside counting twice a step ahead; among equals the first in
    /// reading order. Null when nothing lies that way.
    /// </summary>
    public static GameObject? Nearest(List<(CellPos Pos, GameObject Square)> squares, CellPos from, Key arrow)
    {
        var (down, right) = arrow switch
        {
            Key.Up => (-1, 0),
            Key.Down => (1, 0),
            Key.Left => (0, -1),
            _ => (0, 1),
        };
        GameObject? best = null;
        (int OffLine, int Distance) bestScore = (int.MaxValue, int.MaxValue);
        foreach (var (pos, square) in squares)
        {
            int rows = pos.row - from.row, cols = pos.col - from.col;
            var ahead = (rows * down) + (cols * right);
            if (ahead <= 0)
            {
                continue;
            }

            var aside = Math.Abs(down != 0 ? cols : rows);
            var score = (aside == 0 ? 0 : 1, ahead + (2 * aside));
            if (score.CompareTo(bestScore) < 0)
            {
                best = square;
                bestScore = score;
            }
        }

        return best;
    }
}
