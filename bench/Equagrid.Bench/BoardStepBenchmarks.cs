using System.Globalization;
using BenchmarkDotNet.Attributes;
using Equagrid.Ads.Networks;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Bench;

/// <summary>
/// A step on the 64 x 64 lattice (285 slots; <c>Fixtures/lst_64x64</c>, which <c>tools/lattice.awk</c>
/// writes), half played, its chips placed in list order: the next placement, the squares of the slots
/// crossing it bought but the crossings, so that it makes the board fill those slots by itself. Timed on the board state alone (target: under 1 ms), with its undo and
/// redo through the history, in the board scene on the headless host (the touches, the squares and
/// chips drawn again, the board in progress kept in memory), and the board in progress saved to its
/// file beside a store, durably, as each step saves it.
/// </summary>
[MemoryDiagnoser]
public class BoardStepBenchmarks
{
    private BoardLevel level = null!;
    private BoardHistory history = null!;
    private BoardState before = null!;
    private int chip;

    [GlobalSetup]
    public void HalfPlayedLattice()
    {
        level = new BoardLevel(LevelReader.Parse(Lattice()));
        history = new BoardHistory(level);
        chip = NextFillingPlacement(history, level.SlotCount / 2);
        before = history.Current;
        Console.WriteLine($"// chip {chip.ToString(CultureInfo.InvariantCulture)} fills {before.Place(chip, chip).AutoFills.Count.ToString(CultureInfo.InvariantCulture)} slots by itself, after {history.Steps.ToString(CultureInfo.InvariantCulture)} steps");
    }

    /// <summary>The placement and the fills it causes, on the board state: the step's own work.</summary>
    [Benchmark]
    public Placement PlaceWithItsFills() => before.Place(chip, chip);

    /// <summary>The step through the history, taken back, made again and taken back once more, so each
    /// invocation starts from the same board.</summary>
    [Benchmark]
    public bool PlaceUndoRedo()
    {
        history.Place(chip, chip);
        history.Undo();
        history.Redo();
        return history.Undo();
    }

    private HeadlessHost headless = null!;
    private GameScene board = null!;
    private string square = "";

    [GlobalSetup(Target = nameof(PlaceAndUndoInTheBoardScene))]
    public void HalfPlayedLatticeForTheScene() => HalfPlayedLattice();

    /// <summary>The board scene resumes the half-played board as the board in progress, afresh for each
    /// invocation, since the placement's feedback waits for frames that a loop of invocations never runs.</summary>
    [IterationSetup(Target = nameof(PlaceAndUndoInTheBoardScene))]
    public void LatticeInTheBoardScene()
    {
        var store = new MemoryIntStore();
        store.SetInt(Common.KEY_FIRST_PLAY, 1);
        headless = LatticeHost(store, null, window: true);
        headless.Host.Bind();
        BoardSave.Save(BoardOf.StoredLevel(0, 0), history, 0, 0);
        headless.Host.Scenes.Load("GameScene");
        headless.Step();
        board = GameScene.Inst!;
        var op = board.equaLst[chip].cells[1];
        square = "cell_" + op.row.ToString(CultureInfo.InvariantCulture) + "_" + op.col.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player's two touches for the placement, then UNDO, in the board scene.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void PlaceAndUndoInTheBoardScene()
    {
        board.CellTouchedOn(square);
        board.EquaTouchedOn("equa_" + chip.ToString(CultureInfo.InvariantCulture));
        board.Undo();
    }

    [IterationCleanup(Target = nameof(PlaceAndUndoInTheBoardScene))]
    public void CloseBoard() => headless.Dispose();

    private string folder = "";
    private HeadlessHost saving = null!;
    private BoardOf of;

    [GlobalSetup(Target = nameof(SaveTheBoardInProgress))]
    public void StoreInAFolder()
    {
        HalfPlayedLattice();
        folder = Directory.CreateTempSubdirectory("equagrid-bench-").FullName;
        var store = new FileIntStore(Path.Combine(folder, "prefs"), new Log());
        saving = LatticeHost(store, store.Beside, window: false);
        saving.Host.Bind();
        of = BoardOf.StoredLevel(0, 0);
    }

    /// <summary>The board in progress, its moves so far, written to <c>prefs.board</c> and flushed to the disk.</summary>
    [Benchmark]
    public void SaveTheBoardInProgress() => BoardSave.Save(of, history, 0, 0);

    [GlobalCleanup(Target = nameof(SaveTheBoardInProgress))]
    public void RemoveTheFolder()
    {
        saving.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Places chips into their own slots in list order up to <paramref name="steps"/> steps, then
    /// buys every square of the slots crossing the next chip's slot but the crossings, so that placing
    /// it completes them (the lattice has no slot that placements alone complete); returns that chip.</summary>
    private static int NextFillingPlacement(BoardHistory history, int steps)
    {
        var level = history.Level;
        for (var chip = 0; history.Steps < steps; chip++)
        {
            history.Place(chip, chip);
        }

        var next = Enumerable.Range(0, level.SlotCount).First(c => !history.Current.IsUsed(c));
        var own = level.SlotSquares(next).ToArray();
        foreach (var square in own)
        {
            foreach (var crossing in level.Holders(square).ToArray().Where(s => s != next && !history.Current.IsFilled(s)))
            {
                foreach (var other in level.SlotSquares(crossing).ToArray().Except(own))
                {
                    history.Hint(other);
                }
            }
        }

        return history.Current.Place(next, next).AutoFills.Count > 0 ? next : throw new InvalidOperationException("no placement fills a slot by itself");
    }

    /// <summary>The game over the lattice on a headless host, in a 1920 x 1080 window or on a phone screen.</summary>
    private static HeadlessHost LatticeHost(IIntStore store, Func<string, string, IIntStore>? sideStores, bool window)
    {
        var host = new HeadlessHost(new FixtureLevel("lst_64x64"), store, screenWidth: window ? 1920 : 1080, screenHeight: window ? 1080 : 1920, sideStores: sideStores, followsWindow: window);
        GameApp.Install(host.Host, new GameOptions { Ads = new AdSettings { Mode = AdMode.None } });
        return host;
    }

    private static string Lattice() => FixtureLevel.Text("lst_64x64");
}
