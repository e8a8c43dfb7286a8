using System.Globalization;
using BenchmarkDotNet.Attributes;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Bench;

/// <summary>Serves a fixture, the 15 x 15 one unless named, as the first level of every degree.</summary>
internal sealed class FixtureLevel(string name = "lst_15x15") : IResourceProvider
{
    private readonly string text = Text(name);

    /// <summary>The text of the fixture <c>Fixtures/</c><paramref name="name"/>.</summary>
    public static string Text(string name)
    {
        using var stream = typeof(FixtureLevel).Assembly.GetManifestResourceStream("Fixtures/" + name)
            ?? throw new InvalidOperationException($"the fixture {name} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public string? LoadText(string path, out string problem)
    {
        var found = path.EndsWith("/lst_0", StringComparison.Ordinal);
        problem = found ? "" : "does not exist";
        return found ? text : null;
    }

    public string? FileOf(string path) => null;

    /// <summary>The board scene over the fixture on a headless host, the guide seen and no ads filling.</summary>
    public static HeadlessHost StartBoard()
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        var headless = new HeadlessHost(new FixtureLevel(), store);
        GameApp.Install(headless.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None } });
        headless.Host.Scenes.Load("GameScene");
        headless.Step();
        return headless;
    }

    /// <summary>The name of a square that selects slot <paramref name="slot"/>: an operator lies in one slot only.</summary>
    public static string SquareOf(GameScene board, int slot)
    {
        var op = board.equaLst[slot].cells[1];
        return "cell_" + op.row.ToString(CultureInfo.InvariantCulture) + "_" + op.col.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A placement on a 15 x 15 board with 30 slots, from the chip's touch through the examination of
/// the whole board (target: under 50 microseconds), and a whole level played by a script, every chip
/// placed by pressing squares and chips by name, frame by frame (target: under 5 milliseconds).
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    private const int Chips = 30;

    private HeadlessHost headless = null!;
    private GameScene board = null!;
    private string[] squares = [];
    private string[] chipNames = [];

    [IterationSetup(Targets = [nameof(Placement), nameof(SelectAndPlace)])]
    public void FreshBoard()
    {
        headless = FixtureLevel.StartBoard();
        board = GameScene.Inst!;
        squares = [.. Enumerable.Range(0, Chips).Select(i => FixtureLevel.SquareOf(board, i))];
        chipNames = [.. Enumerable.Range(0, Chips).Select(i => "equa_" + i.ToString(CultureInfo.InvariantCulture))];
    }

    /// <summary>One placement, from the chip's touch through the examination of the board, with its slot
    /// selected beforehand; timed per placement over all 30.</summary>
    [Benchmark(OperationsPerInvoke = Chips)]
    [InvocationCount(1)]
    public void Placement()
    {
        for (var i = 0; i < Chips; i++)
        {
            if (!board.State.IsUsed(i))
            {
                board.currSlotIndex = i;
                board.currCell = board.equaLst[i].cells[1];
                board.EquaTouchedOn(chipNames[i]);
            }
        }

        EnsureSolved();
    }

    /// <summary>The player's two touches for a placement: the square that selects the slot, then the chip.</summary>
    [Benchmark(OperationsPerInvoke = Chips)]
    [InvocationCount(1)]
    public void SelectAndPlace()
    {
        for (var i = 0; i < Chips; i++)
        {
            if (!board.State.IsUsed(i))
            {
                board.CellTouchedOn(squares[i]);
                board.EquaTouchedOn(chipNames[i]);
            }
        }

        EnsureSolved();
    }

    [IterationCleanup(Targets = [nameof(Placement), nameof(SelectAndPlace)])]
    public void CloseBoard() => headless.Dispose();

    private void EnsureSolved()
    {
        if (!board.State.AllChipsUsed)
        {
            throw new InvalidOperationException("a placement was refused");
        }
    }

    /// <summary>A whole level: host, scene, every chip placed by presses, and the frames up to the success dialog.</summary>
    [Benchmark]
    public bool WholeLevel()
    {
        using var headless = FixtureLevel.StartBoard();
        var level = GameScene.Inst!;
        for (var i = 0; i < Chips; i++)
        {
            if (!level.State.IsUsed(i))
            {
                headless.Press(FixtureLevel.SquareOf(level, i));
                headless.Press("equa_" + i.ToString(CultureInfo.InvariantCulture));
            }
        }

        headless.Advance(3.05);
        return headless.Find("canvasSuccess") is not null ? true : throw new InvalidOperationException("the level did not end");
    }
}

/// <summary>An idle board's frames (update of the scene graph, and the question of when the next frame
/// is due, which the window asks after every frame): in steady state they allocate nothing.</summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private const int Frames = 1000;

    private HeadlessHost headless = null!;

    [GlobalSetup]
    public void WarmBoard()
    {
        headless = FixtureLevel.StartBoard();
        headless.Step(300);
    }

    /// <summary>1000 idle frames; the allocated column is per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public double IdleFrames()
    {
        var due = 0.0;
        for (var i = 0; i < Frames; i++)
        {
            headless.Step();
            due = headless.Host.NextFrameDue();
        }

        return due;
    }
}
