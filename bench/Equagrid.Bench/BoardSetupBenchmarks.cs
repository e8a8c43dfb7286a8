/*
 * Times a level's set-up as a whole and in its separate parts, so that a slow total can be traced
 * to one of them. ReadFixture runs first and leaves the text and its parsed level in fields.
 * WholeBoard and ReadLevel parse that text afresh, while BuildEquationTexts and LayoutPasses start
 * from the parsed level. The private helpers are shared, so the whole and its parts time the same
 * code.
 */
using BenchmarkDotNet.Attributes;
using Equagrid.Board;

namespace Equagrid.Bench;

/// <summary>
/// What the board scene computes for a level before it creates any object: the level read, one
/// equation text per slot and both layout passes, for a 15 x 15 board with 30 slots on the
/// 1080 x 1920 screen. The whole must stay under 200 microseconds.
/// </summary>
[MemoryDiagnoser]
public class BoardSetupBenchmarks
{
    private const string FixturePath = "Fixtures/lst_15x15";
    private const float ScreenWidth = 1080;
    private const float ScreenHeight = 1920;

    private string levelText = "";
    private LevelData level = new();

    [GlobalSetup]
    public void ReadFixture()
    {
        using var stream = typeof(BoardSetupBenchmarks).Assembly.GetManifestResourceStream(FixturePath)
            ?? throw new InvalidOperationException($"{FixturePath} is not embedded");
        using var reader = new StreamReader(stream);
        levelText = reader.ReadToEnd();
        level = LevelReader.Parse(levelText);
        // Another board size would time different work under the same names, so the set-up throws
        // instead.
        if (!level.Ok || level.rows != 15 || level.cols != 15 || level.slots.Count != 30)
        {
            throw new InvalidOperationException($"{FixturePath} is not a 15 x 15 board with 30 slots: {level.Error}");
        }
    }

    [Benchmark(Baseline = true)]
    public (List<Equation> Equations, SquareLayout Squares) WholeBoard()
    {
        var read = LevelReader.Parse(levelText);
        var equations = BuildEquations(read);
        return (equations, LayOut(read, equations.Count).Squares);
    }

    [Benchmark]
    public LevelData ReadLevel() => LevelReader.Parse(levelText);

    [Benchmark]
    public List<Equation> BuildEquationTexts() => BuildEquations(level);

    [Benchmark]
    public (ChipLayout Chips, SquareLayout Squares) LayoutPasses() => LayOut(level, level.slots.Count);

    private static List<Equation> BuildEquations(LevelData read)
    {
        var equations = new List<Equation>(read.slots.Count);
        foreach (var slot in read.slots)
        {
            // The static lambda captures nothing, so no closure is allocated per slot; an operator
            // without a symbol becomes "?".
            equations.Add(new Equation(slot, EquationText.Build(slot, read.mapInfo, static op => EquationText.Symbol(op) ?? "?")));
        }

        return equations;
    }

    private static (ChipLayout Chips, SquareLayout Squares) LayOut(LevelData read, int chipCount)
    {
        var chips = BoardLayout.ChipPass(chipCount, read.cols, ScreenWidth, ScreenHeight, Templates.ChipImageWidthPx, Templates.ChipImageHeightPx);
        // The squares start from the chips' YEnd, so the chip pass must run first.
        var squares = BoardLayout.SquarePositions(read.rows, read.cols, ScreenWidth, chips.YEnd, BoardLayout.BoardBottom * ScreenHeight);
        return (chips, squares);
    }
}
