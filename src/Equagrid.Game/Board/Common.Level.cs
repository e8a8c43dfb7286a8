using System.Numerics;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid;

public static partial class Common
{
    /// <summary>A level made of thousands of faults is named by its first ones; the rest are counted.</summary>
    private const int LevelWarningsShown = 20;

    /// <summary>
    /// Reads the level resource at <paramref name="path"/>: the grid, its size and the slots in file
    /// order; null when the level cannot be read, with the reason in <paramref name="problem"/>, for the
    /// board's screen, and one error line naming the level and the line. A level from a file of the
    /// player's own is checked for what would make it unplayable, one warning line per problem with
    /// the file, line and field; the built-in levels passed every check when they were made.
    /// </summary>
    public static LevelData? GetLevelInfo(string path, out string? problem)
    {
        var text = Host.Resources.LoadText(path, out var loadProblem);
        var file = Host.Resources.FileOf(path);
        var name = file ?? path;
        if (text is null)
        {
            problem = "the file " + loadProblem;
            Host.Log.Error($"Level {name}: {problem}.");
            return null;
        }

        LevelData level;
        if (file is null)
        {
            level = LevelReader.Parse(text);
        }
        else
        {
            var structure = LevelStructure.Check(file, text);
            level = structure.Level;

            // One line a problem: a warning on the line the reader fails at would say what its error says.
            var warnings = structure.Problems.Where(p => level.Ok || p.Line != level.ErrorLine).ToList();
            foreach (var warning in warnings.Take(LevelWarningsShown))
            {
                Host.Log.Warning($"Level {warning}.");
            }

            if (warnings.Count > LevelWarningsShown)
            {
                Host.Log.Warning($"Level {file}: {Counted.Of(warnings.Count - LevelWarningsShown, "more problem is", "more problems are")} not listed.");
            }

            if (level.Ok && level.slots.Count == 0)
            {
                // Nothing to play: the board says why; the log's error points at the warning that says it.
                var first = structure.Problems.Count > 0 ? structure.Problems[0] : null;
                problem = first is null ? "it holds no slot" : $"line {first.Line}: {first.Field}: {first.Message}";
                Host.Log.Error(first is null ? $"Level {name}, {problem}." : $"Level {name} holds nothing to play, for the problem on line {first.Line} above.");
                return null;
            }
        }

        if (!level.Ok)
        {
            problem = level.ErrorLine > 0 ? $"line {level.ErrorLine}: {level.Error}" : level.Error;
            Host.Log.Error($"Level {name}, {problem}.");
            return null;
        }

        problem = null;
        return level;
    }

    /// <summary>The board's squares, as the level writes them, each ready to get the object that draws it.</summary>
    internal static MapCell[,] BoardCells(LevelData level)
    {
        var cells = new MapCell[level.rows, level.cols];
        for (var r = 0; r < level.rows; r++)
        {
            for (var c = 0; c < level.cols; c++)
            {
                var square = level.mapInfo[r, c];
                cells[r, c] = new MapCell(square.kind, square.value);
            }
        }

        return cells;
    }

    /// <summary>A square: a copy of the template, <paramref name="size"/> pixels wide, with its text.</summary>
    public static GameObject InstGO(GameObject template, Vector2 position, string text, float size, int order)
    {
        var copy = Host.Instantiate(template, position);
        var image = copy.Image!;
        copy.Scale = size / image.PixelWidth;
        image.SortOrder = order;
        copy.Label!.Value = text;
        return copy;
    }

    /// <summary>A chip: as <see cref="InstGO"/>, the width read from the template, the text set before the order.</summary>
    public static GameObject InstGO_Equa(GameObject template, Vector2 position, float size, string text, int order)
    {
        var width = template.Image!.PixelWidth;
        var copy = Host.Instantiate(template, position);
        copy.Scale = size / width;
        copy.Label!.Value = text;
        copy.Image!.SortOrder = order;
        return copy;
    }
}
