using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Equagrid.Bench;

/// <summary>
/// EXPLAIN's finder on the fresh board of the HARD level it takes longest on (target: under 50 ms):
/// the wrong-chip pass and the no-guess chain's first forced move, with the line that says why. A
/// fresh board is the finder's worst: every slot is empty and every chip free. The set-up times the
/// finder on every HARD level and keeps the slowest.
/// </summary>
[MemoryDiagnoser]
public class ExplainBenchmarks
{
    private TokenBoard puzzle = null!;
    private int[] shown = [];
    private int[] chipOfSlot = [];

    /// <summary>The HARD level the benchmark runs on, counted from 0.</summary>
    public int Level { get; private set; }

    [GlobalSetup]
    public void SlowestHardLevel()
    {
        var boards = Enumerable.Range(0, Degree.HARD.LevelCount).Select(FreshBoard).ToList();

        // A first round compiles the finder, so that the timed round compares the levels alone.
        var slowest = TimeSpan.Zero;
        for (var round = 0; round < 2; round++)
        {
            for (var level = 0; level < boards.Count; level++)
            {
                var (candidate, candidateShown, candidateChips) = boards[level];
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < 50; i++)
                {
                    StepExplainer.Explain(candidate, candidateShown, candidateChips, _ => true);
                }

                if (round == 1 && clock.Elapsed > slowest)
                {
                    (slowest, Level, puzzle, shown, chipOfSlot) = (clock.Elapsed, level, candidate, candidateShown, candidateChips);
                }
            }
        }

        Console.WriteLine($"// the slowest HARD level for EXPLAIN: lst_{Level.ToString(CultureInfo.InvariantCulture)}, {puzzle.SlotCount.ToString(CultureInfo.InvariantCulture)} slots");
    }

    [Benchmark]
    public ExplainedStep? ExplainFreshHardBoard() => StepExplainer.Explain(puzzle, shown, chipOfSlot, _ => true);

    private static (TokenBoard Puzzle, int[] Shown, int[] ChipOfSlot) FreshBoard(int level)
    {
        var text = GameApp.Resources(null).LoadText("Data/" + LevelFile.Of(Degree.HARD, level), out var problem)
            ?? throw new InvalidOperationException($"HARD level {level} does not load: {problem}");
        var read = LevelReader.Parse(text);
        var board = TokenBoard.Of(read.rows, read.cols, read.mapInfo, read.slots);
        var shownAtStart = new int[board.CellTokens.Length];
        for (var cell = 0; cell < shownAtStart.Length; cell++)
        {
            shownAtStart[cell] = board.ExposedAtStart[cell] ? board.CellTokens[cell] : TokenWords.Hidden;
        }

        return (board, shownAtStart, Enumerable.Repeat(-1, board.SlotCount).ToArray());
    }
}
