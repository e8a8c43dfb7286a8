using System.Text.RegularExpressions;

namespace Equagrid.Puzzle;

/// <summary>What the report needs to know about a level that passed.</summary>
public sealed record LevelFacts(int Rows, int Cols, int Slots, int Squares, int Exposed, int LongEquations, int LargestNumber, Deduction Deduction)
{
    public double ExposedShare => (double)Exposed / Squares;
}

/// <summary>The verdict on one level file; <see cref="Facts"/> is null unless the level passed.</summary>
public sealed record LevelCheck(string File, IReadOnlyList<LevelProblem> Problems, LevelFacts? Facts)
{
    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// Checks one level text against everything a generated level promises: the structural check (it
/// reads with the game's reader, in the exact written form, and its slots make one well-formed
/// board); its equations are true, cannot mislead and differ from each other; and it has one
/// solution, found without guessing. How it lies on a screen is the level tool's own check, made with
/// the game's layout.
/// </summary>
public static partial class LevelChecker
{
    public static LevelCheck Check(string file, string text) => Check(file, LevelStructure.Check(file, text));

    /// <summary>The checks of a level whose structural check, of <paramref name="file"/>, is made already.</summary>
    public static LevelCheck Check(string file, StructureCheck structure)
    {
        var problems = new List<LevelProblem>(structure.Problems);
        void Report(int line, string field, string message) => problems.Add(new LevelProblem(file, line, field, message));

        var level = structure.Level;
        if (!level.Ok)
        {
            if (!structure.Raw.FormatProblems.Any(p => p.Line == level.ErrorLine))
            {
                Report(level.ErrorLine, ReaderField(level.Error!), $"the game cannot read the level: {level.Error}");
            }

            return new LevelCheck(file, problems, null);
        }

        if (level.slots.Count == 0)
        {
            return new LevelCheck(file, problems, null);
        }

        var raw = structure.Raw;
        CheckEquations(raw, level, Report);
        if (structure.Board is not { } puzzle)
        {
            return new LevelCheck(file, problems, null);
        }

        var solutions = SolutionSearch.Count(puzzle);
        if (solutions.Count == 0)
        {
            Report(1, "solution", "no way to place every chip exists; the board contradicts itself");
        }
        else if (solutions.Other is { } other)
        {
            Report(raw.Slots[FirstMoved(other)].Line, "solution", DescribeOther(puzzle, raw, other));
        }

        var deduction = Deduction.Run(puzzle);
        if (!deduction.Solved)
        {
            var placed = deduction.Steps.Count(s => s.Rule != DeductionRule.AutoFill);
            var open = string.Join(", ", deduction.OpenWhenStuck.Select(s => raw.Slots[s].Line));
            Report(deduction.OpenWhenStuck.Length > 0 ? raw.Slots[deduction.OpenWhenStuck[0]].Line : 1, "deduction",
                $"after {placed} forced placements no empty slot has exactly one fitting chip and no chip fits exactly one empty slot: a player must guess (empty slots on lines {open})");
        }

        var facts = problems.Count == 0
            ? new LevelFacts(level.rows, level.cols, puzzle.SlotCount, puzzle.SquareCount, puzzle.SlotCellsFlat().Count(c => puzzle.ExposedAtStart[c]),
                puzzle.ChipTokens.Count(t => t.Length > 5), puzzle.ChipTokens.SelectMany(t => t).Max(), deduction)
            : null;
        return new LevelCheck(file, problems, facts);
    }

    /// <summary>The field the reader's message is about: "square 2 field 4", "head", or the line as a whole.</summary>
    private static string ReaderField(string error)
    {
        var square = SquareInMessage().Match(error);
        if (square.Success)
        {
            return square.Groups[2].Success ? $"square {square.Groups[1].Value} field {square.Groups[2].Value}" : $"square {square.Groups[1].Value}";
        }

        return error.StartsWith("the head", StringComparison.Ordinal) || error.StartsWith("the grid", StringComparison.Ordinal) ? "head" : "line";
    }

    [GeneratedRegex(@"^square (\d+)(?:, field (\d+))?")]
    private static partial Regex SquareInMessage();

    /// <summary>No text twice (the structural check holds each equation true).</summary>
    private static void CheckEquations(RawLevel raw, LevelData level, Action<int, string, string> report)
    {
        var lineOfText = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var s = 0; s < raw.Slots.Count; s++)
        {
            var line = raw.Slots[s].Line;
            var text = EquationText.Build(level.slots[s], level.mapInfo, op => EquationText.Symbol(op) ?? "?");
            if (!lineOfText.TryAdd(text, line))
            {
                report(line, "equation", $"\"{text}\" is also the equation of line {lineOfText[text]}; no two slots may share a text");
            }
        }
    }

    private static int FirstMoved(int[] chipOfSlot)
    {
        for (var s = 0; s < chipOfSlot.Length; s++)
        {
            if (chipOfSlot[s] != s)
            {
                return s;
            }
        }

        return 0;
    }

    private static string DescribeOther(TokenBoard puzzle, RawLevel raw, int[] chipOfSlot)
    {
        var moves = new List<string>();
        for (var s = 0; s < chipOfSlot.Length && moves.Count < 3; s++)
        {
            if (chipOfSlot[s] != s)
            {
                moves.Add($"\"{puzzle.Texts[chipOfSlot[s]]}\" on line {raw.Slots[s].Line}");
            }
        }

        return $"a second solution exists: {string.Join(", ", moves)}; the level must have exactly one";
    }
}
