using System.Globalization;

namespace Equagrid.Puzzle;

/// <summary>A square as its slot line writes it.</summary>
public readonly record struct RawSquare(int Row, int Col, int Kind, int Value, int State);

/// <summary>One slot line: its number in the file and its squares in the order written.</summary>
public sealed record RawSlot(int Line, RawSquare[] Squares);

/// <summary>
/// The level text read line by line, keeping what the game's reader folds away: each slot's own copy
/// of a shared square, and how exactly each field is written. The game's reader stays the judge of
/// whether the file reads at all; this only adds the problems it would let pass.
/// </summary>
public sealed class RawLevel
{
    private RawLevel(List<RawSlot> slots, List<(int Line, string Field, string Message)> problems)
    {
        Slots = slots;
        FormatProblems = problems;
    }

    /// <summary>The slot lines whose squares all read as integers.</summary>
    public IReadOnlyList<RawSlot> Slots { get; }

    /// <summary>Departures from the written form of shipped levels: line ends, blank lines, fields.</summary>
    public IReadOnlyList<(int Line, string Field, string Message)> FormatProblems { get; }

    public static RawLevel Read(string text)
    {
        var problems = new List<(int, string, string)>();
        var lines = text.Split('\n');
        var carriageReturn = Array.FindIndex(lines, line => line.Contains('\r', StringComparison.Ordinal));
        if (carriageReturn >= 0)
        {
            var alone = text.Replace("\r\n", "", StringComparison.Ordinal).Contains('\r', StringComparison.Ordinal);
            problems.Add((carriageReturn + 1, "line end", alone
                ? "a carriage return without a line feed; the lines it ends read as one, since level files end their lines with a line feed only"
                : "a carriage return; level files end their lines with a line feed only"));
        }

        if (lines.Length > 1 && lines[^1].Length == 0)
        {
            problems.Add((lines.Length, "line end", "a line feed after the last line; the last line must end the file"));
        }

        var slots = new List<RawSlot>();
        Span<int> v = stackalloc int[5];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Replace("\r", "", StringComparison.Ordinal);
            var lineNo = i + 1;
            if (i == 0)
            {
                CheckFields(line.Split(','), 2, lineNo, "head", problems);
                continue;
            }

            if (line.Trim().Length == 0)
            {
                if (i < lines.Length - 1)
                {
                    problems.Add((lineNo, "line", "a blank line; every line after the head describes one slot"));
                }

                continue;
            }

            var pieces = line.Split('|');
            var squares = new RawSquare[pieces.Length];
            var complete = true;
            for (var s = 0; s < pieces.Length; s++)
            {
                var fields = pieces[s].Split(',');
                CheckFields(fields, 5, lineNo, $"square {s + 1}", problems);
                v.Clear();
                for (var f = 0; f < 5; f++)
                {
                    complete &= f < fields.Length && int.TryParse(fields[f], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out v[f]);
                }

                squares[s] = new RawSquare(v[0], v[1], v[2], v[3], v[4]);
            }

            if (complete)
            {
                slots.Add(new RawSlot(lineNo, squares));
            }
        }

        return new RawLevel(slots, problems);
    }

    /// <summary>Shipped files write each field as a plain decimal integer and no field more than needed.</summary>
    private static void CheckFields(string[] fields, int expected, int line, string where, List<(int, string, string)> problems)
    {
        if (fields.Length > expected)
        {
            problems.Add((line, where, $"{Counted.Of(fields.Length, "field", "fields")}; write exactly {expected}"));
        }

        for (var f = 0; f < Math.Min(expected, fields.Length); f++)
        {
            var field = fields[f].Replace("\r", "", StringComparison.Ordinal);
            if (field.Length > 0 && !IsPlainInteger(field) && int.TryParse(field, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out _))
            {
                problems.Add((line, $"{where} field {f + 1}", $"{OutsideText.Quote(field)} is not written plainly; write digits only, without blanks, \"+\" or leading zeros"));
            }
        }
    }

    private static bool IsPlainInteger(string field)
    {
        var digits = field.StartsWith('-') ? field[1..] : field;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit) && (digits.Length == 1 || digits[0] != '0');
    }
}
