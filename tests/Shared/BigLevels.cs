using System.Globalization;
using System.Text;

namespace Equagrid.Tests.Shared;

/// <summary>
/// Levels at the reader's limits, written as a player's own level files: a 64 x 64 board of crossing
/// slots, and a board of 500 slots. Every slot is "a + b = c" or "a - b = c" over five squares; the
/// numbers where slots cross and the "=" start exposed, the operator and the middle number hidden,
/// so a slot's own chip is the one that fits it. Slots are listed in the order of a walk over the board.
/// </summary>
internal static class BigLevels
{
    public const int Side = 64;
    public const int MostSlots = 500;

    /// <summary>
    /// A lattice over the whole 64 x 64 grid: rows of slots every fourth row, shifted by four columns on
    /// every other row, and columns of slots between them, each from the end of a row's slot to the start
    /// of the next row's, never two in one column in a row, so the board is one piece. 225 slots.
    /// </summary>
    public static string Lattice()
    {
        var across = new List<(int Row, int Col)>();
        var down = new List<(int Row, int Col)>();
        for (var i = 0; i <= 15; i++)
        {
            var shift = i % 2 == 0 ? 0 : 4;
            for (var j = 0; 8 * j + shift + 4 <= 60; j++)
            {
                across.Add((4 * i, (8 * j) + shift));
            }
        }

        for (var i = 0; i < 15; i++)
        {
            for (var j = 0; j <= 6; j++)
            {
                // A column is used by the even bands or by the odd ones, so no two meet end to end.
                var nearer = (i % 2 == 0) == (j % 2 == 0);
                down.Add((4 * i, nearer ? (8 * j) + 4 : (8 * j) + 8));
            }
        }

        var slots = across.Select(s => (s.Row, s.Col, Across: true))
            .Concat(down.Select(s => (s.Row, s.Col, Across: false)))
            .OrderBy(s => s.Row).ThenBy(s => s.Col).ToList();
        var crossings = new HashSet<(int, int)>();
        foreach (var (row, col, isAcross) in slots)
        {
            crossings.Add((row, col));
            crossings.Add(isAcross ? (row, col + 4) : (row + 4, col));
        }

        var values = new Dictionary<(int, int), int>();
        foreach (var square in crossings)
        {
            values[square] = 1 + (((square.Item1 * 31) + (square.Item2 * 17)) % 60);
        }

        return Level(slots.Select(s => Slot(s.Row, s.Col, s.Across, values[(s.Row, s.Col)], values[s.Across ? (s.Row, s.Col + 4) : (s.Row + 4, s.Col)], exposeEnds: true)));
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
                slots.Add(Slot(row, 6 * j, across: true, a, a + 1 + (index / 50), exposeEnds: false));
            }
        }

        return Level(slots);
    }

    /// <summary>Writes <paramref name="text"/> as level <paramref name="level"/> of <paramref name="degree"/> in a data folder.</summary>
    public static void Write(string dataFolder, string degree, int level, string text)
    {
        Directory.CreateDirectory(Path.Combine(dataFolder, degree));
        File.WriteAllText(Path.Combine(dataFolder, degree, "lst_" + level.ToString(CultureInfo.InvariantCulture)), text);
    }

    private static string Level(IEnumerable<string> slots) =>
        Side.ToString(CultureInfo.InvariantCulture) + "," + Side.ToString(CultureInfo.InvariantCulture) + "\n" + string.Join("\n", slots);

    /// <summary>A five-square slot from (row, col) that reads a true "first op b = last".</summary>
    private static string Slot(int row, int col, bool across, int first, int last, bool exposeEnds)
    {
        var (op, middle) = last >= first ? (0, last - first) : (1, first - last);
        int[] kinds = [0, 1, 0, 1, 0];
        int[] values = [first, op, middle, 4, last];
        int[] states = [1, 0, 0, 1, exposeEnds ? 1 : 0];
        var squares = new StringBuilder();
        for (var k = 0; k < 5; k++)
        {
            var (r, c) = across ? (row, col + k) : (row + k, col);
            squares.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? "|" : "")}{r},{c},{kinds[k]},{values[k]},{states[k]}");
        }

        return squares.ToString();
    }
}
