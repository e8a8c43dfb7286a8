using System.Globalization;
using System.Text;

namespace LevelForge;

/// <summary>The facts of the levels of one degree, in level order, and how each lies on the screen.</summary>
public sealed record DegreeLevels(DegreeProfile Profile, IReadOnlyList<LevelFacts> Levels, IReadOnlyList<ScreenFit> Fits)
{
    public double[] Scores => [.. Levels.Select(l => l.Deduction.Score)];
}

/// <summary>Per-degree tables of what the levels are made of and how hard they score.</summary>
public static class DifficultyReport
{
    /// <summary>Levels per row of a table: a tenth of the degree.</summary>
    public const int Blocks = 10;

    /// <summary>The window of the rolling median that the curve is judged by.</summary>
    public const int MedianWindow = 9;

    public static string Table(DegreeLevels degree)
    {
        var text = new StringBuilder();
        var levels = degree.Levels;
        text.AppendLine(CultureInfo.InvariantCulture, $"{degree.Profile.Folder}: {levels.Count} levels, score band {degree.Profile.ScoreBand.Low:0} to {degree.Profile.ScoreBand.High:0}");
        text.AppendLine("levels    rows  cols  slots  squares  exposed  long eq  largest  pitch px  text px  steps  candidates  score min  median    max");
        var size = Math.Max(1, (levels.Count + Blocks - 1) / Blocks);
        for (var first = 0; first < levels.Count; first += size)
        {
            var block = levels.Skip(first).Take(size).ToList();
            AppendRow(text, $"{first + 1}-{first + block.Count}", block, [.. degree.Fits.Skip(first).Take(size)]);
        }

        AppendRow(text, "all", levels, degree.Fits);
        return text.ToString();
    }

    private static void AppendRow(StringBuilder text, string name, IReadOnlyList<LevelFacts> block, IReadOnlyList<ScreenFit> fits)
    {
        var scores = block.Select(l => l.Deduction.Score).Order().ToArray();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{name,-8}{block.Average(l => l.Rows),6:0.0}{block.Average(l => l.Cols),6:0.0}{block.Average(l => l.Slots),7:0.0}{block.Average(l => l.Squares),9:0.0}" +
            $"{block.Average(l => l.ExposedShare),8:0 %}{block.Average(l => l.LongEquations),9:0.0}{block.Max(l => l.LargestNumber),9}{fits.Min(f => f.CellSize),10:0.0}{fits.Min(f => f.SmallestText),9:0.0}{block.Average(l => l.Deduction.Placements),7:0.0}" +
            $"{block.Average(l => l.Deduction.Candidates),12:0.0}{scores[0],11:0.0}{Median(scores),8:0.0}{scores[^1],7:0.0}");
    }

    public static double Median(IReadOnlyList<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>The median of each full window of <see cref="MedianWindow"/> consecutive levels.</summary>
    public static double[] RollingMedian(IReadOnlyList<double> scores, int window = MedianWindow)
    {
        if (scores.Count < window)
        {
            return [];
        }

        var medians = new double[scores.Count - window + 1];
        for (var i = 0; i < medians.Length; i++)
        {
            medians[i] = Median([.. scores.Skip(i).Take(window).Order()]);
        }

        return medians;
    }
}
