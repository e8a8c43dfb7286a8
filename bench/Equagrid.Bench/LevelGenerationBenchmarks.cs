using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace Equagrid.Bench;

/// <summary>
/// Making one level from its ID, as the game makes an endless level off its frame loop: the pool of
/// equations, the boards grown and their exposures, and the proof of one solution found without
/// guessing. Each invocation makes the next of the degree's first 200 endless levels, so the spread
/// is the spread over levels; the target is at most 100 ms at the 99th percentile for every degree,
/// which the maximum over 200 iterations bounds.
/// </summary>
[Config(typeof(EveryLevelOnce))]
public class LevelGenerationBenchmarks
{
    private const int Levels = 200;

    private int next;

    [Params(Degree.EASY, Degree.MEDIUM, Degree.HARD)]
    public Degree Degree { get; set; }

    [Benchmark]
    public string MakeOneLevel()
    {
        next = (next % Levels) + 1;
        return LevelGenerator.Make(LevelId.Endless(Degree, next)).Text;
    }

    /// <summary>One level an iteration, each of the 200 once, after a few to warm up; no slow level is left out.</summary>
    private sealed class EveryLevelOnce : ManualConfig
    {
        public EveryLevelOnce()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(5).WithIterationCount(Levels).WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
        }
    }
}
