using System.Globalization;
using System.Text;

namespace Equagrid.Tests.Shared;

/// <summary>
/// Levels at the reader's limits, written as a player's own level files: a 64 x 64 board of crossing
/// slots, and a board of 500 slots. Every slot is "a + b = c" or "a - b = c" over five squares, with
/// its "=" exposed and its operator hidden.
/// </summary>
internal static class BigLevels
{
    public const int Side = 64;
    public const int MostSlots = 500;

    /// <summary>
    /// A lattice over the whole 64 x 64 grid, in one piece: rows of slots every fourth row, shifted by
    /// four columns in a pattern that repeats every four rows, and short columns of slots between them,
    /// from a number of one row's slot to a number of the next row's, in columns that change from one
    /// band to the next so that no two meet end to end. 285 slots.
    /// </summary>
    public static string Lattice()
    {
        int[] shifts = [4, 0, 0, 4];
        var squares = new Dictionary<(int Row, int Col), (int Kind, int Value, int State)>();
        var slots = new List<(int Row, int Col, bool Across)>();
        for (var i = 0; i < 16; i++)
        {
            for (var col = shifts[i % 4] % 8; col + 4 <= 60; col += 8)
            {
                var index = slots.Count;
                int a = 1 + (index % 40), b = 1 + (index * 7 % 19);
                int[] kinds = [0, 1, 0, 1, 0];
                int[] values = [a, 0, b, 4, a + b];
                int[] states = [1, 0, 0, 1, 0];
                for (var k = 0; k < 5; k++)
                {
                    squares[(4 * i, col + k)] = (kinds[k], values[k], states[k]);
                }

                slots.Add((4 * i, col, true));
            }
        }

        for (var band = 0; band < 15; band++)
        {
            for (var col = band % 2 == 0 ? 0 : 2; col <= 60; col += 4)
            {
                if (squares.TryGetValue((4 * band, col), out var top) && top.Kind == 0
                    && squares.TryGetValue((4 * band + 4, col), out var bottom) && bottom.Kind == 0)
                {
                    var (op, middle) = bottom.Value >= top.Value ? (0, bottom.Value - top.Value) : (1, top.Value - bottom.Value);
                    squares[(4 * band + 1, col)] = (1, op, 0);
                    squares[(4 * band + 2, col)] = (0, middle, 0);
                    squares[(4 * band + 3, col)] = (1, 4, 1);
                    slots.Add((4 * band, col, false));
                }
            }
        }

        return Level(slots.OrderBy(s => s.Row).ThenBy(s => s.Col).Select(s => Line(s.Row, s.Col, s.Across, squares)));
    }

    private static string Line(int row, int col, bool across, Dictionary<(int Row, int Col), (int Kind, int Value, int State)> squares)
    {
        var line = new StringBuilder();
        for (var k = 0; k < 5; k++)
        {
            var (r, c) = across ? (row, col + k) : (row + k, col);
            var (kind, value, state) = squares[(r, c)];
            line.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? "|" : "")}{r},{c},{kind},{value},{state}");
        }

        return line.ToString();
    }

    /// <summary>500 slots on the 64 x 64 grid, ten on each of fifty rows spread over it, listed as a snake
    /// walks them: left to right on one row, right to left on the next. They stand apart, so the level
    /// tells of a board in pieces and of squares side by side; it still plays to its end.</summary>
    public static string FiveHundred()
    {
        var slots = new List<string>();
        for (var k = 0; k < 50; k++)
        {
            var row = k * Side / 50;
            for (var n = 0; n < 10; n++)
            {
                var j = k % 2 == 0 ? n : 9 - n;
                var index = slots.Count;
                var a = 1 + (index % 50);
                slots.Add(Across(row, 6 * j, a, 1 + (index / 50)));
            }
        }

        return Level(slots);
    }

    /// <summary>Writes <paramref name="text"/> as level <paramref name="level"/> of <paramref name="degree"/> in a data folder.</summary>
    public static void Write(string dataFolder, string degree, int level, string text)
    {
        Directory.CreateDirectory(Path.Combine(dataFolder, degree));
        File.WriteAllText(Path.Combine(dataFolder, degree, Equagrid.Puzzle.LevelFile.NameOf(level)), text);
    }

    private static string Level(IEnumerable<string> slots) =>
        Side.ToString(CultureInfo.InvariantCulture) + "," + Side.ToString(CultureInfo.InvariantCulture) + "\n" + string.Join("\n", slots);

    /// <summary>A five-square slot from (row, col) to the right that reads "a + b = a+b", its first number and its "=" exposed.</summary>
    private static string Across(int row, int col, int a, int b)
    {
        int[] kinds = [0, 1, 0, 1, 0];
        int[] values = [a, 0, b, 4, a + b];
        int[] states = [1, 0, 0, 1, 0];
        var squares = new StringBuilder();
        for (var k = 0; k < 5; k++)
        {
            squares.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? "|" : "")}{row},{col + k},{kinds[k]},{values[k]},{states[k]}");
        }

        return squares.ToString();
    }
}
