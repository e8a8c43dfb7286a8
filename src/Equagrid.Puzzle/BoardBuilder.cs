/*
 * Grows a crossword of equations on a flat row-major grid that its steps share, then cuts away the
 * unused margin. Grow lays one slot at a random place, then repeats crossing attempts until the
 * target is reached or too many have failed. Each attempt picks a number square free in one
 * direction, checks the geometry, asks the pool for an equation that fits, and lays the best
 * candidate. Grid, slot list and used flags are never reset, so a builder is meant for one Grow.
 */
namespace Equagrid.Puzzle;

/// <summary>A grown board before its exposures are chosen: the words of its squares and its slots, each
/// slot's squares in reading order.</summary>
public sealed record GrownBoard(int Rows, int Cols, int[] CellTokens, int[][] SlotCells);

/// <summary>
/// Grows a crossword of equations inside a box: each new slot runs across an existing slot through one
/// of its numbers, and through any other numbers it meets on its way, with an equation that agrees
/// with them all. Slots never run through operators, never meet a slot of their own direction, and
/// a new square never stands beside another one outside its slot.
/// </summary>
public sealed class BoardBuilder
{
    /// <summary>
    /// Lies apart from the operator tokens, which are negative too: a square is free only when it
    /// equals Empty, and a number only when its token is at least 0.
    /// </summary>
    private const int Empty = int.MinValue;
    private const int TrialsPerSlot = 16;
    private const int StallLimit = 40;

    private readonly int rows;
    private readonly int cols;
    private readonly Rng rng;
    private readonly EquationPool pool;
    private readonly (long Numerator, long Denominator) longShare;
    private readonly int[] tokens;
    /// <summary>
    /// Index into slots of the across slot covering each square, or -1 for none; downSlot is the
    /// same for the other direction. A square with both set is a finished crossing.
    /// </summary>
    private readonly int[] acrossSlot;
    private readonly int[] downSlot;
    private readonly List<int[]> slots = [];
    private readonly bool[] usedEquations;

    public BoardBuilder(int rows, int cols, Rng rng, EquationPool pool, (long Numerator, long Denominator) longShare)
    {
        this.rows = rows;
        this.cols = cols;
        this.rng = rng;
        this.pool = pool;
        this.longShare = longShare;
        usedEquations = new bool[pool.Count];
        tokens = new int[rows * cols];
        Array.Fill(tokens, Empty);
        acrossSlot = new int[rows * cols];
        downSlot = new int[rows * cols];
        Array.Fill(acrossSlot, -1);
        Array.Fill(downSlot, -1);
    }

    /// <summary>Grows up to <paramref name="target"/> slots and crops the box to the squares used.</summary>
    public GrownBoard Grow(int target)
    {
        PlaceFirst();
        var stalls = 0;
        // Failures add up over the whole growth and a success does not reset them, so the result
        // may hold fewer slots than the target. With no first slot there is nothing to cross, and
        // the loop is skipped.
        while (slots.Count < target && stalls < StallLimit && slots.Count > 0)
        {
            if (!PlaceCrossing())
            {
                stalls++;
            }
        }

        return Cropped();
    }

    private void PlaceFirst()
    {
        for (var trial = 0; trial < TrialsPerSlot; trial++)
        {
            var across = rng.Chance(1, 2);
            var length = ChooseLength();
            var span = across ? cols : rows;
            if (length > span)
            {
                continue;
            }

            var id = pool.Pick(length, [], usedEquations, rng);
            if (id < 0)
            {
                continue;
            }

            // The start is limited along the slot's direction so that its end stays in the box: 5
            // squares in 7 columns may start at column 0, 1 or 2.
            var row = across ? rng.Next(rows) : rng.Next(rows - length + 1);
            var col = across ? rng.Next(cols - length + 1) : rng.Next(cols);
            Lay(id, (row * cols) + col, across);
            return;
        }
    }

