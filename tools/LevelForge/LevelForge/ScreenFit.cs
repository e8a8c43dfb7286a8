using Equagrid.Board;
using Equagrid.Engine;

namespace LevelForge;

/// <summary>The level tool's verdict on one level file: the puzzle's own check, then how the level lies
/// on the reference screen; <see cref="Facts"/> and <see cref="Fit"/> are null unless it passed.</summary>
public sealed record LevelVerdict(string File, IReadOnlyList<LevelProblem> Problems, LevelFacts? Facts, ScreenFit? Fit)
{
    public bool Ok => Problems.Count == 0;

    /// <summary>The puzzle's check of a level text, and the screen's, on one reading of the text.</summary>
    public static LevelVerdict Of(string file, string text)
    {
        var structure = LevelStructure.Check(file, text);
        var check = LevelChecker.Check(file, structure);
        var level = structure.Level;
        if (!level.Ok || level.slots.Count == 0)
        {
            return new LevelVerdict(file, check.Problems, check.Facts, null);
        }

        var texts = level.slots.ConvertAll(slot => EquationText.Build(slot, level.mapInfo, op => EquationText.Symbol(op) ?? "?"));
        var fit = ScreenFit.Measure(level.rows, level.cols, texts);
        var problems = new List<LevelProblem>(check.Problems);
        fit.Check(file, structure.Raw, texts, problems);
        return problems.Count == 0 ? new LevelVerdict(file, problems, check.Facts, fit) : new LevelVerdict(file, problems, null, null);
    }

    public static LevelVerdict Failed(string file, LevelProblem problem) => new(file, [problem], null, null);
}

/// <summary>How a level lies on the reference phone screen, as the game lays it out (<see cref="BoardPlan"/>).</summary>
public sealed record ScreenFit(int ChipColumns, float ChipShare, float ShareLimit, float CellSize, float ChipWidth, float[] TextHeights)
{
    public const float ScreenWidth = 1080;
    public const float ScreenHeight = 1920;
    public const float MinCellSize = 60;
    public const float MinTextHeight = 24;

    public float SmallestText => TextHeights.Length == 0 ? ChipWidth : TextHeights.Min();

    /// <summary>The phone screen the levels are made for, as the game sees it without a window.</summary>
    public static readonly ScreenInfo ReferenceScreen = new((int)ScreenWidth, (int)ScreenHeight, Dpi: 480);

    public static ScreenFit Measure(int rows, int cols, IReadOnlyList<string> texts)
    {
        var plan = Plan(rows, cols, texts);
        var heights = new float[texts.Count];
        for (var i = 0; i < texts.Count; i++)
        {
            heights[i] = Templates.ChipTextPixelHeight(texts[i], plan.Chips.Width);
        }

        var share = plan.Chips.ContentHeight / ScreenHeight * 100;
        return new ScreenFit(plan.Chips.Columns, share, BoardLayout.ChipShareLimit(cols), plan.Squares.Pitch, plan.Chips.Width, heights);
    }

    /// <summary>Adds the problems of a level that does not fit: chip rows too tall, squares or chip texts too small.</summary>
    public void Check(string file, RawLevel raw, IReadOnlyList<string> texts, List<LevelProblem> problems)
    {
        if (ChipShare > ShareLimit)
        {
            problems.Add(new LevelProblem(file, 1, "layout", $"the chip rows take {ChipShare:0.00} % of the screen height in {ChipColumns} columns, above the limit of {ShareLimit} %"));
        }

        if (CellSize < MinCellSize)
        {
            problems.Add(new LevelProblem(file, 1, "layout", $"the square pitch is {CellSize:0.0} px on the reference screen, below {MinCellSize} px"));
        }

        for (var s = 0; s < texts.Count && s < raw.Slots.Count; s++)
        {
            if (TextHeights[s] < MinTextHeight)
            {
                problems.Add(new LevelProblem(file, raw.Slots[s].Line, "chip", $"the chip text \"{texts[s]}\" is drawn {TextHeights[s]:0.0} px high, below {MinTextHeight} px"));
            }
        }
    }

    /// <summary>The width at which every chip of a level with this many slots is drawn: on a phone screen
    /// the chips' texts and the board's rows do not change it.</summary>
    public static float ChipWidthFor(int slotCount, int cols) => Plan(1, cols, [.. Enumerable.Repeat("", slotCount)]).Chips.Width;

    private static BoardPlan Plan(int rows, int cols, IReadOnlyList<string> texts) =>
        BoardPlan.For(ReferenceScreen, rows, cols, texts, Templates.ChipImageWidthPx, Templates.ChipImageHeightPx);
}
