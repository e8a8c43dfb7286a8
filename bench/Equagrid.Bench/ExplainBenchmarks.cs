using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Equagrid.Ads.Networks;
using Equagrid.Engine;

namespace Equagrid.Bench;

/// <summary>
/// EXPLAIN on the fresh board of the HARD level its finder takes longest on (target: under 50 ms):
/// the finder alone on the board state (the level as the solvers read it, the wrong-chip pass and
/// the no-guess chain's first forced move, with the line that says why), and the whole of it in the
/// board scene on the headless host, from the request's agree to the slot selected, the chip marked
/// and the line shown in a 1920 x 1080 window. A fresh board is the finder's worst: every slot is
/// empty and every chip free. The set-up times the finder on every HARD level and keeps the slowest.
/// </summary>
[MemoryDiagnoser]
public class ExplainBenchmarks
{
    private BoardState board = null!;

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
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < 50; i++)
                {
                    StepExplainer.Explain(boards[level]);
                }

                if (round == 1 && clock.Elapsed > slowest)
                {
                    (slowest, Level, board) = (clock.Elapsed, level, boards[level]);
                }
            }
        }

        Console.WriteLine($"// the slowest HARD level for EXPLAIN: lst_{Level.ToString(CultureInfo.InvariantCulture)}, {board.Level.SlotCount.ToString(CultureInfo.InvariantCulture)} slots");
    }

    [Benchmark]
    public ExplainedStep? ExplainFreshHardBoard() => StepExplainer.Explain(board);

    private HeadlessHost headless = null!;

    /// <summary>The slowest level's board in a landscape window, EXPLAIN's question open.</summary>
    [IterationSetup(Target = nameof(ExplainInTheBoardScene))]
    public void AskToExplain()
    {
        headless = HardBoardInAWindow(Level);
        headless.Press("btnExplain");
    }

    private static HeadlessHost HardBoardInAWindow(int level)
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        store.SetInt(Common.KEY_GAME_DEGREE, (int)Degree.HARD);
        store.SetInt("CURR_HARD_LEVEL", level);
        store.SetInt(Common.KEY_TOTAL_COIN, Common.COIN_PER_HINT);
        var host = new HeadlessHost(GameApp.Resources(null), store, screenWidth: 1920, screenHeight: 1080, followsWindow: true);
        GameApp.Install(host.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None } });
        host.Host.Scenes.Load("GameScene");
        host.Step();
        return host;
    }

    /// <summary>The request's agree through the line shown.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public string ExplainInTheBoardScene()
    {
        headless.Press("canvasRequest/btnAgree");
        return headless.Find("txtExplain")?.GetComponent<Text>()?.Value ?? throw new InvalidOperationException("EXPLAIN showed no line");
    }

    [IterationCleanup(Target = nameof(ExplainInTheBoardScene))]
    public void CloseBoard() => headless.Dispose();

    private static BoardState FreshBoard(int level)
    {
        var text = GameApp.Resources(null).LoadText("Data/" + LevelFile.Of(Degree.HARD, level), out var problem)
            ?? throw new InvalidOperationException($"HARD level {level} does not load: {problem}");
        return new BoardLevel(LevelReader.Parse(text)).Start;
    }
}