    /// <summary>Tries a few random crossings and lays the one that meets the most slots.</summary>
    private bool PlaceCrossing()
    {
        var anchors = new List<int>();
        for (var cell = 0; cell < tokens.Length; cell++)
        {
            if (tokens[cell] >= 0 && (acrossSlot[cell] < 0 || downSlot[cell] < 0))
            {
                anchors.Add(cell);
            }
        }

        if (anchors.Count == 0)
        {
            return false;
        }

        (int Id, int Start, bool Across, long Rank) best = (-1, 0, false, long.MinValue);
        for (var trial = 0; trial < TrialsPerSlot; trial++)
        {
            var anchor = anchors[rng.Next(anchors.Count)];
            // An anchor has exactly one direction free, so the new slot must take that one.
            var across = acrossSlot[anchor] < 0;
            var length = ChooseLength();
            // Numbers stand at even positions of an equation, so the anchor becomes position 0, 2
            // or 4 of 5 squares, or up to 6 of 7.
            var index = 2 * rng.Next((length + 1) / 2);
            var row = (anchor / cols) - (across ? 0 : index);
            var col = (anchor % cols) - (across ? index : 0);
            var numbers = FixedNumbers(row, col, length, across);
            if (numbers is null)
            {
                continue;
            }

            var id = pool.Pick(length, numbers, usedEquations, rng);
            // The count of numbers met outweighs the random part as long as that part stays below
            // 2^53; it then only breaks ties.
            var rank = ((long)numbers.Count << 53) + rng.NextFraction();
            if (id >= 0 && rank > best.Rank)
            {
                best = (id, (row * cols) + col, across, rank);
            }
        }

        if (best.Id < 0)
        {
            return false;
        }

        Lay(best.Id, best.Start, best.Across);
        return true;
    }

    /// <summary>The numbers a slot laid here must carry, or null when it cannot lie here at all.</summary>
    private List<(int Index, int Value)>? FixedNumbers(int row, int col, int length, bool across)
    {
        if (row < 0 || col < 0 || (across ? col + length > cols : row + length > rows))
        {
            return null;
        }

        var (dr, dc) = across ? (0, 1) : (1, 0);
        // A filled square just before or after the slot would lengthen its line. Squares outside
        // the box count as free.
        if (Occupied(row - dr, col - dc) || Occupied(row + (length * dr), col + (length * dc)))
        {
            return null;
        }

        var numbers = new List<(int, int)>();
        for (var k = 0; k < length; k++)
        {
            var r = row + (k * dr);
            var c = col + (k * dc);
            var cell = (r * cols) + c;
            if (tokens[cell] == Empty)
            {
                // Swapping the steps gives the two squares beside the slot: above and below when
                // across, left and right when down. Only new squares are checked, since a crossed
                // one has neighbours from its own slot.
                if (Occupied(r - dc, c - dr) || Occupied(r + dc, c + dr))
                {
                    return null;
                }

                continue;
            }

            var taken = across ? acrossSlot[cell] : downSlot[cell];
            // An existing square may be shared only where both slots have a number and no slot of
            // this direction holds it.
            if (k % 2 == 1 || tokens[cell] < 0 || taken >= 0)
            {
                return null;
            }

            numbers.Add((k, tokens[cell]));
        }

        return numbers;
    }

    private bool Occupied(int row, int col) => row >= 0 && col >= 0 && row < rows && col < cols && tokens[(row * cols) + col] != Empty;

    private int ChooseLength() => rng.Chance(longShare.Numerator, longShare.Denominator) ? 7 : 5;

    private void Lay(int id, int start, bool across)
    {
        var equation = pool.Equation(id);
        var step = across ? 1 : cols;
        var cells = new int[equation.Length];
        // Crossed squares are written again with the value they had, since the equation was picked
        // to match them. The slot's index is the list's count, so it must be recorded before the
        // slot is added.
        for (var k = 0; k < equation.Length; k++)
        {
            var cell = start + (k * step);
            cells[k] = cell;
            tokens[cell] = equation[k];
            (across ? acrossSlot : downSlot)[cell] = slots.Count;
        }

        usedEquations[id] = true;
        slots.Add(cells);
    }

    private GrownBoard Cropped()
    {
        // The limits start inverted, so the first used square sets all four, and bottom stays -1
        // on an empty grid.
        int top = rows, left = cols, bottom = -1, right = -1;
        for (var cell = 0; cell < tokens.Length; cell++)
        {
            if (tokens[cell] != Empty)
            {
                top = Math.Min(top, cell / cols);
                bottom = Math.Max(bottom, cell / cols);
                left = Math.Min(left, cell % cols);
                right = Math.Max(right, cell % cols);
            }
        }

        if (bottom < 0)
        {
            return new GrownBoard(1, 1, [Empty], []);
        }

        var height = bottom - top + 1;
        var width = right - left + 1;
        // Valid only for squares inside the limits. With 10 columns, top 2, left 3 and width 7,
        // square 45 (row 4, column 5) becomes 2 * 7 + 2 = 16.
        int Moved(int cell) => ((cell / cols) - top) * width + ((cell % cols) - left);
        var cropped = new int[height * width];
        Array.Fill(cropped, Empty);
        for (var cell = 0; cell < tokens.Length; cell++)
        {
            if (tokens[cell] != Empty)
            {
                cropped[Moved(cell)] = tokens[cell];
            }
        }

        return new GrownBoard(height, width, cropped, [.. slots.Select(s => Array.ConvertAll(s, Moved))]);
    }
}
